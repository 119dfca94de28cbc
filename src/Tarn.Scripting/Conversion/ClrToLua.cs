using System.Buffers;
using System.Runtime.CompilerServices;
using System.Text;
using static Tarn.Scripting.LuaApi;

namespace Tarn.Scripting;

/// <summary>Pushes CLR values onto the Lua stack. Numbers, booleans and strings push without allocating.</summary>
public static unsafe class ClrToLua
{
    private const int StackStringChars = 256;

    /// <summary>Numbers, booleans and strings straight (the type tests fold away), anything else by its chosen pusher.</summary>
    public static void Push<T>(LuaState s, IntPtr L, T value)
    {
        // Unsafe.As reinterprets the value without boxing it, which holds only because the test
        // before it proved T to be that very type. An enum type is not equal to its underlying
        // type, so enums go on to LuaPusher.
        if (typeof(T) == typeof(double)) lua_pushnumber(L, Unsafe.As<T, double>(ref value));
        else if (typeof(T) == typeof(float)) lua_pushnumber(L, Unsafe.As<T, float>(ref value));
        else if (typeof(T) == typeof(int)) lua_pushinteger(L, Unsafe.As<T, int>(ref value));
        else if (typeof(T) == typeof(long)) lua_pushinteger(L, Unsafe.As<T, long>(ref value));
        else if (typeof(T) == typeof(bool)) lua_pushboolean(L, Unsafe.As<T, bool>(ref value) ? 1 : 0);
        else if (typeof(T) == typeof(string)) PushString(s, L, Unsafe.As<T, string>(ref value));
        else LuaPusher<T>.Push(s, L, value);
    }

    public static void PushString(IntPtr L, string? value)
    {
        if (value == null)
        {
            lua_pushnil(L);
            return;
        }
        if (value.Length <= StackStringChars)
        {
            var buffer = stackalloc byte[StackStringChars * 3];
            int n;
            fixed (char* c = value) n = Encoding.UTF8.GetBytes(c, value.Length, buffer, StackStringChars * 3);
            lua_pushlstring(L, buffer, (nuint)n);
            return;
        }
        var rented = ArrayPool<byte>.Shared.Rent(Encoding.UTF8.GetMaxByteCount(value.Length));
        try
        {
            var n = Encoding.UTF8.GetBytes(value, rented);
            fixed (byte* p = rented) lua_pushlstring(L, p, (nuint)n);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(rented);
        }
    }

    /// <summary>A string of these UTF-8 bytes as they are.</summary>
    public static void PushUtf8(IntPtr L, scoped ReadOnlySpan<byte> utf8)
    {
        // An empty span pins as a null pointer; with length 0 Lua makes the empty string from it.
        fixed (byte* p = utf8) lua_pushlstring(L, p, (nuint)utf8.Length);
    }

    /// <summary>A string pushed again and again (an event name) is one registry read after its first push.</summary>
    public static void PushString(LuaState s, IntPtr L, string? value)
    {
        if (value == null || value.Length > LuaStringCache.MaxPushedChars)
        {
            PushString(L, value);
            return;
        }
        ref var slot = ref s.Strings.PushSlot(value);
        if (ReferenceEquals(slot.Value, value))
        {
            _ = lua_rawgeti(L, RegistryIndex, slot.Reference);
            return;
        }
        PushString(L, value);
        lua_pushvalue(L, -1);
        if (slot.Reference == 0) slot.Reference = luaL_ref(L, RegistryIndex);
        else lua_rawseti(L, RegistryIndex, slot.Reference);
        slot.Value = value;
    }

    // ----- plain values and new objects -----

    public static void PushNil(IntPtr L) => lua_pushnil(L);

    /// <summary>
    /// Makes a Lua float, while PushInteger makes a Lua integer: 2 prints as 2.0 from the first and
    /// as 2 from the second.
    /// </summary>
    public static void PushNumber(IntPtr L, double v) => lua_pushnumber(L, v);

    public static void PushInteger(IntPtr L, long v) => lua_pushinteger(L, v);

    public static void PushBool(IntPtr L, bool v) => lua_pushboolean(L, v ? 1 : 0);

    public static void PushPointer(IntPtr L, IntPtr p) => lua_pushlightuserdata(L, p);

