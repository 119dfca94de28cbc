/*
 * Turns the JSON values of a recipe into engine types and throws BuildError for a value that does
 * not fit. A caller parses the bytes first, takes the parts, checks an object's keys with Known,
 * then reads single values with the typed readers, which hand back the caller's fallback when the
 * key is absent. No state is kept between calls: the file name and the path in "at" are passed
 * along for the error text.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Tarn.Engine;

namespace Tarn.ContentBuilder;

/// <summary>Reads the values of mesh and shape recipes, failing the build with the file and the key at fault.</summary>
internal static class RecipeReader
{
    /// <summary>
    /// The caller owns the returned document and must keep it open until its last read, because the
    /// elements taken from it are views into it.
    /// </summary>
    public static JsonDocument Parse(string file, byte[] bytes)
    {
        try
        {
            return JsonDocument.Parse(bytes, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new BuildError(file, "invalid JSON: " + e.Message);
        }
    }

    /// <summary>The recipe's non-empty "parts" array; the root holds nothing else.</summary>
    public static JsonElement Parts(string file, JsonDocument doc)
    {
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new BuildError(file, "a recipe is a JSON object with \"parts\"");
        Known(file, root, "", "parts");
        if (!root.TryGetProperty("parts", out var parts) || parts.ValueKind != JsonValueKind.Array || parts.GetArrayLength() == 0)
            throw new BuildError(file, "\"parts\" must be a non-empty array");
        return parts;
    }

    public static void Known(string file, JsonElement obj, string at, params string[] keys)
    {
        // Names match by exact case, so "Sides" fails where "sides" is known. Without this check a
        // misspelt key would silently leave its fallback in force.
        foreach (var p in obj.EnumerateObject())
            if (Array.IndexOf(keys, p.Name) < 0) throw new BuildError(file, $"{(at.Length == 0 ? "" : at + ": ")}unknown key \"{p.Name}\"");
    }

    public static float Number(string file, JsonElement obj, string key, string at, float fallback, float min, float max)
    {
        if (!obj.TryGetProperty(key, out var v)) return fallback;
        // Both bounds are allowed. A fallback returned above skips this test, so callers choose
        // defaults that already suit them.
        if (v.ValueKind != JsonValueKind.Number || v.GetSingle() is var f && !(f >= min && f <= max))
            throw new BuildError(file, $"{at}.{key} must be a number from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}");
        return f;
    }

    public static bool Flag(string file, JsonElement obj, string key, string at, bool fallback)
    {
        if (!obj.TryGetProperty(key, out var v)) return fallback;
        return v.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw new BuildError(file, $"{at}.{key} must be true or false"),
        };
    }

    /// <summary>[x, y, z], or one number for all three.</summary>
    public static Vector3 Vector(string file, JsonElement obj, string key, string at, Vector3 fallback)
    {
        if (!obj.TryGetProperty(key, out var v)) return fallback;
        if (v.ValueKind == JsonValueKind.Number) return new Vector3(v.GetSingle());
        return Point(file, v, $"{at}.{key}");
    }

    public static Vector3 Point(string file, JsonElement v, string at)
    {
        // The kind is tested first because asking a value that is not an array for its length
        // throws.
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 3 || v.EnumerateArray().Any(x => x.ValueKind != JsonValueKind.Number))
            throw new BuildError(file, $"{at} must be [x, y, z]");
        return new Vector3(v[0].GetSingle(), v[1].GetSingle(), v[2].GetSingle());
    }

    public static Color Color(string file, JsonElement obj, string at)
    {
        // The full name is needed because the plain name Color finds this method first.
        if (!obj.TryGetProperty("color", out var c)) return Tarn.Engine.Color.White;
        var text = c.ValueKind == JsonValueKind.String ? c.GetString() : null;
        if (text is not { Length: 7 or 9 } || text[0] != '#' || !uint.TryParse(text.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v))
            throw new BuildError(file, $"{at}.color must be \"#rrggbb\" or \"#rrggbbaa\"");
        // Six digits gain an opaque alpha so that both forms unpack alike: "#ff8000" parses to
        // 0xff8000, becomes 0xff8000ff and yields about (1, 0.5, 0, 1).
        if (text.Length == 7) v = v << 8 | 0xff;
        return new Color((v >> 24) / 255f, (v >> 16 & 0xff) / 255f, (v >> 8 & 0xff) / 255f, (v & 0xff) / 255f);
    }
}
