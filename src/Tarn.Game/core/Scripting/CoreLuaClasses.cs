using Tarn.Scripting;

namespace TarnCore;

/// <summary>The framework's start-up classes as scripts see them.</summary>
public static class CoreLuaClasses
{
    public const string Module = "TarnCore";

    public static IEnumerable<LuaClass> All { get; } = new[]
    {
        LuaClass.Global<InstanceManager>(
            nameof(InstanceManager.LoomName), nameof(InstanceManager.UrlName), nameof(InstanceManager.LevelName),
            nameof(InstanceManager.GameName), nameof(InstanceManager.LuaName), nameof(InstanceManager.RecycleName),
            nameof(InstanceManager.DebugName), nameof(InstanceManager.SoundName), nameof(InstanceManager.RunloopName),
            nameof(InstanceManager.Instance), nameof(InstanceManager.ContainManager),
            nameof(InstanceManager.Runloop), nameof(InstanceManager.Loom), nameof(InstanceManager.Lua),
            nameof(InstanceManager.Game), nameof(InstanceManager.Debug), nameof(InstanceManager.Recycle),
            nameof(InstanceManager.Url), nameof(InstanceManager.Level), nameof(InstanceManager.Sound)),
        LuaClass.InModule<BaseManager>(Module),
        LuaClass.InModule<LevelManager>(Module, nameof(LevelManager.currentMapID), nameof(LevelManager.LoadLevel),
            nameof(LevelManager.AddLevel), nameof(LevelManager.GetSceneName), nameof(LevelManager.OnUpdatePro),
            nameof(LevelManager.OnLoadSuccess), nameof(LevelManager.OnLoadFail), nameof(LevelManager.RemoveLuaCall)),
        LuaClass.InModule(typeof(LogUtil), Module, nameof(LogUtil.Log), nameof(LogUtil.LogWarning), nameof(LogUtil.LogError)),
    };
}
