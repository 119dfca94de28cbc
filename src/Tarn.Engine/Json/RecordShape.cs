/*
 * Decides by reflection how a type maps onto JSON and keeps the answer for the reader and writer,
 * which switch on its kind. RecordJsonStyle.ShapeOf calls Make for a type it has not seen and
 * caches the result, so a shape belongs to one style. Make looks at the one type and, for records,
 * lists its fields; the shapes of elements, keys and fields are fetched through the style on first
 * use. The enum name tables are also built on first use. These late values are set without a lock,
 * so two threads may both work one out.
 */
using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Reflection;
using System.Text;
using System.Text.Json.Serialization;

namespace Tarn.Engine;

/// <summary>
/// Names the ways of reading and writing that RecordJsonReader and RecordJsonWriter tell apart. A
/// new kind needs a case in both, or it ends in their NotSupportedException.
/// </summary>
internal enum RecordKind
{
    String,
    Char,
    Bool,
    /// <summary>
    /// Signed and Unsigned cover the eight integer types between them; the exact type to box comes
    /// from the shape's Type.
    /// </summary>
    Signed,
    Unsigned,
    Single,
    Double,
    Decimal,
    Enum,
    Vector2,
    Vector3,
    Vector4,
    Quaternion,
    Nullable,
    Array,
    List,
    Dictionary,
    Object,
    Runtime,
    /// <summary>
    /// Kept as a kind and not thrown by Make, so a record with such a field still gets a shape; the
    /// error comes when a value of it is read or written.
    /// </summary>
    Unsupported,
}

/// <summary>
/// What JSON a type reads and writes as, worked out once per type by reflection; the shapes of member and element
/// types are looked up when first needed, so records may contain themselves.
/// </summary>
internal sealed class RecordShape
{
    public readonly Type Type;
    public readonly RecordKind Kind;
    public readonly RecordJsonStyle Style;

    /// <summary>The element type of arrays and lists, the value type of dictionaries, the inner type of nullables.</summary>
    public readonly Type? Element;

    /// <summary>The key shape of dictionaries (strings, numbers or enums).</summary>
    public readonly Type? Key;

    /// <summary>The fields of object shapes; none for the other kinds.</summary>
    public readonly RecordMember[] Members;

    /// <summary>Range of integer kinds and enums, as the numbers they take.</summary>
    public readonly long Min;
    /// <summary>
    /// Unsigned because UInt64 reaches 18446744073709551615, beyond long. RecordNumbers.Box
    /// compares negative numbers with Min and all others with Max.
    /// </summary>
    public readonly ulong Max;

    private RecordShape? _element;
    private RecordShape? _key;
    private Dictionary<string, object?>? _enumNames;
    private Dictionary<ulong, string>? _enumKeys;

    /// <summary>
    /// Members becomes an empty array when none are given, so loops over it need no null check.
    /// </summary>
    private RecordShape(Type type, RecordKind kind, RecordJsonStyle style, Type? element = null, Type? key = null,
        RecordMember[]? members = null, long min = 0, ulong max = 0)
    {
        Type = type;
        Kind = kind;
        Style = style;
        Element = element;
        Key = key;
        Members = members ?? Array.Empty<RecordMember>();
        Min = min;
        Max = max;
    }

    /// <summary>
    /// Looked up late because a record may hold a list of itself: doing it in Make would ask for a
    /// shape not yet in the cache and recurse without end. Asking a kind that has no element type
    /// is a programming error and throws.
    /// </summary>
    public RecordShape ElementShape => _element ??= Style.ShapeOf(Element ?? throw new InvalidOperationException($"{Type.Name} has no element type"));

    public RecordShape KeyShape => _key ??= Style.ShapeOf(Key ?? throw new InvalidOperationException($"{Type.Name} has no key type"));

