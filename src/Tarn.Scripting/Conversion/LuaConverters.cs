/*
 * Maps a CLR type to the LuaToClr method that reads it, the ClrToLua method that pushes it, and
 * the mask of Lua types it matches. Reader, Pusher and Accepts each run an ordered chain of type
 * tests where the first match wins and bound objects are the fallback; a type moved in one chain
 * usually has to move in the others. MaskOf puts an actual Lua value into the same flags. No
 * answer is kept here, and a struct's answer depends on whether LuaValueTypes has it registered at
 * the time of the call.
 */
using System.Reflection;
using KeraLua;

namespace Tarn.Scripting;

/// <summary>
/// Chooses, once per CLR type, the reader and pusher that convert it and the Lua types it accepts.
/// Readers are <c>T Read(LuaState, IntPtr, int)</c>, pushers <c>void Push(LuaState, IntPtr, T)</c>.
/// </summary>
internal static class LuaConverters
{
    /// <summary>
    /// Each value is a name suffix: typeof(int) gives "Int32", hence ReadInt32 and PushInt32. A new
    /// entry needs both methods, public and static, or the lookup throws.
    /// </summary>
    private static readonly Dictionary<Type, string> s_primitives = new()
    {
        [typeof(double)] = "Double", [typeof(float)] = "Single", [typeof(decimal)] = "Decimal",
        [typeof(long)] = "Int64", [typeof(int)] = "Int32", [typeof(short)] = "Int16", [typeof(sbyte)] = "SByte",
        [typeof(byte)] = "Byte", [typeof(ushort)] = "UInt16", [typeof(uint)] = "UInt32", [typeof(ulong)] = "UInt64",
        [typeof(bool)] = "Boolean", [typeof(char)] = "Char",
    };

    public static MethodInfo Reader(Type type)
    {
        if (s_primitives.TryGetValue(type, out var name)) return Method(typeof(LuaToClr), "Read" + name);
        if (type == typeof(string)) return Method(typeof(LuaToClr), nameof(LuaToClr.ReadString));
        if (type == typeof(object)) return Method(typeof(LuaToClr), nameof(LuaToClr.ReadAny));
        if (type == typeof(Type)) return Method(typeof(LuaToClr), nameof(LuaToClr.ReadType));
        if (type == typeof(LuaFunction)) return Method(typeof(LuaToClr), nameof(LuaToClr.ReadFunction));
        if (type == typeof(LuaTable)) return Method(typeof(LuaToClr), nameof(LuaToClr.ReadTable));
        if (type.IsEnum) return Generic(typeof(LuaToClr), nameof(LuaToClr.ReadEnum), type);
        if (LuaValueTypes.IsRegistered(type)) return Generic(typeof(LuaToClr), nameof(LuaToClr.ReadValueType), type);
        if (Nullable.GetUnderlyingType(type) is { } inner) return Generic(typeof(LuaToClr), nameof(LuaToClr.ReadNullable), inner);
        // The two abstract delegate bases have no signature a Lua function could be wrapped in, so
        // they fall through to ReadObject.
        if (typeof(Delegate).IsAssignableFrom(type) && type != typeof(Delegate) && type != typeof(MulticastDelegate))
            return Generic(typeof(LuaToClr), nameof(LuaToClr.ReadDelegate), type);
        // byte[] becomes ReadArray<byte>, which refuses a Lua string. Arrays of higher rank go on
        // to ReadObject.
        if (type.IsArray && type.GetArrayRank() == 1) return Generic(typeof(LuaToClr), nameof(LuaToClr.ReadArray), type.GetElementType());
        if (IsGeneric(type, typeof(List<>))) return Generic(typeof(LuaToClr), nameof(LuaToClr.ReadList), type.GetGenericArguments());
        if (IsGeneric(type, typeof(Dictionary<,>))) return Generic(typeof(LuaToClr), nameof(LuaToClr.ReadDictionary), type.GetGenericArguments());
        return Generic(typeof(LuaToClr), nameof(LuaToClr.ReadObject), type);
    }

