/*
 * Copies a struct to and from a Lua table by viewing its memory as a span of floats, where float k
 * pairs with the state's key k. Init must run first, as it stores the index that finds the keys
 * and metatable in a LuaState. Typed callers use Push and Read directly, while Boxed offers the
 * same two through ILuaValueType when the type is known only at run time.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Tarn.Scripting;

/// <summary>Conversions of one struct of floats: a table with one number per field and the class's metatable.</summary>
internal static unsafe class LuaValueType<T> where T : unmanaged
{
    private static int s_index;
    /// <summary>
    /// Length of the float spans laid over T, so it must not exceed sizeof(T) / 4;
    /// LuaValueTypes.Register checks the size before calling Init.
    /// </summary>
    private static int s_count;
    private static string s_luaClass = typeof(T).Name;

    /// <summary>Registers the struct's Lua class and fields; returns what reads and pushes it boxed.</summary>
    public static ILuaValueType Init(int index, string luaClass, string[] fields)
    {
        s_index = index;
        s_count = fields.Length;
        s_luaClass = luaClass;
        return new Boxed(index, luaClass, fields);
    }

    public static void Push(LuaState s, IntPtr L, T value)
    {
        var floats = MemoryMarshal.CreateReadOnlySpan(ref Unsafe.As<T, float>(ref value), s_count);
        var keys = s.ValueKeys(s_index);
        ClrToLua.PushNewTable(L, 0, s_count);
        for (var i = 0; i < floats.Length; i++)
        {
            LuaStack.PushRef(L, keys[i]);
            ClrToLua.PushNumber(L, floats[i]);
            // Takes the key and value off, leaving the table on top for the next field.
            LuaStack.Set(L, -3);
        }
        LuaStack.PushRef(L, s.ValueMetatable(s_index));
        LuaStack.SetMetatable(L, -2);
    }

    /// <summary>Any table with the fields as numbers; a missing field reads as 0.</summary>
    public static T Read(LuaState s, IntPtr L, int i)
    {
        if (LuaToClr.TypeOf(L, i) != (int)LuaType.Table) throw LuaToClr.Expected(L, i, s_luaClass);
        // Pushing a key shifts relative indexes: -1 would then name the key instead of the table.
        i = LuaStack.Absolute(L, i);
        T value = default;
        var floats = MemoryMarshal.CreateSpan(ref Unsafe.As<T, float>(ref value), s_count);
        var keys = s.ValueKeys(s_index);
        for (var k = 0; k < floats.Length; k++)
        {
            LuaStack.PushRef(L, keys[k]);
            LuaStack.Get(L, i);
            floats[k] = (float)LuaToClr.ToNumber(L, -1);
            LuaStack.Pop(L, 1);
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

        /// <summary>
        /// Compares metatables by identity and leaves the stack as it was; without a metatable
        /// there is nothing to pop.
        /// </summary>
        public bool IsInstance(LuaState s, IntPtr L, int index)
        {
            if (!LuaStack.PushMetatable(L, index)) return false;
            LuaStack.PushRef(L, s.ValueMetatable(Index));
            var same = LuaToClr.RawEqual(L, -1, -2);
            LuaStack.Pop(L, 2);
            return same;
        }
    }
}
