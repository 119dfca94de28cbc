using Tarn.Engine;

namespace TarnCore;

/// <summary>Releases what can be released between scenes.</summary>
public static class MemoryUtil
{
    /// <summary>Seam for the UI layer: UI textures no longer shown give back their bundle holds (first step).</summary>
    public static event Action RemovingUnusedUiTextures;

    public static void ClearMemory()
    {
        RemovingUnusedUiTextures?.Invoke();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        AssetBundle.UnloadUnusedAssets();
        if (InstanceManager.Instance.ContainManager(InstanceManager.LuaName)) InstanceManager.Lua.LuaGC();
    }
}
