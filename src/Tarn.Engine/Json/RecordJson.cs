using System.Buffers;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Tarn.Engine;

/// <summary>
/// Plain records to and from JSON text by a <see cref="RecordJsonStyle"/>: absent keys keep the field's value from
/// its initialiser, numbers may come quoted, floating-point fields take "NaN", "Infinity" and "-Infinity", comments
/// and trailing commas are allowed; a record's serialization callbacks (<see cref="System.Text.Json.Serialization.IJsonOnSerializing"/>
/// and the other three) are called. Records are worked out by reflection once per type and then read with the
/// framework's JSON reader only, which the start-up finds compiled ahead. The serializer's metadata, even generated at
/// build time, instantiates its generic code over each record's field types, which the JIT build compiles at start-up.
/// </summary>
public static class RecordJson
{
    private static readonly JsonReaderOptions s_reading = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    /// <summary>
    /// The record the UTF-8 text holds, or null for the text "null". Malformed text and values that do not fit their
    /// fields throw <see cref="JsonException"/> (naming where, as "$.items[2].size"); types that cannot be records throw
    /// <see cref="NotSupportedException"/>.
    /// </summary>
    public static object? Read(ReadOnlySpan<byte> utf8, Type type, RecordJsonStyle style)
    {
        ArgumentNullException.ThrowIfNull(type);
        ArgumentNullException.ThrowIfNull(style);
        var reader = new Utf8JsonReader(utf8, s_reading);
        if (!reader.Read()) throw new JsonException("The text holds no JSON value.");
        object? value;
        try
        {
            value = RecordJsonReader.Read(ref reader, style.ShapeOf(type));
        }
        catch (RecordJsonFault fault)
        {
            var path = fault.Path;
            throw new JsonException($"{path}: {fault.Message}.", path, null, null);
        }
        // The reader itself refuses anything but the end after the value.
        reader.Read();
        return value;
    }

    public static object? Read(string? json, Type type, RecordJsonStyle style) => Read(Encoding.UTF8.GetBytes(json ?? ""), type, style);

    /// <summary>The JSON text of <paramref name="value"/> by its runtime type; null is "null".</summary>
    public static string Write(object? value, RecordJsonStyle style, bool indented = false)
    {
        ArgumentNullException.ThrowIfNull(style);
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var writer = new Utf8JsonWriter(buffer, indented ? Writing.Indented : Writing.Compact))
        {
            if (value == null) writer.WriteNullValue();
            else RecordJsonWriter.Write(writer, value, style.ShapeOf(value.GetType()), 0);
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    // Apart from reading: the encoder takes a while to build, and most runs only read records.
    private static class Writing
    {
        public static readonly JsonWriterOptions Compact = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
        public static readonly JsonWriterOptions Indented = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping, Indented = true };
    }
}
