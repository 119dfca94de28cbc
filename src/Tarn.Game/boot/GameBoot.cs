using Tarn.Scripting;
using Tarn.Engine;
using Tarn.UI;

namespace TarnCore;

/// <summary>
/// Starts the game in a world: the game's context, the build's scene list and scene files (the "Scenes" folder
/// of the shipped content), the system's component types for those files, and scene 0, whose GameMain runs the start-up.
/// </summary>
public static class GameBoot
{
    public const string ScenesFolder = "Scenes";
    public const string SceneListFile = "SceneList.json";

    private static int s_prepared;

    /// <summary>False, with the reason, when the content has no scenes to start from.</summary>
    public static bool Start(EngineWorld world, out string error)
    {
        error = null;
        MakeState(world);
        PrepareInBackground();
        ComponentTypeRegistry.Default.RegisterAssembly(typeof(GameBoot).Assembly);
        if (!OpenScenes(world, out var source, out var listText, out var listFile, out error)) return false;
        SceneBuildList buildList;
        try
        {
            buildList = SceneBuildList.FromJson(listText, SceneListFile);
        }
        catch (AssetFormatException e)
        {
            error = $"The scene list {listFile} is damaged ({e.Message}): build or install the content again.";
            return false;
        }
        SceneManager.Configure(buildList, source, new ObjectTreeReader(ComponentTypeRegistry.Default, new SceneAssetResolver()));
        if (SceneManager.LoadScene(0) != null) return true;
        error = $"Scene 0 ({buildList.NameAt(0)}) did not load; see the log.";
        return false;
    }

    /// <summary>
    /// The game's state for the world, made in this order and so ended in the reverse one when the world ends; the
    /// package readers, the service registry and the manager registry join when first asked for.
    /// </summary>
    private static void MakeState(EngineWorld world)
    {
        GameContext.Start(world);
        _ = FileUtils.Instance;
        _ = SQLiteConnections.Current;
        _ = ResourceLoadState.Current;
        _ = AssetBundleManagerState.Current;
        _ = ExUIPackageState.Current;
        _ = UiTextureManager.Instance;
        _ = TipCenter.Instance;
        _ = EventBus.Current;
        _ = PlayerSwitches.Current;
    }

    /// <summary>
    /// Runs the services library's check and loads the hashing library, each on a thread of its own, while the main
    /// thread loads scene 0 and starts the flow that needs them.
    /// </summary>
    private static void PrepareInBackground()
    {
        if (Interlocked.Exchange(ref s_prepared, 1) != 0) return;
        StartPreparing("PrepareServices", () => _ = QelcoreLibrary.Problem);
        StartPreparing("PrepareHashing", UpdateFileCheck.LoadHashing);
    }

    private static void StartPreparing(string name, Action prepare) =>
        new Thread(() =>
        {
            try
            {
                prepare();
            }
            catch (Exception e)
            {
                // Only a head start: the work is done again where it is needed, and fails there for the player to see.
                LogUtil.LogWarning($"start-up warm-up {name} failed: {e.GetType().Name}: {e.Message}");
            }
        })
        { IsBackground = true, Name = name }.Start();

    /// <summary>The scene files of the content folder, or of the content archive when the content is one zip file.</summary>
    private static bool OpenScenes(EngineWorld world, out ISceneSource source, out string listText, out string listFile, out string error)
    {
        source = null;
        listText = null;
        error = null;
        var archive = PathUtil.PackageArchivePath;
        if (archive != null)
        {
            listFile = $"{archive}!/assets/{ScenesFolder}/{SceneListFile}";
            var scenes = new ArchiveSceneSource(archive, ScenesFolder);
            try
            {
                listText = scenes.ReadFile(SceneListFile);
            }
            catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
            {
                error = $"The content archive {archive} cannot be read ({e.Message}).";
                return false;
            }
            source = scenes;
        }
        else
        {
            var dir = Path.Combine(world.App.StreamingAssetsPath, ScenesFolder);
            listFile = Path.Combine(dir, SceneListFile);
            if (File.Exists(listFile)) listText = File.ReadAllText(listFile);
            source = new DirectorySceneSource(dir);
        }
        if (listText != null) return true;
        error = $"No scene list at {listFile}: build the content first (./tarn prepare).";
        return false;
    }
}
