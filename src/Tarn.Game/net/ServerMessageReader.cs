using System.Text.Json;

namespace TarnCore;

/// <summary>
/// Reads a server message's UTF-8 JSON: the whole text is checked first (syntax, at most
/// <see cref="MinaClient.MaxJsonValues"/> values and <see cref="MinaClient.MaxJsonDepth"/> levels, UTF-8 text, each
/// member once per object), then the event number, the result code and the payload are taken from it. A payload
/// object or array is kept as its text (<see cref="JsonTable"/>), so a script listener gets its table written
/// straight from it; a scalar payload is its plain value.
/// </summary>
internal static class ServerMessageReader
{
    public static readonly JsonBounds Bounds =
        new("server message", MinaClient.MaxJsonDepth + 1, MinaClient.MaxJsonDepth, MinaClient.MaxJsonValues, uniqueMembers: true);

    /// <summary>The payload ("p", or null) of the message in <paramref name="json"/>; throws on text that is not one such message.</summary>
    public static object Read(JsonCheck check, ReadOnlySpan<byte> json, out int e, out int r, out long tokens)
    {
        tokens = check.Check(json);
        var reader = new Utf8JsonReader(json, Bounds.Reader);
        reader.Read();
        if (reader.TokenType != JsonTokenType.StartObject) throw new InvalidDataException("server message is not a JSON object");
        int? foundE = null, foundR = null;
        object p = null;
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            if (reader.ValueTextEquals("e"u8))
            {
                reader.Read();
                foundE = Int(ref reader);
            }
            else if (reader.ValueTextEquals("r"u8))
            {
                reader.Read();
                foundR = Int(ref reader);
            }
            else
            {
                var isPayload = reader.ValueTextEquals("p"u8);
                reader.Read();
                if (isPayload) p = JsonTable.From(ref reader, json, Bounds.Reader);
                else reader.Skip();
            }
        }
        e = foundE ?? throw Missing("e");
        r = foundR ?? throw Missing("r");
        return p;
    }

    /// <summary>The 32-bit integer the reader is on, or null for any other value (skipped).</summary>
    private static int? Int(ref Utf8JsonReader reader)
    {
        if (reader.TokenType == JsonTokenType.Number && reader.TryGetInt64(out var n) && n is >= int.MinValue and <= int.MaxValue) return (int)n;
        reader.Skip();
        return null;
    }

    private static InvalidDataException Missing(string key) => new("server message without an integer \"" + key + "\"");
}
