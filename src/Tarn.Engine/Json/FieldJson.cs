using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Tarn.Engine;

/// <summary>
/// JSON for plain records by public field name: keys in declaration order, enums as integers,
/// absent keys keep the field's default, a null string is written as "", vectors are {"x", "y", "z"} objects.
/// Properties are not mapped.
/// </summary>
public static class FieldJson
{
    private static readonly JsonSerializerOptions s_options = CreateOptions(indented: false);
    private static readonly JsonSerializerOptions s_indented = CreateOptions(indented: true);

    public static string ToJson(object value, bool prettyPrint = false)
    {
        if (value == null) return "";
        return JsonSerializer.Serialize(value, value.GetType(), prettyPrint ? s_indented : s_options);
    }

    /// <summary>Parses <paramref name="json"/>; throws <see cref="JsonException"/> on malformed text.</summary>
    public static T FromJson<T>(string json) => (T)FromJson(json, typeof(T));

    public static object FromJson(string json, Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (string.IsNullOrWhiteSpace(json)) return Activator.CreateInstance(type);
        return JsonSerializer.Deserialize(json, type, s_options) ?? Activator.CreateInstance(type);
    }

    /// <summary>
    /// Builds the JSON metadata and read paths of <paramref name="type"/> ahead of its first read (any thread): its
    /// first build is cold code. False when the warm-up sample was not accepted, which only loses the head start.
    /// </summary>
    public static bool Prepare(Type type) => JsonWarmUp.Read(type, s_options, enumNames: null);

    private static JsonSerializerOptions CreateOptions(bool indented)
    {
        var resolver = new DefaultJsonTypeInfoResolver();
        resolver.Modifiers.Add(KeepPublicFieldsOnly);
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            WriteIndented = indented,
            TypeInfoResolver = resolver,
            NumberHandling = JsonNumberHandling.AllowReadingFromString | JsonNumberHandling.AllowNamedFloatingPointLiterals,
            Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
            AllowTrailingCommas = true,
            ReadCommentHandling = JsonCommentHandling.Skip,
        };
        options.Converters.Add(new NullAsEmptyStringConverter());
        foreach (var converter in VectorJsonConverters.All) options.Converters.Add(converter);
        options.MakeReadOnly(populateMissingResolver: true);
        return options;
    }

    private static void KeepPublicFieldsOnly(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object) return;
        for (var i = info.Properties.Count - 1; i >= 0; i--)
        {
            var member = info.Properties[i].AttributeProvider as MemberInfo;
            if (member is not FieldInfo { IsPublic: true, IsStatic: false, IsInitOnly: false }) info.Properties.RemoveAt(i);
        }
    }

    private sealed class NullAsEmptyStringConverter : JsonConverter<string>
    {
        public override bool HandleNull => true;

        public override string Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
            reader.TokenType switch
            {
                JsonTokenType.Null => null,
                JsonTokenType.String => reader.GetString(),
                JsonTokenType.Number => System.Text.Encoding.UTF8.GetString(reader.ValueSpan),
                JsonTokenType.True => "true",
                JsonTokenType.False => "false",
                _ => throw new JsonException($"Expected a string, found {reader.TokenType}."),
            };

        public override void Write(Utf8JsonWriter writer, string value, JsonSerializerOptions options) =>
            writer.WriteStringValue(value ?? "");
    }
}
