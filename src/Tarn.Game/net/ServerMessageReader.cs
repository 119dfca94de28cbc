using System.Text.Json;

namespace TarnCore;

/// <summary>
/// Reads a server message's UTF-8 JSON in one pass straight into the values scripts get: objects as string-keyed
/// maps, arrays as arrays, whole numbers as 64-bit integers, other numbers as doubles, strings, booleans and null.
/// The walk stops at the first value over <see cref="MinaClient.MaxJsonValues"/> or level over
/// <see cref="MinaClient.MaxJsonDepth"/>, so no more than the bounds is ever built.
/// </summary>
internal static class ServerMessageReader
{
    private static readonly JsonReaderOptions s_options = new() { MaxDepth = MinaClient.MaxJsonDepth + 1 };

    /// <summary>The message's one value and the JSON tokens it was read from; throws on text that is not one bounded JSON value.</summary>
    public static object Read(ReadOnlySpan<byte> json, out long tokens)
    {
        var reader = new Utf8JsonReader(json, s_options);
        var counts = new Counts();
        if (!Next(ref reader, ref counts)) throw new InvalidDataException("server message is empty");
        var value = Value(ref reader, ref counts);
        // A second value or anything else after the first is not one message.
        if (reader.Read()) throw new InvalidDataException("server message holds more than one JSON value");
        tokens = counts.Tokens;
        return value;
    }

    private struct Counts
    {
        public long Tokens;
        public long Values;
    }

    /// <summary>Reads a token and charges it against the bounds.</summary>
    private static bool Next(ref Utf8JsonReader reader, ref Counts counts)
    {
        if (!reader.Read()) return false;
        counts.Tokens++;
        switch (reader.TokenType)
        {
            case JsonTokenType.PropertyName or JsonTokenType.EndObject or JsonTokenType.EndArray:
                return true;
            case JsonTokenType.StartObject or JsonTokenType.StartArray when reader.CurrentDepth >= MinaClient.MaxJsonDepth:
                throw new InvalidDataException("server message nested over the bound of " + MinaClient.MaxJsonDepth + " levels");
        }
        if (++counts.Values > MinaClient.MaxJsonValues)
            throw new InvalidDataException("server message over the bound of " + MinaClient.MaxJsonValues + " JSON values");
        return true;
    }

    /// <summary>The value whose first token the reader is on.</summary>
    private static object Value(ref Utf8JsonReader reader, ref Counts counts)
    {
        switch (reader.TokenType)
        {
            case JsonTokenType.StartObject:
                var map = new Dictionary<string, object>(StringComparer.Ordinal);
                while (Next(ref reader, ref counts) && reader.TokenType == JsonTokenType.PropertyName)
                {
                    var name = reader.GetString()!;
                    Next(ref reader, ref counts);
                    if (!map.TryAdd(name, Value(ref reader, ref counts)))
                        throw new InvalidDataException("server message has the member \"" + name + "\" twice in one object");
                }
                return map;
            case JsonTokenType.StartArray:
                var items = new List<object>();
                while (Next(ref reader, ref counts) && reader.TokenType != JsonTokenType.EndArray) items.Add(Value(ref reader, ref counts));
                return items.ToArray();
            case JsonTokenType.String:
                return reader.GetString();
            case JsonTokenType.Number:
                return reader.TryGetInt64(out var l) ? (object)l : reader.GetDouble();
            case JsonTokenType.True:
                return true;
            case JsonTokenType.False:
                return false;
            default:
                return null;
        }
    }
}
