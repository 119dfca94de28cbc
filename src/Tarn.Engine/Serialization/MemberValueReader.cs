/*
 * Turns the JSON of an object tree into typed values and sets them on live objects. ReadMembers
 * matches JSON properties to serialised members and passes each value to Read, which picks a
 * conversion from the declared type; arrays, lists, dictionaries and records call back into Read
 * or ReadMembers, so values nest. A field path such as "a.items[2]" grows with that recursion, so
 * a failure names the spot in the file. References are looked up in the scope, so the objects and
 * components they point to must exist before the reading starts.
 */
using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Text.Json;

namespace Tarn.Engine;

/// <summary>Reads member values of an object tree from JSON, by the member's <see cref="SerializedKind"/>.</summary>
internal sealed class MemberValueReader
{
    private readonly AssetJson _json;
    /// <summary>
    /// May be null: that fails only when a non-null asset value is read, so trees without assets
    /// need no resolver.
    /// </summary>
    private readonly IAssetResolver? _assets;
    private readonly ObjectTreeScope _scope;

    public MemberValueReader(AssetJson json, IAssetResolver? assets, ObjectTreeScope scope)
    {
        _json = json;
        _assets = assets;
        _scope = scope;
    }

    /// <summary>Sets the members named in <paramref name="fields"/> on <paramref name="target"/>.</summary>
    public void ReadMembers(object target, JsonElement fields, string field)
    {
        // The loop runs over the file's properties, not the type's members, so a member the file
        // leaves out keeps the value it already has. A name given twice is set twice, and the
        // later value stays.
        _json.RequireObject(fields, field);
        var members = SerializedMember.Of(target.GetType());
        foreach (var p in fields.EnumerateObject())
        {
            var at = field + "." + p.Name;
            var member = Array.Find(members, m => m.Name == p.Name);
            if (member == null) throw _json.Fail(at, $"{target.GetType().Name} has no serialised member of this name");
            // Read stays outside the try, so its own failures keep their deeper field path instead
            // of being wrapped as a refused value.
            var value = Read(p.Value, member.Type, at);
            try
            {
                member.SetValue(target, value);
            }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException or System.Reflection.TargetInvocationException)
            {
                // A setter called by reflection has its exception wrapped in a
                // TargetInvocationException; the inner message is the one that tells what was
                // wrong.
                throw _json.Fail(at, $"the value was refused: {(e.InnerException ?? e).Message}", e);
            }
        }
    }

    public object? Read(JsonElement e, Type type, string field)
    {
        var info = SerializedType.Of(type);
        if (info.Kind == SerializedKind.Unsupported) throw _json.Fail(field, $"a {type.Name} cannot be read from data");
        // Null is settled here for all kinds, so the cases below need no null check. A reference
        // or asset member may be null; a value type may not.
        if (e.ValueKind == JsonValueKind.Null)
        {
            if (type.IsValueType) throw _json.Fail(field, $"null is not a {type.Name}");
            return null;
        }
        switch (info.Kind)
        {
            case SerializedKind.String: return _json.AsString(e, field);
            case SerializedKind.Bool: return _json.AsBool(e, field);
            case SerializedKind.Integer: return ReadInteger(e, type, field);
            // The cast to object keeps the two results apart. Without it the conditional would
            // widen the float to double and box a double, which a float member or array element
            // does not accept.
            case SerializedKind.Float: return type == typeof(float) ? _json.AsFloat(e, field) : (object)_json.AsDouble(e, field);
            case SerializedKind.Enum: return ReadEnum(e, type, field);
            case SerializedKind.Vector2: { Span<float> v = stackalloc float[2]; _json.Floats(e, field, v, 2); return new Vector2(v[0], v[1]); }
            case SerializedKind.Vector3: return _json.Vector3(e, field);
            case SerializedKind.Vector4: { Span<float> v = stackalloc float[4]; _json.Floats(e, field, v, 4); return new Vector4(v[0], v[1], v[2], v[3]); }
            // Rotations are stored as three Euler angles, the form MemberValueWriter.EulerForFile
            // produces, not as four quaternion parts.
            case SerializedKind.Quaternion: return EulerMath.FromEuler(_json.Vector3(e, field));
            // Alpha is preset to 1 before the call, so a color stays opaque when the fourth slot
            // is not filled from the file.
            case SerializedKind.Color: { Span<float> v = stackalloc float[4]; v[3] = 1f; _json.Floats(e, field, v, 3); return new Color(v[0], v[1], v[2], v[3]); }
            case SerializedKind.Array: return ReadArray(e, type, info.ElementType, field);
            case SerializedKind.List: return ReadList(e, type, info.ElementType, field);
            case SerializedKind.Dictionary: return ReadDictionary(e, type, info, field);
            case SerializedKind.ObjectReference: return ReadReference(e, type, field);
            case SerializedKind.Record: return ReadRecord(e, type, field);
            case SerializedKind.Asset: return ReadAsset(e, type, field);
            default: throw _json.Fail(field, $"a {type.Name} cannot be read from data");
        }
    }

    /// <summary>
    /// Each arm passes the type's own bounds before it narrows, since a bare cast would wrap: 300
    /// cast to byte gives 44. The result must be boxed as exactly the member's type, because a
    /// boxed long cannot be stored in an int array or list.
    /// </summary>
    private object ReadInteger(JsonElement e, Type type, string field) => Type.GetTypeCode(type) switch
    {
        TypeCode.SByte => (sbyte)_json.AsInteger(e, field, sbyte.MinValue, sbyte.MaxValue),
        TypeCode.Int16 => (short)_json.AsInteger(e, field, short.MinValue, short.MaxValue),
        TypeCode.Int32 => (int)_json.AsInteger(e, field, int.MinValue, int.MaxValue),
        TypeCode.Int64 => _json.AsInteger(e, field, long.MinValue, long.MaxValue),
        TypeCode.Byte => (byte)_json.AsUnsigned(e, field, byte.MaxValue),
        TypeCode.UInt16 => (ushort)_json.AsUnsigned(e, field, ushort.MaxValue),
        TypeCode.UInt32 => (uint)_json.AsUnsigned(e, field, uint.MaxValue),
        _ => _json.AsUnsigned(e, field, ulong.MaxValue),
    };

    /// <summary>
    /// Numbers are taken without a check that they are defined, because WriteEnum writes a number
    /// for a value that has no name, such as a combination of flags.
    /// </summary>
    private object ReadEnum(JsonElement e, Type type, string field)
    {
        if (e.ValueKind == JsonValueKind.Number)
            return Enum.ToObject(type, _json.AsInteger(e, field, long.MinValue, long.MaxValue));
        var name = _json.AsString(e, field);
        // TryParse also accepts digits and comma lists, so success alone proves little: "7" parses
        // for an enum that has no 7. IsDefined rejects that, while a flags enum may hold
        // combinations such as "A, B".
        if (Enum.TryParse(type, name, ignoreCase: false, out var value) && (Enum.IsDefined(type, value) || type.IsDefined(typeof(FlagsAttribute), false)))
            return value;
        throw _json.Fail(field, $"\"{name}\" is not a value of {type.Name} ({string.Join(", ", Enum.GetNames(type))})");
    }

    private Array ReadArray(JsonElement e, Type arrayType, Type element, string field)
    {
        _json.RequireArray(e, field);
        // Made from the array type the field declares, which the native build has compiled.
        var array = Array.CreateInstanceFromArrayType(arrayType, e.GetArrayLength());
        var i = 0;
        foreach (var item in e.EnumerateArray())
        {
            // The declared element type drives the read, so a null or bad item fails with its own
            // index in the path.
            array.SetValue(Read(item, element, $"{field}[{i}]"), i);
            i++;
        }
        return array;
    }

    /// <summary>
    /// The list is made as the declared type and filled through the non-generic IList, whose Add on
    /// a List&lt;T&gt; rejects an item boxed as another type; Read must therefore return exactly
    /// the element type.
    /// </summary>
    [UnconditionalSuppressMessage("Trimming", "IL2067", Justification = NativeBuild.KeptWhole)]
    private IList ReadList(JsonElement e, Type listType, Type element, string field)
    {
        _json.RequireArray(e, field);
        var list = (IList)(Activator.CreateInstance(listType) ?? throw _json.Fail(field, $"{listType.Name} cannot be made"));
        var i = 0;
        foreach (var item in e.EnumerateArray()) list.Add(Read(item, element, $"{field}[{i++}]"));
        return list;
    }

    /// <summary>
    /// JSON property names are always text, so each one is converted to the key type first, and its
    /// value is then read like any other.
    /// </summary>
    [UnconditionalSuppressMessage("Trimming", "IL2067", Justification = NativeBuild.KeptWhole)]
    private IDictionary ReadDictionary(JsonElement e, Type mapType, SerializedType info, string field)
    {
        _json.RequireObject(e, field);
        var map = (IDictionary)(Activator.CreateInstance(mapType) ?? throw _json.Fail(field, $"{mapType.Name} cannot be made"));
        foreach (var p in e.EnumerateObject())
        {
            var at = $"{field}[{p.Name}]";
            var key = ReadKey(p.Name, info.KeyType, at);
            // Compared after conversion, because different texts can be the same key: "1" and "01"
            // are both 1 for an int key. Checking here reports the field instead of letting Add
            // throw.
            if (map.Contains(key)) throw _json.Fail(at, "the key appears twice");
            map.Add(key, Read(p.Value, info.ElementType, at));
        }
        return map;
    }

    /// <summary>
    /// Reverses MemberValueWriter.KeyText. Enum keys follow the rule of ReadEnum, so the text "3"
    /// is accepted for a flags enum even when 3 has no name. Other types convert with the invariant
    /// culture, and a number out of range, such as "300" for a byte, fails like malformed text.
    /// </summary>
    private object ReadKey(string text, Type type, string field)
    {
        if (type == typeof(string)) return text;
        if (type.IsEnum)
        {
            if (Enum.TryParse(type, text, ignoreCase: false, out var value) && (Enum.IsDefined(type, value) || type.IsDefined(typeof(FlagsAttribute), false)))
                return value;
            throw _json.Fail(field, $"key \"{text}\" is not a value of {type.Name} ({string.Join(", ", Enum.GetNames(type))})");
        }
        try
        {
            return Convert.ChangeType(text, type, System.Globalization.CultureInfo.InvariantCulture);
        }
        catch (Exception ex) when (ex is FormatException or OverflowException)
        {
            throw _json.Fail(field, $"key \"{text}\" is not a {type.Name}", ex);
        }
    }

    /// <summary>
    /// The record is held as object, so a struct stays in a single box while ReadMembers fills it;
    /// unboxing it in between would set members on a copy. Members missing from the file keep what
    /// the constructor, or the zeroed struct, gave them.
    /// </summary>
    [UnconditionalSuppressMessage("Trimming", "IL2067", Justification = NativeBuild.KeptWhole)]
    private object ReadRecord(JsonElement e, Type type, string field)
    {
        var record = Activator.CreateInstance(type) ?? throw _json.Fail(field, $"{type.Name} has no empty value to read into");
        ReadMembers(record, e, field);
        return record;
    }

    private object ReadAsset(JsonElement e, Type type, string field)
    {
        var path = _json.AsString(e, field);
        if (_assets == null) throw _json.Fail(field, $"asset \"{path}\" cannot be loaded: no asset resolver was given");
        return _assets.Load(path, type) ?? throw _json.Fail(field, $"asset \"{path}\" ({type.Name}) was not found");
    }

    /// <summary>A path string, or { "path": ..., "index": n } for the n-th component of that type on the object.</summary>
    private object ReadReference(JsonElement e, Type type, string field)
    {
        string path;
        var index = 0;
        if (e.ValueKind == JsonValueKind.Object)
        {
            _json.RejectUnknownKeys(e, field, "path", "index");
            path = _json.AsString(_json.Required(e, "path", field), field + ".path");
            index = _json.Int(e, "index", field, 0);
        }
        else
        {
            path = _json.AsString(e, field);
        }
        // The path is resolved within this tree's scope only, and an unknown path is an error
        // rather than a null reference.
        var go = _scope.Resolve(path) ?? throw _json.Fail(field, $"no object at path \"{path}\" in this tree");
        if (type == typeof(GameObject)) return go;
        if (type == typeof(Transform)) return go.Transform;
        // Counts only components assignable to the member's type, in component order. With
        // components A, B, A and a member of type A, index 1 skips B and returns the last one.
        // WriteReference counts the same way, so the two must change together.
        var seen = 0;
        foreach (var c in go.Components)
        {
            if (!type.IsInstanceOfType(c)) continue;
            if (seen++ == index) return c;
        }
        throw _json.Fail(field, $"object \"{path}\" has no {type.Name}" + (index > 0 ? $" number {index}" : ""));
    }
}
