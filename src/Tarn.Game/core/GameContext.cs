using Tarn.Engine;
using Tarn.UI;

namespace TarnCore;

/// <summary>
/// The game's long-lived state for one world: file resolver, bundle registry, resource facade, UI package
/// registry, textures, tip table, event bus, databases, the player's switches and, once first asked for, the
/// package readers, the service registry and the manager registry. The world owns it and disposes it; the
/// static names (<see cref="FileUtils"/>, <see cref="AssetBundleManager"/>, <see cref="ResourceLoad"/>,
/// <see cref="InstanceManager"/>, <see cref="Event"/>, <see cref="SDKCenter"/>, …) are faces over the running one.
/// </summary>
public sealed class GameContext : IDisposable
{
    private static readonly Func<GameContext> s_create = () => new GameContext();

    // What must be ended when the context goes, in order of creation; run newest first.
    private readonly List<Action> _ends = new();
    private readonly object _lazyLock = new();
    private ApkReader _apk;
    private ObbReader _obb;
    private SDKCenter _services;
    private InstanceManager _managers;
    private bool _disposed;

    private GameContext()
    {
        // The toolkit's state is made first, so that it ends after the game's, which still removes packages.
        _ = UiContext.Current;
        Files = new FileUtils();
        Databases = new SQLiteConnections();
        _ends.Add(Databases.CloseAll);
        Resources = new ResourceLoadState();
        Bundles = new AssetBundleManagerState();
        UiPackages = new ExUIPackageState();
        _ends.Add(ExUIPackage.ClearAllData);
        Textures = new UiTextureManager();
        Tips = new TipCenter();
        Events = new EventBus();
        Switches = new PlayerSwitches();
    }

    /// <summary>The running world's context, made when the world first needs it (start-up makes it first).</summary>
    public static GameContext Current =>
        (EngineWorld.Current ?? throw new InvalidOperationException("No engine world is running: the game needs one.")).GetOrAddLayer(s_create);

    /// <summary>The running world's context; null when no world runs (a producer on another thread after the end).</summary>
    internal static GameContext CurrentOrNone => EngineWorld.Current is { } world ? world.GetOrAddLayer(s_create) : null;

    /// <summary>Makes the context of <paramref name="world"/> at start-up, before anything asks for it.</summary>
    public static GameContext Start(EngineWorld world) => world.GetOrAddLayer(s_create);

    public FileUtils Files { get; }

    internal SQLiteConnections Databases { get; }

    internal ResourceLoadState Resources { get; }

    internal AssetBundleManagerState Bundles { get; }

    internal ExUIPackageState UiPackages { get; }

    public UiTextureManager Textures { get; }

    public TipCenter Tips { get; }

    internal EventBus Events { get; }

    internal PlayerSwitches Switches { get; }

    /// <summary>The shipped content's reader, opened and indexed at first use.</summary>
    public ApkReader Apk => _apk ?? Made(ref _apk, static () => new ApkReader(), static r => r.Dispose());

    /// <summary>The expansion archive's reader, opened at first use; only used once an archive path was reported.</summary>
    public ObbReader Obb => _obb ?? Made(ref _obb, static () => new ObbReader(), static r => r.Dispose());

    /// <summary>The service registry; throws with one clear line when the native library is missing or incomplete.</summary>
    public SDKCenter Services => _services ?? Made(ref _services, SDKCenter.Create, null);

    /// <summary>The manager registry, whose holder object is found or made at first use.</summary>
    public InstanceManager Managers => _managers ?? Made(ref _managers, static () => new InstanceManager(), null);

    private T Made<T>(ref T slot, Func<T> create, Action<T> end) where T : class
    {
        lock (_lazyLock)
        {
            if (slot != null) return slot;
            ObjectDisposedException.ThrowIf(_disposed, this);
            var part = create();
            if (end != null) _ends.Add(() => end(part));
            slot = part;
            return part;
        }
    }

    /// <summary>Ends the parts newest first: package readers, UI packages, databases.</summary>
    public void Dispose()
    {
        Action[] ends;
        lock (_lazyLock)
        {
            if (_disposed) return;
            _disposed = true;
            ends = _ends.ToArray();
        }
        for (var i = ends.Length - 1; i >= 0; i--) ends[i]();
    }
}
