/*
 * Decides how values of a .NET type are held in object-tree files. Of answers from a cache and
 * runs Classify on a miss, which recognises arrays, lists and dictionaries by shape and hands
 * other types to ScalarKind. A dictionary's value type goes back through Of, so it is classified
 * and cached as well. A type that cannot be held gets an Unsupported entry rather than an
 * exception, leaving the caller to react.
 */
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace Tarn.Engine;

/// <summary>The <see cref="SerializedKind"/> of a type, decided once per type.</summary>
internal sealed class SerializedType
{
    private static readonly ConcurrentDictionary<Type, SerializedType> s_cache = new();

    private SerializedType(Type type, SerializedKind kind, Type? element, Type? key = null)
    {
        Type = type;
        Kind = kind;
        Element = element;
        Key = key;
    }

    public Type Type { get; }

    public SerializedKind Kind { get; }

    /// <summary>Element type of arrays and lists; value type of dictionaries; null for the other kinds.</summary>
    public Type? Element { get; }

    /// <summary>Key type of dictionaries.</summary>
    public Type? Key { get; }

    /// <summary>The element type of an array, list or dictionary.</summary>
    public Type ElementType => Element ?? throw new InvalidOperationException($"{Type.Name} holds no elements.");

    /// <summary>The key type of a dictionary.</summary>
    public Type KeyType => Key ?? throw new InvalidOperationException($"{Type.Name} has no keys.");

    /// <summary>
    /// Two threads may classify the same type at once, but one result is kept and both would be
    /// equal. The factory runs outside the dictionary's locks, so the nested call from IsMapValue
    /// is allowed.
    /// </summary>
    public static SerializedType Of(Type type) => s_cache.GetOrAdd(type, Classify);

    private static SerializedType Classify(Type t)
    {
        // int[] becomes Array with element int; int[,] fails the rank test and int[][] fails
        // IsElement.
        if (t.IsArray)
            return t.GetArrayRank() == 1 && t.GetElementType() is { } element && IsElement(element) ? new(t, SerializedKind.Array, element) : Unsupported(t);
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
            return IsElement(t.GetGenericArguments()[0]) ? new(t, SerializedKind.List, t.GetGenericArguments()[0]) : Unsupported(t);
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(Dictionary<,>))
        {
            var args = t.GetGenericArguments();
            // The value type goes in as the element and the key type last. Dictionary<string,
            // List<int>> passes, with element List<int> and key string; Dictionary<float, int>
            // fails on its key.
            return IsKey(args[0]) && IsMapValue(args[1]) ? new(t, SerializedKind.Dictionary, args[1], args[0]) : Unsupported(t);
        }
        return new SerializedType(t, ScalarKind(t), null);
    }

    // Collections of collections are not held; one level of array or list is.
    private static bool IsElement(Type e) => !e.IsArray && !(e.IsGenericType && e.GetGenericTypeDefinition() == typeof(List<>)) && ScalarKind(e) != SerializedKind.Unsupported;

    /// <summary>
    /// Keys become JSON property names, so just kinds with a simple text form are accepted.
    /// </summary>
    private static bool IsKey(Type k) => ScalarKind(k) is SerializedKind.String or SerializedKind.Integer or SerializedKind.Enum;

    // A map's value may itself be one array or list (groups of things per key), but not a map.
    private static bool IsMapValue(Type v) => Of(v).Kind is not (SerializedKind.Unsupported or SerializedKind.Dictionary);

    /// <summary>
    /// The order of the tests matters: exact and engine types are matched first, because the broad
    /// refusals further down would catch many of them.
    /// </summary>
    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = NativeBuild.KeptWhole)]
    private static SerializedKind ScalarKind(Type t)
    {
        if (t == typeof(string)) return SerializedKind.String;
        if (t == typeof(bool)) return SerializedKind.Bool;
        if (t.IsEnum) return SerializedKind.Enum;
        if (t == typeof(int) || t == typeof(long) || t == typeof(short) || t == typeof(sbyte)
            || t == typeof(uint) || t == typeof(ulong) || t == typeof(ushort) || t == typeof(byte)) return SerializedKind.Integer;
        if (t == typeof(float) || t == typeof(double)) return SerializedKind.Float;
        if (t == typeof(Vector2)) return SerializedKind.Vector2;
        if (t == typeof(Vector3)) return SerializedKind.Vector3;
        if (t == typeof(Vector4)) return SerializedKind.Vector4;
        if (t == typeof(Quaternion)) return SerializedKind.Quaternion;
        if (t == typeof(Color)) return SerializedKind.Color;
        // Must stay ahead of the EngineObject test, which refuses whatever derives from that class
        // and has not been matched yet.
        if (t == typeof(GameObject) || typeof(Component).IsAssignableFrom(t)) return SerializedKind.ObjectReference;
        if (typeof(Asset).IsAssignableFrom(t)) return SerializedKind.Asset;
        // Catches what is left of the primitives (char, nint), generic types, and System types
        // such as DateTime or object. The System.Numerics vectors fall under the same namespace
        // rule, so they have to be matched above.
        if (typeof(EngineObject).IsAssignableFrom(t) || typeof(Delegate).IsAssignableFrom(t) || t.IsInterface || t.IsPointer
            || t.IsGenericType || t.IsPrimitive || IsSystemType(t)) return SerializedKind.Unsupported;
        // The attribute must sit on the type itself, as inherited ones are not looked up. A class
        // also needs a public parameterless constructor; a struct can be made without one.
        if (t.IsDefined(typeof(SerializableAttribute), false) && (t.IsValueType || t.GetConstructor(Type.EmptyTypes) != null))
            return SerializedKind.Record;
        // Any other class counts as an asset, including a [Serializable] one that lacks such a
        // constructor; a struct without the attribute is refused.
        return t.IsValueType ? SerializedKind.Unsupported : SerializedKind.Asset;
    }

    /// <summary>
    /// The dot keeps a namespace such as "SystemTools" from matching; a type with no namespace
    /// gives false.
    /// </summary>
    private static bool IsSystemType(Type t) => t.Namespace is { } ns && (ns == "System" || ns.StartsWith("System.", StringComparison.Ordinal));

    private static SerializedType Unsupported(Type t) => new(t, SerializedKind.Unsupported, null);
}
