/*
 * Pins down how RecordJson maps public fields to JSON and back under two styles: Fields, with the
 * defaults, and Descriptions, with camel-case keys, enum names and unknown keys refused. The
 * nested record types supply the field shapes, and the tests pass them through the Read helper and
 * RecordJson.Write. They cover round trips, key order, lenient input, the path and wording of
 * errors, and the types that can't be written.
 */
using System.Text.Json;

namespace Tarn.Engine.Tests.Json;

public sealed class RecordJsonTests
{
    /// <summary>
    /// The byte base gives the enum a narrow range: 300 fits an int but is refused for Shade.
    /// DeepBlue is 1.
    /// </summary>
    public enum Shade : byte { Light, DeepBlue }

    /// <summary>
    /// Gathers the scalar, nullable, array and dictionary shapes. Several fields start at values
    /// other than the type's default, so a key missing from the JSON can be told from one read as
    /// zero.
    /// </summary>
    public class Leaf
    {
        public Shade shade = Shade.DeepBlue;
        public float[] size;
        public long? bytes;
        public double weight;
        public char mark = 'a';
        public Dictionary<int, string> byNumber;
        public Dictionary<Shade, int> byShade;
        /// <summary>
        /// This field, the property and the JsonIgnore field below must stay out of the written
        /// text; the round-trip test checks for their names.
        /// </summary>
        public readonly int fixedValue = 5;
        public int Property { get; set; } = 9;
        [System.Text.Json.Serialization.JsonIgnore] public int loads;
    }

    public sealed class Tree
    {
        public string name;
        public Leaf leaf;
        public List<Leaf> leaves = new();
        public Dictionary<string, Leaf> byName;
        public Tree parent;
        public object extra;
    }

    public sealed class ColouredLeaf : Leaf
    {
        public string colour = "green";
    }

    /// <summary>
    /// A value type, so a reader that filled in a copy would leave X and Y at zero in the field or
    /// list that holds it.
    /// </summary>
    public struct Point
    {
        public int X;
        public int Y;
    }

    public sealed class Described
    {
        public string Id;
        public Shade Shade;
        public Point At;
        public List<Point> Path;
    }

    private static readonly RecordJsonStyle Fields = new();
    private static readonly RecordJsonStyle Descriptions = new() { CamelCaseKeys = true, EnumsAsNames = true, RejectUnknownKeys = true };

    /// <summary>
    /// RecordJson.Read takes the type at run time and returns an object; the cast gives the tests a
    /// typed result.
    /// </summary>
    private static T Read<T>(string json, RecordJsonStyle style) => (T)RecordJson.Read(json, typeof(T), style);

    [Fact]
    public void A_record_tree_reads_back_what_was_written()
    {
        var tree = new Tree
        {
            name = "oak",
            leaf = new Leaf { size = new[] { 1.5f, 2f }, bytes = 1L << 40, weight = double.NaN, mark = '中', byNumber = new() { [3] = "three" }, loads = 4 },
            leaves = { new Leaf { shade = Shade.Light, byShade = new() { [Shade.DeepBlue] = 2 } }, null },
            byName = new() { ["first"] = new Leaf() },
            parent = new Tree { name = "root" },
        };
        var text = RecordJson.Write(tree, Fields);
        var back = Read<Tree>(text, Fields);

        // Writing the copy again and comparing the text also covers the fields that have no
        // assertion of their own below.
        Assert.Equal(text, RecordJson.Write(back, Fields));
        Assert.Equal("oak", back.name);
        Assert.Equal(new[] { 1.5f, 2f }, back.leaf.size);
        // 1L << 40 doesn't fit in 32 bits, so a reader going through int would lose it.
        Assert.Equal(1L << 40, back.leaf.bytes);
        Assert.True(double.IsNaN(back.leaf.weight));
        Assert.Equal('中', back.leaf.mark);
        Assert.Equal("three", back.leaf.byNumber[3]);
        Assert.Equal(2, back.leaves[0].byShade[Shade.DeepBlue]);
        Assert.Null(back.leaves[1]);
        Assert.Equal("root", back.parent.name);
        Assert.Null(back.parent.parent);
        // JSON has no number for NaN, so it's written as a quoted name, which the reader accepts
        // for a double.
        Assert.Contains("\"weight\":\"NaN\"", text);
        Assert.Contains("\"mark\":\"中\"", text);
        Assert.DoesNotContain("fixedValue", text);
        Assert.DoesNotContain("Property", text);
        Assert.DoesNotContain("loads", text);
        // The source held 4 but the field isn't written, so the copy has the default. The next
        // line shows that a value present in the text is ignored as well.
        Assert.Equal(0, back.leaf.loads);
        Assert.Equal(0, Read<Leaf>("""{"loads":3}""", Fields).loads);
    }

    [Fact]
    public void A_derived_record_writes_its_own_fields_first_then_the_base_ones()
    {
        var text = RecordJson.Write(new ColouredLeaf(), Fields);
        Assert.StartsWith("""{"colour":"green","shade":1,""", text);
        // The key colour is absent, so the field keeps the "green" set by its initialiser.
        Assert.Equal("green", Read<ColouredLeaf>("""{"shade":0}""", Fields).colour);
    }

