using System.Globalization;
using System.Text;
using System.Text.Json;

namespace TarnCore;

/// <summary>
/// Script tables as JSON and back, so what a script saves loads back as the same table. A table whose keys are
/// exactly 1 … n is an array; a table whose keys are all strings (or that is empty) is an object. Values are
/// booleans, integers, floats, strings and such tables. Anything that could not come back the same — mixed or
/// sparse keys, a function or object value, a float that is not finite, tables nested deeper than
/// <see cref="MaxDepth"/> (which also stops a table that holds itself) — is refused with the reason.
/// Integers stay integers and floats stay floats: a float is always written with a fraction or an exponent.
/// </summary>
public static class ScriptJson
{
    public const int MaxDepth = 32;

    // Reading allows one level more than writing makes; a member named twice counts as its last.
    private static readonly JsonBounds s_bounds = new("JSON text", MaxDepth + 1, int.MaxValue, long.MaxValue, uniqueMembers: false);

    // A check holds what it noted of the last text, so each thread has its own.
    [ThreadStatic] private static JsonCheck t_check;

    /// <summary>The JSON text of <paramref name="table"/>; <see cref="InvalidDataException"/> names what cannot be saved.</summary>
    public static string Write(IScriptTable table)
    {
        using var stream = new MemoryStream();
        using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
            WriteTable(writer, table, "", 1);
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <summary>
    /// UTF-8 JSON as scripts take it: an object or array as a <see cref="JsonTable"/> (a table in scripts), whole numbers
    /// as 64-bit integers, others as doubles; <see cref="InvalidDataException"/> when the text is not JSON.
    /// </summary>
    public static object Read(ReadOnlySpan<byte> utf8)
    {
        var check = t_check ??= new JsonCheck(s_bounds);
        check.Check(utf8);
        return JsonTable.From(check, utf8, check.Root);
    }

    private static void WriteTable(Utf8JsonWriter writer, IScriptTable table, string where, int depth)
    {
        if (depth > MaxDepth) throw Refused(where, "tables nested deeper than " + MaxDepth + " (a table that holds itself?)");
        var pairs = new List<KeyValuePair<object, object>>(table.Pairs);
        if (IsArray(pairs, table.Length))
        {
            writer.WriteStartArray();
            for (var i = 1; i <= pairs.Count; i++) WriteValue(writer, table[i], where + "[" + i + "]", depth);
            writer.WriteEndArray();
            return;
        }
        foreach (var (key, _) in pairs)
            if (key is not string)
                throw Refused(where, "key " + Convert.ToString(key, CultureInfo.InvariantCulture)
                    + " mixes with other keys; a table is either a list 1 … n or has text keys only");
        writer.WriteStartObject();
        foreach (var (key, value) in pairs)
        {
            var name = (string)key;
            writer.WritePropertyName(name);
            WriteValue(writer, value, where + "." + name, depth);
        }
        writer.WriteEndObject();
    }

    /// <summary>Keys exactly 1 … n, n at least 1.</summary>
    private static bool IsArray(List<KeyValuePair<object, object>> pairs, int length)
    {
        if (pairs.Count == 0 || pairs.Count != length) return false;
        foreach (var (key, _) in pairs)
            if (key is not long k || k < 1 || k > length) return false;
        return true;
    }

    private static void WriteValue(Utf8JsonWriter writer, object value, string where, int depth)
    {
        switch (value)
        {
            case IScriptTable inner:
                WriteTable(writer, inner, where, depth + 1);
                return;
            case string s:
                writer.WriteStringValue(s);
                return;
            case bool b:
                writer.WriteBooleanValue(b);
                return;
            case long l:
                writer.WriteNumberValue(l);
                return;
            case int i:
                writer.WriteNumberValue(i);
                return;
            case double d:
                if (!double.IsFinite(d)) throw Refused(where, "the number " + d.ToString(CultureInfo.InvariantCulture) + " has no JSON form");
                var text = d.ToString("R", CultureInfo.InvariantCulture);
                if (text.IndexOfAny(['.', 'E', 'e']) < 0) text += ".0";
                writer.WriteRawValue(text);
                return;
            default:
                throw Refused(where, "a " + (value?.GetType().Name ?? "nil") + " value cannot be saved");
        }
    }

    private static InvalidDataException Refused(string where, string reason) =>
        new((where.Length == 0 ? "the table" : "the table at " + where.TrimStart('.')) + ": " + reason);
}
