/*
 * Checks the sample text that JsonWarmUp builds from a type, and whether given serializer options
 * accept that text. Sample produces the JSON, while Read reports success as a bool instead of
 * throwing when the options refuse it. The last test sends the records of FieldJsonTests through
 * FieldJson.Prepare, so a change to those records is felt here too.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Tarn.Engine.Tests.Json;

public sealed class JsonWarmUpTests
{
    public enum Shade { Light, Dark }

    public sealed class Leaf
    {
        public Shade shade = Shade.Dark;
        public float[] size;
        public long? bytes;
    }

    public sealed class Tree
    {
        public string name;
        /// <summary>
        /// The non-zero defaults here, in open and in Leaf.shade matter: reading 0, false or Light
        /// back proves that the sample really held the key.
        /// </summary>
        public int count = 5;
        public bool open = true;
        public Leaf leaf;
        public List<Leaf> leaves = new();
        public Dictionary<string, Leaf> byName;
        public Tree parent;
        public List<Tree> children;
    }

    /// <summary>
    /// Disallow turns a key that matches no member into an exception, so a misspelt name in the
    /// sample fails the test instead of being skipped. Fields need IncludeFields, because the
    /// serializer ignores them by default.
    /// </summary>
    private static readonly JsonSerializerOptions Strict = new()
    {
        IncludeFields = true,
        TypeInfoResolver = new DefaultJsonTypeInfoResolver(),
        Converters = { new JsonStringEnumConverter(JsonNamingPolicy.CamelCase) },
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    };

    [Fact]
    public void The_sample_holds_every_member_of_the_tree_once_and_stops_at_cycles()
    {
        var sample = JsonWarmUp.Sample(typeof(Tree), Strict, JsonNamingPolicy.CamelCase);
        var tree = JsonSerializer.Deserialize<Tree>(sample, Strict);
        Assert.Equal("", tree.name);
        Assert.Equal(0, tree.count);
        Assert.False(tree.open);
        Assert.Equal(Shade.Light, tree.leaf.shade);
        Assert.Equal(new[] { 0f }, tree.leaf.size);
        Assert.Equal(0, tree.leaf.bytes);
        Assert.Equal(Shade.Light, Assert.Single(tree.leaves).shade);
        Assert.Equal(Shade.Light, Assert.Single(tree.byName).Value.shade);
        // A type already on the way down is left out, so the text ends.
        Assert.Null(tree.parent);
        // The field has no initializer and Assert.Empty rejects null, so the sample must contain
        // an empty array here, whereas parent stays null.
        Assert.Empty(tree.children);
    }

    [Fact]
    public void Enums_are_numbers_without_a_naming_policy()
    {
        // With a null policy the enum is written as 0, which options without a string converter
        // can read.
        var sample = JsonWarmUp.Sample(typeof(Leaf), new JsonSerializerOptions { IncludeFields = true, TypeInfoResolver = new DefaultJsonTypeInfoResolver() }, enumNames: null);
        Assert.Equal("""{"shade":0,"size":[0],"bytes":0}""", sample);
    }

    [Fact]
    public void Read_tells_whether_the_options_took_the_sample()
    {
        Assert.True(JsonWarmUp.Read(typeof(Tree), Strict, JsonNamingPolicy.CamelCase));
        // Names written for options that read enums as numbers only are refused: a lost head start, not a fault.
        var numbersOnly = new JsonSerializerOptions { IncludeFields = true, TypeInfoResolver = new DefaultJsonTypeInfoResolver() };
        Assert.False(JsonWarmUp.Read(typeof(Tree), numbersOnly, JsonNamingPolicy.CamelCase));
    }

    [Fact]
    public void Field_json_prepares_its_records()
    {
        Assert.True(FieldJson.Prepare(typeof(FieldJsonTests.Record)));
        Assert.True(FieldJson.Prepare(typeof(FieldJsonTests.Placed)));
    }
}