    public static void PushNewTable(IntPtr L, int arrayCount, int fieldCount) => lua_createtable(L, arrayCount, fieldCount);

    /// <summary>Pushes a new full userdata of <paramref name="size"/> bytes and returns its block.</summary>
    public static IntPtr PushNewUserdata(IntPtr L, int size) => lua_newuserdatauv(L, (nuint)size, 0);

    /// <summary>Pops <paramref name="upvalues"/> values and pushes the C closure <paramref name="fn"/> over them.</summary>
    public static void PushClosure(IntPtr L, delegate* unmanaged[Cdecl]<IntPtr, int> fn, int upvalues) => lua_pushcclosure(L, fn, upvalues);

    // ----- typed pushers (one signature, so the compiler and the generic caches can use any of them) -----

    public static void PushDouble(LuaState s, IntPtr L, double v) => lua_pushnumber(L, v);
    public static void PushSingle(LuaState s, IntPtr L, float v) => lua_pushnumber(L, v);
    /// <summary>
    /// A double holds about 16 significant digits and a decimal up to 29, so longer values are
    /// rounded.
    /// </summary>
    public static void PushDecimal(LuaState s, IntPtr L, decimal v) => lua_pushnumber(L, (double)v);
    public static void PushInt64(LuaState s, IntPtr L, long v) => lua_pushinteger(L, v);
    public static void PushInt32(LuaState s, IntPtr L, int v) => lua_pushinteger(L, v);
    public static void PushInt16(LuaState s, IntPtr L, short v) => lua_pushinteger(L, v);
    public static void PushSByte(LuaState s, IntPtr L, sbyte v) => lua_pushinteger(L, v);
    public static void PushByte(LuaState s, IntPtr L, byte v) => lua_pushinteger(L, v);
    public static void PushUInt16(LuaState s, IntPtr L, ushort v) => lua_pushinteger(L, v);
    public static void PushUInt32(LuaState s, IntPtr L, uint v) => lua_pushinteger(L, v);
    /// <summary>
    /// Keeps the 64 bits as they are: values above long.MaxValue arrive negative, ulong.MaxValue as
    /// -1.
    /// </summary>
    public static void PushUInt64(LuaState s, IntPtr L, ulong v) => lua_pushinteger(L, unchecked((long)v));
    public static void PushBoolean(LuaState s, IntPtr L, bool v) => lua_pushboolean(L, v ? 1 : 0);
    public static void PushChar(LuaState s, IntPtr L, char v) => PushString(L, v.ToString());
    /// <summary>
    /// Has a name of its own because PushString is overloaded, and the lookup by name in
    /// LuaConverters needs a single match.
    /// </summary>
    public static void PushStringValue(LuaState s, IntPtr L, string v) => PushString(s, L, v);
    public static void PushFunction(LuaState s, IntPtr L, LuaFunction v) => PushReference(L, v);
    public static void PushTable(LuaState s, IntPtr L, LuaTable v) => PushReference(L, v);

    /// <summary>
    /// Box returns one object for equal values and the object table goes by reference, so equal
    /// values share a userdata while it lives.
    /// </summary>
    public static void PushEnum<T>(LuaState s, IntPtr L, T v) where T : struct, Enum => s.Objects.Push(L, LuaEnumValues<T>.Box(v));

    public static void PushValueType<T>(LuaState s, IntPtr L, T v) where T : unmanaged => LuaValueType<T>.Push(s, L, v);

    /// <summary>A plain struct: a value-type table when <typeparamref name="T"/> is registered as one, else a bound object.</summary>
    public static void PushStruct<T>(LuaState s, IntPtr L, T v) where T : unmanaged
    {
        if (LuaValueTypes.Of<T>.IsRegistered) LuaValueType<T>.Push(s, L, v);
        else s.Objects.Push(L, v);
    }

    public static void PushNullable<T>(LuaState s, IntPtr L, T? v) where T : struct
    {
        if (v.HasValue) Push(s, L, v.Value);
        else lua_pushnil(L);
    }

    /// <summary>Objects of a bound or opaque class: userdata.</summary>
    public static void PushObject<T>(LuaState s, IntPtr L, T v) => s.Objects.Push(L, v);

