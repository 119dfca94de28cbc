/*
 * Checks the JSON in ScriptApiDescription.Json from three sides: against a Lua state freshly bound
 * by LuaBinder, against the copy in the build folder, and against exact expected entries. The JSON
 * is parsed once into a static object that the tests only read. Class finds an entry by its path,
 * and Member then finds a member by name within it.
 */
using System.Text.Json.Nodes;
using Tarn.Scripting;
using TarnCore;

namespace Tarn.Game.Tests.Scripting;

public sealed class ScriptApiDescriptionTests
{
    private static readonly JsonObject s_api = JsonNode.Parse(ScriptApiDescription.Json)!.AsObject();

    /// <summary>
    /// Single throws when a path is absent or listed twice, so each lookup also checks that the
    /// path is unique.
    /// </summary>
    private static JsonObject Class(string path) =>
        s_api["classes"]!.AsArray().Select(c => c!.AsObject()).Single(c => (string)c["path"] == path);

    private static JsonObject Member(string path, string name) =>
        Class(path)["members"]!.AsArray().Select(m => m!.AsObject()).Single(m => (string)m["name"] == name);

    [Fact]
    public void Every_described_class_and_static_function_is_what_a_bound_state_shows()
    {
        using var lua = new LuaState();
        LuaBinder.Bind(lua);
        var classes = s_api["classes"]!.AsArray().Select(c => c!.AsObject()).ToList();
        // Guards against an empty or cut-down description, for which the loop below would pass
        // without checking anything.
        Assert.True(classes.Count > 50);
        foreach (var c in classes)
        {
            var path = (string)c["path"];
            // The path is evaluated as a Lua expression, so a dotted one such as
            // TarnGame.List_Transform also needs its module table to exist.
            Assert.Equal("table", lua.DoString($"return type({path})")?[0]);
            foreach (var m in c["members"]!.AsArray().Select(m => m!.AsObject()))
            {
                // Only static methods and constructors are looked up as functions on the class
                // table; instance members, properties and other kinds are passed over.
                if (!(bool)m["static"] || (string)m["kind"] is not ("method" or "constructor")) continue;
                Assert.True("function" == (string)lua.DoString($"return type({path}.{(string)m["name"]})")?[0], $"{path}.{m["name"]}");
            }
        }
    }

    [Fact]
    public void The_build_wrote_the_description_into_the_build_folder()
    {
        var written = File.ReadAllText(Path.Combine(RepositoryFolder.Root, "build", "script-api.json"));
        // Only newlines at the end of the file are forgiven; the rest must match character for
        // character. The build has to have written the file before this test runs.
        Assert.Equal(ScriptApiDescription.Json, written.TrimEnd('\n'));
    }

    /// <summary>
    /// The comparison is on raw JSON text, so key order counts too. A parameter that is not
    /// optional carries no default key, and a method without a result has an empty returns list.
    /// </summary>
    [Theory]
    [InlineData("GameObject", "Find", "{\"name\":\"Find\",\"kind\":\"method\",\"static\":true,\"overloads\":[{\"parameters\":[{\"name\":\"name\",\"type\":\"string\",\"optional\":false}],\"returns\":[\"GameObject\"]}]}")]
    [InlineData("Transform", "Translate", "{\"name\":\"Translate\",\"kind\":\"method\",\"static\":false,\"overloads\":[{\"parameters\":[{\"name\":\"delta\",\"type\":\"Vector3\",\"optional\":false},{\"name\":\"worldSpace\",\"type\":\"boolean\",\"optional\":true,\"default\":false}],\"returns\":[]}]}")]
    [InlineData("GameObject", "Layer", "{\"name\":\"Layer\",\"kind\":\"property\",\"static\":false,\"type\":\"integer\",\"get\":true,\"set\":true}")]
    [InlineData("TarnGame.List_Transform", "get_Item", "{\"name\":\"get_Item\",\"kind\":\"method\",\"static\":false,\"overloads\":[{\"parameters\":[{\"name\":\"index\",\"type\":\"integer\",\"optional\":false}],\"returns\":[\"Transform\"]}]}")]
    public void A_member_is_described_with_its_kind_arguments_and_results(string path, string name, string expected)
    {
        Assert.Equal(expected, Member(path, name).ToJsonString());
    }

    [Fact]
    public void Classes_say_where_they_live_what_they_extend_and_enumerations_list_their_values()
    {
        var gameObject = Class("GameObject");
        // A class reached as a plain global has no module entry.
        Assert.Null(gameObject["module"]);
        Assert.Equal("EngineObject", (string)gameObject["base"]);
        Assert.Equal("Tarn.Engine.GameObject", (string)gameObject["clrType"]);
        Assert.Contains("Account", s_api["modules"]!.AsArray().Single(m => (string)m!["name"] == "TarnCore")!["classes"]!.AsArray().Select(n => (string)n));

        var platform = Class("RuntimePlatform");
        Assert.Equal("enum", (string)platform["kind"]);
        var values = platform["values"]!.AsArray().ToDictionary(v => (string)v!["name"], v => (long)v!["value"]);
        // Goes from the C# enumeration to the description: a value missing there throws at the
        // dictionary lookup, while a surplus one would go unnoticed.
        foreach (var value in Enum.GetValues<Tarn.Engine.RuntimePlatform>()) Assert.Equal((long)value, values[value.ToString()]);
        Assert.Equal("RuntimePlatform", (string)Member("RuntimePlatform", "IntToEnum")["overloads"]![0]!["returns"]![0]);
    }
}
