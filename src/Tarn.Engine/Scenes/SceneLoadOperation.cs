namespace Tarn.Engine;

/// <summary>A scene load in the background: builds its objects a few per frame, then puts the scene in place.</summary>
internal sealed class SceneLoadOperation : AsyncOperation
{
    // Progress while objects are built; the rest is the activation, as scene loads usually report.
    private const float BuiltProgress = 0.9f;

    private ObjectTreeBuild _build;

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

    /// <summary>Does up to <paramref name="steps"/> units of building; true once every object is built.</summary>
    public bool Advance(int steps)
    {
        for (var i = 0; i < steps && !_build.IsComplete; i++) _build.Step();
        ReportProgress(BuiltProgress * _build.DoneUnits / _build.TotalUnits);
        return _build.IsComplete;
    }

    public IReadOnlyList<GameObject> Roots => _build.Roots;

    public SceneRenderSettings SceneSettings => _build.SceneSettings;

    public void Succeed() => Complete();

    public void Abandon(string error)
    {
        _build?.Abort();
        Fail(error);
    }
}
