/*
 * Walks a value along its RecordShape and emits the matching JSON tokens, calling itself for
 * items, entries and fields. RecordJson starts it at depth 0 with the shape of the value's runtime
 * type; from there the shapes come from the declared element and field types, except where a field
 * is declared as object. The depth grows by one per container level, and passing the limit ends
 * the walk with a JsonException. The forms chosen for enums, special floating-point values and
 * dictionary keys are ones that RecordJsonReader accepts back.
 */
using System.Collections;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tarn.Engine;

/// <summary>Writes records of a shape to a JSON writer.</summary>
internal static class RecordJsonWriter
{
    // Deeper than this is a record that contains itself.
    private const int MaxDepth = 64;

    /// <summary>
    /// The value must be of the shape's type, because the cases cast without checking.
    /// </summary>
    public static void Write(Utf8JsonWriter writer, object? value, RecordShape shape, int depth)
    {
        if (value == null)
        {
            // A missing string is written as an empty one, so readers never see null where text belongs.
            if (shape.Kind == RecordKind.String) writer.WriteStringValue("");
            else writer.WriteNullValue();
            return;
        }
        switch (shape.Kind)
        {
            case RecordKind.String:
                writer.WriteStringValue((string)value);
                break;
            case RecordKind.Char:
                writer.WriteStringValue(((char)value).ToString());
                break;
            case RecordKind.Bool:
                writer.WriteBooleanValue((bool)value);
                break;
            case RecordKind.Signed:
            case RecordKind.Unsigned:
                RecordNumbers.Write(writer, value);
                break;
            case RecordKind.Enum:
                // A value without a name, such as 3 in a flags enum that names 1 and 2, falls back
                // to its number, which the reader takes as well.
                if (shape.Style.EnumsAsNames && shape.EnumKey(RecordNumbers.Bits(value)) is { } key) writer.WriteStringValue(key);
                else RecordNumbers.Write(writer, value);
                break;
            case RecordKind.Single:
                var single = (float)value;
                // JSON has no number for NaN or the infinities and the writer throws on them, so
                // they go out as quoted names. Passing a float, not a double, keeps 0.1f as 0.1
                // without the digits that widening adds.
                if (float.IsFinite(single)) writer.WriteNumberValue(single);
                else writer.WriteStringValue(Named(single));
                break;
            case RecordKind.Double:
                var real = (double)value;
                if (double.IsFinite(real)) writer.WriteNumberValue(real);
                else writer.WriteStringValue(Named(real));
                break;
            case RecordKind.Decimal:
                writer.WriteNumberValue((decimal)value);
                break;
            case RecordKind.Vector2:
            case RecordKind.Vector3:
            case RecordKind.Vector4:
            case RecordKind.Quaternion:
                VectorJson.Write(writer, value);
                break;
            case RecordKind.Nullable:
                // The depth stays as it is, because a nullable adds no level to the JSON.
                Write(writer, value, shape.ElementShape, depth);
                break;
            case RecordKind.Array:
            case RecordKind.List:
                writer.WriteStartArray();
                foreach (var item in (IList)value) Write(writer, item, shape.ElementShape, Deeper(depth));
                writer.WriteEndArray();
                break;
            case RecordKind.Dictionary:
                writer.WriteStartObject();
                // Enumerating through the non-generic IDictionary yields DictionaryEntry items, so
                // one loop serves all key and value types.
                foreach (DictionaryEntry entry in (IDictionary)value)
                {
                    writer.WritePropertyName(KeyText(shape.KeyShape, entry.Key));
                    Write(writer, entry.Value, shape.ElementShape, Deeper(depth));
                }
                writer.WriteEndObject();
                break;
            // OnSerializing runs before the fields are read, so what it sets is written. For a
            // struct it works on the box that GetValue is called on below, not on the field the
            // struct was copied from.
            case RecordKind.Object:
                (value as IJsonOnSerializing)?.OnSerializing();
                writer.WriteStartObject();
                foreach (var member in shape.Members)
                {
                    writer.WritePropertyName(member.Utf8Key);
                    Write(writer, member.Field.GetValue(value), member.Shape, Deeper(depth));
                }
                writer.WriteEndObject();
                (value as IJsonOnSerialized)?.OnSerialized();
                break;
            case RecordKind.Runtime:
                // A JsonElement, which is what reading leaves in an object field, is copied out as
                // JSON; another value is written by its runtime type, at the same depth as no
                // level is added.
                if (value is JsonElement element) element.WriteTo(writer);
                else Write(writer, value, shape.Style.ShapeOf(value.GetType()), depth);
                break;
            default:
                // Null is handled before the switch, so an unsupported field that holds null is
                // written as null and does not get here.
                throw new NotSupportedException($"{shape.Type} cannot be written as JSON.");
        }
    }

    /// <summary>
    /// A container at depth 64 can still be written if it is empty; its first item or field, even a
    /// plain number, throws.
    /// </summary>
    private static int Deeper(int depth) =>
        depth < MaxDepth ? depth + 1 : throw new JsonException($"The record is nested more than {MaxDepth} deep; does it contain itself?");

    /// <summary>
    /// JSON keys must be text, so the number 7 becomes "7", which the reader's Key turns back into
    /// 7.
    /// </summary>
    private static string KeyText(RecordShape shape, object key) => shape.Kind switch
    {
        RecordKind.String => (string)key,
        RecordKind.Enum when shape.Style.EnumsAsNames && shape.EnumKey(RecordNumbers.Bits(key)) is { } name => name,
        _ => RecordNumbers.Text(key),
    };

    /// <summary>
    /// Called with non-finite values. NaN has to be tested first: NaN &gt; 0 is false, so it would
    /// come out as "-Infinity".
    /// </summary>
    private static string Named(double value) => double.IsNaN(value) ? "NaN" : value > 0 ? "Infinity" : "-Infinity";
}
