using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;

namespace TarnCore;

/// <summary>
/// Connects the folders that may not know each other: a lower folder calls out through a hook, and the wiring
/// fills the hooks in as soon as the assembly loads, so every way into the game (start-up, tools, tests) finds
/// them in place.
/// </summary>
internal static class GameWiring
{
    // This assembly is the game, not a library others load: its wiring must stand before any manager exists.
    [ModuleInitializer]
    [SuppressMessage("Usage", "CA2255", Justification = "The game assembly wires its own folders.")]
    internal static void Wire()
    {
        LuaManager.StateSetup = state =>
        {
            LuaBinder.Bind(state);
            state.FileReader = LuaScriptFiles.Read;
        };
        LevelManager.SceneLeaving += MemoryUtil.ClearMemory;
        LevelManager.SceneLeaving += SceneAssetResolver.ReleaseSceneHolds;
        GameManager.Databases = new SQLiteLifecycle();
        ResourceLoad.ObbPathSource = () => SDKCenter.GetDevice().GetObbPath();
        ResourceLoad.AllUnloaded += ExUIPackage.ClearAllData;
    }
}
