using TarnCore;

namespace Tarn.Game.Tests;

/// <summary>The folders of the game's sources use each other one way only, along a written table.</summary>
public sealed class FolderLayeringTests
{
    private static readonly string[] s_folders =
        { "core", "battle", "battle/targets", "resources", "ui", "audio", "net", "update", "services", "boot" };

    // Which folder may use which, lowest first; the README's layout section says the same in words.
    private static readonly (string From, string To)[] s_allowed =
    {
        ("core", ""),
        ("resources", "core"),
        ("net", "core resources"),
        ("services", "core net"),
        ("ui", "core resources"),
        ("audio", "core resources ui"),
        ("update", "core resources net services ui"),
        ("battle/targets", "core resources audio battle"),
        ("battle", "core resources ui audio battle/targets"),
        ("boot", "core resources net services ui audio update battle"),
    };

    // Still one room in two folders: the manager spawns the targets, and the targets report back to it and read
    // the battle's records. Any other cycle fails.
    private static readonly string[] s_battleRoom = { "battle", "battle/targets" };

    private static readonly Lazy<FolderGraph> s_game = new(() => FolderGraph.Read(SourceRoot(), s_folders, typeof(LuaManager).Assembly));

    private static string SourceRoot() => Path.Combine(RepositoryFolder.Root, "src", "Tarn.Game");

    [Fact]
    public void No_folders_reach_each_other_but_the_battle_and_its_targets()
    {
        var graph = s_game.Value;
        var groups = graph.CycleGroups().Where(g => !g.SequenceEqual(s_battleRoom)).ToList();
        Assert.True(groups.Count == 0, "folders in cycles: " + string.Join("; ", groups.Select(g => string.Join(" ", g)))
            + "\n" + Describe(graph, graph.Arrows.Where(a => groups.Any(g => g.Contains(a.From) && g.Contains(a.To)))));
    }

    [Fact]
    public void The_arrows_between_folders_are_exactly_the_written_table()
    {
        var graph = s_game.Value;
        var allowed = new SortedSet<(string, string)>();
        foreach (var (from, targets) in s_allowed)
            foreach (var to in targets.Split(' ', StringSplitOptions.RemoveEmptyEntries))
                allowed.Add((from, to));
        var unexpected = graph.Arrows.Where(a => !allowed.Contains(a)).ToList();
        var unused = allowed.Where(a => !graph.Arrows.Contains(a)).ToList();
        Assert.True(unexpected.Count == 0 && unused.Count == 0,
            "arrows not in the table:\n" + Describe(graph, unexpected) + "\narrows in the table that nothing uses: "
            + string.Join(", ", unused.Select(a => a.Item1 + " -> " + a.Item2)));
    }

    private static string Describe(FolderGraph graph, IEnumerable<(string From, string To)> arrows) =>
        string.Join("\n", arrows.Select(a => $"  {a.From} -> {a.To}  ({graph.FirstUse(a)})"));

    [Fact]
    public void Every_source_file_lies_in_a_folder_and_every_name_in_it_binds()
    {
        var graph = s_game.Value;
        Assert.Empty(graph.Unplaced);
        Assert.Empty(graph.Unbound);
        Assert.NotEmpty(graph.Arrows);
    }

    [Fact]
    public void The_graph_sees_uses_both_ways_as_a_cycle_and_charges_a_split_type_by_the_part_used()
    {
        var root = Path.Combine(Path.GetTempPath(), "tarn-folders-" + Guid.NewGuid().ToString("N"));
        try
        {
            Write(root, "a/A.cs", "public class A { public static int X => B.Y; }");
            Write(root, "b/B.cs", "public class B { public static int Y => 1; public static int Z => A.X; }");
            Write(root, "a/P.cs", "public partial class P { public static int R => 1; public class Nested { } }");
            Write(root, "c/P.More.cs", "public partial class P { public static int S => 2; }");
            Write(root, "b/Strings.cs", "public static class Strings { public static int Q(this string s) => s.Length; }");
            Write(root, "d/D.cs", "public class D { public int U => P.S; public int V => \"x\".Q(); public P Whole; }");
            Write(root, "e/E.cs", "public class E { public int U => P.R; public P.Nested N; }");
            Write(root, "e/inner/F.cs", "public class F { public A Field; }");
            Write(root, "loose.cs", "public class Loose { }");

            var graph = FolderGraph.Read(root, new[] { "a", "b", "c", "d", "e" }, typeof(object).Assembly);

            Assert.Equal(new[] { ("a", "b"), ("b", "a"), ("d", "a"), ("d", "b"), ("d", "c"), ("e", "a") }, graph.Arrows);
            Assert.Equal(new[] { new List<string> { "a", "b" } }, graph.CycleGroups());
            Assert.Single(graph.SimpleCycles());
            Assert.Equal(new[] { "loose.cs" }, graph.Unplaced);
            Assert.Empty(graph.Unbound);
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    [Fact]
    public void A_name_the_compiler_cannot_bind_is_reported()
    {
        var root = Path.Combine(Path.GetTempPath(), "tarn-folders-" + Guid.NewGuid().ToString("N"));
        try
        {
            Write(root, "a/A.cs", "public class A { public Missing M; }");
            var graph = FolderGraph.Read(root, new[] { "a" }, typeof(object).Assembly);
            Assert.Contains(graph.Unbound, u => u.Contains("Missing"));
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    private static void Write(string root, string file, string text)
    {
        var path = Path.Combine(root, file);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }
}
