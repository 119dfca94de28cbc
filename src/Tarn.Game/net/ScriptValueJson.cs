using System.Globalization;
using System.Text.Json.Nodes;

namespace TarnCore;

/// <summary>
/// Turns script values into request JSON: numbers become the nearest 32-bit integer (halves to even;
/// out of range throws back to the caller), strings stay strings, a parameter table becomes an array,
/// tables inside it become objects. Nesting is bounded, which also stops self-referencing tables.
/// </summary>
internal static class ScriptValueJson
{
    public const int MaxDepth = 32;

    /// <summary>A parameter value, or null when its kind is not supported.</summary>
    public static JsonNode Parameter(object value) => value switch
    {
        IScriptTable table => Array(table, 1),
        _ => Scalar(value),
    };

    public static JsonObject Object(IScriptTable table, int depth)
    {
        CheckDepth(depth);
        var obj = new JsonObject();
        foreach (var (key, value) in table.Pairs)
        {
            var node = value is IScriptTable inner ? Object(inner, depth + 1) : Scalar(value);
            if (node != null) obj[Convert.ToString(key, CultureInfo.InvariantCulture)] = node;
        }
        return obj;
    }

    private static JsonArray Array(IScriptTable table, int depth)
    {
        CheckDepth(depth);
        var array = new JsonArray();
        var n = table.Length;
        for (var i = 1; i <= n; i++)
        {
            var element = table[i];
            var node = element is IScriptTable inner ? Object(inner, depth + 1) : Scalar(element);
            if (node != null) array.Add(node);
        }
        return array;
    }

    /// <summary>A number, string or integer as JSON; null for anything else (missing values included).</summary>
    private static JsonNode Scalar(object value) => value switch
    {
        int i => JsonValue.Create(i),
        string s => JsonValue.Create(s),
        double or float or long => JsonValue.Create(Convert.ToInt32(value, CultureInfo.InvariantCulture)),
        _ => null,
    };

    private static void CheckDepth(int depth)
    {
        if (depth > MaxDepth) throw new InvalidDataException("tables nested deeper than " + MaxDepth);
    }
}
