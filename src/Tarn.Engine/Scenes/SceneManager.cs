namespace Tarn.Engine;

/// <summary>
/// Scene loading in the running world, by build index. An index outside the build list, a missing
/// scene file or bad scene data is logged as an error and loads nothing.
/// </summary>
public static class SceneManager
{
    private static SceneLoader Loader => SceneLoader.For(EngineWorld.Require());

    /// <summary>Sets what index loads are made of; <paramref name="reader"/> null keeps the default (engine components, no assets).</summary>
    public static void Configure(SceneBuildList buildList, ISceneSource source, ObjectTreeReader? reader = null)
    {
        var loader = Loader;
        loader.BuildList = buildList;
        loader.Source = source;
        if (reader != null) loader.Reader = reader;
    }

    public static int SceneCountInBuildSettings => Loader.BuildList?.Count ?? 0;

    /// <summary>Units of background loading work per frame; lower values spread a load over more frames.</summary>
    public static int AsyncStepsPerFrame
    {
        get => Loader.StepsPerFrame;
        set => Loader.StepsPerFrame = value;
    }

    public static Scene GetActiveScene() => EngineWorld.Require().ActiveScene;

    /// <summary>Loads the scene now; null (and an error in the log) when it cannot be loaded.</summary>
    public static Scene? LoadScene(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single) => Loader.Load(buildIndex, mode);

    /// <summary>
    /// Loads the scene over the coming frames (after Update); null (and an error in the log) for an index
    /// outside the build list. Loads run one at a time, in request order.
    /// </summary>
    public static AsyncOperation? LoadSceneAsync(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single) => Loader.LoadAsync(buildIndex, mode);
}
