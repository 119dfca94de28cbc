/*
 * Checks that mesh recipes expand to sound geometry and that faulty ones are refused with a
 * precise reason. Most tests go through Build, which expands the recipe, packs the bytes into a
 * bundle and loads that with the engine, so the assertions see the mesh as a game would. One test
 * runs the full ContentBuild instead. The bundles, the world and the temporary folder live until
 * Dispose, which releases them in that order.
 */
using System.Numerics;
using System.Text;
using Tarn.Engine;

namespace Tarn.ContentBuilder.Tests;

public sealed class MeshRecipeTests : IDisposable
{
    // Made on first load: the builder makes its own world to check what it built.
    private EngineWorld _world;
    private readonly string _dir = Directory.CreateTempSubdirectory("tarn-recipe-").FullName;

    public void Dispose()
    {
        // Bundles go while the world still exists, and the folder last because the bundle files
        // lie in it. The world is null in tests that never loaded a mesh.
        AssetBundle.UnloadAllAssetBundles(true);
        _world?.Dispose();
        Directory.Delete(_dir, true);
    }

    /// <summary>Builds the recipe and loads the result through the engine's own mesh importer.</summary>
    private Mesh Build(string recipe)
    {
        var data = MeshRecipe.Build("m.mesh.json", Encoding.UTF8.GetBytes(recipe));
        _world ??= new EngineWorld(new EngineOptions());
        // A fresh name per call keeps a second build in the same test from writing over a bundle
        // that is still loaded.
        var path = Path.Combine(_dir, Guid.NewGuid().ToString("N") + ".bundle");
        new AssetBundleWriter("res/m.bundle").Add("assets/runresource/assetbundle/m.mesh", AssetKind.Mesh, data).Save(path);
        return AssetBundle.LoadFromFile(path).LoadAsset<Mesh>("m") ?? throw new InvalidOperationException("the built mesh does not load");
    }

    /// <summary>
    /// Sums the signed volumes of the tetrahedra between the origin and each triangle. The result
    /// is the enclosed volume only for a closed mesh, and positive when its faces wind outwards.
    /// For corners (1,0,0), (0,1,0), (0,0,1) and the origin, the slanted face gives 1/6 and the
    /// three through the origin give 0.
    /// </summary>
    private static float Volume(Mesh mesh)
    {
        var v = mesh.Vertices;
        var t = mesh.Triangles;
        var volume = 0f;
        for (var i = 0; i < t.Length; i += 3) volume += Vector3.Dot(v[t[i]], Vector3.Cross(v[t[i + 1]], v[t[i + 2]])) / 6f;
        return volume;
    }

    /// <summary>Recipe part, bounds size, volume (NaN: only bounded by the box of the bounds).</summary>
    public static TheoryData<string, Vector3, float> Shapes => new()
    {
        { """{ "shape": "box", "size": [0.4, 0.6, 0.2] }""", new Vector3(0.4f, 0.6f, 0.2f), 0.4f * 0.6f * 0.2f },
        { """{ "shape": "box", "size": [0.4, 0.6, 0.2], "bevel": 0.05 }""", new Vector3(0.4f, 0.6f, 0.2f), float.NaN },
        { """{ "shape": "cylinder", "radius": 0.5, "height": 2, "sides": 4 }""", new Vector3(1, 2, 1), 2f * 0.5f * 0.5f * 2f },
        { """{ "shape": "cylinder", "radius": 0.5, "radiusTop": 0, "height": 3, "sides": 4 }""", new Vector3(1, 3, 1), 2f * 0.25f * 3f / 3f },
        { """{ "shape": "sphere", "radius": 0.5, "sides": 12, "rings": 8 }""", new Vector3(1, 1, 1), float.NaN },
        { """{ "shape": "sphere", "radius": 0.5, "scale": [1, 2, 1] }""", new Vector3(1, 2, 1), float.NaN },
    };

    /// <summary>
    /// The four-sided cylinders have their corners on the axes, so the base is a square with
    /// diagonals of 1 and area 2 * 0.5 * 0.5 = 0.5. Height 2 then gives volume 1, and the cone of
    /// height 3 gives 0.5 * 3 / 3 = 0.5.
    /// </summary>
    [Theory]
    [MemberData(nameof(Shapes))]
    public void A_shape_is_closed_faces_outwards_and_has_its_size(string part, Vector3 size, float volume)
    {
        // With two dollar signs only double braces insert a value, so the recipe's own single
        // braces stay literal.
        var mesh = Build($$"""{ "parts": [ {{part}} ] }""");

        Assert.True(Vector3.Distance(size, mesh.Bounds.Size) < 1e-3f, $"size {mesh.Bounds.Size}");
        var v = mesh.Vertices;
        var t = mesh.Triangles;
        var edges = new Dictionary<(Vector3, Vector3), int>();
        for (var i = 0; i < t.Length; i += 3)
        {
            var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            Assert.True(Vector3.Dot(face, mesh.Normals[t[i]]) > 0f, $"triangle {i / 3} is wound against its normal");
            // Comparing the normal with the direction from the bounds' centre to the triangle's
            // centroid works because these shapes are convex.
            Assert.True(Vector3.Dot(mesh.Normals[t[i]], (v[t[i]] + v[t[i + 1]] + v[t[i + 2]]) / 3f - mesh.Bounds.Center) > 0f, $"triangle {i / 3} faces inwards");
            // Edges are keyed by position and not by index, since each face may have its own
            // copies of a corner. The copies must therefore be exactly equal, without tolerance.
            for (var k = 0; k < 3; k++) edges[(v[t[i + k]], v[t[i + (k + 1) % 3]])] = edges.GetValueOrDefault((v[t[i + k]], v[t[i + (k + 1) % 3]])) + 1;
        }
        // Closed: every directed edge is met once, and once in the other direction by the neighbouring face.
        Assert.All(edges, e => Assert.True(e.Value == 1 && edges.ContainsKey((e.Key.Item2, e.Key.Item1)), $"open edge {e.Key}"));
        var enclosed = Volume(mesh);
        // Without an exact volume, 30 to 100 percent of the bounding box is accepted; a perfect
        // sphere would fill about 52 percent.
        if (float.IsNaN(volume)) Assert.InRange(enclosed, 0.3f * size.X * size.Y * size.Z, size.X * size.Y * size.Z);
        else Assert.Equal(volume, enclosed, 1e-3f);
    }

