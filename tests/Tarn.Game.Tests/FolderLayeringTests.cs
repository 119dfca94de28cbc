/*
 * Compares the folder arrows that FolderGraph finds in a layer's sources with a written table, and
 * fails when the two differ in either direction. Three theories run once per entry of the table:
 * one looks for cycles outside the declared room, one for arrows missing from or unused in the
 * table, and one checks that the graph itself can be relied on, with files placed and names bound.
 * They share one cached graph per layer, because reading it parses and binds the layer's sources.
 * Two further tests build small source trees in a temporary folder to check how the graph treats
 * known input.
 */
using System.Collections.Concurrent;
using System.Reflection;
using TarnCore;

namespace Tarn.Game.Tests;

/// <summary>The folders of each layer's sources use each other one way only, along a written table.</summary>
public sealed class FolderLayeringTests
{
    /// <summary>A layer's folders, which may use which (lowest first), the one room of folders that still reach each other, and its files above every folder.</summary>
    private sealed record Layer(Assembly Built, string[] Folders, (string From, string To)[] Allowed, string[] Room, string[] AtRoot);

    /// <summary>
    /// The key is both the theory argument and the folder name under src. Order matters in two
    /// arrays: Room is compared with a group that CycleGroups has sorted ordinally, and AtRoot with
    /// files listed in ordinal order, so "EngineWorld.Startup.cs" comes before "EngineWorld.cs"
    /// (capital S sorts below small c). In Allowed the second string lists the used folders, parted
    /// by spaces.
    /// </summary>
    private static readonly Dictionary<string, Layer> s_layers = new()
    {
        // The README's layout section says the same in words. Still one room in two folders: the manager spawns the
        // targets, and the targets report back to it and read the battle's records.
        ["Tarn.Game"] = new(typeof(LuaManager).Assembly,
            new[] { "core", "battle", "battle/targets", "resources", "ui", "audio", "net", "update", "services", "boot" },
            new[]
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
            },
            new[] { "battle", "battle/targets" },
            Array.Empty<string>()),

        // Behaviours report their lifecycle to the loop through the objects' own scheduler interface, and start
        // coroutines through the part of them that lives beside the coroutines. The world and its options sit at
        // the root, above every folder.
        ["Tarn.Engine"] = new(typeof(Tarn.Engine.EngineWorld).Assembly,
            new[]
            {
                "Math", "Logging", "Time", "Collections", "Timers", "Input", "Application", "Json", "Objects", "Coroutines", "Loop",
                "Physics", "Assets", "Rendering", "Serialization", "Scenes", "Animation", "Audio", "Particles", "Bridge", "Hosting",
            },
            new[]
            {
                ("Math", ""),
                ("Logging", ""),
                ("Time", ""),
                ("Collections", ""),
                ("Timers", ""),
                ("Input", ""),
                ("Application", "Logging Time"),
                ("Json", "Application"),
                ("Objects", "Time Application"),
                ("Coroutines", "Logging Time Objects"),
                ("Loop", "Time Collections Timers Input Objects Coroutines"),
                ("Physics", "Collections Objects Loop"),
                ("Assets", "Logging Json Objects Loop"),
                ("Rendering", "Math Logging Time Collections Application Json Objects Loop Physics Assets"),
                ("Serialization", "Math Application Json Objects Assets Rendering"),
                ("Scenes", "Logging Json Objects Loop Assets Rendering Serialization"),
                ("Animation", "Logging Application Json Objects Loop Assets"),
                ("Audio", "Time Json Objects Loop Assets"),
                ("Particles", "Math Objects Loop"),
                ("Bridge", "Logging Application"),
                ("Hosting", "Logging Input Loop Rendering Audio"),
            },
            Array.Empty<string>(),
            new[] { "CallbackException.cs", "EngineOptions.cs", "EngineWorld.Layers.cs", "EngineWorld.Startup.cs", "EngineWorld.cs" }),

