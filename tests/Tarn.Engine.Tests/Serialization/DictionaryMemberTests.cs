/*
 * Covers dictionary fields on a component: reading them from a template, writing them back,
 * cloning them with Instantiate, and reporting bad entries. Groups holds maps keyed by int, enum
 * and string, with arrays, lists and plain numbers as values. Read builds a fresh tree from the
 * shared Template text, and tests compare map entries with objects looked up by path in that same
 * tree.
 */
using Tarn.Engine;

namespace Tarn.Engine.Tests.Serialization;

public sealed class DictionaryMemberTests : IDisposable
{
    private readonly EngineHost _host = new();
    private readonly ComponentTypeRegistry _types = ComponentTypeRegistry.CreateWithEngineTypes();

    public enum Part { Lid, Staves }

    public sealed class Groups : Behaviour
    {
        public Dictionary<int, Collider[]> ByStage = new();
        public Dictionary<Part, List<Transform>> ByPart = new();
        public Dictionary<string, float> Weights = new();
    }

    /// <summary>
    /// Registration lets the reader resolve the short type name "Groups" used in the JSON, so it
    /// has to come before any read.
    /// </summary>
    public DictionaryMemberTests() => _types.Register(typeof(Groups));

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// References are paths from the root, and the field's element type decides what is fetched
    /// there: "Stage0/A" yields a collider in ByStage, while "Stage0" yields a Transform in ByPart.
    /// Keys skip 1, and Weights uses an empty key.
    /// </summary>
    private const string Template = """
        {
          "name": "Barrel",
          "components": [ { "type": "Groups", "fields": {
            "ByStage": { "0": [ "Stage0/A", "Stage0/B" ], "2": [ "Stage2/A" ] },
            "ByPart": { "Staves": [ "Stage0", "Stage2" ] },
            "Weights": { "heavy": 2.5, "": 1 }
          } } ],
          "children": [
            { "name": "Stage0", "children": [
              { "name": "A", "components": [ { "type": "BoxCollider" } ] },
              { "name": "B", "components": [ { "type": "SphereCollider" } ] } ] },
            { "name": "Stage2", "children": [ { "name": "A", "components": [ { "type": "BoxCollider" } ] } ] }
          ]
        }
        """;

    private GameObject Read() => new ObjectTreeReader(_types).ReadTemplate(Template, "Battle/Barrel.prefab");

    [Fact]
    public void A_map_of_collider_groups_reads_from_a_template_and_writes_back_the_same()
    {
        var root = Read();
        var g = root.GetComponent<Groups>();

        Assert.Equal(new[] { 0, 2 }, g.ByStage.Keys);
        Assert.Equal(new Collider[] { root.Transform.Find("Stage0/A").GetComponent<BoxCollider>(), root.Transform.Find("Stage0/B").GetComponent<SphereCollider>() }, g.ByStage[0]);
        Assert.Same(root.Transform.Find("Stage2/A").GetComponent<BoxCollider>(), Assert.Single(g.ByStage[2]));
        Assert.Equal(new[] { root.Transform.Find("Stage0"), root.Transform.Find("Stage2") }, g.ByPart[Part.Staves]);
        Assert.Equal((2.5f, 1f), (g.Weights["heavy"], g.Weights[""]));

        var writer = new ObjectTreeWriter(_types);
        var written = writer.WriteTemplate(root, "Battle/Barrel.prefab");
        // Reading the written text and writing it again must give identical text, which also
        // covers details the asserts above don't touch.
        Assert.Equal(written, writer.WriteTemplate(new ObjectTreeReader(_types).ReadTemplate(written, "Battle/Barrel.prefab"), "Battle/Barrel.prefab"));
        Assert.Contains("\"Staves\"", written);
    }

    [Fact]
    public void An_instantiated_copy_has_its_own_map_pointing_at_its_own_objects()
    {
        var template = Read();

        var copy = EngineObject.Instantiate(template);
        var g = copy.GetComponent<Groups>();

        Assert.NotSame(template.GetComponent<Groups>().ByStage, g.ByStage);
        // The clone's entry must be the clone's own Stage0/B collider; a map copied by reference
        // would still point into the template.
        Assert.Same(copy.Transform.Find("Stage0/B").GetComponent<SphereCollider>(), g.ByStage[0][1]);
        Assert.Same(copy.Transform.Find("Stage2"), g.ByPart[Part.Staves][1]);
        Assert.Equal(2.5f, g.Weights["heavy"]);
    }

    /// <summary>
    /// Expected fields put the map key in brackets, then the list index: [0][0] is the first
    /// element under key 0. The key 99999999999 is numeric but exceeds the int range, and a
    /// repeated key is an error instead of the last value winning.
    /// </summary>
    public static TheoryData<string, string> BadMaps => new()
    {
        { """{ "ByStage": { "one": [] } }""", "R:Groups.ByStage[one]" },
        { """{ "ByStage": { "99999999999": [] } }""", "R:Groups.ByStage[99999999999]" },
        { """{ "ByPart": { "Hoops": [] } }""", "R:Groups.ByPart[Hoops]" },
        { """{ "ByStage": [ [] ] }""", "R:Groups.ByStage" },
        { """{ "ByStage": { "0": [ "Nowhere" ] } }""", "R:Groups.ByStage[0][0]" },
        { """{ "Weights": { "a": 1, "a": 2 } }""", "R:Groups.Weights[a]" },
    };

    [Theory]
    [MemberData(nameof(BadMaps))]
    public void A_bad_map_names_the_entry_at_fault(string fields, string field)
    {
        var json = $$"""{ "name": "R", "components": [ { "type": "Groups", "fields": {{fields}} } ] }""";

        var e = Assert.Throws<AssetFormatException>(() => new ObjectTreeReader(_types).ReadTemplate(json, "Bad.prefab"));

        Assert.Equal(field, e.Field);
    }
}
