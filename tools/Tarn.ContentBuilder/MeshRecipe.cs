using System.Globalization;
using System.Numerics;
using System.Text;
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
    public static bool IsRecipe(byte[] json)
    {
        try
        {
            using var doc = Parse(json);
            return doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("parts", out _);
        }
        catch (JsonException)
        {
            return false;
        }
    }

    public static byte[] Build(string file, byte[] recipe)
    {
        JsonDocument doc;
        try
        {
            doc = Parse(recipe);
        }
        catch (JsonException e)
        {
            throw new BuildError(file, "invalid JSON: " + e.Message);
        }
        using (doc)
        {
            var root = doc.RootElement;
            foreach (var p in root.EnumerateObject())
                if (p.Name != "parts") throw new BuildError(file, $"unknown key \"{p.Name}\" (a recipe holds only \"parts\")");
            var parts = root.GetProperty("parts");
            if (parts.ValueKind != JsonValueKind.Array || parts.GetArrayLength() == 0) throw new BuildError(file, "\"parts\" must be a non-empty array");
            var mesh = new Geometry();
            var i = 0;
            foreach (var part in parts.EnumerateArray()) AddPart(file, part, $"parts[{i++}]", mesh);
            if (mesh.Positions.Count > ushort.MaxValue) throw new BuildError(file, $"{mesh.Positions.Count} vertices are more than a mesh holds (65535)");
            return mesh.ToJson();
        }
    }

    private static JsonDocument Parse(byte[] json) =>
        JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });

    private static void AddPart(string file, JsonElement e, string at, Geometry mesh)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new BuildError(file, at + " must be an object");
        foreach (var p in e.EnumerateObject())
            if (Array.IndexOf(s_partKeys, p.Name) < 0) throw new BuildError(file, $"{at}: unknown key \"{p.Name}\"");
        var shape = e.TryGetProperty("shape", out var s) && s.ValueKind == JsonValueKind.String ? s.GetString() : null;
        var color = ReadColor(file, e, at);
        var scale = Vector(file, e, "scale", at, Vector3.One);
        var rotation = EulerMath.FromEuler(Vector(file, e, "rotation", at, Vector3.Zero));
        var offset = Vector(file, e, "at", at, Vector3.Zero);
        var polygons = shape switch
        {
            "box" => Box(Vector(file, e, "size", at, Vector3.One) * 0.5f, Number(file, e, "bevel", at, 0f, 0f, 10f)),
            "cylinder" => Cylinder(file, e, at),
            "sphere" => Sphere(Number(file, e, "radius", at, 0.5f, 1e-4f, 100f), (int)Number(file, e, "sides", at, 8, 3, 64), (int)Number(file, e, "rings", at, 6, 2, 64)),
            _ => throw new BuildError(file, $"{at}.shape \"{shape}\" is not box, cylinder or sphere"),
        };
        foreach (var polygon in polygons)
        {
            var outward = Centroid(polygon);
            for (var k = 0; k < polygon.Length; k++) polygon[k] = Vector3.Transform(polygon[k] * scale, rotation) + offset;
            outward = Vector3.Transform(outward * scale, rotation);
            mesh.AddPolygon(polygon, outward, color);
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
        var r0 = Number(file, e, "radius", at, 0.5f, 0f, 100f);
        var r1 = Number(file, e, "radiusTop", at, r0, 0f, 100f);
        var h = Number(file, e, "height", at, 1f, 1e-4f, 100f) * 0.5f;
        var sides = (int)Number(file, e, "sides", at, 8, 3, 64);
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

    private static Color ReadColor(string file, JsonElement e, string at)
    {
        if (!e.TryGetProperty("color", out var c)) return Color.White;
        var text = c.ValueKind == JsonValueKind.String ? c.GetString() : null;
        if (text is not { Length: 7 or 9 } || text[0] != '#' || !uint.TryParse(text.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v))
            throw new BuildError(file, $"{at}.color must be \"#rrggbb\" or \"#rrggbbaa\"");
        if (text.Length == 7) v = v << 8 | 0xff;
        return new Color((v >> 24) / 255f, (v >> 16 & 0xff) / 255f, (v >> 8 & 0xff) / 255f, (v & 0xff) / 255f);
    }

    private static Vector3 Vector(string file, JsonElement e, string key, string at, Vector3 fallback)
    {
        if (!e.TryGetProperty(key, out var v)) return fallback;
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 3 || v.EnumerateArray().Any(x => x.ValueKind != JsonValueKind.Number))
            throw new BuildError(file, $"{at}.{key} must be [x, y, z]");
        return new Vector3(v[0].GetSingle(), v[1].GetSingle(), v[2].GetSingle());
    }

    private static float Number(string file, JsonElement e, string key, string at, float fallback, float min, float max)
    {
        if (!e.TryGetProperty(key, out var v)) return fallback;
        if (v.ValueKind != JsonValueKind.Number || v.GetSingle() is var f && (f < min || f > max))
            throw new BuildError(file, $"{at}.{key} must be a number from {min} to {max}");
        return f;
    }

    /// <summary>Triangles with their own corners, so every face keeps its flat normal.</summary>
    private sealed class Geometry
    {
        public readonly List<Vector3> Positions = new();
        private readonly List<Vector3> _normals = new();
        private readonly List<Color> _colors = new();

        /// <summary>A convex polygon, turned so that its triangles face away from the shape's inside.</summary>
        public void AddPolygon(Vector3[] polygon, Vector3 outward, Color color)
        {
            var normal = Vector3.Zero;
            for (var k = 1; k + 1 < polygon.Length; k++) normal += Vector3.Cross(polygon[k] - polygon[0], polygon[k + 1] - polygon[0]);
            if (normal.LengthSquared() < 1e-14f) return;
            var flip = Vector3.Dot(normal, outward) < 0f;
            normal = Vector3.Normalize(flip ? -normal : normal);
            for (var k = 1; k + 1 < polygon.Length; k++)
            {
                var a = polygon[0];
                var b = polygon[flip ? k + 1 : k];
                var c = polygon[flip ? k : k + 1];
                if (Vector3.Cross(b - a, c - a).LengthSquared() < 1e-14f) continue;
                foreach (var p in new[] { a, b, c })
                {
                    Positions.Add(p);
                    _normals.Add(normal);
                    _colors.Add(color);
                }
            }
        }

        public byte[] ToJson()
        {
            var sb = new StringBuilder("{\n\"vertices\": [");
            Floats(sb, Positions.SelectMany(p => new[] { p.X, p.Y, p.Z }));
            sb.Append("],\n\"normals\": [");
            Floats(sb, _normals.SelectMany(p => new[] { p.X, p.Y, p.Z }));
            sb.Append("],\n\"colors\": [");
            Floats(sb, _colors.SelectMany(c => new[] { c.R, c.G, c.B, c.A }));
            sb.Append("],\n\"triangles\": [");
            sb.AppendJoin(',', Enumerable.Range(0, Positions.Count));
            sb.Append("]\n}\n");
            return Encoding.UTF8.GetBytes(sb.ToString());
        }

        private static void Floats(StringBuilder sb, IEnumerable<float> values)
        {
            var first = true;
            foreach (var v in values)
            {
                if (!first) sb.Append(',');
                first = false;
                sb.Append(MathF.Round(v, 4).ToString("0.####", CultureInfo.InvariantCulture));
            }
        }
    }
}
