/*
 * Carries vectors between JSON and their boxed System.Numerics types, with a Vector4 as the common
 * form both ways. Read fills it by member letter and cuts it down to the kind asked for; Write
 * widens the value and counts how many members to emit. Input that does not fit throws
 * RecordJsonFault.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Tarn.Engine;

/// <summary>
/// Vectors and quaternions in records as objects with the members "x", "y", "z" (and "w"), the shape data files
/// use; absent members read as 0, unknown members are skipped, a member's letter may be either case.
/// </summary>
internal static class VectorJson
{
    /// <summary>
    /// Expects the reader on the object's opening token and leaves it on the matching closing one.
    /// </summary>
    public static object Read(ref Utf8JsonReader reader, RecordKind kind)
    {
        if (reader.TokenType != JsonTokenType.StartObject) throw new RecordJsonFault($"expected a vector object, found {reader.TokenType}");
        var v = Vector4.Zero;
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            var name = reader.GetString();
            reader.Read();
            if (name is not { Length: 1 })
            {
                // Steps over a nested object or array as a whole, so its end is not taken for the
                // vector's.
                reader.Skip();
                continue;
            }
            var value = reader.TokenType switch
            {
                JsonTokenType.Number when reader.TryGetSingle(out var number) => number,
                JsonTokenType.String when float.TryParse(reader.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var parsed) => parsed,
                _ => throw new RecordJsonFault($"vector member '{name}' is not a number"),
            };
            // A repeated member overwrites the earlier one: {"x":1,"X":2} gives 2.
            switch (char.ToLowerInvariant(name[0]))
            {
                case 'x': v.X = value; break;
                case 'y': v.Y = value; break;
                case 'z': v.Z = value; break;
                case 'w': v.W = value; break;
            }
        }
        // Surplus components are dropped: {"x":1,"z":3} read as a Vector2 is (1, 0).
        return kind switch
        {
            RecordKind.Vector2 => new Vector2(v.X, v.Y),
            RecordKind.Vector3 => new Vector3(v.X, v.Y, v.Z),
            RecordKind.Quaternion => new Quaternion(v.X, v.Y, v.Z, v.W),
            _ => v,
        };
    }

    public static void Write(Utf8JsonWriter writer, object value)
    {
        // The count keeps padding zeros out of the JSON; a Vector2 writes only x and y.
        var (v, count) = value switch
        {
            Vector2 v2 => (new Vector4(v2, 0, 0), 2),
            Vector3 v3 => (new Vector4(v3, 0), 3),
            Quaternion q => (new Vector4(q.X, q.Y, q.Z, q.W), 4),
            _ => ((Vector4)value, 4),
        };
        writer.WriteStartObject();
        writer.WriteNumber("x", v.X);
        writer.WriteNumber("y", v.Y);
        if (count > 2) writer.WriteNumber("z", v.Z);
        if (count > 3) writer.WriteNumber("w", v.W);
        writer.WriteEndObject();
    }
}
