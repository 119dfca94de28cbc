/*
 * Produces the JSON that MemberValueReader takes back, choosing each value's form from its
 * declared type. WriteMembers emits one object and calls Write for each member; Write calls itself
 * for items and entries and WriteMembers for records, so a cycle of records would not end.
 * References become paths within the scope and assets become resolver paths; a value with no such
 * form throws with its field path, which leaves the JSON written so far incomplete.
 */
using System.Collections;
using System.Numerics;
using System.Text.Json;

namespace Tarn.Engine;

/// <summary>Writes member values of an object tree as JSON; the mirror of <see cref="MemberValueReader"/>.</summary>
internal sealed class MemberValueWriter
{
    private readonly AssetJson _json;
    private readonly IAssetResolver? _assets;
    private readonly ObjectTreeScope _scope;

    public MemberValueWriter(AssetJson json, IAssetResolver? assets, ObjectTreeScope scope)
    {
        _json = json;
        _assets = assets;
        _scope = scope;
    }

    /// <summary>Writes every representable member of <paramref name="source"/> as one JSON object.</summary>
    public void WriteMembers(Utf8JsonWriter w, object source, string field)
    {
        w.WriteStartObject();
        foreach (var m in SerializedMember.Of(source.GetType()))
        {
            // Skipped rather than failed, since the reader rejects a member of this kind when it
            // meets one in a file.
            if (SerializedType.Of(m.Type).Kind == SerializedKind.Unsupported) continue;
            w.WritePropertyName(m.Name);
            Write(w, m.GetValue(source), m.Type, field + "." + m.Name);
        }
        w.WriteEndObject();
    }

    public void Write(Utf8JsonWriter w, object? value, Type type, string field)
    {
        // A destroyed engine object is still a non-null C# reference, so it is tested for
        // explicitly and written like an empty one.
        if (value == null || value is EngineObject { IsDestroyed: true })
        {
            w.WriteNullValue();
            return;
        }
        var info = SerializedType.Of(type);
        switch (info.Kind)
        {
            case SerializedKind.String: w.WriteStringValue((string)value); break;
            case SerializedKind.Bool: w.WriteBooleanValue((bool)value); break;
            case SerializedKind.Integer:
                // Convert.ToInt64 throws for a ulong above long.MaxValue, so ulong goes out by its
                // own overload; the other integer types all fit in a long.
                if (value is ulong u) w.WriteNumberValue(u);
                else w.WriteNumberValue(Convert.ToInt64(value));
                break;
            case SerializedKind.Float: WriteFloat(w, Convert.ToDouble(value), value is float, field); break;
            case SerializedKind.Enum: WriteEnum(w, value, type); break;
            case SerializedKind.Vector2: { var v = (Vector2)value; WriteFloats(w, field, v.X, v.Y); break; }
            case SerializedKind.Vector3: { var v = (Vector3)value; WriteFloats(w, field, v.X, v.Y, v.Z); break; }
            case SerializedKind.Vector4: { var v = (Vector4)value; WriteFloats(w, field, v.X, v.Y, v.Z, v.W); break; }
            case SerializedKind.Quaternion: { var v = EulerForFile((Quaternion)value); WriteFloats(w, field, v.X, v.Y, v.Z); break; }
            case SerializedKind.Color: { var c = (Color)value; WriteFloats(w, field, c.R, c.G, c.B, c.A); break; }
            case SerializedKind.Array:
            case SerializedKind.List:
                w.WriteStartArray();
                var i = 0;
                // Items are written by the declared element type, the same type the reader will
                // use for them, not by their runtime type.
                foreach (var item in (IEnumerable)value) Write(w, item, info.ElementType, $"{field}[{i++}]");
                w.WriteEndArray();
                break;
            case SerializedKind.Dictionary:
                w.WriteStartObject();
                // Enumerating through IDictionary yields DictionaryEntry; through IEnumerable a
                // generic dictionary would yield KeyValuePair, and this cast would fail.
                foreach (DictionaryEntry entry in (IDictionary)value)
                {
                    var key = KeyText(entry.Key);
                    w.WritePropertyName(key);
                    Write(w, entry.Value, info.ElementType, $"{field}[{key}]");
                }
                w.WriteEndObject();
                break;
            case SerializedKind.ObjectReference: WriteReference(w, (EngineObject)value, type, field); break;
            case SerializedKind.Record: WriteMembers(w, value, field); break;
            case SerializedKind.Asset:
                // A missing resolver and an asset it does not know end in the same failure, so an
                // asset is not silently written as null.
                var path = _assets?.PathOf(value) ?? throw _json.Fail(field, $"the asset {value} has no asset path known to the resolver");
                w.WriteStringValue(path);
                break;
            default: throw _json.Fail(field, $"a {type.Name} cannot be written as data");
        }
    }

