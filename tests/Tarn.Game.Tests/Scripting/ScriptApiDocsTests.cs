/*
 * Holds the documentation under docs/scripting, the JSON from ScriptApi and the live Lua bindings
 * against one another. One test renders the reference again and compares it with the files on
 * disk, one looks up the described static members in a running state, and one searches the member
 * signatures for enumerations that have no registered class.
 */
using System.Text.Json.Nodes;
using Tarn.Game.Tests.update;
using Tarn.ScriptDocs;
using TarnCore;

namespace Tarn.Game.Tests.Scripting;

/// <summary>The checked-in reference and editor definitions say what the running game binds, and nothing else.</summary>
public class ScriptApiDocsTests
{
    /// <summary>
    /// The docs folder lies beside RepositoryContent.Root, under the same parent, and not inside
    /// it.
    /// </summary>
    private static string DocsDir => Path.Combine(Path.GetDirectoryName(RepositoryContent.Root)!, "docs", "scripting");

    private static List<JsonObject> Classes() =>
        JsonNode.Parse(ScriptApi.Json())!["classes"]!.AsArray().Select(c => c!.AsObject()).ToList();

    [Fact]
    public void The_checked_in_reference_and_definitions_are_the_ones_the_bound_classes_give()
    {
        var expected = ScriptDocsWriter.Render(ScriptApi.Json());
        // Keys are relative paths with forward slashes, so they match the rendered names on
        // Windows as well.
        var actual = Directory.EnumerateFiles(DocsDir, "*", SearchOption.AllDirectories)
            .ToDictionary(f => Path.GetRelativePath(DocsDir, f).Replace('\\', '/'), File.ReadAllText);

        // Comparing the sorted names first catches both missing and left-over files, and ensures
        // that the lookup by name in the loop below finds its entry.
        Assert.Equal(expected.Keys.Order(StringComparer.Ordinal), actual.Keys.Order(StringComparer.Ordinal));
        foreach (var (file, text) in expected)
            Assert.True(text == actual[file], $"docs/scripting/{file} is not what the bound classes give: build again (./tarn prepare) and commit it");
    }

    [Fact]
    public void Every_class_and_static_member_described_is_there_in_a_live_state_and_of_its_kind()
    {
        using var f = new ScriptHostFixture();
        var lua = InstanceManager.Lua.Lua;
        // Mismatches are collected so that one run reports them together instead of stopping at
        // the first.
        var missing = new List<string>();
        foreach (var c in Classes())
        {
            var path = (string)c["path"];
            foreach (var m in c["members"]!.AsArray().Where(m => (bool)m!["static"] && (string)m["kind"] is "method" or "constructor" or "constant"))
            {
                var name = (string)m!["name"];
                var kind = (string)m["kind"];
                // rawget skips metatables, so a member counts only if it sits in the class table
                // itself. An absent class gives nil, reported as "no class", and an absent member
                // gives the string "nil".
                var luaType = (string)lua.DoString($"local c = {path}; return c and type(rawget(c, '{name}'))")[0];
                var wanted = kind == "constant" ? luaType is "string" or "number" or "boolean" or "userdata" : luaType == "function";
                if (!wanted) missing.Add($"{path}.{name} ({kind}) is {luaType ?? "no class"}");
            }
        }
        Assert.Empty(missing);
    }

    [Fact]
    public void Every_enumeration_a_script_visible_member_takes_or_gives_is_registered()
    {
        // A property carries its type directly and a method carries it in its overloads, so either
        // may be null here. Types with the clr: prefix are kept and stripped: "clr:A.B[]" becomes
        // "A.B".
        var types = Classes().SelectMany(c => c["members"]!.AsArray())
            .SelectMany(m => new[] { (string)m!["type"] }.Concat(m["overloads"]?.AsArray()
                .SelectMany(o => o!["parameters"]!.AsArray().Select(p => (string)p!["type"]).Concat(o["returns"]!.AsArray().Select(r => (string)r))) ?? []))
            .Where(t => t != null && t.StartsWith("clr:", StringComparison.Ordinal))
            .Select(t => t[4..].TrimEnd('?', '[', ']'))
            .Distinct();
        // Nested types are written with a point, as scripts write them.
        var enums = AppDomain.CurrentDomain.GetAssemblies().Where(a => a.GetName().Name!.StartsWith("Tarn", StringComparison.Ordinal))
            .SelectMany(a => a.GetTypes()).Where(t => t.IsEnum).Select(t => t.FullName!.Replace('+', '.')).ToHashSet(StringComparer.Ordinal);
        // Only names that are enumerations in the loaded Tarn assemblies count; other clr: types
        // may stay as they are.
        var unregistered = types.Where(enums.Contains);

        Assert.Empty(unregistered);
    }
}
