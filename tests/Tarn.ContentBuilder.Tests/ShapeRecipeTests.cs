/*
 * Feeds JSON shape recipes to ShapeRecipe.Render and checks the mesh JSON it returns, or the
 * BuildError for a bad recipe. The local Render helper turns that JSON into arrays, and the tests
 * of valid shapes hand them to AssertClosedAndOutward for the geometric rules. The checks walk the
 * positions in threes, which relies on triangles sharing no corners; the test of the fixed shapes
 * confirms that through the index list.
 */
using System.Numerics;
using System.Text;
using System.Text.Json;

namespace Tarn.ContentBuilder.Tests;

public sealed class ShapeRecipeTests
{
    /// <summary>
    /// Copies the numbers out into arrays, because the JsonDocument is disposed when the method
    /// returns.
    /// </summary>
    private static (Vector3[] positions, Vector3[] normals, int[] triangles) Render(string recipe)
    {
        using var doc = JsonDocument.Parse(ShapeRecipe.Render("test.shape.json", Encoding.UTF8.GetBytes(recipe)));
        // The mesh stores vectors as one flat list, x, y, z after each other, so six floats give
        // two vectors.
        static Vector3[] Vectors(JsonElement e)
        {
            var f = e.EnumerateArray().Select(x => x.GetSingle()).ToArray();
            return Enumerable.Range(0, f.Length / 3).Select(i => new Vector3(f[i * 3], f[i * 3 + 1], f[i * 3 + 2])).ToArray();
        }
        var root = doc.RootElement;
        return (Vectors(root.GetProperty("vertices")), Vectors(root.GetProperty("normals")), root.GetProperty("triangles").EnumerateArray().Select(x => x.GetInt32()).ToArray());
    }

