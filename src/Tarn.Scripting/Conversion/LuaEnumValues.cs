/*
 * Keeps boxed enum values in one dictionary per enum type, keyed by the value as a long. Canonical
 * serves callers that hold a boxed value, while the generic class fetches its type's dictionary
 * once from For and then skips the lookup by type.
 */
using System.Collections.Concurrent;
using System.Runtime.CompilerServices;

namespace Tarn.Scripting;

/// <summary>One box per enum value, so an enum value is one userdata in Lua (identity, no allocation per push).</summary>
internal static class LuaEnumValues
{
    private static readonly ConcurrentDictionary<Type, ConcurrentDictionary<long, object>> s_boxes = new();

    public static ConcurrentDictionary<long, object> For(Type enumType) => s_boxes.GetOrAdd(enumType, _ => new ConcurrentDictionary<long, object>());

    /// <summary>The shared box of the value in <paramref name="boxed"/>.</summary>
    public static object Canonical(object boxed)
    {
        var key = Convert.ToInt64(boxed);
        // The first box stored for a key wins and is returned from then on.
        return For(boxed.GetType()).GetOrAdd(key, boxed);
    }
}

internal static class LuaEnumValues<T> where T : struct, Enum
{
    private static readonly ConcurrentDictionary<long, object> s_boxes = LuaEnumValues.For(typeof(T));

    public static object Box(T value)
    {
        var key = ToInt64(value);
        // Looking up first avoids boxing the value on a hit; if two threads miss together,
        // GetOrAdd gives both the same box.
        return s_boxes.TryGetValue(key, out var box) ? box : s_boxes.GetOrAdd(key, value);
    }

    /// <summary>
    /// Reinterprets the bits by the enum's size, and FromInt64 reverses it: a byte enum's 200
    /// becomes 200L and back.
    /// </summary>
    public static long ToInt64(T value) => Unsafe.SizeOf<T>() switch
    {
        1 => Unsafe.As<T, byte>(ref value),
        2 => Unsafe.As<T, short>(ref value),
        4 => Unsafe.As<T, int>(ref value),
        _ => Unsafe.As<T, long>(ref value),
    };

    public static T FromInt64(long value)
    {
        switch (Unsafe.SizeOf<T>())
        {
            case 1: { var v = (byte)value; return Unsafe.As<byte, T>(ref v); }
            case 2: { var v = (short)value; return Unsafe.As<short, T>(ref v); }
            case 4: { var v = (int)value; return Unsafe.As<int, T>(ref v); }
            default: return Unsafe.As<long, T>(ref value);
        }
    }
}
