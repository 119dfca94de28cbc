namespace Tarn.Engine;

/// <summary>A scene load in the background: builds its objects a few per frame, then puts the scene in place.</summary>
internal sealed class SceneLoadOperation : AsyncOperation
{
    // Progress while objects are built; the rest is the activation, as scene loads usually report.
    private const float BuiltProgress = 0.9f;

    private ObjectTreeBuild? _build;

    public SceneLoadOperation(int buildIndex, string sceneName, LoadSceneMode mode)
    {
        BuildIndex = buildIndex;
        SceneName = sceneName;
        Mode = mode;
    }

    public int BuildIndex { get; }

    public string SceneName { get; }

    public LoadSceneMode Mode { get; }

    public bool Started => _build != null;

    public void Begin(ObjectTreeBuild build) => _build = build;

    private ObjectTreeBuild Build => _build ?? throw new InvalidOperationException($"Scene '{SceneName}' has not begun building.");

    /// <summary>Does up to <paramref name="steps"/> units of building; true once every object is built.</summary>
    public bool Advance(int steps)
    {
        var build = Build;
        for (var i = 0; i < steps && !build.IsComplete; i++) build.Step();
        ReportProgress(BuiltProgress * build.DoneUnits / build.TotalUnits);
        return build.IsComplete;
    }

    public IReadOnlyList<GameObject> Roots => Build.Roots;

    public SceneRenderSettings? SceneSettings => Build.SceneSettings;

    public void Succeed() => Complete();

    public void Abandon(string error)
    {
        _build?.Abort();
        Fail(error);
    }
}