        // The base (the object tree, touch events and their routing, the draw list) knows only tweens and textures;
        // the widgets draw on it, the package format describes them, controllers drive a component's children, the
        // components are built from packages, and the screen (root, input, windows, world panels) is on top. A type
        // split over folders keeps each part beside the facility it serves.
        ["Tarn.UI"] = new(typeof(Tarn.UI.UiRoot).Assembly,
            new[] { "Textures", "Timers", "Tweens", "Core", "Fonts", "SceneObjects", "Widgets", "Packages/Description", "Packages", "Controllers", "Components", "Screen" },
            new[]
            {
                ("Textures", ""),
                ("Timers", ""),
                ("Tweens", ""),
                ("Core", "Textures Tweens"),
                ("Fonts", "Core"),
                ("SceneObjects", "Core"),
                ("Widgets", "Textures Tweens Core SceneObjects"),
                ("Packages/Description", "Tweens Core Widgets"),
                ("Packages", "Textures Core Widgets Packages/Description"),
                ("Controllers", "Tweens Core Packages/Description"),
                ("Components", "Textures Tweens Core Widgets Packages/Description Packages Controllers"),
                ("Screen", "Core Widgets Components"),
            },
            Array.Empty<string>(),
            Array.Empty<string>()),
    };

    /// <summary>
    /// Static because xunit makes a new instance of the class for every test case; an instance
    /// field would have each theory read and bind the same layer again.
    /// </summary>
    private static readonly ConcurrentDictionary<string, FolderGraph> s_graphs = new();

    /// <summary>
    /// A layer added to the table is picked up by the three theories through its key, with no
    /// further change here.
    /// </summary>
    public static TheoryData<string> Layers => new(s_layers.Keys);

    /// <summary>
    /// The sources come from the checkout, not from beside the test assembly; the built assembly
    /// serves to find the references they are bound against.
    /// </summary>
    private static FolderGraph Graph(string layer) => s_graphs.GetOrAdd(layer, name =>
        FolderGraph.Read(Path.Combine(RepositoryFolder.Root, "src", name), s_layers[name].Folders, s_layers[name].Built));

    /// <summary>
    /// A cycle is tolerated when its group is exactly the layer's Room. A third folder drawn into
    /// the room makes a larger group, which no longer matches and is reported whole.
    /// </summary>
    [Theory]
    [MemberData(nameof(Layers))]
    public void No_folders_reach_each_other_but_the_written_room(string layer)
    {
        var graph = Graph(layer);
        // CycleGroups gives groups of two or more folders, so an empty Room matches none of them
        // and the layer must be free of cycles.
        var groups = graph.CycleGroups().Where(g => !g.SequenceEqual(s_layers[layer].Room)).ToList();
        // The message keeps to arrows with both ends in one offending group, as these are the
        // candidates to cut.
        Assert.True(groups.Count == 0, "folders in cycles: " + string.Join("; ", groups.Select(g => string.Join(" ", g)))
            + "\n" + Describe(graph, graph.Arrows.Where(a => groups.Any(g => g.Contains(a.From) && g.Contains(a.To)))));
    }

    /// <summary>
    /// Equality is checked both ways, so the table cannot go stale: a new use must be written in,
    /// and an entry whose last use has gone must be taken out.
    /// </summary>
    [Theory]
    [MemberData(nameof(Layers))]
    public void The_arrows_between_folders_are_exactly_the_written_table(string layer)
    {
        var graph = Graph(layer);
        // The table is flattened to pairs: ("ui", "core resources") becomes (ui, core) and (ui,
        // resources). Splitting an empty string would otherwise give one empty name, so
        // RemoveEmptyEntries is what lets ("core", "") mean no arrows.
        var allowed = new SortedSet<(string, string)>();
        foreach (var (from, targets) in s_layers[layer].Allowed)
            foreach (var to in targets.Split(' ', StringSplitOptions.RemoveEmptyEntries))
                allowed.Add((from, to));
        var unexpected = graph.Arrows.Where(a => !allowed.Contains(a)).ToList();
        var unused = allowed.Where(a => !graph.Arrows.Contains(a)).ToList();
        // Unused entries are joined by hand instead of going through Describe, since an arrow the
        // graph lacks has no first use to show.
        Assert.True(unexpected.Count == 0 && unused.Count == 0,
            "arrows not in the table:\n" + Describe(graph, unexpected) + "\narrows in the table that nothing uses: "
            + string.Join(", ", unused.Select(a => a.Item1 + " -> " + a.Item2)));
    }

    /// <summary>
    /// Gives one line per arrow with the file, line and symbol that first caused it, so a failure
    /// points at the code to look at.
    /// </summary>
    private static string Describe(FolderGraph graph, IEnumerable<(string From, string To)> arrows) =>
        string.Join("\n", arrows.Select(a => $"  {a.From} -> {a.To}  ({graph.FirstUse(a)})"));

    /// <summary>
    /// Guards the other two theories: a file outside the folders or a name left unbound would hide
    /// arrows, and a graph without arrows would pass the cycle check having proved nothing.
    /// </summary>
    [Theory]
    [MemberData(nameof(Layers))]
    public void Every_source_file_lies_in_a_folder_and_every_name_in_it_binds(string layer)
    {
        var graph = Graph(layer);
        Assert.Equal(s_layers[layer].AtRoot, graph.Unplaced);
        Assert.Empty(graph.Unbound);
        Assert.NotEmpty(graph.Arrows);
    }

    /// <summary>
    /// The tree is made so that each rule of the graph shows up as an arrow that would be missing
    /// or extra if the rule broke.
    /// </summary>
    [Fact]
    public void The_graph_sees_uses_both_ways_as_a_cycle_and_charges_a_split_type_by_the_part_used()
    {
        // A fresh name per run keeps files of another run out of the graph.
        var root = Path.Combine(Path.GetTempPath(), "tarn-folders-" + Guid.NewGuid().ToString("N"));
        try
        {
            // A uses B.Y and B uses A.X, which gives the arrows a to b and b to a, and so the one
            // cycle.
            Write(root, "a/A.cs", "public class A { public static int X => B.Y; }");
            Write(root, "b/B.cs", "public class B { public static int Y => 1; public static int Z => A.X; }");
            // P's own file lies in a and a second part in c. A use of P itself is charged to a, a
            // use of a member to the folder of the part declaring it.
            Write(root, "a/P.cs", "public partial class P { public static int R => 1; public class Nested { } }");
            Write(root, "c/P.More.cs", "public partial class P { public static int S => 2; }");
            Write(root, "b/Strings.cs", "public static class Strings { public static int Q(this string s) => s.Length; }");
            // D gives three arrows: P.S goes to c and not to a, the extension call "x".Q() goes to
            // b, and the field of type P goes to a.
            Write(root, "d/D.cs", "public class D { public int U => P.S; public int V => \"x\".Q(); public P Whole; }");
            Write(root, "e/E.cs", "public class E { public int U => P.R; public P.Nested N; }");
            // No "e/inner" folder is declared, so the file falls to "e" and its use of A repeats
            // the arrow from e to a.
            Write(root, "e/inner/F.cs", "public class F { public A Field; }");
            Write(root, "loose.cs", "public class Loose { }");

            // The core library stands as the built assembly because these sources need nothing
            // beyond the base runtime.
            var graph = FolderGraph.Read(root, new[] { "a", "b", "c", "d", "e" }, typeof(object).Assembly);

            Assert.Equal(new[] { ("a", "b"), ("b", "a"), ("d", "a"), ("d", "b"), ("d", "c"), ("e", "a") }, graph.Arrows);
            Assert.Equal(new[] { new List<string> { "a", "b" } }, graph.CycleGroups());
            // The cycle counts once although it can be entered from a or b: the walk from b skips
            // a, which sorts before its start.
            Assert.Single(graph.SimpleCycles());
            Assert.Equal(new[] { "loose.cs" }, graph.Unplaced);
            Assert.Empty(graph.Unbound);
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    /// <summary>
    /// Missing is declared nowhere, so the compiler reports an error whose text quotes the name,
    /// and the graph must pass that on.
    /// </summary>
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

    /// <summary>
    /// Creates the folders on the way first, as WriteAllText does not, so "e/inner/F.cs" can be
    /// written into an empty root.
    /// </summary>
    private static void Write(string root, string file, string text)
    {
        var path = Path.Combine(root, file);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }
}
