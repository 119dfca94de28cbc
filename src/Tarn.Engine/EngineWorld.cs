using System.Runtime.CompilerServices;

namespace Tarn.Engine;

/// <summary>
/// The engine's world: scenes, the player loop, time, input, timers and application state. A world is current
/// in the flow of work that created it (the threads and tasks started from there included), so tests can run
/// worlds of their own side by side in one process; the static facades read <see cref="Current"/>.
/// The world owns every piece of per-run state: the engine's as its members, each layer above as that
/// layer's one context (see <see cref="GetLayer{T}"/>); disposal ends them in reverse order of creation.
/// </summary>
public sealed partial class EngineWorld : IDisposable
{
    // Ambient along the flow that made the world, not process-wide: parallel tests each see their own.
    private static readonly AsyncLocal<EngineWorld?> s_current = new();

    // The world whose frame runs on this thread: the frame's many facade calls read it at the cost of a field,
    // not of a lookup in the flow's values.
    [ThreadStatic] private static EngineWorld? t_stepping;

    private bool _disposed;

    private readonly List<Scene> _loadedScenes = new();

    public EngineWorld() : this(new EngineOptions()) { }

    public EngineWorld(EngineOptions options)
    {
        if (s_current.Value != null) throw new InvalidOperationException("An engine world is already running here; dispose it first.");
        Options = options ?? new EngineOptions();
        Log = new EngineLog();
        Time = new TimeState();
        Loop = new PlayerLoop(this);
        Behaviours = Loop;
        Coroutines = new CoroutineScheduler(this);
        Timers = new TimerService();
        Destroyer = new DeferredDestroyer(this);
        Input = new InputState();
        App = new ApplicationState(Options);
        Bundles = new AssetBundleRegistry();
        JavaClasses = new JavaClassRegistry();
        PersistentScene = new Scene("DontDestroyOnLoad", -1);
        ActiveScene = new Scene(Options.FirstSceneName, 0);
        _loadedScenes.Add(ActiveScene);
        _loadedScenes.Add(PersistentScene);
        MainThreadId = Environment.CurrentManagedThreadId;
        s_current.Value = this;
    }

    /// <summary>
    /// The thread that created the world, or the start-up's while it runs (<see cref="StartAlongside{T}"/>); engine
    /// objects are touched only on it.
    /// </summary>
    public int MainThreadId { get; private set; }

    public bool IsMainThread => Environment.CurrentManagedThreadId == MainThreadId;

    /// <summary>The running world of this flow of work, or null when none runs.</summary>
    public static EngineWorld? Current => t_stepping ?? s_current.Value;

    internal static EngineWorld Require() => t_stepping ?? RequireInFlow();

    // Apart, so that the frame's path above stays small enough to inline.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static EngineWorld RequireInFlow() =>
        s_current.Value ?? throw new InvalidOperationException("No engine world is running: create an EngineWorld (or an EngineHost) first.");

    public EngineOptions Options { get; }

    public EngineLog Log { get; }

    public TimeState Time { get; }

    public PlayerLoop Loop { get; }

    /// <summary>The loop as the objects see it: where behaviours report their lifecycle.</summary>
    internal IBehaviourScheduler Behaviours { get; }

    public CoroutineScheduler Coroutines { get; }

    /// <summary>Main-thread timers on real time.</summary>
    public TimerService Timers { get; }

    public InputState Input { get; }

    public ApplicationState App { get; }

    internal DeferredDestroyer Destroyer { get; }

    /// <summary>The bundles open in this world.</summary>
    internal AssetBundleRegistry Bundles { get; }

    /// <summary>
    /// Told of each asset of one bundle that an asset of another bundle names, as the reference is resolved: the
    /// bundles a bundle really needs, for whoever packs them.
    /// </summary>
    public event Action<AssetBundle, AssetBundle>? BundleReferenceResolved;

    internal void OnBundleReference(AssetBundle from, AssetBundle to) => BundleReferenceResolved?.Invoke(from, to);

    /// <summary>The host classes the Java bridge answers in this world.</summary>
    internal JavaClassRegistry JavaClasses { get; }

    public Scene ActiveScene { get; private set; }

    /// <summary>Holds the objects marked to survive scene loads.</summary>
    public Scene PersistentScene { get; }

    /// <summary>Loaded scenes, the persistent scene last.</summary>
    public IReadOnlyList<Scene> LoadedScenes => _loadedScenes;

    /// <summary>Replaces every loaded scene but the persistent one with <paramref name="scene"/>.</summary>
    public void ReplaceScenes(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        foreach (var old in _loadedScenes.ToArray())
        {
            if (old == PersistentScene) continue;
            old.DestroyAll();
            _loadedScenes.Remove(old);
        }
        _loadedScenes.Insert(0, scene);
        ActiveScene = scene;
    }

    /// <summary>Adds <paramref name="scene"/> beside the loaded ones; the active scene stays.</summary>
    public void AddScene(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        _loadedScenes.Insert(_loadedScenes.Count - 1, scene);
    }

    /// <summary>Runs one frame of <paramref name="realDeltaSeconds"/> of real time.</summary>
    public void Step(double realDeltaSeconds)
    {
        Freeze?.Beat();
        var outer = t_stepping;
        t_stepping = this;
        try
        {
            Loop.RunFrame(realDeltaSeconds);
        }
        finally
        {
            t_stepping = outer;
        }
    }

    /// <summary>The watcher of the main thread, when the host runs one; told of every frame.</summary>
    public FreezeGuard? Freeze { get; set; }

    /// <summary>Application pause (true) or resume (false): tells every live behaviour.</summary>
    public void NotifyPause(bool paused) => Loop.BroadcastPause(paused);

    /// <summary>Application quit: tells every live behaviour once.</summary>
    public void NotifyQuit() => Loop.BroadcastQuit();

    public void NotifyLowMemory() => App.RaiseLowMemory();

    /// <summary>The window's input focus came or went; a change is told to the focus listeners once.</summary>
    public void NotifyFocus(bool focused) => App.SetFocus(focused);

    /// <summary>Logs an exception from a callback; rethrows when the options ask for it (tests).</summary>
    public void ReportException(Exception e, string where)
    {
        Log.Write(LogLevel.Error, $"Exception in {where}: {e}");
        if (Options.RethrowExceptions) throw new CallbackException(where, e);
    }

    /// <summary>Destroys the scenes, then ends the layer contexts and the engine's own registries, newest first.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        // The ending runs with this world current, whichever flow ends it.
        var previous = s_current.Value;
        s_current.Value = this;
        foreach (var scene in _loadedScenes.ToArray()) scene.DestroyAll();
        _loadedScenes.Clear();
        DisposeLayers();
        JavaClasses.Clear();
        Bundles.UnloadAll(true);
        s_current.Value = previous == this ? null : previous;
    }
}
