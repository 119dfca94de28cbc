using static Tarn.Scripting.LuaApi;

namespace Tarn.Scripting;

/// <summary>Reads Lua values as CLR values. A value of the wrong kind throws <see cref="LuaArgumentException"/>.</summary>
public static unsafe class LuaToClr
{
    private static readonly string[] s_typeNames =
        { "no value", "nil", "boolean", "userdata", "number", "string", "table", "function", "userdata", "thread" };

    public static T? Read<T>(LuaState s, IntPtr L, int i) => LuaReader<T>.Read(s, L, i);

    public static string TypeName(IntPtr L, int i) => s_typeNames[lua_type(L, i) + 1];

    // ----- what is there -----

    /// <summary>The Lua type of the value at <paramref name="i"/> (<see cref="LuaType"/>, -1 for none).</summary>
    public static int TypeOf(IntPtr L, int i) => lua_type(L, i);

    /// <summary>Nothing there, or nil: an optional argument left out.</summary>
    public static bool IsAbsent(IntPtr L, int i) => lua_type(L, i) <= 0;

    public static bool IsInteger(IntPtr L, int i) => lua_isinteger(L, i) != 0;

    /// <summary>The identity of a table, function, thread or userdata (they do not move).</summary>
    public static IntPtr Identity(IntPtr L, int i) => lua_topointer(L, i);

    public static bool RawEqual(IntPtr L, int a, int b) => lua_rawequal(L, a, b) != 0;

    /// <summary>The length of a table's array part, a string's bytes or a userdata's block.</summary>
    public static int Length(IntPtr L, int i) => (int)lua_rawlen(L, i);

    /// <summary>A number as it is, or 0 for anything else.</summary>
    public static double ToNumber(IntPtr L, int i) => lua_tonumberx(L, i, null);

    /// <summary>The block of a full userdata, the pointer of a light one, null for anything else.</summary>
    public static IntPtr ToPointer(IntPtr L, int i) => lua_touserdata(L, i);

    internal static LuaArgumentException Expected(IntPtr L, int i, string what) =>
        new(i, $"{what} expected, got {TypeName(L, i)}");

    // ----- numbers and booleans -----

    public static double ReadDouble(LuaState s, IntPtr L, int i)
    {
        int ok;
        var v = lua_tonumberx(L, i, &ok);
        if (ok == 0) throw Expected(L, i, "number");
        return v;
    }

    public static float ReadSingle(LuaState s, IntPtr L, int i) => (float)ReadDouble(s, L, i);

    public static decimal ReadDecimal(LuaState s, IntPtr L, int i) => (decimal)ReadDouble(s, L, i);

    public static long ReadInt64(LuaState s, IntPtr L, int i)
    {
        int ok;
        var v = lua_tointegerx(L, i, &ok);
        if (ok != 0) return v;
        if (lua_type(L, i) == (int)LuaType.Number) throw new LuaArgumentException(i, "number has no integer representation");
        throw Expected(L, i, "number");
    }

    public static int ReadInt32(LuaState s, IntPtr L, int i) => (int)InRange(s, L, i, int.MinValue, int.MaxValue);
    public static short ReadInt16(LuaState s, IntPtr L, int i) => (short)InRange(s, L, i, short.MinValue, short.MaxValue);
    public static sbyte ReadSByte(LuaState s, IntPtr L, int i) => (sbyte)InRange(s, L, i, sbyte.MinValue, sbyte.MaxValue);
    public static byte ReadByte(LuaState s, IntPtr L, int i) => (byte)InRange(s, L, i, byte.MinValue, byte.MaxValue);
    public static ushort ReadUInt16(LuaState s, IntPtr L, int i) => (ushort)InRange(s, L, i, ushort.MinValue, ushort.MaxValue);
    public static uint ReadUInt32(LuaState s, IntPtr L, int i) => (uint)InRange(s, L, i, uint.MinValue, uint.MaxValue);
    public static ulong ReadUInt64(LuaState s, IntPtr L, int i) => unchecked((ulong)ReadInt64(s, L, i));

    private static long InRange(LuaState s, IntPtr L, int i, long min, long max)
    {
        var v = ReadInt64(s, L, i);
        if (v < min || v > max) throw new LuaArgumentException(i, $"number {v} out of range");
        return v;
    }

    /// <summary>Lua truth: everything but nil and false is true.</summary>
    public static bool ReadBoolean(LuaState s, IntPtr L, int i) => lua_toboolean(L, i) != 0;

    public static char ReadChar(LuaState s, IntPtr L, int i)
    {
        var str = ReadString(s, L, i);
        if (str is not { Length: 1 }) throw new LuaArgumentException(i, "string of one character expected");
        return str[0];
    }

    // ----- strings -----

