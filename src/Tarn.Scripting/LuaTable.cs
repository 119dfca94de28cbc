using static Tarn.Scripting.LuaApi;

namespace Tarn.Scripting;

/// <summary>A handle on a Lua table passed where a parameter takes any value; fields are read raw.</summary>
public sealed class LuaTable : LuaReference
{
    internal LuaTable(LuaState state, int reference) : base(state, reference) { }

    public object this[string key] => Get(key);

    public object this[long index] => Get(index);

    /// <summary>The length of the array part.</summary>
    public int Length
    {
        get
        {
            if (IsReleased) return 0;
            var L = State.L;
            lua_rawgeti(L, RegistryIndex, Reference);
            var n = (int)lua_rawlen(L, -1);
            lua_pop(L, 1);
            return n;
        }
    }

    private object Get(object key)
    {
        if (IsReleased) return null;
        var L = State.L;
        lua_rawgeti(L, RegistryIndex, Reference);
        ClrToLua.PushAny(State, L, key);
        lua_rawget(L, -2);
        var value = LuaToClr.ReadAny(State, L, -1);
        lua_pop(L, 2);
        return value;
    }
}
