using System.Diagnostics.CodeAnalysis;
namespace Tarn.Engine;

/// <summary>
/// JSON for plain records by public field name: keys in declaration order, enums as integers, absent keys keep the
/// field's default, unknown keys are skipped, a null string is written as "", vectors are {"x", "y", "z"} objects.
/// Properties are not mapped.
/// </summary>
public static class FieldJson
{
    private static readonly RecordJsonStyle s_style = new();

    public static string ToJson(object? value, bool prettyPrint = false) =>
        value == null ? "" : RecordJson.Write(value, s_style, prettyPrint);

    /// <summary>Parses <paramref name="json"/>; throws <see cref="System.Text.Json.JsonException"/> on malformed text.</summary>
    public static T FromJson<T>(string json) => (T)FromJson(json, typeof(T));

    [UnconditionalSuppressMessage("Trimming", "IL2067", Justification = NativeBuild.KeptWhole)]
    public static object FromJson(string? json, Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        var read = string.IsNullOrWhiteSpace(json) ? null : RecordJson.Read(json, type, s_style);
        return read ?? Activator.CreateInstance(type) ?? throw new NotSupportedException($"{type} has no empty value to stand for missing JSON.");
    }
}