    /// <summary>Strings and numbers (as Lua writes them); nil is null.</summary>
    public static string? ReadString(LuaState s, IntPtr L, int i)
    {
        var type = lua_type(L, i);
        if (type is (int)LuaType.Nil or (int)LuaType.None) return null;
        if (type is not ((int)LuaType.String or (int)LuaType.Number)) throw Expected(L, i, "string");
        return Text(s, L, i);
    }

    /// <summary>The text of the string or number at <paramref name="i"/>.</summary>
    private static string Text(LuaState s, IntPtr L, int i)
    {
        nuint len;
        var p = lua_tolstring(L, i, &len);
        return s.Strings.Get(p, (int)len);
    }

    /// <summary>An error object as text, without running any metamethod.</summary>
    public static string ReadErrorMessage(LuaState s, IntPtr L, int i)
    {
        var type = lua_type(L, i);
        if (type is (int)LuaType.String or (int)LuaType.Number) return Text(s, L, i);
        return $"(error object is a {TypeName(L, i)} value)";
    }

    // ----- objects -----

    /// <summary>The object a method is called on, of any type; the compiled wrapper checks its type.</summary>
    public static object? ReadSelfObject(LuaState s, IntPtr L, int i) => s.Objects.Get(L, i);

    public static Exception SelfExpected(IntPtr L, int i, Type type) =>
        new LuaArgumentException(i, $"{type.Name} expected as self (call with ':'), got {TypeName(L, i)}");

    /// <summary>A bound object of type <typeparamref name="T"/>; nil is null.</summary>
    public static T? ReadObject<T>(LuaState s, IntPtr L, int i)
    {
        var obj = s.Objects.Get(L, i);
        if (obj is T t) return t;
        if (obj == null && lua_type(L, i) is (int)LuaType.Nil or (int)LuaType.None && default(T) == null) return default;
        throw Expected(L, i, typeof(T).Name);
    }

    /// <summary>An enumeration value from its number, its value object, or its name as a string ("LeftJump").</summary>
    public static T ReadEnum<T>(LuaState s, IntPtr L, int i) where T : struct, Enum
    {
        var type = lua_type(L, i);
        if (type == (int)LuaType.Number) return LuaEnumValues<T>.FromInt64(ReadInt64(s, L, i));
        if (type == (int)LuaType.String)
        {
            var name = Text(s, L, i);
            if (name.Length > 0 && !char.IsAsciiDigit(name[0]) && name[0] != '-' && Enum.TryParse<T>(name, ignoreCase: false, out var named) && Enum.IsDefined(named))
                return named;
            throw new LuaArgumentException(i, $"\"{name}\" is not a {typeof(T).Name} (one of {string.Join(", ", Enum.GetNames<T>())})");
        }
        if (s.Objects.Get(L, i) is T t) return t;
        throw Expected(L, i, typeof(T).Name);
    }

    public static T ReadValueType<T>(LuaState s, IntPtr L, int i) where T : unmanaged => LuaValueType<T>.Read(s, L, i);

    /// <summary>A plain struct: a value-type table when <typeparamref name="T"/> is registered as one, else a bound object.</summary>
    public static T ReadStruct<T>(LuaState s, IntPtr L, int i) where T : unmanaged =>
        LuaValueTypes.Of<T>.IsRegistered ? LuaValueType<T>.Read(s, L, i) : ReadObject<T>(s, L, i);

    public static T? ReadNullable<T>(LuaState s, IntPtr L, int i) where T : struct =>
        lua_type(L, i) is (int)LuaType.Nil or (int)LuaType.None ? null : Read<T>(s, L, i);

    /// <summary>A class table (its bound type) or a Type object.</summary>
    public static Type? ReadType(LuaState s, IntPtr L, int i)
    {
        if (lua_type(L, i) == (int)LuaType.Table)
        {
            s.GetField(i, "__type");
            var t = s.Objects.Get(L, -1) as Type;
            lua_pop(L, 1);
            if (t != null) return t;
        }
        else if (s.Objects.Get(L, i) is Type type) return type;
        else if (lua_type(L, i) is (int)LuaType.Nil or (int)LuaType.None) return null;
        throw Expected(L, i, "class");
    }

    // ----- functions and tables -----

    public static LuaFunction? ReadFunction(LuaState s, IntPtr L, int i)
    {
        var type = lua_type(L, i);
        if (type is (int)LuaType.Nil or (int)LuaType.None) return null;
        if (type != (int)LuaType.Function) throw Expected(L, i, "function");
        lua_pushvalue(L, i);
        return new LuaFunction(s, s.Ref());
    }

