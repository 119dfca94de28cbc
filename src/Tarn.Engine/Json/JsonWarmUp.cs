using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Tarn.Engine;

/// <summary>
/// Reads a made-up JSON text that holds every member of a type's tree once, so that the serializer's converters
/// and read paths for that tree exist before the first real read. Its generic code over the game's own value
/// types (enums above all) cannot be compiled ahead of time, and compiling it on first use was a large part of
/// the start-up.
/// </summary>
public static class JsonWarmUp
{
    private const int MaxDepth = 16;

    /// <summary>
    /// Deserializes a sample of <paramref name="type"/> with <paramref name="options"/> (any thread). Enums are
    /// written as their first name converted by <paramref name="enumNames"/>, or as 0 when it is null (options that
    /// read enums as numbers). False when the options reject the sample: the warm-up only saves time on the first
    /// read, so the caller may go on.
    /// </summary>
    public static bool Read(Type type, JsonSerializerOptions options, JsonNamingPolicy enumNames)
    {
        try
        {
            JsonSerializer.Deserialize(Sample(type, options, enumNames), type, options);
            return true;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException)
        {
            return false;
        }
    }

    /// <summary>
    /// The sample text: every property of every object in the tree once, each list with one element. The options
    /// need their type info resolver.
    /// </summary>
    public static string Sample(Type type, JsonSerializerOptions options, JsonNamingPolicy enumNames)
    {
        var text = new StringBuilder();
        var path = new HashSet<Type>();
        if (!Write(text, type, options, enumNames, path, 0)) text.Append("null");
        return text.ToString();
    }

    private static bool Write(StringBuilder text, Type type, JsonSerializerOptions options, JsonNamingPolicy enumNames, HashSet<Type> path, int depth)
    {
        type = Nullable.GetUnderlyingType(type) ?? type;
        if (WriteScalar(text, type, enumNames)) return true;
        if (depth >= MaxDepth || !path.Add(type)) return false;
        try
        {
            var info = options.GetTypeInfo(type);
            switch (info.Kind)
            {
                case JsonTypeInfoKind.Object:
                    text.Append('{');
                    var first = true;
                    foreach (var property in info.Properties)
                    {
                        if (property.Set == null) continue;
                        var mark = text.Length;
                        if (!first) text.Append(',');
                        text.Append('"').Append(JsonEncodedText.Encode(property.Name).ToString()).Append("\":");
                        if (Write(text, property.PropertyType, options, enumNames, path, depth + 1)) first = false;
                        else text.Length = mark;
                    }
                    text.Append('}');
                    return true;
                case JsonTypeInfoKind.Enumerable:
                    text.Append('[');
                    var open = text.Length;
                    if (!Write(text, info.ElementType, options, enumNames, path, depth + 1)) text.Length = open;
                    text.Append(']');
                    return true;
                case JsonTypeInfoKind.Dictionary when info.KeyType == typeof(string):
                    text.Append('{');
                    var entry = text.Length;
                    text.Append("\"k\":");
                    if (!Write(text, info.ElementType, options, enumNames, path, depth + 1)) text.Length = entry;
                    text.Append('}');
                    return true;
                default:
                    return false;
            }
        }
        finally
        {
            path.Remove(type);
        }
    }

    private static bool WriteScalar(StringBuilder text, Type type, JsonNamingPolicy enumNames)
    {
        if (type == typeof(string))
        {
            text.Append("\"\"");
            return true;
        }
        if (type == typeof(bool))
        {
            text.Append("false");
            return true;
        }
        if (type.IsEnum)
        {
            var names = Enum.GetNames(type);
            if (enumNames == null || names.Length == 0) text.Append('0');
            else text.Append('"').Append(JsonEncodedText.Encode(enumNames.ConvertName(names[0])).ToString()).Append('"');
            return true;
        }
        if (type.IsPrimitive || type == typeof(decimal))
        {
            text.Append('0');
            return true;
        }
        return false;
    }
}
