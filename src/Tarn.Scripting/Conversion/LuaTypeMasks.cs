/*
 * Puts both sides of an overload match into LuaTypeMask bits, so they can be compared with a
 * bitwise and. Accepts turns a CLR parameter type into the set of Lua types it takes, and MaskOf
 * turns the type code of an actual Lua value into one bit. Accepts also depends on which structs
 * LuaValueTypes has registered so far.
 */
using KeraLua;

namespace Tarn.Scripting;

/// <summary>The Lua types a CLR type's parameter accepts, for choosing among overloads.</summary>
internal static class LuaTypeMasks
{
    private static readonly HashSet<Type> s_numbers = new()
    {
        typeof(double), typeof(float), typeof(decimal), typeof(long), typeof(int), typeof(short), typeof(sbyte),
        typeof(byte), typeof(ushort), typeof(uint), typeof(ulong),
    };

    /// <summary>The Lua types a parameter of this type takes, for choosing among overloads.</summary>
    public static LuaTypeMask Accepts(Type type)
    {
        if (type == typeof(bool)) return LuaTypeMask.Boolean;
        if (s_numbers.Contains(type)) return LuaTypeMask.Number;
        if (type == typeof(string) || type == typeof(char)) return LuaTypeMask.String | LuaTypeMask.Nil;
        if (type == typeof(object)) return LuaTypeMask.Any;
        if (type == typeof(Type)) return LuaTypeMask.Table | LuaTypeMask.UserData | LuaTypeMask.Nil;
        // Enums, registered structs and nullables are value types too, so their tests must stay
        // above the last return, which would give them UserData alone.
        if (type.IsEnum) return LuaTypeMask.Number | LuaTypeMask.String | LuaTypeMask.UserData;
        if (LuaValueTypes.IsRegistered(type)) return LuaTypeMask.Table;
        // Recursion keeps the inner type's rule and adds nil: int? gives Number | Nil, 4 | 1 = 5.
        if (Nullable.GetUnderlyingType(type) is { } inner) return Accepts(inner) | LuaTypeMask.Nil;
        if (type == typeof(LuaFunction) || typeof(Delegate).IsAssignableFrom(type)) return LuaTypeMask.Function | LuaTypeMask.Nil;
        if (type == typeof(LuaTable)) return LuaTypeMask.Table | LuaTypeMask.Nil;
        if (type.IsArray || IsGeneric(type, typeof(List<>)) || IsGeneric(type, typeof(Dictionary<,>)))
            return LuaTypeMask.Table | LuaTypeMask.UserData | LuaTypeMask.Nil;
        return type.IsValueType ? LuaTypeMask.UserData : LuaTypeMask.UserData | LuaTypeMask.Nil;
    }

    /// <summary>
    /// An absent argument (None) counts as nil, so it matches a parameter whose mask includes Nil.
    /// </summary>
    public static LuaTypeMask MaskOf(int luaType) => luaType switch
    {
        (int)LuaType.None or (int)LuaType.Nil => LuaTypeMask.Nil,
        (int)LuaType.Boolean => LuaTypeMask.Boolean,
        (int)LuaType.Number => LuaTypeMask.Number,
        (int)LuaType.String => LuaTypeMask.String,
        (int)LuaType.Table => LuaTypeMask.Table,
        (int)LuaType.Function => LuaTypeMask.Function,
        (int)LuaType.UserData => LuaTypeMask.UserData,
        _ => LuaTypeMask.Other,
    };

    private static bool IsGeneric(Type type, Type definition) => type.IsGenericType && type.GetGenericTypeDefinition() == definition;
}
