using Tarn.Scripting;
using TarnGame;

namespace TarnCore;

/// <summary>Every class scripts see, bound to the state in one place; each facility adds its own list here.</summary>
public static class LuaBinder
{
    public static void Bind(LuaState lua)
    {
        lua.Register(EngineLuaClasses.All);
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