    [Fact]
    public void Parts_keep_their_colour_place_and_turn()
    {
        var mesh = Build("""
            { "parts": [
              { "shape": "box", "size": [1, 1, 1], "color": "#ff0000" },
              // Turned a quarter about Z: the long side goes from X to Y.
              { "shape": "box", "size": [2, 0.2, 0.2], "at": [0, 3, 0], "rotation": [0, 0, 90], "color": "#00ff0080" },
            ] }
            """);

        // A plain box is 12 triangles with 3 unshared vertices each, so the first 36 belong to the
        // red part. Single fails if a part carries more than one colour.
        var first = mesh.Colors.Take(36).Distinct().Single();
        var second = mesh.Colors.Skip(36).Distinct().Single();
        Assert.Equal(new Color(1, 0, 0, 1), first);
        // The last two hex digits are alpha: 80 is 128, and 128 / 255 is about 0.502, hence a
        // comparison with tolerance.
        Assert.Equal(new Vector4(0, 1, 0, 128 / 255f), second.ToVector4(), new Vector4Comparer(1e-3f));
        var top = mesh.Vertices.Skip(36).ToArray();
        // The length of 2 now stands along Y around the centre at 3, giving 2 to 4, and X keeps
        // only half of the 0.2 thickness.
        Assert.Equal(4f, top.Max(p => p.Y), 1e-3f);
        Assert.Equal(2f, top.Min(p => p.Y), 1e-3f);
        Assert.Equal(0.1f, top.Max(p => p.X), 1e-3f);
    }

    [Theory]
    [InlineData("""{ "parts": [] }""", "\"parts\" must be a non-empty array")]
    [InlineData("""{ "parts": [ { "shape": "cube" } ] }""", "parts[0].shape \"cube\" is not box, cylinder or sphere")]
    [InlineData("""{ "parts": [ { "shape": "box", "size": [1, 1] } ] }""", "parts[0].size must be [x, y, z]")]
    [InlineData("""{ "parts": [ { "shape": "box", "colour": "#ffffff" } ] }""", "parts[0]: unknown key \"colour\"")]
    [InlineData("""{ "parts": [ { "shape": "box", "color": "red" } ] }""", "parts[0].color must be \"#rrggbb\" or \"#rrggbbaa\"")]
    [InlineData("""{ "parts": [ { "shape": "sphere", "sides": 2 } ] }""", "parts[0].sides must be a number from 3 to 64")]
    [InlineData("""{ "parts": [ { "shape": "cylinder", "radius": 0 } ] }""", "parts[0]: a cylinder needs a radius above 0")]
    [InlineData("""{ "parts": [ { "shape": "box" } ], "scale": 2 }""", "unknown key \"scale\"")]
    public void A_faulty_recipe_names_its_fault(string recipe, string reason)
    {
        // Calls the recipe code directly, so no bundle is written and no world is made.
        var error = Assert.Throws<BuildError>(() => MeshRecipe.Build("m.mesh.json", Encoding.UTF8.GetBytes(recipe)));

        Assert.Contains(reason, error.Reason);
        Assert.Equal("m.mesh.json", error.File);
    }

    [Fact]
    public void The_builder_expands_recipes_and_keeps_vertex_meshes_as_they_are()
    {
        var src = Path.Combine(_dir, "src");
        Directory.CreateDirectory(Path.Combine(src, "assets", "Battle"));
        File.WriteAllText(Path.Combine(src, "assets", "Battle", "Crate.mesh.json"), """{ "parts": [ { "shape": "box", "bevel": 0.1 } ] }""");
        File.WriteAllText(Path.Combine(src, "assets", "Battle", "Tri.mesh.json"), """{ "vertices": [0,0,0, 0,1,0, 1,0,0], "triangles": [0,1,2] }""");

        Assert.True(new ContentBuild(src, Path.Combine(_dir, "out")).Run(force: true));
        // Assigned after the build for the same reason as in Build; Dispose then releases it.
        _world = new EngineWorld(new EngineOptions());

        var bundle = AssetBundle.LoadFromFile(Path.Combine(_dir, "out", "pkg", "res", "assetbundle_battle.bundle"));
        // The recipe gives no size, so this pins the default of 1 on each axis and shows that a
        // bevel does not shrink the bounds.
        Assert.Equal(Vector3.One, bundle.LoadAsset<Mesh>("assets/runresource/assetbundle/battle/crate.mesh").Bounds.Size);
        Assert.Equal(3, bundle.LoadAsset<Mesh>("assets/runresource/assetbundle/battle/tri.mesh").VertexCount);
    }

    private sealed class Vector4Comparer(float tolerance) : IEqualityComparer<Vector4>
    {
        public bool Equals(Vector4 a, Vector4 b) => Vector4.Distance(a, b) <= tolerance;

        /// <summary>
        /// Values within the tolerance count as equal but could hash differently, so one shared
        /// hash leaves the decision to Equals.
        /// </summary>
        public int GetHashCode(Vector4 v) => 0;
    }
}
