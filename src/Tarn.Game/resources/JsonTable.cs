using System.Text.Json;
using Tarn.Scripting;

namespace TarnCore;

/// <summary>
/// One checked JSON object or array kept as its UTF-8 text. A script gets it as a table written straight from the
/// text, where null members and elements are absent; C# gets it decoded once into string-keyed maps (null members
/// kept as null) and arrays. Whole numbers are 64-bit integers, others doubles; a member named twice counts as its last.
/// </summary>
public sealed class JsonTable : ILuaPushable
{
    private readonly byte[] _json;
    private readonly int[] _sizes;
    private readonly JsonReaderOptions _options;
    private object _decoded;

    /// <summary>
    /// Takes text that <see cref="JsonCheck"/> has passed under the same reader options, with the member and element
    /// counts of its objects and arrays in document order.
    /// </summary>
    private JsonTable(byte[] json, int[] sizes, JsonReaderOptions options)
    {
        _json = json;
        _sizes = sizes;
        _options = options;
    }

    /// <summary>
    /// The value at <paramref name="value"/> of the text <paramref name="check"/> has just passed: an object or array
    /// as a <see cref="JsonTable"/> over a copy of its text, anything else as its plain value.
    /// </summary>
    internal static object From(JsonCheck check, ReadOnlySpan<byte> json, in JsonValueSpan value)
    {
        var text = json.Slice(value.Start, value.Length);
        if (value.Type is JsonTokenType.StartObject or JsonTokenType.StartArray)
            return new JsonTable(text.ToArray(), check.Sizes(value).ToArray(), check.Bounds.Reader);
        var reader = new Utf8JsonReader(text, check.Bounds.Reader);
        reader.Read();
        return Plain(ref reader);
    }

    /// <summary>The value as plain data: a map for an object, an array for an array; decoded on first use.</summary>
    public object Value => _decoded ??= Decode();

    public void Push(ref LuaValueWriter writer)
    {
        var reader = new Utf8JsonReader(_json, _options);
        byte[] scratch = null;
        var container = 0;
        try
        {
            reader.Read();
            Push(ref reader, ref writer, ref scratch, ref container);
        }
        finally
        {
            if (scratch != null) System.Buffers.ArrayPool<byte>.Shared.Return(scratch);
        }
    }

    /// <summary>Pushes the value the reader is on; <paramref name="container"/> numbers the tables made, in document order.</summary>
    private void Push(ref Utf8JsonReader reader, ref LuaValueWriter writer, ref byte[] scratch, ref int container)
    {
        switch (reader.TokenType)
        {
            case JsonTokenType.StartObject:
                writer.NewTable(0, _sizes[container++]);
                while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
                {
                    writer.String(JsonCheck.Utf8Text(ref reader, ref scratch));
                    reader.Read();
                    // A null member still goes through the set: it removes a member of the same name before it.
                    Push(ref reader, ref writer, ref scratch, ref container);
                    writer.SetField();
                }
                return;
            case JsonTokenType.StartArray:
                writer.NewTable(_sizes[container++]);
                long n = 0;
                while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
                {
                    n++;
                    if (reader.TokenType == JsonTokenType.Null) continue;
                    Push(ref reader, ref writer, ref scratch, ref container);
                    writer.SetElement(n);
                }
                return;
            case JsonTokenType.String:
                writer.String(JsonCheck.Utf8Text(ref reader, ref scratch));
                return;
            case JsonTokenType.Number:
                if (reader.TryGetInt64(out var l)) writer.Integer(l);
                else writer.Number(reader.GetDouble());
                return;
            case JsonTokenType.True:
                writer.Boolean(true);
                return;
            case JsonTokenType.False:
                writer.Boolean(false);
                return;
            default:
                writer.Nil();
                return;
        }
    }

    private object Decode()
    {
        var reader = new Utf8JsonReader(_json, _options);
        reader.Read();
        return Plain(ref reader);
    }

    /// <summary>The plain value whose first token the reader is on.</summary>
    internal static object Plain(ref Utf8JsonReader reader)
    {
        switch (reader.TokenType)
        {
            case JsonTokenType.StartObject:
                var map = new Dictionary<string, object>(StringComparer.Ordinal);
                while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
                {
                    var name = reader.GetString()!;
                    reader.Read();
                    map[name] = Plain(ref reader);
                }
                return map;
            case JsonTokenType.StartArray:
                var items = new List<object>();
                while (reader.Read() && reader.TokenType != JsonTokenType.EndArray) items.Add(Plain(ref reader));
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
