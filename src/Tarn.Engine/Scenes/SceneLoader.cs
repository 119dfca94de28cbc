namespace Tarn.Engine;

/// <summary>
/// The world's scene loading: the build list, the source of scene files, and the queue of background
/// loads, which it advances once per frame at its start, before Update (one load at a time, in request order),
/// so a load that finishes in one step is complete by the first Update that looks at it.
/// </summary>
internal sealed class SceneLoader : IPlayerLoopSystem
{
    private readonly Queue<SceneLoadOperation> _queue = new();

    public static SceneLoader For(EngineWorld world) => world.Loop.GetOrAddSystem<SceneLoader>(PlayerLoopStage.Input);

    public SceneBuildList? BuildList { get; set; }

    public ISceneSource? Source { get; set; }

    public ObjectTreeReader Reader { get; set; } = new();

    /// <summary>Units of background work per frame (parsing, or building or filling one object).</summary>
    public int StepsPerFrame { get; set; } = 256;

    public Scene? Load(int buildIndex, LoadSceneMode mode)
    {
        var op = Request(buildIndex, mode);
        if (op == null || !Start(op) || !TryAdvance(op, int.MaxValue, out _)) return null;
        return Activate(op);
    }

    public AsyncOperation? LoadAsync(int buildIndex, LoadSceneMode mode)
    {
        var op = Request(buildIndex, mode);
        if (op != null) _queue.Enqueue(op);
        return op;
    }

    public void Run(EngineWorld world, float deltaTime)
    {
        while (_queue.Count > 0)
        {
            var op = _queue.Peek();
            if (op.IsDone || (!op.Started && !Start(op)))
            {
                _queue.Dequeue();
                continue;
            }
            if (!TryAdvance(op, Math.Max(1, StepsPerFrame), out var built))
            {
                _queue.Dequeue();
                continue;
            }
            if (!built || !op.AllowSceneActivation) return;
            _queue.Dequeue();
            Activate(op);
            return;
        }
    }

    /// <summary>Builds on; false when the scene data turned out bad (the load is then abandoned and logged).</summary>
    private static bool TryAdvance(SceneLoadOperation op, int steps, out bool built)
    {
        built = false;
        try
        {
            built = op.Advance(steps);
            return true;
        }
        catch (Exception e) when (e is AssetFormatException or DamagedBundleException)
        {
            Abandon(op, $"Scene '{op.SceneName}' (build index {op.BuildIndex}) cannot be loaded: {e.Message}");
            return false;
        }
        catch (Exception e) when (e is not CallbackException)
        {
            // A component that throws while being built: the load fails, the bug is reported.
            Abandon(op, $"Scene '{op.SceneName}' (build index {op.BuildIndex}) cannot be loaded: {e.Message}");
            EngineWorld.Require().ReportException(e, $"loading scene '{op.SceneName}'");
            return false;
        }
    }

    private SceneLoadOperation? Request(int buildIndex, LoadSceneMode mode)
    {
        var name = BuildList?.NameAt(buildIndex);
        if (name != null) return new SceneLoadOperation(buildIndex, name, mode);
        var count = BuildList?.Count ?? 0;
        Error(count == 0
            ? $"Scene with build index {buildIndex} cannot be loaded: there is no scene in the build list"
            : $"Scene with build index {buildIndex} cannot be loaded: the build list has scenes 0 to {count - 1}");
        return null;
    }

    /// <summary>Reads the scene's file; a missing or unreadable file fails the operation.</summary>
    private bool Start(SceneLoadOperation op)
    {
        string? json = null;
        string? problem = null;
        try
        {
            json = Source?.ReadScene(op.SceneName);
            if (json == null) problem = Source == null ? "no scene source is set" : "its file was not found";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
        }
        if (problem != null || json == null)
        {
            Abandon(op, $"Scene '{op.SceneName}' (build index {op.BuildIndex}) cannot be loaded: {problem}");
            return false;
        }
        op.Begin(Reader.BeginScene(json, op.SceneName));
        return true;
    }

    private static Scene Activate(SceneLoadOperation op)
    {
        var world = EngineWorld.Require();
        var scene = new Scene(op.SceneName, op.BuildIndex);
        if (op.Mode == LoadSceneMode.Single) world.ReplaceScenes(scene);
        else world.AddScene(scene);
        op.SceneSettings?.ApplyTo(world.Rendering, replacing: op.Mode == LoadSceneMode.Single);
        ObjectTreeReader.Activate(op.Roots, scene);
        op.Succeed();
        return scene;
    }

    private static void Abandon(SceneLoadOperation op, string error)
    {
        Error(error);
        op.Abandon(error);
    }

    private static void Error(string message) => EngineWorld.Current?.Log.Write(LogLevel.Error, message);
}