    /// <summary>
    /// A row holds the recipe, its triangle count and its bounds as min x, y, z, then max x, y, z.
    /// The cylinder's z stops at 0.433 because a hexagon of radius 0.5 reaches only 0.5 times cos
    /// 30 degrees there. The barrel wall has four segments: 8 triangles each for the outer face,
    /// the inner face and the two rims, plus 2 for each cut end, 36 in all. The hull's fifth point
    /// lies inside the other four, so a tetrahedron of 4 faces remains.
    /// </summary>
    public static TheoryData<string, int, float[]> Shapes => new()
    {
        // Six-sided closed cylinder: 12 side triangles, 6 per cap (the axis corner of each cap quad collapses).
        { """{ "parts": [ { "lathe": { "profile": [[0.5, -1], [0.5, 1]], "sides": 6 } } ] }""", 24, new[] { -0.5f, -1, -0.433f, 0.5f, 1, 0.433f } },
        // A quarter of a barrel's wall: outer and inner faces, both rims and the two cut ends.
        { """{ "parts": [ { "lathe": { "profile": [[1, 0], [1, 2]], "sides": 4, "to": 90, "thickness": 0.2 } } ] }""", 36, new[] { 0f, 0, 0, 1, 2, 1 } },
        { """{ "parts": [ { "box": { "size": [2, 1, 1] } } ] }""", 12, new[] { -1f, -0.5f, -0.5f, 1, 0.5f, 0.5f } },
        // Chamfered: 6 faces, 12 edge strips and 8 corner triangles.
        { """{ "parts": [ { "box": { "size": [2, 1, 1], "bevel": 0.1 } } ] }""", 44, new[] { -1f, -0.5f, -0.5f, 1, 0.5f, 0.5f } },
        { """{ "parts": [ { "hull": { "points": [[0,0,0],[1,0,0],[0,1,0],[0,0,1],[0.1,0.1,0.1]] } } ] }""", 4, new[] { 0f, 0, 0, 1, 1, 1 } },
        // Placed parts merge; a mirroring scale keeps the faces wound outwards.
        { """{ "parts": [ { "box": { "size": 1 }, "position": [0, 0.5, 0] }, { "box": { "size": 1 }, "position": [3, 0, 0], "rotation": [0, 90, 0], "scale": [-1, 2, 1] } ] }""", 24, new[] { -0.5f, -1, -0.5f, 3.5f, 1, 0.5f } },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void A_recipe_gives_a_closed_outward_wound_faceted_mesh(string recipe, int triangles, float[] bounds)
    {
        var (positions, normals, indices) = Render(recipe);

        Assert.Equal(triangles * 3, indices.Length);
        // Index i must be i: every triangle has three corners of its own, so each face can carry
        // its own flat normal.
        Assert.Equal(Enumerable.Range(0, positions.Length), indices);
        var min = positions.Aggregate(Vector3.Min);
        var max = positions.Aggregate(Vector3.Max);
        // Rounded to three decimals, the precision of the rows, so float noise from rotations and
        // sines does not fail the comparison.
        Assert.Equal(bounds, new[] { min.X, min.Y, min.Z, max.X, max.Y, max.Z }.Select(v => MathF.Round(v, 3)).ToArray());
        AssertClosedAndOutward(positions, normals);
    }

    /// <summary>
    /// The exact shape depends on the seed, so only properties that must hold for any stone are
    /// checked, not counts or bounds.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    public void A_rock_of_any_seed_is_a_whole_stone_inside_its_size(int seed)
    {
        var (positions, normals, _) = Render($$"""{ "parts": [ { "rock": { "size": [2, 1, 3], "count": 18, "seed": {{seed}} } } ] }""");

        // The limits are half of the size [2, 1, 3], so 1, 0.5 and 1.5 about the origin, with
        // 0.0001 to spare for rounding.
        Assert.All(positions, p => Assert.True(MathF.Abs(p.X) <= 1.0001f && MathF.Abs(p.Y) <= 0.5001f && MathF.Abs(p.Z) <= 1.5001f, p.ToString()));
        AssertClosedAndOutward(positions, normals);
    }

    [Fact]
    public void A_coloured_part_paints_its_own_faces_and_leaves_the_others_white()
    {
        // Gives null when the mesh has no "colors" at all, which the last check of this test needs
        // to tell from an empty list.
        static float[] Colors(string recipe)
        {
            using var doc = JsonDocument.Parse(ShapeRecipe.Render("test.shape.json", Encoding.UTF8.GetBytes(recipe)));
            return doc.RootElement.TryGetProperty("colors", out var c) ? c.EnumerateArray().Select(x => x.GetSingle()).ToArray() : null;
        }

        var colors = Colors("""{ "parts": [ { "box": { "size": 1 }, "color": "#ff8000" }, { "box": { "size": 1 }, "position": [3, 0, 0] } ] }""");

        // Twelve triangles each, four floats a corner: the painted box first, then the plain one.
        Assert.Equal(2 * 12 * 3 * 4, colors.Length);
        // The first 36 corners are the painted box, 12 triangles of 3. Hex 80 is 128, and 128 /
        // 255 rounds to 0.502.
        Assert.All(colors.Chunk(4).Take(36), c => Assert.Equal(new[] { 1f, 0.502f, 0f, 1f }, c.Select(v => MathF.Round(v, 3))));
        Assert.All(colors.Chunk(4).Skip(36), c => Assert.Equal(new[] { 1f, 1f, 1f, 1f }, c));
        // Without a coloured part the mesh leaves the list out instead of filling it with white.
        Assert.Null(Colors("""{ "parts": [ { "box": { "size": 1 } } ] }"""));
    }

    /// <summary>Every directed edge meets its reverse (closed, consistently wound), the normals are the faces', and the volume is positive (outward).</summary>
    private static void AssertClosedAndOutward(Vector3[] p, Vector3[] n)
    {
        // Corners are stored once per triangle, so neighbours hold separate copies of the same
        // point; rounding lets copies that differ by float noise compare equal.
        static (float, float, float) Key(Vector3 v) => (MathF.Round(v.X, 3), MathF.Round(v.Y, 3), MathF.Round(v.Z, 3));
        var edges = new Dictionary<((float, float, float), (float, float, float)), int>();
        var volume = 0f;
        for (var i = 0; i < p.Length; i += 3)
        {
            // The cross product follows the corner order, so a flipped triangle disagrees with its
            // stored normal. A triangle without area gives NaN here and fails too.
            var face = Vector3.Normalize(Vector3.Cross(p[i + 1] - p[i], p[i + 2] - p[i]));
            Assert.True(Vector3.Distance(face, n[i]) < 1e-3f, $"triangle {i / 3} normal {n[i]} is not its face's {face}");
            // The signed volume of the tetrahedron between the triangle and the origin. Over a
            // closed mesh the parts outside cancel, wherever the origin lies, and the sum is
            // positive only if the faces wind outwards.
            volume += Vector3.Dot(p[i], Vector3.Cross(p[i + 1], p[i + 2])) / 6f;
            for (var k = 0; k < 3; k++)
            {
                var edge = (Key(p[i + k]), Key(p[i + (k + 1) % 3]));
                edges[edge] = edges.GetValueOrDefault(edge) + 1;
            }
        }
        Assert.True(volume > 0f, $"volume {volume}");
        // If one triangle runs a to b, its neighbour must run b to a. A hole or a single flipped
        // face leaves edges without their reverse.
        var unmatched = edges.Keys.Where(e => !edges.ContainsKey((e.Item2, e.Item1))).ToList();
        Assert.Empty(unmatched);
    }

    /// <summary>
    /// Each row pairs a recipe with a fragment of the message, which leads to the exact place, such
    /// as parts[0].lathe.profile[0]. The bevel of 0.6 is refused on a box of size 1, where half a
    /// side is 0.5.
    /// </summary>
    public static TheoryData<string, string> BadRecipes => new()
    {
        { """{ "parts": [] }""", "\"parts\" must be a non-empty array" },
        { """{ "parts": [ { "cube": {} } ] }""", "parts[0]: unknown key \"cube\"" },
        { """{ "parts": [ { "box": {}, "hull": { "points": [] } } ] }""", "parts[0]: one part is one of" },
        { """{ "parts": [ { "lathe": { "profile": [[1, 0]] } } ] }""", "parts[0].lathe.profile: needs at least 2 points" },
        { """{ "parts": [ { "lathe": { "profile": [[1, 0], [1, 1]], "sides": 2 } } ] }""", "parts[0].lathe.sides must be a number from 3 to 256" },
        { """{ "parts": [ { "lathe": { "profile": [[-1, 0], [1, 1]] } } ] }""", "parts[0].lathe.profile[0]: a radius is 0 or more" },
        { """{ "parts": [ { "box": { "size": 1, "bevel": 0.6 } } ] }""", "parts[0].box.bevel: 0.6 does not fit the box" },
        { """{ "parts": [ { "hull": { "points": [[0,0,0],[1,0,0],[0,1,0],[1,1,0]] } } ] }""", "parts[0].hull: the points lie in one plane" },
        { """{ "parts": [ { "box": { "size": 1 }, "position": [1, 2] } ] }""", "parts[0].position must be [x, y, z]" },
        { """{ "parts": [ { "box": { "size": 1 }, "color": "red" } ] }""", "parts[0].color must be \"#rrggbb\" or \"#rrggbbaa\"" },
    };

    [Theory]
    [MemberData(nameof(BadRecipes))]
    public void A_bad_recipe_fails_the_build_naming_the_part(string recipe, string message)
    {
        // The name passed in is only a label for the error here, so no such file has to exist.
        var e = Assert.Throws<BuildError>(() => ShapeRecipe.Render("Battle/Barrel.shape.json", Encoding.UTF8.GetBytes(recipe)));

        Assert.Contains("Battle/Barrel.shape.json", e.Message);
        Assert.Contains(message, e.Message);
    }
}
