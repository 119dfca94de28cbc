namespace Tarn.Scripting;

/// <summary>
/// The reader of <typeparamref name="T"/>: the generated one when a bound member needs it (elements of lists,
/// results of delegates), else one that reads every number type, strings and booleans straight (the generator leaves
/// those to it) and anything else as it is.
/// </summary>
public static class LuaReader<T>
{
    internal static Func<LuaState, IntPtr, int, T?> Read { get; private set; } = Plain;

    /// <summary>Set by generated bindings, before any state reads a <typeparamref name="T"/>.</summary>
    public static void Use(Func<LuaState, IntPtr, int, T?> read) => Read = read ?? throw new ArgumentNullException(nameof(read));

    private static T? Plain(LuaState s, IntPtr L, int i)
    {
        if (typeof(T) == typeof(double)) return (T)(object)LuaToClr.ReadDouble(s, L, i);
        if (typeof(T) == typeof(float)) return (T)(object)LuaToClr.ReadSingle(s, L, i);
        if (typeof(T) == typeof(int)) return (T)(object)LuaToClr.ReadInt32(s, L, i);
        if (typeof(T) == typeof(long)) return (T)(object)LuaToClr.ReadInt64(s, L, i);
        if (typeof(T) == typeof(byte)) return (T)(object)LuaToClr.ReadByte(s, L, i);
        if (typeof(T) == typeof(sbyte)) return (T)(object)LuaToClr.ReadSByte(s, L, i);
        if (typeof(T) == typeof(short)) return (T)(object)LuaToClr.ReadInt16(s, L, i);
        if (typeof(T) == typeof(ushort)) return (T)(object)LuaToClr.ReadUInt16(s, L, i);
        if (typeof(T) == typeof(uint)) return (T)(object)LuaToClr.ReadUInt32(s, L, i);
        if (typeof(T) == typeof(ulong)) return (T)(object)LuaToClr.ReadUInt64(s, L, i);
        if (typeof(T) == typeof(decimal)) return (T)(object)LuaToClr.ReadDecimal(s, L, i);
        if (typeof(T) == typeof(char)) return (T)(object)LuaToClr.ReadChar(s, L, i);
        if (typeof(T) == typeof(bool)) return (T)(object)LuaToClr.ReadBoolean(s, L, i);
        if (typeof(T) == typeof(string)) return (T?)(object?)LuaToClr.ReadString(s, L, i);
        if (typeof(T).IsEnum && LuaToClr.TypeOf(L, i) == (int)LuaType.Number)
            return (T)Enum.ToObject(typeof(T), LuaToClr.ReadInt64(s, L, i));
        var value = LuaToClr.ReadAny(s, L, i);
        if (value is T t) return t;
        if (value == null && default(T) == null) return default;
        throw LuaToClr.Expected(L, i, typeof(T).Name);
    }
}
