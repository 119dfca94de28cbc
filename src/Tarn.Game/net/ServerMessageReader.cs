using System.Text.Json;

namespace TarnCore;

/// <summary>
/// Reads a server message's UTF-8 JSON: the whole text is checked first (syntax, at most
/// <see cref="MinaClient.MaxJsonValues"/> values and <see cref="MinaClient.MaxJsonDepth"/> levels, UTF-8 text, each
/// member once per object), and the check notes where the event number, the result code and the payload lie. A
/// payload object or array is kept as its text (<see cref="JsonTable"/>), so a script listener gets its table written
/// straight from it; a scalar payload is its plain value.
/// </summary>
internal static class ServerMessageReader
{
    public static readonly JsonBounds Bounds =
        new("server message", MinaClient.MaxJsonDepth + 1, MinaClient.MaxJsonDepth, MinaClient.MaxJsonValues, uniqueMembers: true);

    private const int E = 0, R = 1, P = 2;

    /// <summary>A check for one reading thread that notes the members <see cref="Read"/> takes.</summary>
    public static JsonCheck NewCheck() => new(Bounds, "e"u8.ToArray(), "r"u8.ToArray(), "p"u8.ToArray());

    /// <summary>The payload ("p", or null) of the message in <paramref name="json"/>; throws on text that is not one such message.</summary>
    public static object Read(JsonCheck check, ReadOnlySpan<byte> json, out int e, out int r, out long tokens)
    {
        tokens = check.Check(json);
        if (check.Root.Type != JsonTokenType.StartObject) throw new InvalidDataException("server message is not a JSON object");
        e = Int(json, check.Noted(E)) ?? throw Missing("e");
        r = Int(json, check.Noted(R)) ?? throw Missing("r");
        var p = check.Noted(P);
        return p.Found ? JsonTable.From(check, json, p) : null;
    }

    /// <summary>The 32-bit integer at <paramref name="value"/>, or null for any other value or none.</summary>
    private static int? Int(ReadOnlySpan<byte> json, in JsonValueSpan value)
    {
        if (value.Type != JsonTokenType.Number) return null;
        var reader = new Utf8JsonReader(json.Slice(value.Start, value.Length), Bounds.Reader);
        reader.Read();
        return reader.TryGetInt64(out var n) && n is >= int.MinValue and <= int.MaxValue ? (int)n : null;
    }

    private static InvalidDataException Missing(string key) => new("server message without an integer \"" + key + "\"");
}