    [Fact]
    public void Descriptions_use_camel_case_keys_and_enum_names_and_refuse_unknown_keys()
    {
        // The text also has trailing commas in the outer object and an enum name in the wrong
        // case; both are accepted.
        var read = Read<Described>("""{ "id": "a", "shade": "deepblue", "at": { "x": 1, "y": 2 }, "path": [ { "x": 3 } ], }""", Descriptions);
        Assert.Equal(("a", Shade.DeepBlue, 1, 2, 3), (read.Id, read.Shade, read.At.X, read.At.Y, read.Path[0].X));
        // Numbers are still read as enum values when the style uses names.
        Assert.Equal(Shade.DeepBlue, Read<Described>("""{ "shade": 1 }""", Descriptions).Shade);
        // The unset Id, a null string, is written as "", while the null list is written as null.
        Assert.Equal("""{"id":"","shade":"deepBlue","at":{"x":0,"y":0},"path":null}""", RecordJson.Write(new Described { Shade = Shade.DeepBlue }, Descriptions));

        var e = Assert.Throws<JsonException>(() => Read<Described>("""{ "id": "a", "colour": 1 }""", Descriptions));
        Assert.Equal("$: Described has no field for the key 'colour'.", e.Message);
        // Without RejectUnknownKeys the same text is read and the extra key is skipped.
        Assert.Equal("a", Read<Described>("""{ "id": "a", "colour": 1 }""", new RecordJsonStyle { CamelCaseKeys = true }).Id);
    }

    [Fact]
    public void Quoted_numbers_and_named_floats_are_read_and_comments_are_skipped()
    {
        var leaf = Read<Leaf>("""
            // a leaf
            { "shade": "0", "bytes": "-12", "weight": "-Infinity", "size": ["1e2", 3] /* two */ }
            """, Fields);
        Assert.Equal((Shade.Light, -12L, double.NegativeInfinity), (leaf.shade, leaf.bytes, leaf.weight));
        Assert.Equal(new[] { 100f, 3f }, leaf.size);
    }

    /// <summary>
    /// Pairs a bad text with the exact message expected. The path starts at $, adds .name for a
    /// field or dictionary key and [n] for an array index, so the second leaf's bytes is
    /// $.leaves[1].bytes. The enum name fails here because Fields doesn't set EnumsAsNames, and
    /// 1e39 fails because it's beyond the largest float, about 3.4e38.
    /// </summary>
    public static IEnumerable<object[]> Misfits() => new[]
    {
        new object[] { """{"leaf":{"shade":300}}""", "$.leaf.shade: the number is out of range for Shade." },
        new object[] { """{"leaf":{"shade":"DeepBlue"}}""", "$.leaf.shade: \"DeepBlue\" is not a whole number." },
        new object[] { """{"leaves":[{},{"bytes":1.5}]}""", "$.leaves[1].bytes: 1.5 is not a whole number for Int64." },
        new object[] { """{"leaf":{"weight":null}}""", "$.leaf.weight: expected a number, found null." },
        new object[] { """{"byName":{"a":{"size":[1,"x"]}}}""", "$.byName.a.size[1]: \"x\" is not a number." },
        new object[] { """{"leaf":{"byNumber":{"one":"1"}}}""", "$.leaf.byNumber.one: \"one\" is not a whole number." },
        new object[] { """{"leaf":{"mark":"ab"}}""", "$.leaf.mark: expected a one-character string, found a string." },
        new object[] { """{"leaves":{}}""", "$.leaves: expected an array, found an object." },
        new object[] { """{"parent":{"parent":{"leaf":[]}}}""", "$.parent.parent.leaf: expected an object, found an array." },
        new object[] { """{"leaf":{"size":[1e39]}}""", "$.leaf.size[0]: 1E+39 is out of range for Single." },
    };

    [Theory]
    [MemberData(nameof(Misfits))]
    public void A_value_that_does_not_fit_its_field_names_where_it_is(string json, string message)
    {
        var e = Assert.Throws<JsonException>(() => Read<Tree>(json, Fields));
        Assert.Equal(message, e.Message);
    }

    /// <summary>
    /// The cases are text cut short, a second value after the first, empty text, and an array where
    /// the record needs an object.
    /// </summary>
    [Theory]
    [InlineData("{\"name\":")]
    [InlineData("{\"name\":\"a\"} {}")]
    [InlineData("")]
    [InlineData("[1]")]
    public void Malformed_or_misshapen_text_is_a_json_error(string json)
    {
        // ThrowsAny also accepts types derived from JsonException, which Throws would reject.
        Assert.ThrowsAny<JsonException>(() => Read<Tree>(json, Fields));
    }

    [Fact]
    public void An_object_field_keeps_the_json_value_and_writes_it_back()
    {
        var tree = Read<Tree>("""{"extra":{"any":[1,"two"]}}""", Fields);
        // A field typed object gives no target type, so the value stays a JsonElement, which can
        // be written back unchanged.
        Assert.Equal(JsonValueKind.Object, Assert.IsType<JsonElement>(tree.extra).ValueKind);
        Assert.Contains("""
            "extra":{"any":[1,"two"]}
            """, RecordJson.Write(tree, Fields));
    }

    public sealed class Looped
    {
        public Looped next;
    }

    public sealed class WithCallback
    {
        public Action done = () => { };
    }

    [Fact]
    public void A_record_that_contains_itself_or_a_callback_cannot_be_written()
    {
        var loop = new Looped();
        // The cycle has to end in a JsonException; unbounded recursion would overflow the stack
        // and kill the process.
        loop.next = loop;
        Assert.Throws<JsonException>(() => RecordJson.Write(loop, Fields));
        Assert.Throws<NotSupportedException>(() => RecordJson.Write(new WithCallback(), Fields));
        // The delegate type is refused on reading too, whatever JSON value stands under its key.
        Assert.Throws<NotSupportedException>(() => Read<WithCallback>("""{"done":1}""", Fields));
    }
}
