using Tarn.Scripting;

namespace TarnCore;

/// <summary>The framework's start-up classes as scripts see them (the manager registry, whose accessors reach other folders, is bound by <c>LuaBinder</c>).</summary>
public static class CoreLuaClasses
{
    public const string Module = "TarnCore";

    public static IEnumerable<LuaClass> All { get; } = new[]
    {
        LuaClass.InModule<BaseManager>(Module),
        LuaClass.InModule<LevelManager>(Module, nameof(LevelManager.currentMapID), nameof(LevelManager.LoadLevel),
            nameof(LevelManager.AddLevel), nameof(LevelManager.GetSceneName), nameof(LevelManager.OnUpdatePro),
            nameof(LevelManager.OnLoadSuccess), nameof(LevelManager.OnLoadFail), nameof(LevelManager.RemoveLuaCall)),
        LuaClass.InModule(typeof(LogUtil), Module, nameof(LogUtil.Log), nameof(LogUtil.LogWarning), nameof(LogUtil.LogError)),
    };
}
