/*
 * Turns the tokens under a Utf8JsonReader into boxed values, choosing how to read from the
 * RecordShape it is given. The public method switches on the shape's kind; scalars are converted
 * on the spot, while arrays, lists, dictionaries and objects call back into it with the shape of
 * their element or field. A call starts with the reader on the value's first token and ends on its
 * last, and the container loops rely on that to find the next item or the closing bracket. A
 * misfit is thrown as a RecordJsonFault, which gathers one path segment from each container it
 * climbs through; RecordJson turns it into a JsonException.
 */
using System.Collections;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tarn.Engine;

/// <summary>Reads the value at a JSON reader into a record of a shape; a value that does not fit is a <see cref="RecordJsonFault"/>.</summary>
internal static class RecordJsonReader
{
    /// <summary>The value whose first token the reader is on; leaves the reader on its last token.</summary>
    public static object? Read(ref Utf8JsonReader reader, RecordShape shape)
    {
        var token = reader.TokenType;
        switch (shape.Kind)
        {
            case RecordKind.String:
                // A number keeps the spelling it has in the text, so 1.50 becomes "1.50" and not
                // "1.5".
                return token switch
                {
                    JsonTokenType.Null => null,
                    JsonTokenType.String => reader.GetString(),
                    JsonTokenType.Number => Encoding.UTF8.GetString(reader.ValueSpan),
                    JsonTokenType.True => "true",
                    JsonTokenType.False => "false",
                    _ => throw Mismatch("a string", token),
                };
            case RecordKind.Char:
                // Length counts UTF-16 units, so a character that needs a surrogate pair, such as
                // an emoji, has length 2 and is refused.
                if (token == JsonTokenType.String && reader.GetString() is { Length: 1 } one) return one[0];
                throw Mismatch("a one-character string", token);
            case RecordKind.Bool:
                return token switch
                {
                    JsonTokenType.True => true,
                    JsonTokenType.False => false,
                    _ => throw Mismatch("true or false", token),
                };
            case RecordKind.Signed:
            case RecordKind.Unsigned:
                return Integer(ref reader, shape);
            case RecordKind.Enum:
                // A string that matches no name goes on to Integer, so a quoted "3" still reads as
                // the value 3, and an unknown name ends as a fault there.
                if (token == JsonTokenType.String && shape.Style.EnumsAsNames && shape.TryEnumValue(reader.GetString() ?? "", out var named)) return named;
                return Integer(ref reader, shape);
            case RecordKind.Single:
                var real = Real(ref reader);
                var single = (float)real;
                // The cast turns a finite double beyond float's range, such as 1e39, into
                // infinity. Comparing with the double tells that overflow from a quoted
                // "Infinity", which is let through.
                if (float.IsInfinity(single) && !double.IsInfinity(real)) throw new RecordJsonFault($"{real} is out of range for Single");
                return single;
            case RecordKind.Double:
                return Real(ref reader);
            case RecordKind.Decimal:
                if (token == JsonTokenType.Number && reader.TryGetDecimal(out var d)) return d;
                if (token == JsonTokenType.String && decimal.TryParse(reader.GetString(), System.Globalization.NumberStyles.Float,
                        System.Globalization.CultureInfo.InvariantCulture, out d)) return d;
                throw Mismatch("a number", token);
            case RecordKind.Vector2:
            case RecordKind.Vector3:
            case RecordKind.Vector4:
            case RecordKind.Quaternion:
                return VectorJson.Read(ref reader, shape.Kind);
            case RecordKind.Nullable:
                // A boxed nullable is a box of its inner type, so the inner shape's result can be
                // stored in the field as it is.
                return token == JsonTokenType.Null ? null : Read(ref reader, shape.ElementShape);
            case RecordKind.Array:
                return token == JsonTokenType.Null ? null : ReadArray(ref reader, shape);
            case RecordKind.List:
                if (token == JsonTokenType.Null) return null;
                var list = (IList)shape.Create();
                ReadElements(ref reader, shape, list);
                return list;
            case RecordKind.Dictionary:
                return token == JsonTokenType.Null ? null : ReadDictionary(ref reader, shape);
            case RecordKind.Object:
                // A struct field cannot hold null, so null is a fault for a struct record and a
                // plain null for a class.
                if (token == JsonTokenType.Null)
                    return shape.Type.IsValueType ? throw Mismatch("an object", token) : null;
                return ReadObject(ref reader, shape);
            case RecordKind.Runtime:
                // A field declared as object gives no type to aim for, so it receives a
                // JsonElement holding the parsed value, not the type it was written from.
                return JsonElement.ParseValue(ref reader);
            default:
                // Thrown when such a value is reached, not when the shape is made: a record with
                // an unsupported field can be read as long as its key is absent.
                throw new NotSupportedException($"{shape.Type} cannot be read from JSON.");
        }
    }