    public static MethodInfo Pusher(Type type)
    {
        if (s_primitives.TryGetValue(type, out var name)) return Method(typeof(ClrToLua), "Push" + name);
        // PushString has two overloads, and a lookup by name alone would throw
        // AmbiguousMatchException, so the singly named PushStringValue is used.
        if (type == typeof(string)) return Method(typeof(ClrToLua), nameof(ClrToLua.PushStringValue));
        if (type == typeof(LuaFunction)) return Method(typeof(ClrToLua), nameof(ClrToLua.PushFunction));
        if (type == typeof(LuaTable)) return Method(typeof(ClrToLua), nameof(ClrToLua.PushTable));
        if (type.IsEnum) return Generic(typeof(ClrToLua), nameof(ClrToLua.PushEnum), type);
        if (LuaValueTypes.IsRegistered(type)) return Generic(typeof(ClrToLua), nameof(ClrToLua.PushValueType), type);
        if (Nullable.GetUnderlyingType(type) is { } inner) return Generic(typeof(ClrToLua), nameof(ClrToLua.PushNullable), inner);
        if (typeof(Delegate).IsAssignableFrom(type)) return Generic(typeof(ClrToLua), nameof(ClrToLua.PushDelegate), type);
        if (type.IsArray && type.GetArrayRank() == 1) return Generic(typeof(ClrToLua), nameof(ClrToLua.PushArray), type.GetElementType());
        // An interface type is left to PushAny, which tests the value itself for ILuaPushable.
        if (!type.IsInterface && typeof(ILuaPushable).IsAssignableFrom(type)) return Generic(typeof(ClrToLua), nameof(ClrToLua.PushPushable), type);
        // Values whose static type does not decide how they look in Lua.
        if (type == typeof(object) || type.IsInterface || type == typeof(ValueType) || type == typeof(Enum) || type == typeof(Array))
            return Method(typeof(ClrToLua), nameof(ClrToLua.PushAny));
        return Generic(typeof(ClrToLua), nameof(ClrToLua.PushObject), type);
    }

    /// <summary>The Lua types a parameter of this type takes, for choosing among overloads.</summary>
    public static LuaTypeMask Accepts(Type type)
    {
        // ReadBoolean takes any value by Lua truth, but matching just booleans keeps a bool
        // overload from claiming every call.
        if (type == typeof(bool)) return LuaTypeMask.Boolean;
        if (s_primitives.ContainsKey(type) && type != typeof(char)) return LuaTypeMask.Number;
        // ReadString also converts numbers; leaving Number out lets a call with 5 match a double
        // overload and not a string one.
        if (type == typeof(string) || type == typeof(char)) return LuaTypeMask.String | LuaTypeMask.Nil;
        if (type == typeof(object)) return LuaTypeMask.Any;
        if (type == typeof(Type)) return LuaTypeMask.Table | LuaTypeMask.UserData | LuaTypeMask.Nil;
        if (type.IsEnum) return LuaTypeMask.Number | LuaTypeMask.String | LuaTypeMask.UserData;
        if (LuaValueTypes.IsRegistered(type)) return LuaTypeMask.Table;
        // The inner type's mask plus nil: int? gives Number | Nil.
        if (Nullable.GetUnderlyingType(type) is { } inner) return Accepts(inner) | LuaTypeMask.Nil;
        if (type == typeof(LuaFunction) || typeof(Delegate).IsAssignableFrom(type)) return LuaTypeMask.Function | LuaTypeMask.Nil;
        if (type == typeof(LuaTable)) return LuaTypeMask.Table | LuaTypeMask.Nil;
        // UserData is included because a bound array, list or dictionary of the exact type is
        // handed back as the same instance, not copied.
        if (type.IsArray || IsGeneric(type, typeof(List<>)) || IsGeneric(type, typeof(Dictionary<,>)))
            return LuaTypeMask.Table | LuaTypeMask.UserData | LuaTypeMask.Nil;
        // A struct has no null to stand for nil, and ReadObject throws for it.
        return type.IsValueType ? LuaTypeMask.UserData : LuaTypeMask.UserData | LuaTypeMask.Nil;
    }

    /// <summary>
    /// A missing argument counts as nil, so it fits any parameter whose mask has Nil. Threads and
    /// light userdata end up as Other.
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

    /// <summary>
    /// Matches the exact definition, so a class derived from List&lt;T&gt; is treated as an object.
    /// IsGenericType must come first, since GetGenericTypeDefinition throws on a non-generic type.
    /// </summary>
    private static bool IsGeneric(Type type, Type definition) => type.IsGenericType && type.GetGenericTypeDefinition() == definition;

    private static MethodInfo Method(Type owner, string name) =>
        owner.GetMethod(name, BindingFlags.Public | BindingFlags.Static) ?? throw new MissingMethodException(owner.Name, name);

    /// <summary>
    /// MakeGenericMethod throws ArgumentException when an argument breaks a constraint, such as a
    /// non-delegate for ReadDelegate, so the caller's type test must come first.
    /// </summary>
    private static MethodInfo Generic(Type owner, string name, params Type[] arguments) => Method(owner, name).MakeGenericMethod(arguments);
}
