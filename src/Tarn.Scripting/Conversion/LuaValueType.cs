using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using KeraLua;
using static Tarn.Scripting.LuaApi;

namespace Tarn.Scripting;

/// <summary>Conversions of one struct of floats: a table with one number per field and the class's metatable.</summary>
internal static unsafe class LuaValueType<T> where T : unmanaged
{
    public static ILuaValueType Descriptor { get; private set; }

    private static int s_index;
    private static int s_count;

    public static void Init(int index, string luaClass, string[] fields)
    {
        s_index = index;
        s_count = fields.Length;
        Descriptor = new Boxed(index, luaClass, fields);
    }

    public static void Push(LuaState s, IntPtr L, T value)
    {
        var floats = MemoryMarshal.CreateReadOnlySpan(ref Unsafe.As<T, float>(ref value), s_count);
        var keys = s.ValueKeys(s_index);
        lua_createtable(L, 0, s_count);
        for (var i = 0; i < floats.Length; i++)
        {
            lua_rawgeti(L, RegistryIndex, keys[i]);
            lua_pushnumber(L, floats[i]);
            lua_rawset(L, -3);
        }
        lua_rawgeti(L, RegistryIndex, s.ValueMetatable(s_index));
        lua_setmetatable(L, -2);
    }

    /// <summary>Any table with the fields as numbers; a missing field reads as 0.</summary>
    public static T Read(LuaState s, IntPtr L, int i)
    {
        if (lua_type(L, i) != (int)LuaType.Table) throw LuaToClr.Expected(L, i, Descriptor.LuaClass);
        i = lua_absindex(L, i);
        T value = default;
        var floats = MemoryMarshal.CreateSpan(ref Unsafe.As<T, float>(ref value), s_count);
        var keys = s.ValueKeys(s_index);
        for (var k = 0; k < floats.Length; k++)
        {
            lua_rawgeti(L, RegistryIndex, keys[k]);
            lua_rawget(L, i);
            floats[k] = (float)lua_tonumberx(L, -1, null);
            lua_pop(L, 1);
        }
        return value;
    }

    private sealed class Boxed : ILuaValueType
    {
        public Boxed(int index, string luaClass, string[] fields)
        {
            Index = index;
            LuaClass = luaClass;
            Fields = fields;
        }

        public int Index { get; }

        public string LuaClass { get; }

        public string[] Fields { get; }

        public void PushBoxed(LuaState s, IntPtr L, object value) => Push(s, L, (T)value);

        public object ReadBoxed(LuaState s, IntPtr L, int index) => Read(s, L, index);

        public bool IsInstance(LuaState s, IntPtr L, int index)
        {
            if (lua_getmetatable(L, index) == 0) return false;
            lua_rawgeti(L, RegistryIndex, s.ValueMetatable(Index));
            var same = lua_rawequal(L, -1, -2) != 0;
            lua_pop(L, 2);
            return same;
        }
    }
}
