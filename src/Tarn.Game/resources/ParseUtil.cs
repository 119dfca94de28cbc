using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace TarnCore;

/// <summary>
/// Engine values from configuration text, typed reads out of parsed JSON objects, and vector rounding; the
/// world-to-UI point conversion lives with the UI extensions.
/// </summary>
public static partial class ParseUtil
{
    /// <summary>Red, green, blue and alpha (0–1) from the first four parts of <paramref name="str"/>.</summary>
    public static Vector4 StringToColor(string str, char sep)
    {
        var parts = str.Split(sep);
        return new Vector4(ParseFloat(parts[0]), ParseFloat(parts[1]), ParseFloat(parts[2]), ParseFloat(parts[3]));
    }

    public static Vector3 StringToVector3(string str, char sep)
    {
        var parts = str.Split(sep);
        return new Vector3(ParseFloat(parts[0]), ParseFloat(parts[1]), ParseFloat(parts[2]));
    }

    public static Vector2 StringToVector2(string str, char sep)
    {
        var parts = str.Split(sep);
        return new Vector2(ParseFloat(parts[0]), ParseFloat(parts[1]));
    }

    /// <summary>The value named by <paramref name="val"/> (exact name), or given by its number.</summary>
    public static T StringToEnum<T>(string val) where T : struct, Enum => Enum.Parse<T>(val, ignoreCase: false);

    /// <summary>Each component rounded to <paramref name="n"/> decimal places, halves to the even neighbour.</summary>
    public static Vector3 FormatFloat(Vector3 val, int n) => new(Round(val.X, n), Round(val.Y, n), Round(val.Z, n));

    // In double, so that the float's exact value decides: 2.35f lies just below 2.35 and goes down.
    private static float Round(float value, int n) => (float)Math.Round(value, n, MidpointRounding.ToEven);

    /// <summary>
    /// The member <paramref name="key"/> of <paramref name="data"/> as T: bool, int, long, float and string from
    /// the member's text, a JSON node type as the member itself; the default of T for a missing member, text
    /// that does not parse as T, or any other T.
    /// </summary>
    public static T GetJsonValue<T>(JsonObject data, string key)
    {
        if (data == null || !data.TryGetPropertyValue(key, out var node)) return default;
        if (typeof(JsonNode).IsAssignableFrom(typeof(T))) return node is T same ? same : default;
        if (node == null) return default;
        var text = TextOf(node);
        if (typeof(T) == typeof(string)) return (T)(object)text;
        if (typeof(T) == typeof(bool)) return bool.TryParse(text, out var b) ? (T)(object)b : default;
        if (typeof(T) == typeof(int)) return int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) ? (T)(object)i : default;
        if (typeof(T) == typeof(long)) return long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var l) ? (T)(object)l : default;
        if (typeof(T) == typeof(float)) return float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) ? (T)(object)f : default;
        return default;
    }

    private static string TextOf(JsonNode node) =>
        node is JsonValue value && value.GetValueKind() == JsonValueKind.String ? value.GetValue<string>() : node.ToJsonString();

    private static float ParseFloat(string text) => float.Parse(text, NumberStyles.Float, CultureInfo.InvariantCulture);
}