    /// <summary>
    /// Reads a plain or quoted whole number; RecordNumbers checks the range and boxes it as the
    /// shape's type.
    /// </summary>
    private static object Integer(ref Utf8JsonReader reader, RecordShape shape)
    {
        switch (reader.TokenType)
        {
            case JsonTokenType.Number:
                // Both forms of the number are passed, and Box looks at the signed one when it is
                // negative. For a byte field, -1 fails against Min 0 and 300 fails against Max
                // 255.
                if (reader.TryGetInt64(out var signed)) return RecordNumbers.Box(shape, signed, (ulong)signed, signed < 0);
                // Reached by whole numbers above long.MaxValue, which fit UInt64, and by 1.5,
                // which fits neither and becomes the fault below.
                if (reader.TryGetUInt64(out var unsigned)) return RecordNumbers.Box(shape, 0, unsigned, negative: false);
                throw new RecordJsonFault($"{Encoding.UTF8.GetString(reader.ValueSpan)} is not a whole number for {shape.Type.Name}");
            case JsonTokenType.String:
                return RecordNumbers.Parse(shape, reader.GetString() ?? "");
            default:
                throw Mismatch(shape.Kind == RecordKind.Enum ? $"a {shape.Type.Name} value" : "a whole number", reader.TokenType);
        }
    }

    private static double Real(ref Utf8JsonReader reader)
    {
        switch (reader.TokenType)
        {
            case JsonTokenType.Number:
                if (reader.TryGetDouble(out var value)) return value;
                throw new RecordJsonFault($"{Encoding.UTF8.GetString(reader.ValueSpan)} is out of range");
            case JsonTokenType.String:
                return RecordNumbers.ParseReal(reader.GetString() ?? "");
            default:
                throw Mismatch("a number", reader.TokenType);
        }
    }

    private static Array ReadArray(ref Utf8JsonReader reader, RecordShape shape)
    {
        // The length is unknown until the closing bracket, so the items are gathered first and
        // then copied into an array of the exact size.
        var items = new List<object>();
        ReadElements(ref reader, shape, items);
        var array = Array.CreateInstanceFromArrayType(shape.Type, items.Count);
        for (var i = 0; i < items.Count; i++) array.SetValue(items[i], i);
        return array;
    }

