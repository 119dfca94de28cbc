/*
 * Drops unused textures, then runs a blocking collection and its finalizers before asking the
 * engine to unload assets.
 */
using Tarn.Engine;

namespace TarnCore;

/// <summary>Releases what can be released between scenes.</summary>
public static class MemoryUtil
{
    public static void ClearMemory()
    {
        UiTextureManager.Instance.RemoveUnusedTexture();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        AssetBundle.UnloadUnusedAssets();
        // Lua is collected only when its manager is registered.
        if (InstanceManager.Instance.ContainManager(InstanceManager.LuaName)) InstanceManager.Lua.LuaGC();
    }
}
