/*
 * Maps a CLR type to the C# source text of the call that converts it to or from Lua. Read and Push
 * return expressions for a wrapper to contain; nothing is converted here. Both run down a list of
 * tests and take the first that fits: primitives, types known by name, then shapes such as enum,
 * nullable, struct, delegate and array, with ReadObject or PushObject for what is left. A type can
 * take differently shaped routes in the two directions, so a change to one needs a look at the
 * other.
 */
using System.Linq;
using Microsoft.CodeAnalysis;

namespace Tarn.Generators;

/// <summary>
/// The reader and pusher a wrapper calls for a CLR type, chosen here once so that a call runs no test at all:
/// readers are <c>LuaToClr.ReadX(s, L, i)</c>, pushers <c>ClrToLua.PushX(s, L, v)</c>.
/// </summary>
internal static class LuaConversions
{
    private const string ToClr = "global::Tarn.Scripting.LuaToClr.";
    private const string ToLua = "global::Tarn.Scripting.ClrToLua.";

    /// <summary>
    /// The last three arguments are source text pasted in as given: for int with "s", "L" and "2"
    /// the result is global::Tarn.Scripting.LuaToClr.ReadInt32(s, L, 2).
    /// </summary>
    public static string Read(ITypeSymbol type, string state, string L, string index)
    {
        var args = "(" + state + ", " + L + ", " + index + ")";
        if (Primitive(type) is { } name) return ToClr + "Read" + name + args;
        switch (Named(type))
        {
            case "string": return ToClr + "ReadString" + args;
            case "object": return ToClr + "ReadAny" + args;
            case "System.Type": return ToClr + "ReadType" + args;
            case "Tarn.Scripting.LuaFunction": return ToClr + "ReadFunction" + args;
            case "Tarn.Scripting.LuaTable": return ToClr + "ReadTable" + args;
        }
        if (type.TypeKind == TypeKind.Enum) return Generic(ToClr + "ReadEnum", type) + args;
        // The reader is given the inner type, so int? becomes ReadNullable<int>.
        if (NullableOf(type) is { } inner) return Generic(ToClr + "ReadNullable", inner) + args;
        if (IsPlainStruct(type)) return Generic(ToClr + "ReadStruct", type) + args;
        if (type.TypeKind == TypeKind.Delegate) return Generic(ToClr + "ReadDelegate", type) + args;
        // Only one-dimensional, zero-based arrays match; int[,] falls through to ReadObject.
        if (type is IArrayTypeSymbol { IsSZArray: true } array) return Generic(ToClr + "ReadArray", array.ElementType) + args;
        // The open definition is compared, so List<int> matches but IList<int> or a class derived
        // from List<T> does not, and goes on to ReadObject.
        if (type is INamedTypeSymbol named && Definition(named) == "System.Collections.Generic.List<T>")
            return Generic(ToClr + "ReadList", named.TypeArguments.ToArray()) + args;
        if (type is INamedTypeSymbol map && Definition(map) == "System.Collections.Generic.Dictionary<TKey, TValue>")
            return Generic(ToClr + "ReadDictionary", map.TypeArguments.ToArray()) + args;
        return Generic(ToClr + "ReadObject", type) + args;
    }

