/*
 * Gives System.Text.Json converters for the four vector types, for use through
 * JsonSerializerOptions. Each converter only translates between its own type and a Vector4, while
 * the shared ReadComponents and Write handle the JSON. A wrong token or a member that is not a
 * number is reported as a JsonException.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tarn.Engine;

/// <summary>
/// Vectors and quaternions in plain records as objects with the members "x", "y", "z" (and "w"),
/// the shape data files use; absent members read as 0 and unknown members are skipped.
/// </summary>
internal static class VectorJsonConverters
{
    /// <summary>
    /// Created once and handed out as the same instances; the converters hold no state, so several
    /// options objects can share them.
    /// </summary>
    public static IEnumerable<JsonConverter> All { get; } = new JsonConverter[]
    {
        new Vector2Converter(), new Vector3Converter(), new Vector4Converter(), new QuaternionConverter(),
    };

    /// <summary>Reads up to four members named x, y, z, w (either case) of the object at the reader.</summary>
    private static Vector4 ReadComponents(ref Utf8JsonReader reader)
    {
        // The serializer passes a JSON null to converters of value types, so null for a plain
        // vector fails here; a nullable vector has its null handled before this converter is
        // called.
        if (reader.TokenType != JsonTokenType.StartObject)
            throw new JsonException($"Expected a vector object, found {reader.TokenType}.");
        var v = Vector4.Zero;
        // Nested values are skipped whole, so the first EndObject seen is the vector's own. The
        // serializer requires a converter to stop on that token.
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            if (reader.TokenType != JsonTokenType.PropertyName) throw new JsonException("Malformed vector object.");
            var name = reader.GetString();
            reader.Read();
            if (name is not { Length: 1 })
            {
                // The reader is already on the value: Skip moves to the end of an object or array
                // and stays put on a simple value.
                reader.Skip();
                continue;
            }
            // Quoted numbers are parsed with the invariant culture, so "1.5" means the same on
            // every machine.
            var value = reader.TokenType switch
            {
                JsonTokenType.Number => reader.GetSingle(),
                JsonTokenType.String when float.TryParse(reader.GetString(), System.Globalization.NumberStyles.Float,
                    System.Globalization.CultureInfo.InvariantCulture, out var parsed) => parsed,
                _ => throw new JsonException($"Vector member '{name}' is not a number."),
            };
            // A later duplicate wins, in either letter case: {"y":1,"Y":4} leaves 4.
            switch (char.ToLowerInvariant(name[0]))
            {
                case 'x': v.X = value; break;
                case 'y': v.Y = value; break;
                case 'z': v.Z = value; break;
                case 'w': v.W = value; break;
            }
        }
        return v;
    }

    /// <summary>
    /// Count is 2, 3 or 4 and says how many leading components belong to the type; the rest is
    /// padding and is not written.
    /// </summary>
    private static void Write(Utf8JsonWriter writer, Vector4 v, int count)
    {
        writer.WriteStartObject();
        writer.WriteNumber("x", v.X);
        writer.WriteNumber("y", v.Y);
        if (count > 2) writer.WriteNumber("z", v.Z);
        if (count > 3) writer.WriteNumber("w", v.W);
        writer.WriteEndObject();
    }

    private sealed class Vector2Converter : JsonConverter<Vector2>
    {
        public override Vector2 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            var v = ReadComponents(ref reader);
            // Any z or w in the JSON has been read by now and is dropped.
            return new Vector2(v.X, v.Y);
        }

        /// <summary>
        /// The class name is needed: a bare Write would find the converter's own method, which
        /// hides the outer one.
        /// </summary>
        public override void Write(Utf8JsonWriter writer, Vector2 value, JsonSerializerOptions options) =>
            VectorJsonConverters.Write(writer, new Vector4(value, 0, 0), 2);
    }

    private sealed class Vector3Converter : JsonConverter<Vector3>
    {
        public override Vector3 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            var v = ReadComponents(ref reader);
            return new Vector3(v.X, v.Y, v.Z);
        }

        public override void Write(Utf8JsonWriter writer, Vector3 value, JsonSerializerOptions options) =>
            VectorJsonConverters.Write(writer, new Vector4(value, 0), 3);
    }

    private sealed class Vector4Converter : JsonConverter<Vector4>
    {
        /// <summary>
        /// The common form is already the result, so nothing is cut or copied.
        /// </summary>
        public override Vector4 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
            ReadComponents(ref reader);

        public override void Write(Utf8JsonWriter writer, Vector4 value, JsonSerializerOptions options) =>
            VectorJsonConverters.Write(writer, value, 4);
    }

    private sealed class QuaternionConverter : JsonConverter<Quaternion>
    {
        public override Quaternion Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            var v = ReadComponents(ref reader);
            // A missing w stays 0 and does not become 1, so an empty object reads as the zero
            // quaternion, not the identity.
            return new Quaternion(v.X, v.Y, v.Z, v.W);
        }

        /// <summary>
        /// Components are copied one by one in x, y, z, w order, the same order the reading side
        /// uses.
        /// </summary>
        public override void Write(Utf8JsonWriter writer, Quaternion value, JsonSerializerOptions options) =>
            VectorJsonConverters.Write(writer, new Vector4(value.X, value.Y, value.Z, value.W), 4);
    }
}
