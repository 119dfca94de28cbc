using Tarn.Engine;

namespace Tarn.Scripting.Tests.Fixtures;

/// <summary>A test host whose state has the fixture classes bound: Counter and Mood in module "Test".</summary>
public static class LuaBoundHost
{
    public static LuaTestHost Create()
    {
        var t = new LuaTestHost();
        t.Lua.Register(LuaClass.InModule<Counter>("Test"));
        t.Lua.Register(LuaClass.InModule<Mood>("Test"));
        t.Lua.Register(LuaClass.Global<GameObject>("Name", "Layer", "SetActive", "ActiveSelf", "Transform", "New"));
        t.Lua.Register(LuaClass.Global<Component>("GameObject"));
        return t;
    }
}