    /// <summary>
    /// Adds the items to a list the caller owns, either the new record list or ReadArray's
    /// temporary one. Needs the reader on the opening bracket and leaves it on the closing one.
    /// </summary>
    private static void ReadElements(ref Utf8JsonReader reader, RecordShape shape, IList into)
    {
        if (reader.TokenType != JsonTokenType.StartArray) throw Mismatch("an array", reader.TokenType);
        var element = shape.ElementShape;
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            try
            {
                into.Add(Read(ref reader, element));
            }
            catch (RecordJsonFault fault)
            {
                // The failed item was not added, so Count is its index: after two good items the
                // third reports "[2]". Segments arrive innermost first, and RecordJsonFault.Path
                // reverses them.
                fault.Within($"[{into.Count}]");
                throw;
            }
        }
    }

    private static IDictionary ReadDictionary(ref Utf8JsonReader reader, RecordShape shape)
    {
        if (reader.TokenType != JsonTokenType.StartObject) throw Mismatch("an object", reader.TokenType);
        var dictionary = (IDictionary)shape.Create();
        var keyShape = shape.KeyShape;
        var valueShape = shape.ElementShape;
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            // The key has to be taken before the reader moves on to the value.
            var name = reader.GetString() ?? "";
            reader.Read();
            try
            {
                // The indexer lets a repeated key replace the earlier value, where Add would
                // throw. The key is converted inside the try, so a bad key also gets its place in
                // the path.
                dictionary[Key(keyShape, name)] = Read(ref reader, valueShape);
            }
            catch (RecordJsonFault fault)
            {
                fault.Within("." + name);
                throw;
            }
        }
        return dictionary;
    }

    /// <summary>
    /// Turns the key's text into the dictionary's key type. Enum names are accepted here whatever
    /// EnumsAsNames says; other text must be a whole number, so "7" gives 7.
    /// </summary>
    private static object Key(RecordShape shape, string name)
    {
        if (shape.Kind == RecordKind.String) return name;
        if (shape.Kind == RecordKind.Enum && shape.TryEnumValue(name, out var value) && value != null) return value;
        return RecordNumbers.Parse(shape, name);
    }

    private static object ReadObject(ref Utf8JsonReader reader, RecordShape shape)
    {
        if (reader.TokenType != JsonTokenType.StartObject) throw Mismatch("an object", reader.TokenType);
        // The record stays in this one box while it is filled. For a struct that matters: SetValue
        // and the callbacks change the boxed value, and the same box is returned.
        var record = shape.Create();
        (record as IJsonOnDeserializing)?.OnDeserializing();
        var members = shape.Members;
        var next = 0;
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            var member = Find(ref reader, members, next);
            if (member < 0)
            {
                if (shape.Style.RejectUnknownKeys)
                    throw new RecordJsonFault($"{shape.Type.Name} has no field for the key '{reader.GetString()}'");
                // Moves to the unknown key's value and, if that is an object or array, on to its
                // end, so that the loop's next Read finds a key.
                reader.Read();
                reader.Skip();
                continue;
            }
            // With fields id, name, size and the keys id, size, next is 1 after id; size is then
            // found by the scan at 2, and next becomes 3, past the end, which Find allows for.
            next = member + 1;
            reader.Read();
            var field = members[member];
            try
            {
                // A key that occurs twice sets the field twice, and the last value stays.
                field.Field.SetValue(record, Read(ref reader, field.Shape));
            }
            catch (RecordJsonFault fault)
            {
                fault.Within("." + field.Key);
                throw;
            }
        }
        (record as IJsonOnDeserialized)?.OnDeserialized();
        return record;
    }

    // Keys mostly come in declaration order: the one after the last match is tried first.
    private static int Find(ref Utf8JsonReader reader, RecordMember[] members, int next)
    {
        // ValueTextEquals compares with the unescaped key without making a string. Letter case
        // counts, so "Id" does not match the key "id".
        if (next < members.Length && reader.ValueTextEquals(members[next].Utf8Key)) return next;
        for (var i = 0; i < members.Length; i++)
            if (i != next && reader.ValueTextEquals(members[i].Utf8Key)) return i;
        return -1;
    }

    /// <summary>
    /// The reason carries no full stop because RecordJson puts the path before it and a full stop
    /// after it.
    /// </summary>
    private static RecordJsonFault Mismatch(string wanted, JsonTokenType found) => new($"expected {wanted}, found {Describe(found)}");

    private static string Describe(JsonTokenType token) => token switch
    {
        JsonTokenType.StartObject => "an object",
        JsonTokenType.StartArray => "an array",
        JsonTokenType.String => "a string",
        JsonTokenType.Number => "a number",
        JsonTokenType.True or JsonTokenType.False => "true or false",
        JsonTokenType.Null => "null",
        _ => token.ToString(),
    };
}
