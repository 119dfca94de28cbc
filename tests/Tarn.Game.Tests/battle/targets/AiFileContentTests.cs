/*
 * Reads the AI files straight from the repository's assets folder and checks their raw JSON,
 * without going through the game's parser. Steps turns one file into pairs of kind and data,
 * checking the outer shape on the way. One test runs per file and holds each step's data against
 * the key table; the other pools the steps of all files and checks that they cover enough variety.
 */
using System.Text.Json;
using Tarn.Game.Tests.update;

namespace Tarn.Game.Tests.battle.targets;

/// <summary>The shipped AI files have the shape the AI runner reads, and together use every kind of step.</summary>
public sealed class AiFileContentTests
{
    private static string Folder => Path.Combine(RepositoryContent.Root, "assets", "Config", "Battle", "AI");

    /// <summary>The keys of each step kind's data, with the JSON kind of each value ("vector" for an x/y/z object, "vectors" for a list of them).</summary>
    private static readonly Dictionary<int, Dictionary<string, string>> s_keys = new()
    {
        [0] = new() { ["standTime"] = "number", ["dodgeTime"] = "number", ["leftRightTime"] = "number", ["dodgeType"] = "integer" },
        [1] = new() { ["center"] = "vector", ["flashVecList"] = "vectors", ["spaceTime"] = "number", ["runTime"] = "number", ["hideEffect"] = "string", ["showEffect"] = "string" },
        [2] = new() { ["center"] = "vector", ["moveList"] = "vectors", ["spaceTime"] = "number", ["runTime"] = "number", ["easeType"] = "integer" },
        [4] = new() { ["delay"] = "number" },
        [5] = new() { ["jumpTime"] = "number", ["treeTime"] = "number", ["showEffect"] = "string" },
    };

    /// <summary>
    /// Sorted, so the test cases and the pooled steps come in the same order on each machine.
    /// </summary>
    private static string[] Names() => Directory.EnumerateFiles(Folder, "*.json").Select(Path.GetFileName).Order().ToArray()!;

    public static TheoryData<string> Files() => new(Names());

    /// <summary>
    /// Returns the file's steps in file order, and fails the calling test if an entry has a missing
    /// or extra key, a uId that is not an integer, or a kind outside the table.
    /// </summary>
    private static List<(int type, JsonElement data)> Steps(string file)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(Folder, file)));
        var items = doc.RootElement.GetProperty("aiItems");
        Assert.Equal(JsonValueKind.Array, items.ValueKind);
        var steps = new List<(int, JsonElement)>();
        foreach (var item in items.EnumerateArray())
        {
            Assert.Equal(new[] { "aiJson", "aiType", "uId" }, item.EnumerateObject().Select(p => p.Name).Order());
            Assert.True(item.GetProperty("uId").TryGetInt32(out _));
            var type = item.GetProperty("aiType").GetInt32();
            // Kind 3 is not in the table, so a file that contains it fails here.
            Assert.Contains(type, s_keys.Keys);
            // The step's data is a JSON document stored as text inside a string, so it needs a
            // second parse.
            using var inner = JsonDocument.Parse(item.GetProperty("aiJson").GetString()!);
            // The clone outlives the inner document, which is disposed at the end of this pass;
            // without it the returned element would be unusable.
            steps.Add((type, inner.RootElement.Clone()));
        }
        return steps;
    }

    /// <summary>
    /// True only for an object with exactly x, y and z, all numbers; a missing or additional key
    /// makes it false.
    /// </summary>
    private static bool IsVector(JsonElement e) =>
        e.ValueKind == JsonValueKind.Object && e.EnumerateObject().Select(p => p.Name).Order().SequenceEqual(new[] { "x", "y", "z" })
        && e.EnumerateObject().All(p => p.Value.ValueKind == JsonValueKind.Number);

    [Theory]
    [MemberData(nameof(Files))]
    public void A_file_holds_steps_whose_data_has_exactly_their_keys(string file)
    {
        var steps = Steps(file);

        Assert.NotEmpty(steps);
        foreach (var (type, data) in steps)
        {
            var keys = s_keys[type];
            // Both sides are sorted, so key order in the file is free, but a missing or unknown
            // key fails.
            Assert.Equal(keys.Keys.Order(), data.EnumerateObject().Select(p => p.Name).Order());
            foreach (var p in data.EnumerateObject())
            {
                // Numbers and integers must not be negative. The last arm handles "vectors", where
                // an empty list is refused as well.
                var ok = keys[p.Name] switch
                {
                    "number" => p.Value.ValueKind == JsonValueKind.Number && p.Value.GetDouble() >= 0,
                    "integer" => p.Value.TryGetInt32(out var i) && i >= 0,
                    "string" => p.Value.ValueKind == JsonValueKind.String,
                    "vector" => IsVector(p.Value),
                    _ => p.Value.ValueKind == JsonValueKind.Array && p.Value.GetArrayLength() > 0 && p.Value.EnumerateArray().All(IsVector),
                };
                Assert.True(ok, $"{file}: {p.Name} = {p.Value} is not a {keys[p.Name]}");
            }
            if (type == 0) Assert.InRange(data.GetProperty("dodgeType").GetInt32(), 0, 3);
            if (type == 2) Assert.InRange(data.GetProperty("easeType").GetInt32(), 0, 31);
        }
    }

    [Fact]
    public void The_files_together_use_every_dodge_several_eases_paths_flash_effects_tree_jumps_and_delays()
    {
        var steps = Names().SelectMany(Steps).ToList();
        // Gathers the data of the steps of one kind across all files.
        JsonElement[] Of(int type) => steps.Where(s => s.type == type).Select(s => s.data).ToArray();

        // The set must match exactly: a dodge type of 0 passes the range check of the per-file
        // test but would fail here.
        Assert.Equal(new[] { 1, 2, 3 }, Of(0).Select(d => d.GetProperty("dodgeType").GetInt32()).Distinct().Order());
        Assert.True(Of(2).Select(d => d.GetProperty("easeType").GetInt32()).Distinct().Count() >= 4, "moves with several ease types");
        Assert.Contains(Of(2), d => d.GetProperty("moveList").GetArrayLength() >= 3);
        // One and the same flash step must have two or more points and both effects named;
        // features spread over several steps do not count.
        Assert.Contains(Of(1), d => d.GetProperty("flashVecList").GetArrayLength() >= 2
            && d.GetProperty("hideEffect").GetString()!.Length > 0 && d.GetProperty("showEffect").GetString()!.Length > 0);
        Assert.NotEmpty(Of(5));
        Assert.NotEmpty(Of(4));
    }
}
