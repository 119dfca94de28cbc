using System.Numerics;
using System.Text.Json;
using Tarn.Engine;

namespace Tarn.ContentBuilder;

/// <summary>
/// Builds a mesh recipe (a ".mesh.json" with "parts") into the engine's mesh data: flat-shaded low-poly
/// shapes with a colour per part, so models are written as text and share one lit, vertex-coloured look.
/// Recipe: { "parts": [ { "shape": "box" | "cylinder" | "sphere", "color": "#rrggbb", "at": [x,y,z],
/// "rotation": [x,y,z] (degrees, the engine's order), "scale": [x,y,z], and per shape: box "size": [w,h,d],
/// "bevel" (cut off every edge by this much); cylinder along Y "radius", "radiusTop" (default radius),
/// "height", "sides" (8); sphere "radius", "sides" (8), "rings" (6) } ] }.
/// </summary>
public static class MeshRecipe
{
    private static readonly string[] s_partKeys = { "shape", "color", "at", "rotation", "scale", "size", "bevel", "radius", "radiusTop", "height", "sides", "rings" };

    /// <summary>True for a mesh file written as a recipe rather than as vertex data.</summary>
    /// <summary>True for a mesh file written as a recipe rather than as vertex data.</summary>
    public static bool IsRecipe(byte[] json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            return doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("parts", out _);
        }
        catch (JsonException)
        {
            return false;
        }
    }

    public static byte[] Build(string file, byte[] recipe)
    {
        var mesh = new FlatMesh();
        using (var doc = RecipeReader.Parse(file, recipe))
        {
            var i = 0;
            foreach (var part in RecipeReader.Parts(file, doc).EnumerateArray()) AddPart(file, part, $"parts[{i++}]", mesh);
        }
        return mesh.ToJson(file);
    }

    private static void AddPart(string file, JsonElement e, string at, FlatMesh mesh)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new BuildError(file, at + " must be an object");
        RecipeReader.Known(file, e, at, s_partKeys);
        var shape = e.TryGetProperty("shape", out var s) && s.ValueKind == JsonValueKind.String ? s.GetString() : null;
        var color = RecipeReader.Color(file, e, at);
        var scale = RecipeReader.Vector(file, e, "scale", at, Vector3.One);
        var rotation = EulerMath.FromEuler(RecipeReader.Vector(file, e, "rotation", at, Vector3.Zero));
        var offset = RecipeReader.Vector(file, e, "at", at, Vector3.Zero);
        var polygons = shape switch
        {
            "box" => Box(RecipeReader.Vector(file, e, "size", at, Vector3.One) * 0.5f, RecipeReader.Number(file, e, "bevel", at, 0f, 0f, 10f)),
            "cylinder" => Cylinder(file, e, at),
            "sphere" => Sphere(RecipeReader.Number(file, e, "radius", at, 0.5f, 1e-4f, 100f), (int)RecipeReader.Number(file, e, "sides", at, 8, 3, 64), (int)RecipeReader.Number(file, e, "rings", at, 6, 2, 64)),
            _ => throw new BuildError(file, $"{at}.shape \"{shape}\" is not box, cylinder or sphere"),
        };
        foreach (var polygon in polygons)
        {
            var outward = Centroid(polygon);
            for (var k = 0; k < polygon.Length; k++) polygon[k] = Vector3.Transform(polygon[k] * scale, rotation) + offset;
            outward = Vector3.Transform(outward * scale, rotation);
            mesh.Polygon(polygon, outward, color);
        }
    }

    /// <summary>A box whose edges are cut flat by <paramref name="bevel"/>: 6 faces, 12 edge strips, 8 corner triangles.</summary>
    private static List<Vector3[]> Box(Vector3 half, float bevel)
    {
        var b = MathF.Min(bevel, MathF.Min(half.X, MathF.Min(half.Y, half.Z)) * 0.9f);
        // The point near corner (sx, sy, sz) that lies on the face across axis a.
        Vector3 P(int sx, int sy, int sz, int a) => new(
            sx * (a == 0 ? half.X : half.X - b),
            sy * (a == 1 ? half.Y : half.Y - b),
            sz * (a == 2 ? half.Z : half.Z - b));
        var result = new List<Vector3[]>();
        int[] signs = { -1, 1 };
        foreach (var s in signs)
        {
            result.Add(new[] { P(s, -1, -1, 0), P(s, 1, -1, 0), P(s, 1, 1, 0), P(s, -1, 1, 0) });
            result.Add(new[] { P(-1, s, -1, 1), P(1, s, -1, 1), P(1, s, 1, 1), P(-1, s, 1, 1) });
            result.Add(new[] { P(-1, -1, s, 2), P(1, -1, s, 2), P(1, 1, s, 2), P(-1, 1, s, 2) });
        }
        if (b <= 0f) return result;
        foreach (var s1 in signs)
            foreach (var s2 in signs)
            {
                // Edges along x (between the y and z faces), along y (x and z) and along z (x and y).
                result.Add(new[] { P(-1, s1, s2, 1), P(1, s1, s2, 1), P(1, s1, s2, 2), P(-1, s1, s2, 2) });
                result.Add(new[] { P(s1, -1, s2, 0), P(s1, 1, s2, 0), P(s1, 1, s2, 2), P(s1, -1, s2, 2) });
                result.Add(new[] { P(s1, s2, -1, 0), P(s1, s2, 1, 0), P(s1, s2, 1, 1), P(s1, s2, -1, 1) });
            }
        foreach (var sx in signs)
            foreach (var sy in signs)
                foreach (var sz in signs)
                    result.Add(new[] { P(sx, sy, sz, 0), P(sx, sy, sz, 1), P(sx, sy, sz, 2) });
        return result;
    }

    private static List<Vector3[]> Cylinder(string file, JsonElement e, string at)
    {
        var r0 = RecipeReader.Number(file, e, "radius", at, 0.5f, 0f, 100f);
        var r1 = RecipeReader.Number(file, e, "radiusTop", at, r0, 0f, 100f);
        var h = RecipeReader.Number(file, e, "height", at, 1f, 1e-4f, 100f) * 0.5f;
        var sides = (int)RecipeReader.Number(file, e, "sides", at, 8, 3, 64);
        if (r0 <= 0f && r1 <= 0f) throw new BuildError(file, $"{at}: a cylinder needs a radius above 0 at one end at least");
        var result = new List<Vector3[]>();
        var bottom = new Vector3[sides];
        var top = new Vector3[sides];
        for (var k = 0; k < sides; k++)
        {
            var (sin, cos) = MathF.SinCos(k * MathF.Tau / sides);
            bottom[k] = new Vector3(cos * r0, -h, sin * r0);
            top[k] = new Vector3(cos * r1, h, sin * r1);
        }
        for (var k = 0; k < sides; k++)
        {
            var n = (k + 1) % sides;
            // A pointed end leaves triangles, not quads with two equal corners.
            if (r0 <= 0f) result.Add(new[] { bottom[k], top[k], top[n] });
            else if (r1 <= 0f) result.Add(new[] { bottom[k], bottom[n], top[k] });
            else result.Add(new[] { bottom[k], bottom[n], top[n], top[k] });
        }
        if (r0 > 0f) result.Add(bottom);
        if (r1 > 0f) result.Add(top);
        return result;
    }

    private static List<Vector3[]> Sphere(float radius, int sides, int rings)
    {
        Vector3 P(int ring, int side)
        {
            var (sinT, cosT) = MathF.SinCos(ring * MathF.PI / rings);
            var (sinP, cosP) = MathF.SinCos(side * MathF.Tau / sides);
            return new Vector3(sinT * cosP, cosT, sinT * sinP) * radius;
        }
        var result = new List<Vector3[]>();
        for (var ring = 0; ring < rings; ring++)
            for (var side = 0; side < sides; side++)
            {
                var next = (side + 1) % sides;
                if (ring == 0) result.Add(new[] { P(0, 0), P(1, side), P(1, next) });
                else if (ring == rings - 1) result.Add(new[] { P(ring, side), P(ring, next), P(rings, 0) });
                else result.Add(new[] { P(ring, side), P(ring, next), P(ring + 1, next), P(ring + 1, side) });
            }
        return result;
    }

    private static Vector3 Centroid(Vector3[] polygon)
    {
        var sum = Vector3.Zero;
        foreach (var p in polygon) sum += p;
        return sum / polygon.Length;
    }
}
