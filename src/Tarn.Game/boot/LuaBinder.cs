using Tarn.Scripting;
using TarnGame;

namespace TarnCore;

/// <summary>Every class scripts see, bound to the state in one place; each facility adds its own list here.</summary>
public static class LuaBinder
{
    /// <summary>The manager registry: its typed accessors reach the managers of every folder.</summary>
    public static LuaClass Registry { get; } = LuaClass.Global<InstanceManager>(
        nameof(InstanceManager.LoomName), nameof(InstanceManager.UrlName), nameof(InstanceManager.LevelName),
        nameof(InstanceManager.GameName), nameof(InstanceManager.LuaName), nameof(InstanceManager.RecycleName),
        nameof(InstanceManager.DebugName), nameof(InstanceManager.SoundName), nameof(InstanceManager.RunloopName),
        nameof(InstanceManager.Instance), nameof(InstanceManager.ContainManager),
        nameof(InstanceManager.Runloop), nameof(InstanceManager.Loom), nameof(InstanceManager.Lua),
        nameof(InstanceManager.Game), nameof(InstanceManager.Debug), nameof(InstanceManager.Recycle),
        nameof(InstanceManager.Url), nameof(InstanceManager.Level), nameof(InstanceManager.Sound));

    /// <summary>What scripts see, in the order it is bound: engine classes first, the battle's last.</summary>
    public static IEnumerable<LuaClass> Classes =>
        EngineLuaClasses.All.Append(Registry).Concat(CoreLuaClasses.All).Concat(AudioLuaClasses.All).Concat(NetLuaClasses.All)
            .Concat(UiLuaClasses.All).Concat(ServiceLuaClasses.All).Concat(ResourceLuaClasses.All).Concat(UpdateLuaClasses.All)
            .Concat(GameLuaClasses.All).Concat(BattleLuaClasses.All).Concat(CameraLuaClasses.All);

    public static void Bind(LuaState lua) => lua.Register(Classes);
}