    /// <summary>
    /// The order of the tests matters. Decimal, the vectors and nullables are structs that would
    /// otherwise fall through to Object, and strings, arrays, lists and dictionaries would be
    /// turned away by the IEnumerable test near the end.
    /// </summary>
    public static RecordShape Make(Type type, RecordJsonStyle style)
    {
        if (type == typeof(string)) return new(type, RecordKind.String, style);
        if (type == typeof(object)) return new(type, RecordKind.Runtime, style);
        if (type.IsEnum) return Integer(type, RecordKind.Enum, Enum.GetUnderlyingType(type), style);
        if (type.IsPrimitive) return Primitive(type, style);
        if (type == typeof(decimal)) return new(type, RecordKind.Decimal, style);
        if (type == typeof(Vector2)) return new(type, RecordKind.Vector2, style);
        if (type == typeof(Vector3)) return new(type, RecordKind.Vector3, style);
        if (type == typeof(Vector4)) return new(type, RecordKind.Vector4, style);
        if (type == typeof(Quaternion)) return new(type, RecordKind.Quaternion, style);
        if (Nullable.GetUnderlyingType(type) is { } inner) return new(type, RecordKind.Nullable, style, element: inner);
        // A jagged int[][] passes, being a one-dimensional array whose elements are int[]; int[,]
        // has rank 2 and is unsupported.
        if (type.IsArray) return type.GetArrayRank() == 1 ? new(type, RecordKind.Array, style, element: type.GetElementType()) : Unsupported(type, style);
        if (type.IsGenericType)
        {
            var definition = type.GetGenericTypeDefinition();
            var args = type.GetGenericArguments();
            // The definition must match exactly, so a class derived from List<T> is not a list
            // here and is refused below as another IEnumerable.
            if (definition == typeof(List<>)) return new(type, RecordKind.List, style, element: args[0]);
            if (definition == typeof(Dictionary<,>))
                return IsKeyType(args[0]) ? new(type, RecordKind.Dictionary, style, element: args[1], key: args[0]) : Unsupported(type, style);
        }
        // Other collections are refused because treating them as records would lose data: a
        // HashSet has no public fields and would be written as {}.
        if (typeof(Delegate).IsAssignableFrom(type) || type.IsPointer || type.IsByRef || type.IsAbstract || type.IsInterface
            || type == typeof(IntPtr) || type == typeof(UIntPtr) || type.ContainsGenericParameters || typeof(IEnumerable).IsAssignableFrom(type))
            return Unsupported(type, style);
        return new(type, RecordKind.Object, style, members: MembersOf(type, style));
    }

    /// <summary>
    /// Allows the types whose key text the reader can turn back: strings, enums and whole numbers.
    /// The primitives ruled out have no whole-number form in RecordNumbers.
    /// </summary>
    private static bool IsKeyType(Type type) => type == typeof(string) || type.IsEnum || (type.IsPrimitive && type != typeof(bool)
        && type != typeof(char) && type != typeof(float) && type != typeof(double) && type != typeof(IntPtr) && type != typeof(UIntPtr));

    private static RecordShape Unsupported(Type type, RecordJsonStyle style) => new(type, RecordKind.Unsupported, style);

    /// <summary>
    /// IntPtr and UIntPtr count as primitive but have no type code of their own, so they end as
    /// unsupported.
    /// </summary>
    private static RecordShape Primitive(Type type, RecordJsonStyle style) => Type.GetTypeCode(type) switch
    {
        TypeCode.Boolean => new(type, RecordKind.Bool, style),
        TypeCode.Char => new(type, RecordKind.Char, style),
        TypeCode.Single => new(type, RecordKind.Single, style),
        TypeCode.Double => new(type, RecordKind.Double, style),
        TypeCode.SByte or TypeCode.Int16 or TypeCode.Int32 or TypeCode.Int64 or TypeCode.Byte or TypeCode.UInt16
            or TypeCode.UInt32 or TypeCode.UInt64 => Integer(type, null, type, style),
        _ => Unsupported(type, style),
    };

    /// <summary>
    /// Enums pass their own kind with the underlying type as storage; for plain integers kind is
    /// null and the sign decides. An enum stored as byte gets the range 0 to 255, so 200 is
    /// accepted even without a name and 256 is refused.
    /// </summary>
    private static RecordShape Integer(Type type, RecordKind? kind, Type storage, RecordJsonStyle style)
    {
        var (signed, min, max) = Type.GetTypeCode(storage) switch
        {
            TypeCode.SByte => (true, sbyte.MinValue, (ulong)sbyte.MaxValue),
            TypeCode.Int16 => (true, short.MinValue, (ulong)short.MaxValue),
            TypeCode.Int32 => (true, int.MinValue, (ulong)int.MaxValue),
            TypeCode.Int64 => (true, long.MinValue, (ulong)long.MaxValue),
            TypeCode.Byte => (false, 0L, (ulong)byte.MaxValue),
            TypeCode.UInt16 => (false, 0L, (ulong)ushort.MaxValue),
            TypeCode.UInt32 => (false, 0L, (ulong)uint.MaxValue),
            _ => (false, 0L, ulong.MaxValue),
        };
        return new(type, kind ?? (signed ? RecordKind.Signed : RecordKind.Unsigned), style, min: min, max: max);
    }

