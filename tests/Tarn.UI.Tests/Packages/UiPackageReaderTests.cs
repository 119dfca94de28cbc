/*
 * Checks that UiPackageReader turns JSON into a package description or refuses it with a message
 * that names the faulty place. Small JSON texts are built by Package and passed to Read, which
 * throws, or to UiPackage.AddPackage, which logs the same reason and returns null. A last test
 * hands over a description object directly, so that path skips the JSON step but is still checked.
 */
using Tarn.Engine;

namespace Tarn.UI.Tests.Packages;

public sealed class UiPackageReaderTests : IDisposable
{
    private readonly EngineHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The doubled dollar sign makes only double braces insert values, so single braces stay JSON.
    /// The default atlas a0 lets a row about another fault pass the atlas check.
    /// </summary>
    private static string Package(string items, string atlases = """[ { "id": "a0", "file": "x.png" } ]""") =>
        $$"""{ "id": "p1", "name": "P", "atlases": {{atlases}}, "items": [ {{items}} ] }""";

    private const string Img = """{ "id": "i0", "name": "img", "type": "image", "atlas": "a0", "rect": [0, 0, 8, 8] }""";

    /// <summary>
    /// Each row is a description and the start of its message. Faults in the JSON itself have no
    /// package name in the message, while faults found in the content name the package and then the
    /// component, child or transition. Pages count from 0, so selecting page 1 of a single page
    /// fails. A duration of 1e39 is beyond the range of a float and is refused as invalid JSON
    /// content, unlike a time of -1, which is read and then rejected. In the last row A refers to B
    /// by name and B to A by id, so a cycle is found through either.
    /// </summary>
    public static IEnumerable<object[]> Faults() => new[]
    {
        new object[] { "", "UI package: the description is empty." },
        new object[] { "{ \"id\": \"p1\" }", "UI package: 'id' and 'name' are required." },
        new object[] { "{ \"id\": \"p1\", \"name\": \"P\", \"colour\": 1 }", "UI package: the description is not valid" },
        new object[] { Package(Img + "," + Img), "UI package 'P': item id 'i0' is used twice." },
        new object[] { Package("""{ "id": "i0", "name": "img", "type": "image", "atlas": "a9", "rect": [0, 0, 8, 8] }"""), "UI package 'P': image 'img' names atlas 'a9', which the package lacks." },
        new object[] { Package("""{ "id": "i0", "name": "img", "type": "image", "atlas": "a0", "rect": [0, 0, 8] }"""), "UI package 'P': image 'img': 'rect' needs 4 numbers." },
        new object[] { Package("""{ "id": "i0", "name": "img", "type": "image", "atlas": "a0" }"""), "UI package 'P': image 'img': 'rect' needs 4 numbers." },
        new object[] { Package("""{ "id": "c0", "name": "C", "type": "component", "children": [ { "type": "image", "name": "x", "src": "nope" } ] }"""), "UI package 'P': component 'C', child 'x': 'src' 'nope' is not an image of this package." },
        new object[] { Package("""{ "id": "c0", "name": "C", "type": "component", "children": [ { "type": "graph", "name": "g", "color": "red" } ] }"""), "UI package 'P': component 'C', child 'g': 'color' is not a colour (#rrggbb or #rrggbbaa)." },
        new object[] { Package("""{ "id": "c0", "name": "C", "type": "component", "controllers": [ { "name": "k", "pages": ["a"], "selected": 1 } ] }"""), "UI package 'P': component 'C': controller 'k' selects page 1, which it lacks." },
        new object[] { Package("""{ "id": "c0", "name": "C", "type": "component", "children": [ { "type": "graph", "name": "g", "gears": [ { "controller": "k", "display": [0] } ] } ] }"""), "UI package 'P': component 'C', child 'g': a gear names controller 'k', which the component lacks." },
        new object[] { Package("""{ "id": "c0", "name": "C", "type": "component", "controllers": [ { "name": "k", "pages": ["a"] } ], "children": [ { "type": "graph", "name": "g", "gears": [ { "controller": "k", "display": [3] } ] } ] }"""), "UI package 'P': component 'C', child 'g': controller 'k' has no page 3." },
        new object[] { Package("""{ "id": "c0", "name": "C", "type": "component", "transitions": [ { "name": "t", "items": [ { "target": "nobody", "property": "alpha", "value": [0] } ] } ] }"""), "UI package 'P': component 'C', transition 't': no child named 'nobody'." },
        new object[] { Package("""{ "id": "c0", "name": "C", "type": "component", "transitions": [ { "name": "t", "items": [ { "property": "alpha", "from": [0] } ] } ] }"""), "UI package 'P': component 'C', transition 't': a keyframe needs 'value', or 'from' and 'to'." },
        new object[] { Package("""{ "id": "c0", "name": "C", "type": "component", "transitions": [ { "name": "t", "items": [ { "property": "alpha", "value": [0], "ease": 99999 } ] } ] }"""), "UI package 'P': component 'C', transition 't': ease type 99999 is not known." },
        new object[] { Package("""{ "id": "c0", "name": "C", "type": "component", "transitions": [ { "name": "t", "items": [ { "property": "alpha", "value": [0], "time": -1 } ] } ] }"""), "UI package 'P': component 'C', transition 't': 'time' and 'duration' must be numbers of 0 and more." },
        new object[] { Package("""{ "id": "c0", "name": "C", "type": "component", "transitions": [ { "name": "t", "items": [ { "property": "alpha", "value": [0], "duration": 1e39 } ] } ] }"""), "UI package: the description is not valid:" },
        new object[] { Package("""{ "id": "c0", "name": "A", "type": "component", "children": [ { "type": "component", "src": "B" } ] }, { "id": "c1", "name": "B", "type": "component", "children": [ { "type": "component", "src": "c0" } ] }"""), "UI package 'P': component 'A' contains itself." },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_faulty_description_is_refused_with_its_reason(string json, string reason)
    {
        var ex = Assert.Throws<UiPackageFormatException>(() => UiPackageReader.Read(json));
        // Only the start is compared, because some messages go on with details from the JSON
        // parser.
        Assert.StartsWith(reason, ex.Message);
    }

    [Fact]
    public void Adding_a_faulty_description_logs_the_reason_and_releases_the_source()
    {
        var source = new MemoryPackageSource();
        Assert.Null(UiPackage.AddPackage(Package(Img + "," + Img), source));
        // A refused package must release its source exactly once, since no package exists to do it
        // later.
        Assert.Equal(1, source.Releases);
        Assert.True(_host.Log.Contains("UI package 'P': item id 'i0' is used twice."));
    }

    [Fact]
    public void Names_are_case_blind_enums_numbers_comments_and_trailing_commas_are_accepted()
    {
        // One text mixes the tolerated forms: a comment, trailing commas, Component and FILLAMOUNT
        // in other casing, and the ease given as number 23, which must come out as ElasticOut.
        // Atlases are left out, so they are optional.
        var d = UiPackageReader.Read("""
        { "id": "p1", "name": "P", // a comment
          "items": [ { "id": "c0", "name": "C", "type": "Component", "transitions": [
            { "name": "t", "items": [ { "property": "FILLAMOUNT", "ease": 23, "from": [0], "to": [1], }, ] } ] } ] }
        """);
        var key = d.Items[0].Transitions[0].Items[0];
        Assert.Equal(UiProperty.FillAmount, key.Property);
        Assert.Equal(EaseType.ElasticOut, key.Ease);
    }

    [Fact]
    public void A_description_built_in_code_is_checked_too()
    {
        // Children is set to null, which a description built in code can hold; it must count as no
        // children when the component is created.
        var d = new UiPackageDescription { Id = "x", Name = "X", Items = { new UiItemDescription { Id = "c", Name = "C", Type = UiItemType.Component, Children = null } } };
        var package = UiPackage.AddPackage(d, new MemoryPackageSource());
        Assert.NotNull(package);
        Assert.Equal(0, ((UiComponent)package.CreateObject("C")).NumChildren);
    }
}
