using Tarn.Engine;

namespace TarnCore;

/// <summary>
/// Starts the game in a world: the build's scene list and scene files (the "Scenes" folder of the shipped
/// content), the system's component types for those files, and scene 0, whose GameMain runs the start-up.
/// </summary>
public static class GameBoot
{
    public const string ScenesFolder = "Scenes";
    public const string SceneListFile = "SceneList.json";

    /// <summary>False, with the reason, when the content has no scenes to start from.</summary>
    public static bool Start(EngineWorld world, out string error)
    {
        error = null;
        ComponentTypeRegistry.Default.RegisterAssembly(typeof(GameBoot).Assembly);
        var dir = Path.Combine(world.App.StreamingAssetsPath, ScenesFolder);
        var listFile = Path.Combine(dir, SceneListFile);
        if (!File.Exists(listFile))
        {
            error = $"No scene list at {listFile}: build the content first (./tarn prepare).";
            return false;
        }
        SceneBuildList buildList;
        try
        {
            buildList = SceneBuildList.FromJson(File.ReadAllText(listFile), SceneListFile);
        }
        catch (AssetFormatException e)
        {
            error = $"The scene list {listFile} is damaged ({e.Message}): build or install the content again.";
            return false;
        }
        SceneManager.Configure(buildList, new DirectorySceneSource(dir), new ObjectTreeReader(ComponentTypeRegistry.Default, new SceneAssetResolver()));
        if (SceneManager.LoadScene(0) != null) return true;
        error = $"Scene 0 ({buildList.NameAt(0)}) did not load; see the log.";
        return false;
    }
}
