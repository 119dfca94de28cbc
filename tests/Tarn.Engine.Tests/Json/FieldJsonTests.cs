/*
 * Pins down the JSON that FieldJson writes and reads for records made of public fields. Record
 * covers scalars, an enum, a null string and a list; Placed covers vectors and quaternions, which
 * travel as objects with named members. Parsing starts from a default-constructed record, so a
 * missing key leaves the initializer's value in place.
 */
using System.Numerics;

namespace Tarn.Engine.Tests.Json;

public sealed class FieldJsonTests
{
    public enum Kind { Zero, One, Two }

    public sealed class Record
    {
        public string version = "1.0";
        public int level = 3;
        public Kind kind = Kind.Two;
        public string empty;
        public List<string> names = new();
        /// <summary>
        /// A property, not a field: the exact text expected below has no such key.
        /// </summary>
        public string Ignored { get; set; } = "property";
    }

    [Fact]
    public void Writes_public_fields_in_declaration_order_with_enums_as_integers_and_null_as_empty()
    {
        var json = FieldJson.ToJson(new Record { names = { "a" } });
        Assert.Equal("""{"version":"1.0","level":3,"kind":2,"empty":"","names":["a"]}""", json);
    }

    [Fact]
    public void Absent_keys_keep_their_defaults()
    {
        // Only level is present, so version and kind must come from the initializers; the
        // unmatched key is skipped without an error.
        var r = FieldJson.FromJson<Record>("""{"level":7,"unknown":1}""");
        Assert.Equal(7, r.level);
        Assert.Equal("1.0", r.version);
        Assert.Equal(Kind.Two, r.kind);
    }

    [Fact]
    public void Malformed_text_throws_a_json_error()
    {
        Assert.ThrowsAny<System.Text.Json.JsonException>(() => FieldJson.FromJson<Record>("{\"level\":"));
    }

    public sealed class Placed
    {
        public Vector3 position;
        public List<Vector3> path = new();
        public Quaternion rotation;
    }

    [Fact]
    public void Vectors_are_xyz_objects_and_absent_members_read_as_zero()
    {
        // The missing y becomes 0 and extra is ignored. A rotation of only w = 1 leaves x, y and z
        // at 0, which is exactly the identity quaternion.
        var r = FieldJson.FromJson<Placed>("""{"position":{"x":1.5,"z":-2,"extra":9},"path":[{"x":1,"y":2,"z":3}],"rotation":{"w":1}}""");
        Assert.Equal(new Vector3(1.5f, 0, -2), r.position);
        Assert.Equal(new Vector3(1, 2, 3), Assert.Single(r.path));
        Assert.Equal(Quaternion.Identity, r.rotation);
        Assert.Equal("""{"position":{"x":1.5,"y":0,"z":-2},"path":[{"x":1,"y":2,"z":3}],"rotation":{"x":0,"y":0,"z":0,"w":1}}""", FieldJson.ToJson(r));
        Assert.ThrowsAny<System.Text.Json.JsonException>(() => FieldJson.FromJson<Placed>("""{"position":{"x":"left"}}"""));
    }
}
