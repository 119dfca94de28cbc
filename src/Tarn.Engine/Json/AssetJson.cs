/*
 * Reads typed values out of a parsed JSON tree and turns format errors into an
 * AssetFormatException carrying the asset name and a field path. A caller parses the text, checks
 * that an element is an object, then pulls values by key. The keyed readers go through TryGet,
 * extend the path with Join and hand the element to an As… converter, which checks kind and range.
 * The instance holds just the asset name, so the path travels as an argument from call to call.
 */
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Text.Json;

namespace Tarn.Engine;

/// <summary>
/// Typed reads from one asset's JSON with fixed error wording: every failure names the asset and
/// the field (a dotted path such as "tracks[2].keys[0]").
/// </summary>
internal sealed class AssetJson
{
    /// <summary>
    /// Nesting deeper than 256 levels makes the parser throw JsonException, which Parse reports
    /// like any other malformed text.
    /// </summary>
    private static readonly JsonDocumentOptions s_options = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
        MaxDepth = 256,
    };

    public AssetJson(string asset) => Asset = string.IsNullOrEmpty(asset) ? "(unnamed)" : asset;

    public string Asset { get; }

    /// <summary>
    /// The caller owns the returned document: its elements are readable only until it is disposed.
    /// </summary>
    public JsonDocument Parse(string json)
    {
        if (string.IsNullOrWhiteSpace(json)) throw Fail("json", "the text is empty");
        try
        {
            return JsonDocument.Parse(json, s_options);
        }
        catch (JsonException e)
        {
            throw Fail("json", $"not valid JSON at line {e.LineNumber + 1}, byte {e.BytePositionInLine + 1}", e);
        }
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers write throw themselves, also inside
    /// expressions and switch arms.
    /// </summary>
    public AssetFormatException Fail(string field, string problem, Exception? inner = null) => new(Asset, field, problem, inner);

    /// <summary>
    /// Call this before the keyed reads: TryGetProperty on a non-object throws
    /// InvalidOperationException, which names neither asset nor field.
    /// </summary>
    public void RequireObject(JsonElement e, string field)
    {
        if (e.ValueKind != JsonValueKind.Object) throw Fail(field, $"expected an object, found {Describe(e)}");
    }

    public void RequireArray(JsonElement e, string field)
    {
        if (e.ValueKind != JsonValueKind.Array) throw Fail(field, $"expected an array, found {Describe(e)}");
    }

    /// <summary>Rejects keys outside <paramref name="known"/>, so that misspelt keys do not pass silently.</summary>
    public void RejectUnknownKeys(JsonElement obj, string field, params string[] known)
    {
        // Names are compared exactly, case included, and the first unknown key in document order
        // is the one reported.
        foreach (var p in obj.EnumerateObject())
            if (Array.IndexOf(known, p.Name) < 0) throw Fail(Join(field, p.Name), "unknown key");
    }

    /// <summary>
    /// An explicit null counts as absent, so optional reads fall back on it and Required reports it
    /// as missing.
    /// </summary>
    public static bool TryGet(JsonElement obj, string key, out JsonElement value) =>
        obj.TryGetProperty(key, out value) && value.ValueKind != JsonValueKind.Null;

    public JsonElement Required(JsonElement obj, string key, string field)
    {
        if (!TryGet(obj, key, out var value)) throw Fail(Join(field, key), "missing");
        return value;
    }

    /// <summary>The items of the optional array <paramref name="key"/>, each read with its own field ("tracks[2]").</summary>
    public List<T> Items<T>(JsonElement obj, string key, string field, Func<JsonElement, string, T> read)
    {
        var items = new List<T>();
        if (!TryGet(obj, key, out var array)) return items;
        var at = Join(field, key);
        RequireArray(array, at);
        // Count is read before Add runs, so it is the index of the item being read: the third item
        // of "tracks" gets "tracks[2]".
        foreach (var item in array.EnumerateArray()) items.Add(read(item, $"{at}[{items.Count}]"));
        return items;
    }

    [return: NotNullIfNotNull(nameof(fallback))]
    public string? String(JsonElement obj, string key, string field, string? fallback)
    {
        // The fallback covers only an absent or null key; "" is returned as it is, and a value of
        // another kind fails.
        if (!TryGet(obj, key, out var v)) return fallback;
        return AsString(v, Join(field, key));
    }

    public string RequiredString(JsonElement obj, string key, string field)
    {
        var s = AsString(Required(obj, key, field), Join(field, key));
        if (s.Length == 0) throw Fail(Join(field, key), "must not be empty");
        return s;
    }

    public float Float(JsonElement obj, string key, string field, float fallback) =>
        TryGet(obj, key, out var v) ? AsFloat(v, Join(field, key)) : fallback;

    public bool Bool(JsonElement obj, string key, string field, bool fallback) =>
        TryGet(obj, key, out var v) ? AsBool(v, Join(field, key)) : fallback;

    public int Int(JsonElement obj, string key, string field, int fallback) =>
        TryGet(obj, key, out var v) ? (int)AsInteger(v, Join(field, key), int.MinValue, int.MaxValue) : fallback;

    public string AsString(JsonElement e, string field) =>
        e.ValueKind == JsonValueKind.String ? e.GetString() ?? "" : throw Fail(field, $"expected a string, found {Describe(e)}");

    public bool AsBool(JsonElement e, string field) => e.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw Fail(field, $"expected true or false, found {Describe(e)}"),
    };

    public float AsFloat(JsonElement e, string field)
    {
        var d = AsDouble(e, field);
        // Checked before the cast, which would turn a double such as 1e39 into infinity.
        if (System.Math.Abs(d) > float.MaxValue) throw Fail(field, $"{d} is out of range");
        return (float)d;
    }

    public double AsDouble(JsonElement e, string field)
    {
        // The kind comes first because TryGetDouble throws on a non-number; the finite check
        // rejects a literal that overflows to infinity.
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetDouble(out var d) || !double.IsFinite(d))
            throw Fail(field, $"expected a number, found {Describe(e)}");
        return d;
    }

    public long AsInteger(JsonElement e, string field, long min, long max)
    {
        // A fraction such as 2.5 fails here, as does a number beyond 64 bits; the limits checked
        // next are inclusive.
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetInt64(out var n))
            throw Fail(field, $"expected a whole number, found {Describe(e)}");
        if (n < min || n > max) throw Fail(field, $"{n} is out of range {min} to {max}");
        return n;
    }

    /// <summary>
    /// Covers values above long.MaxValue, which AsInteger cannot read; -1 fails the parse, not the
    /// range check.
    /// </summary>
    public ulong AsUnsigned(JsonElement e, string field, ulong max)
    {
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetUInt64(out var n))
            throw Fail(field, $"expected a whole number of 0 or more, found {Describe(e)}");
        if (n > max) throw Fail(field, $"{n} is out of range 0 to {max}");
        return n;
    }

    /// <summary>A JSON array of <paramref name="minCount"/> to as many numbers as <paramref name="into"/> holds.</summary>
    public void Floats(JsonElement e, string field, Span<float> into, int minCount)
    {
        if (e.ValueKind != JsonValueKind.Array) throw Fail(field, $"expected an array of {Counts(minCount, into.Length)} numbers, found {Describe(e)}");
        var n = e.GetArrayLength();
        // With fewer numbers than slots the rest of the span keeps what the caller put there:
        // three numbers into four slots leave into[3] untouched.
        if (n < minCount || n > into.Length) throw Fail(field, $"expected {Counts(minCount, into.Length)} numbers, found {n}");
        var i = 0;
        // The target slot is picked before the right side runs i++, so slot and path share one
        // index.
        foreach (var item in e.EnumerateArray()) into[i] = AsFloat(item, $"{field}[{i++}]");
    }

    public Vector3 Vector3(JsonElement e, string field)
    {
        Span<float> v = stackalloc float[3];
        Floats(e, field, v, 3);
        return new Vector3(v[0], v[1], v[2]);
    }

    /// <summary>The name an asset gets when its file names none: the file name without folder and extension.</summary>
    public static string DefaultName(string assetName) => Path.GetFileNameWithoutExtension(assetName ?? "");

    /// <summary>
    /// An empty field means the root: "" and "tracks" give "tracks", while "tracks[2]" and "keys"
    /// give "tracks[2].keys".
    /// </summary>
    public static string Join(string field, string key) => string.IsNullOrEmpty(field) ? key : field + "." + key;

    /// <summary>
    /// Arrays and objects are named by kind only and strings are cut, which keeps messages short
    /// whatever the asset holds.
    /// </summary>
    public static string Describe(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.String => $"\"{Truncate(e.GetString() ?? "")}\"",
        JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False => e.GetRawText(),
        JsonValueKind.Null => "null",
        JsonValueKind.Array => "an array",
        JsonValueKind.Object => "an object",
        _ => e.ValueKind.ToString(),
    };

    private static string Counts(int min, int max) => min == max ? $"{max}" : $"{min} to {max}";

    private static string Truncate(string s) => s.Length <= 40 ? s : s[..40] + "…";
}
