/*
 * Gathers the class lists of the engine and the game's folders and registers them on a script
 * state. GameWiring calls Bind from the LuaManager.StateSetup hook and sets the state's file
 * reader right after it. A new facility's classes become visible to scripts by adding its list to
 * Bind.
 */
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

    /// <summary>
    /// GameBoot.PrepareEarly has a state made and bound on a worker before the world exists, so a
    /// list registered here must not need a running world or the main thread when it is built.
    /// </summary>
    public static void Bind(LuaState lua)
    {
        lua.Register(EngineLuaClasses.All);
        lua.Register(Registry);
        lua.Register(CoreLuaClasses.All);
        lua.Register(AudioLuaClasses.All);
        lua.Register(NetLuaClasses.All);
        lua.Register(UiLuaClasses.All);
        lua.Register(ServiceLuaClasses.All);
        lua.Register(ResourceLuaClasses.All);
        lua.Register(UpdateLuaClasses.All);
        lua.Register(GameLuaClasses.All);
        lua.Register(BattleLuaClasses.All);
        lua.Register(CameraLuaClasses.All);
    }
}
