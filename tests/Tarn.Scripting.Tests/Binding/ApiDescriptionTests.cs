/*
 * Checks the JSON that LuaApiDescription.Describe builds for the Counter and Mood fixtures, both
 * bound in module Test. The tests describe both classes afresh, pick a member's node by class and
 * name through Member, and fold an overload's parameters and returns into one string through
 * Signature, so an expectation reads as a single line. The fixtures' own declarations decide the
 * expected text, so a changed member there needs its row changed here.
 */
using System.Text.Json.Nodes;
using Tarn.Scripting.Tests.Fixtures;

namespace Tarn.Scripting.Tests.Binding;

/// <summary>The script API description says of each bound member what a script passes and gets back.</summary>
public class ApiDescriptionTests
{
    private static JsonObject Describe() =>
        JsonNode.Parse(LuaApiDescription.Describe(new[] { LuaClass.InModule<Counter>("Test"), LuaClass.InModule<Mood>("Test") }))!.AsObject();

    /// <summary>
    /// Single throws on no match and on two, so a member that is missing or listed twice fails the
    /// test here. Overloads must therefore share one entry.
    /// </summary>
    private static JsonObject Member(JsonObject api, string cls, string name) =>
        api["classes"]!.AsArray().Single(c => (string)c!["name"] == cls)!["members"]!.AsArray().Single(m => (string)m!["name"] == name)!.AsObject();

    /// <summary>
    /// An optional parameter gets a question mark and an out parameter the suffix " out". TryHalf
    /// shows that an out parameter stands on both sides of the arrow: "n:integer, half:integer out
    /// -&gt; boolean, integer". A method without results ends in "-&gt; " with a trailing space,
    /// which the expected strings must keep.
    /// </summary>
    private static string Signature(JsonNode overload) =>
        string.Join(", ", overload["parameters"]!.AsArray().Select(p => $"{p!["name"]}:{p["type"]}{((bool)p["optional"]! ? "?" : "")}{(p["out"] is null ? "" : " out")}"))
        + " -> " + string.Join(", ", overload["returns"]!.AsArray().Select(r => (string)r!));

    [Theory]
    [InlineData("Greet", "name:string?, times:integer? -> string")]
    [InlineData("TryHalf", "n:integer, half:integer out -> boolean, integer")]
    [InlineData("Scale", "v:Vector3, k:number -> Vector3")]
    [InlineData("Subscribe", "callback:fun(obj: integer) -> ")]
    [InlineData("Words", "n:integer -> string[]")]
    [InlineData("Mooded", "mood:Test.Mood -> string")]
    [InlineData("Total", "scores:table<string, integer> -> integer")]
    public void Methods_give_their_arguments_and_results_in_the_editors_notation(string method, string signature)
    {
        var member = Member(Describe(), "Counter", method);
        Assert.Equal("method", (string)member["kind"]!);
        Assert.False((bool)member["static"]!);
        Assert.Equal(signature, Signature(member["overloads"]![0]!));
    }

    [Fact]
    public void Overloads_constructors_properties_and_constants_are_described_apart()
    {
        var api = Describe();
        var describe = Member(api, "Counter", "Describe")["overloads"]!.AsArray().Select(Signature).ToList();
        // The four one-argument overloads are sorted before comparing, so their order among
        // themselves is free; the two-argument one must come fifth.
        Assert.Equal(new[] { "c:Test.Counter -> string", "d:number -> string", "n:integer -> string", "s:string -> string" }, describe.Take(4).Order(StringComparer.Ordinal));
        Assert.Equal("a:integer, b:integer -> string", describe[4]);
        Assert.Equal(new[] { " -> Test.Counter", "start:integer -> Test.Counter" }, Member(api, "Counter", "New")["overloads"]!.AsArray().Select(Signature));
        var doubled = Member(api, "Counter", "Doubled");
        // Doubled has only a getter, hence set is false, while the writable field Label gives true
        // for both.
        Assert.Equal(("property", "integer", true, false), ((string)doubled["kind"]!, (string)doubled["type"]!, (bool)doubled["get"]!, (bool)doubled["set"]!));
        var label = Member(api, "Counter", "Label");
        Assert.Equal(("field", true, true), ((string)label["kind"]!, (bool)label["get"]!, (bool)label["set"]!));
        var kind = Member(api, "Counter", "Kind");
        Assert.Equal(("constant", "counter"), ((string)kind["kind"]!, (string)kind["value"]!));
    }

    [Fact]
    public void An_enumeration_lists_its_values_IntToEnum_and_ToInt()
    {
        var api = Describe();
        var mood = api["classes"]!.AsArray().Single(c => (string)c!["name"] == "Mood")!;
        Assert.Equal(("enum", "Test.Mood"), ((string)mood["kind"]!, (string)mood["path"]!));
        // Angry carries its declared number 5, not its position 1.
        Assert.Equal(new[] { "Calm=0", "Angry=5" }, mood["values"]!.AsArray().Select(v => $"{v!["name"]}={v["value"]}"));
        Assert.Equal("value:integer -> Test.Mood", Signature(Member(api, "Mood", "IntToEnum")["overloads"]![0]!));
        Assert.Equal(" -> integer", Signature(Member(api, "Mood", "ToInt")["overloads"]![0]!));
        // Two classes share the module, yet it is listed once.
        Assert.Equal(new[] { "Test" }, api["modules"]!.AsArray().Select(m => (string)m!["name"]!));
    }
}
