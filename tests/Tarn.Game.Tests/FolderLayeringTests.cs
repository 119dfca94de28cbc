using TarnCore;

namespace Tarn.Game.Tests;

/// <summary>The folders of the game's sources use each other one way only, along a written table.</summary>
public sealed class FolderLayeringTests
{
    private static readonly string[] s_folders =
        { "core", "battle", "battle/targets", "resources", "ui", "audio", "net", "update", "services", "boot" };

    private static readonly Lazy<FolderGraph> s_game = new(() => FolderGraph.Read(SourceRoot(), s_folders, typeof(LuaManager).Assembly));

    private static string SourceRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Tarn.sln"))) dir = dir.Parent;
        return Path.Combine(dir?.FullName ?? throw new DirectoryNotFoundException("Tarn.sln"), "src", "Tarn.Game");
    }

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
            Write(root, "a/P.cs", "public static partial class P { public static int R => 1; }");
            Write(root, "c/P.More.cs", "public static partial class P { public static int Q(this string s) => s.Length; }");
            Write(root, "d/D.cs", "public class D { public int U => P.R; public int V => \"x\".Q(); }");
            Write(root, "e/E.cs", "public class E { public int U => P.R; }");
            Write(root, "e/inner/F.cs", "public class F { public A Field; }");
            Write(root, "loose.cs", "public class Loose { }");

            var graph = FolderGraph.Read(root, new[] { "a", "b", "c", "d", "e" }, typeof(object).Assembly);

            Assert.Equal(new[] { ("a", "b"), ("b", "a"), ("d", "a"), ("d", "c"), ("e", "a") }, graph.Arrows);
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