    public static string Push(ITypeSymbol type, string state, string L, string value)
    {
        var args = "(" + state + ", " + L + ", " + value + ")";
        if (Primitive(type) is { } name) return ToLua + "Push" + name + args;
        switch (Named(type))
        {
            case "string": return ToLua + "PushStringValue" + args;
            case "Tarn.Scripting.LuaFunction": return ToLua + "PushFunction" + args;
            case "Tarn.Scripting.LuaTable": return ToLua + "PushTable" + args;
            // Values whose static type does not decide how they look in Lua.
            case "object" or "System.ValueType" or "System.Enum" or "System.Array": return ToLua + "PushAny" + args;
            // These two base classes have TypeKind Class, so the TypeKind.Delegate test further
            // down would miss them.
            case "System.Delegate" or "System.MulticastDelegate": return Generic(ToLua + "PushDelegate", type) + args;
        }
        if (type.TypeKind == TypeKind.Enum) return Generic(ToLua + "PushEnum", type) + args;
        if (NullableOf(type) is { } inner) return Generic(ToLua + "PushNullable", inner) + args;
        // A plain struct that implements ILuaPushable is held back here so that it reaches
        // PushPushable below. Read makes no such exception and uses ReadStruct for it.
        if (IsPlainStruct(type) && !IsPushable(type)) return Generic(ToLua + "PushStruct", type) + args;
        if (type.TypeKind == TypeKind.Delegate) return Generic(ToLua + "PushDelegate", type) + args;
        if (type is IArrayTypeSymbol { IsSZArray: true } array) return Generic(ToLua + "PushArray", array.ElementType) + args;
        // This has to come before the IsPushable test: an interface that extends ILuaPushable
        // would pass that one too, and would then get PushPushable instead of PushAny.
        if (type.TypeKind == TypeKind.Interface) return ToLua + "PushAny" + args;
        if (IsPushable(type)) return Generic(ToLua + "PushPushable", type) + args;
        // Lists and dictionaries end here, as they have no pusher of their own to match ReadList
        // and ReadDictionary.
        return Generic(ToLua + "PushObject", type) + args;
    }

    /// <summary>The name of the reader and pusher of a number, boolean or char (ReadInt32, PushInt32), or null.</summary>
    public static string Primitive(ITypeSymbol type) => type.SpecialType switch
    {
        SpecialType.System_Double => "Double",
        SpecialType.System_Single => "Single",
        SpecialType.System_Decimal => "Decimal",
        SpecialType.System_Int64 => "Int64",
        SpecialType.System_Int32 => "Int32",
        SpecialType.System_Int16 => "Int16",
        SpecialType.System_SByte => "SByte",
        SpecialType.System_Byte => "Byte",
        SpecialType.System_UInt16 => "UInt16",
        SpecialType.System_UInt32 => "UInt32",
        SpecialType.System_UInt64 => "UInt64",
        SpecialType.System_Boolean => "Boolean",
        SpecialType.System_Char => "Char",
        _ => null,
    };

    public static ITypeSymbol NullableOf(ITypeSymbol type) =>
        type is INamedTypeSymbol { OriginalDefinition.SpecialType: SpecialType.System_Nullable_T } nullable ? nullable.TypeArguments[0] : null;

    /// <summary>A struct that is neither a number nor an enumeration: a registered value type's table, else a bound object.</summary>
    public static bool IsPlainStruct(ITypeSymbol type) =>
        type.TypeKind == TypeKind.Struct && type.IsUnmanagedType && Primitive(type) == null && NullableOf(type) == null;

    private static bool IsPushable(ITypeSymbol type) => type.AllInterfaces.Any(i => i.ToDisplayString() == "Tarn.Scripting.ILuaPushable");

    /// <summary>
    /// For comparing only: it gives C# keywords and no global:: prefix, so System.String reads
    /// "string" and the cases above must be spelled that way.
    /// </summary>
    public static string Named(ITypeSymbol type) => type.ToDisplayString();

    /// <summary>
    /// Gives the type with its own parameter names, hence the literal "List&lt;T&gt;" and
    /// "Dictionary&lt;TKey, TValue&gt;" in Read.
    /// </summary>
    public static string Definition(INamedTypeSymbol type) => type.OriginalDefinition.ToDisplayString();

    /// <summary>
    /// For generated code: the global:: prefix keeps a name from binding to something nearer in the
    /// assembly being compiled.
    /// </summary>
    public static string Full(ITypeSymbol type) => type.ToDisplayString(SymbolDisplayFormat.FullyQualifiedFormat);

    private static string Generic(string method, params ITypeSymbol[] arguments) =>
        method + "<" + string.Join(", ", arguments.Select(Full)) + ">";
}
