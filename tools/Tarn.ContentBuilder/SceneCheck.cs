using Tarn.Engine;
using TarnCore;

namespace Tarn.ContentBuilder;

/// <summary>
/// Reads every scene of the build list over the built package with the game's own reader and resolver, in a
/// headless world of its own: a scene the game could not load (a field no component has, an asset no bundle holds)
/// fails the build with the scene's file, the field and the missing name.
/// </summary>
internal static class SceneCheck
{
    public static void Run(string streamingAssets, IReadOnlyList<(string name, string file)> scenes)
    {
        if (scenes.Count == 0) return;
        ComponentTypeRegistry.Default.RegisterAssembly(typeof(GameBoot).Assembly);
        ComponentTypeRegistry.Default.RegisterAssembly(typeof(Tarn.UI.UiWorldPanel).Assembly);
        var data = Path.Combine(Path.GetTempPath(), "tarn-scene-check-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var world = new EngineWorld(new EngineOptions { StreamingAssetsPath = streamingAssets, PersistentDataPath = data });
            ResourceLoad.InitResourceLoad();
            var reader = new ObjectTreeReader(ComponentTypeRegistry.Default, new SceneAssetResolver());
            foreach (var (name, file) in scenes)
            {
                try
                {
                    reader.CheckScene(File.ReadAllText(file), name);
                }
                catch (AssetFormatException e)
                {
                    throw new BuildError(file, $"field '{e.Field}': {e.Problem}");
                }
                catch (DamagedBundleException e)
                {
                    throw new BuildError(file, e.Message);
                }
                finally
                {
                    SceneAssetResolver.ReleaseSceneHolds();
                }
            }
            AssetBundle.UnloadAllAssetBundles(true);
        }
        finally
        {
            if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        }
    }
}