    /// <summary>
    /// Collects public instance fields, so properties and constants are left out. DeclaredOnly
    /// matters because the loop climbs the base types itself; without it an inherited field would
    /// be added again at each level.
    /// </summary>
    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = NativeBuild.KeptWhole)]
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = NativeBuild.KeptWhole)]
    private static RecordMember[] MembersOf(Type type, RecordJsonStyle style)
    {
        var members = new List<RecordMember>();
        // The type's own fields first, then its base types' ones, each in declaration order; a field marked as
        // run-time only is neither read nor written.
        for (var t = type; t != null && t != typeof(object) && t != typeof(ValueType); t = t.BaseType)
            foreach (var field in t.GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly))
                if (!field.IsInitOnly && !field.IsDefined(typeof(JsonIgnoreAttribute), inherit: false))
                    members.Add(new RecordMember(field, style));
        return members.ToArray();
    }

    /// <summary>A new, empty value of an object, list or dictionary shape.</summary>
    [UnconditionalSuppressMessage("Trimming", "IL2077", Justification = NativeBuild.KeptWhole)]
    public object Create()
    {
        try
        {
            // Runs the parameterless constructor and with it the field initialisers, which is how
            // absent keys keep their initial values. A struct without such a constructor comes
            // back zeroed.
            return Activator.CreateInstance(Type) ?? throw new NotSupportedException($"{Type} has no empty value to read JSON into.");
        }
        catch (MissingMethodException)
        {
            throw new NotSupportedException($"{Type} has no constructor without parameters, so it cannot be read from JSON.");
        }
    }

    /// <summary>The enum value a name stands for: its name in the key case, or its name in any letter case.</summary>
    [UnconditionalSuppressMessage("Trimming", "IL2080", Justification = NativeBuild.KeptWhole)]
    public bool TryEnumValue(string name, out object? value)
    {
        // The table is filled in a local and stored when complete, so another thread does not find
        // it half filled.
        if (_enumNames == null)
        {
            var names = new Dictionary<string, object?>(StringComparer.OrdinalIgnoreCase);
            // The Static flag picks the named values and leaves out the instance field in which an
            // enum keeps its number.
            foreach (var field in Type.GetFields(BindingFlags.Public | BindingFlags.Static))
            {
                var v = field.GetValue(null);
                // TryAdd is needed because the table ignores case: after "red" the declared "Red"
                // is already present, and Add would throw. If two names differ only in case, the
                // first one listed wins.
                names.TryAdd(Style.KeyOf(field.Name), v);
                names.TryAdd(field.Name, v);
            }
            _enumNames = names;
        }
        return _enumNames.TryGetValue(name, out value);
    }

    /// <summary>The name an enum value is written as, or null for a value without a name of its own.</summary>
    [UnconditionalSuppressMessage("Trimming", "IL2080", Justification = NativeBuild.KeptWhole)]
    public string? EnumKey(ulong bits)
    {
        if (_enumKeys == null)
        {
            var keys = new Dictionary<ulong, string>();
            // Keyed by the sign-extended bits that the writer also computes, so -1 matches
            // whatever the enum's storage size. When two names share a value, the first one listed
            // is written.
            foreach (var field in Type.GetFields(BindingFlags.Public | BindingFlags.Static))
                if (field.GetValue(null) is { } v) keys.TryAdd(RecordNumbers.Bits(v), Style.KeyOf(field.Name));
            _enumKeys = keys;
        }
        return _enumKeys.TryGetValue(bits, out var key) ? key : null;
    }
}

/// <summary>One field of a record and the key it has in JSON.</summary>
internal sealed class RecordMember
{
    public readonly FieldInfo Field;
    public readonly string Key;
    /// <summary>
    /// Encoded once here, so the reader can compare keys and the writer can emit them without
    /// converting a string for each record.
    /// </summary>
    public readonly byte[] Utf8Key;
    private readonly RecordJsonStyle _style;
    private RecordShape? _shape;

    public RecordMember(FieldInfo field, RecordJsonStyle style)
    {
        Field = field;
        Key = style.KeyOf(field.Name);
        Utf8Key = Encoding.UTF8.GetBytes(Key);
        _style = style;
    }

    /// <summary>
    /// Fetched on first use, like a shape's element, so that a class may have a field of its own
    /// type.
    /// </summary>
    public RecordShape Shape => _shape ??= _style.ShapeOf(Field.FieldType);
}