    /// <summary>A value that builds itself (nil for null).</summary>
    public static void PushPushable<T>(LuaState s, IntPtr L, T v) where T : ILuaPushable
    {
        if (v == null) lua_pushnil(L);
        else PushOwn(L, v);
    }

    /// <summary>A delegate made from a Lua function goes back as that function.</summary>
    public static void PushDelegate<T>(LuaState s, IntPtr L, T v) where T : Delegate
    {
        // A null delegate also takes the second branch, where the object table pushes nil for it.
        if (v != null && s.Delegates.TryGetFunction(v, out var function)) PushReference(L, function);
        else s.Objects.Push(L, v);
    }

    /// <summary>
    /// Elements move up by one, as Lua counts from 1: an array of three fills indexes 1 to 3. A
    /// null element stores nil, which leaves that index empty.
    /// </summary>
    public static void PushArray<T>(LuaState s, IntPtr L, T[] v)
    {
        if (v == null)
        {
            lua_pushnil(L);
            return;
        }
        lua_createtable(L, v.Length, 0);
        for (var i = 0; i < v.Length; i++)
        {
            Push(s, L, v[i]);
            // The element is on top and the table at -2. The call pops the element, so the table
            // is on top again for the next round.
            lua_rawseti(L, -2, i + 1);
        }
    }

    /// <summary>A value whose static type says nothing (object, interfaces): decided by its run-time type.</summary>
    public static void PushAny(LuaState s, IntPtr L, object? v)
    {
        switch (v)
        {
            case null: lua_pushnil(L); return;
            case string str: PushString(L, str); return;
            case bool b: lua_pushboolean(L, b ? 1 : 0); return;
            case double d: lua_pushnumber(L, d); return;
            case float f: lua_pushnumber(L, f); return;
            case int i: lua_pushinteger(L, i); return;
            case long l: lua_pushinteger(L, l); return;
            case LuaReference r: PushReference(L, r); return;
            case ILuaPushable p: PushOwn(L, p); return;
            case Delegate d: PushDelegate(s, L, d); return;
            case Enum: s.Objects.Push(L, LuaEnumValues.Canonical(v)); return;
            case IConvertible c when v.GetType().IsPrimitive:
                if (v is decimal or double or float) lua_pushnumber(L, c.ToDouble(null));
                else if (v is char ch) PushString(L, ch.ToString());
                else lua_pushinteger(L, c.ToInt64(null));
                return;
            case Array a when a.Rank == 1:
                lua_createtable(L, a.Length, 0);
                for (var i = 0; i < a.Length; i++)
                {
                    PushAny(s, L, a.GetValue(i));
                    lua_rawseti(L, -2, i + 1);
                }
                return;
            case IReadOnlyDictionary<string, object> map:
                // Plain data (decoded JSON, records) reaches scripts as a table with string keys.
                lua_createtable(L, 0, map.Count);
                foreach (var (key, value) in map)
                {
                    PushString(L, key);
                    PushAny(s, L, value);
                    lua_rawset(L, -3);
                }
                return;
        }
        if (LuaValueTypes.TryPushBoxed(s, L, v)) return;
        s.Objects.Push(L, v);
    }

    /// <summary>A value that builds itself: exactly one value, or nothing left behind and the failure thrown on.</summary>
    private static void PushOwn(IntPtr L, ILuaPushable value)
    {
        var top = lua_gettop(L);
        var writer = new LuaValueWriter(L);
        try
        {
            value.Push(ref writer);
        }
        catch
        {
            lua_settop(L, top);
            throw;
        }
        // With top at 5 and two values pushed, this is 7 - 5 = 2, so the stack goes back to 5 and
        // the call throws. Zero fails too, and so does a negative count, which means that values
        // below the start were popped.
        var pushed = lua_gettop(L) - top;
        if (pushed == 1) return;
        lua_settop(L, top);
        throw new LuaStackException($"Lua stack unbalanced by {value.GetType().Name}: a pushed value should leave 1 value, it left {pushed}");
    }

    private static void PushReference(IntPtr L, LuaReference r)
    {
        if (r == null || r.IsReleased) lua_pushnil(L);
        else _ = lua_rawgeti(L, RegistryIndex, r.Reference);
    }
}