    /// <summary>
    /// Euler degrees rounded to 1/10000 of a degree: a rotation read back and written again gives the
    /// same text, instead of drifting in the last float digits.
    /// </summary>
    public static Vector3 EulerForFile(Quaternion rotation)
    {
        var e = EulerMath.ToEuler(rotation);
        // Adding 0 turns a negative zero into a plain 0.
        static float Round(float d) => (float)Math.Round(d, 4) % 360f + 0f;
        // The remainder comes after the rounding, because rounding can reach a full turn:
        // 359.99997 becomes 360 and then 0.
        return new Vector3(Round(e.X), Round(e.Y), Round(e.Z));
    }

    private void WriteFloat(Utf8JsonWriter w, double d, bool single, string field)
    {
        // JSON has no form for NaN or infinity; checking here gives an error that names the field.
        if (!double.IsFinite(d)) throw _json.Fail(field, $"{d} cannot be written (not a finite number)");
        // Written as a float, 0.1f gives 0.1; as the widened double it would give
        // 0.10000000149011612.
        if (single) w.WriteNumberValue((float)d);
        else w.WriteNumberValue(d);
    }

    private void WriteFloats(Utf8JsonWriter w, string field, params float[] values)
    {
        w.WriteStartArray();
        foreach (var v in values) WriteFloat(w, v, true, field);
        w.WriteEndArray();
    }

    /// <summary>
    /// The invariant culture matches ReadKey, so a key of 1.5 does not become "1,5" on some
    /// machines. An enum key without a name falls back to its number.
    /// </summary>
    private static string KeyText(object key) => key switch
    {
        string s => s,
        Enum e => Enum.GetName(e.GetType(), e) ?? Convert.ToInt64(e).ToString(System.Globalization.CultureInfo.InvariantCulture),
        _ => Convert.ToString(key, System.Globalization.CultureInfo.InvariantCulture) ?? "",
    };

    private static void WriteEnum(Utf8JsonWriter w, object value, Type type)
    {
        // Null when no single name fits, for example flags 1 and 2 combined where 3 is not named;
        // ReadEnum accepts the number written instead.
        var name = Enum.GetName(type, value);
        if (name != null) w.WriteStringValue(name);
        else w.WriteNumberValue(Convert.ToInt64(value));
    }

    private void WriteReference(Utf8JsonWriter w, EngineObject value, Type type, string field)
    {
        var go = value switch
        {
            GameObject g => g,
            Component c => c.GameObject,
            _ => null,
        };
        // Only objects inside the tree have a path here, so a reference that leaves it stops the
        // write instead of being lost.
        if (go == null || _scope.PathOf(go) is not { } path) throw _json.Fail(field, $"refers to '{value.Name}', which is outside the tree being written");
        var index = 0;
        if (value is Component component && component is not Transform)
        {
            foreach (var c in go.Components)
            {
                if (c == component) break;
                // Counts the earlier components that fit the member's declared type, not the
                // component's own type, as ReadReference does. For components A, B, A, the last
                // one has index 1 in a member of type A, but 2 in a member whose type is a base of
                // both.
                if (type.IsInstanceOfType(c)) index++;
            }
        }
        // Index 0 is what the reader assumes for a plain path, so the longer object form is needed
        // only for later matches.
        if (index == 0)
        {
            w.WriteStringValue(path);
            return;
        }
        w.WriteStartObject();
        w.WriteString("path", path);
        w.WriteNumber("index", index);
        w.WriteEndObject();
    }
}