    public static LuaTable? ReadTable(LuaState s, IntPtr L, int i)
    {
        var type = lua_type(L, i);
        if (type is (int)LuaType.Nil or (int)LuaType.None) return null;
        if (type != (int)LuaType.Table) throw Expected(L, i, "table");
        lua_pushvalue(L, i);
        return new LuaTable(s, s.Ref());
    }

    public static T? ReadDelegate<T>(LuaState s, IntPtr L, int i) where T : Delegate
    {
        var type = lua_type(L, i);
        if (type is (int)LuaType.Nil or (int)LuaType.None) return null;
        if (type == (int)LuaType.Function) return s.Delegates.Get<T>(L, i);
        if (s.Objects.Get(L, i) is T d) return d;
        throw Expected(L, i, "function");
    }

    /// <summary>A string's bytes as they are, or a table of whole numbers in 0..255; nil is null.</summary>
    public static byte[]? ReadBytes(LuaState s, IntPtr L, int i)
    {
        if (lua_type(L, i) != (int)LuaType.String) return ReadArray<byte>(s, L, i);
        nuint len;
        var p = lua_tolstring(L, i, &len);
        return new ReadOnlySpan<byte>((void*)p, (int)len).ToArray();
    }

    public static T?[]? ReadArray<T>(LuaState s, IntPtr L, int i) =>
        s.Objects.Get(L, i) is T?[] same ? same : ReadList<T>(s, L, i)?.ToArray();

    public static List<T?>? ReadList<T>(LuaState s, IntPtr L, int i)
    {
        var type = lua_type(L, i);
        if (type is (int)LuaType.Nil or (int)LuaType.None) return null;
        if (s.Objects.Get(L, i) is List<T?> same) return same;
        if (type != (int)LuaType.Table) throw Expected(L, i, "table");
        i = lua_absindex(L, i);
        var n = (int)lua_rawlen(L, i);
        var result = new List<T?>(n);
        for (var k = 1; k <= n; k++)
        {
            _ = lua_rawgeti(L, i, k);
            result.Add(Element<T>(s, L, i, k));
        }
        return result;
    }

    public static Dictionary<TKey, TValue?>? ReadDictionary<TKey, TValue>(LuaState s, IntPtr L, int i) where TKey : notnull
    {
        var type = lua_type(L, i);
        if (type is (int)LuaType.Nil or (int)LuaType.None) return null;
        if (s.Objects.Get(L, i) is Dictionary<TKey, TValue?> same) return same;
        if (type != (int)LuaType.Table) throw Expected(L, i, "table");
        i = lua_absindex(L, i);
        var result = new Dictionary<TKey, TValue?>();
        lua_pushnil(L);
        while (lua_next(L, i) != 0)
        {
            // A copy of the key is read: converting the key itself would break the traversal.
            lua_pushvalue(L, -2);
            // A key is never nil; one that reads as null (an object of another state) has no entry to make.
            var key = Element<TKey>(s, L, i, 0) ?? throw new LuaArgumentException(i, "element: key of no value here");
            result[key] = Element<TValue>(s, L, i, 0);
        }
        return result;
    }

    /// <summary>Reads and pops the value on top; an error names the table's argument and the element's position (0: none).</summary>
    private static T? Element<T>(LuaState s, IntPtr L, int tableIndex, int position)
    {
        try
        {
            return Read<T>(s, L, -1);
        }
        catch (LuaArgumentException e)
        {
            throw new LuaArgumentException(tableIndex, (position > 0 ? $"element {position}: " : "element: ") + e.Message);
        }
        finally
        {
            lua_pop(L, 1);
        }
    }

    // ----- untyped -----

    /// <summary>A value for an object-typed parameter or result: integers as long, floats as double, tables as <see cref="LuaTable"/>.</summary>
    public static object? ReadAny(LuaState s, IntPtr L, int i)
    {
        switch ((LuaType)lua_type(L, i))
        {
            case LuaType.Boolean:
                return lua_toboolean(L, i) != 0;
            case LuaType.Number:
                if (lua_isinteger(L, i) != 0)
                {
                    int ok;
                    return lua_tointegerx(L, i, &ok);
                }
                return lua_tonumberx(L, i, null);
            case LuaType.String:
                return ReadString(s, L, i);
            case LuaType.Table:
                return LuaValueTypes.TryReadBoxed(s, L, i, out var value) ? value : ReadTable(s, L, i);
            case LuaType.Function:
                return ReadFunction(s, L, i);
            case LuaType.UserData:
                return s.Objects.Get(L, i);
            default:
                return null;
        }
    }

    public static object?[] ReadResults(LuaState s, IntPtr L, int from, int to)
    {
        if (to < from) return Array.Empty<object?>();
        var results = new object?[to - from + 1];
        for (var i = from; i <= to; i++) results[i - from] = ReadAny(s, L, i);
        return results;
    }
}
