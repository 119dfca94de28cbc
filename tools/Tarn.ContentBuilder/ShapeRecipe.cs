/*
 * Turns a JSON list of parts into one flat-shaded mesh. Render walks the parts, and AddPart builds
 * each in a mesh of its own before appending it, placed and coloured, to the shared one. Lathe
 * emits its quads directly, while hull, box and rock differ only in the point list they make and
 * all go through Hull. Bad input raises a BuildError that carries the recipe file and, for errors
 * inside a part, a path such as "parts[2].lathe.profile[0]", which the methods build up and hand
 * down as they descend.
 */
using System.Numerics;
using System.Text.Json;
using Tarn.Engine;

namespace Tarn.ContentBuilder;

/// <summary>
/// Renders a ".shape.json" recipe into the engine's mesh data: faceted low-poly geometry (each face its
/// own normal) merged from parts, each placed by "position", "rotation" (Euler degrees) and "scale", and
/// painted by "color" ("#rrggbb"; a mesh with any coloured part has vertex colours, white where none was given),
/// so a model of several finishes is one mesh under one white material.
/// Part kinds:
/// "lathe": a profile of [radius, height] points (bottom to top) turned about +Y in "sides" steps
/// from "from" to "to" degrees; "thickness" makes it a shell; "caps" closes its ends; a partial turn
/// gets side walls. "hull": the convex hull of "points"; "box": a hull with edges chamfered by
/// "bevel"; "rock": the hull of "count" seeded random points on an ellipsoid of "size".
/// Triangles wind clockwise seen from outside, as the engine expects.
/// </summary>
public static class ShapeRecipe
{
    /// <summary>
    /// A new kind must be added here, to the Known list in AddPart and to the switch there, whose
    /// default branch would otherwise read it as a rock.
    /// </summary>
    private static readonly string[] s_partKinds = { "lathe", "hull", "box", "rock" };
    /// <summary>
    /// Tolerance in radians for comparing a turn with 360 degrees, because the conversion from
    /// degrees rounds.
    /// </summary>
    private const float Epsilon = 1e-6f;

    public static byte[] Render(string file, byte[] bytes)
    {
        var mesh = new FlatMesh();
        using (var doc = RecipeReader.Parse(file, bytes))
        {
            var i = 0;
            // The elements read here belong to the JSON document, so every part has to be read
            // before the using block ends.
            foreach (var part in RecipeReader.Parts(file, doc).EnumerateArray()) AddPart(file, part, $"parts[{i++}]", mesh);
        }
        return mesh.ToJson(file);
    }

    private static void AddPart(string file, JsonElement part, string at, FlatMesh into)
    {
        if (part.ValueKind != JsonValueKind.Object) throw new BuildError(file, $"{at}: a part is an object");
        RecipeReader.Known(file, part, at, "lathe", "hull", "box", "rock", "position", "rotation", "scale", "color");
        string kind = null;
        // The loop goes on after a match so that a part naming two kinds is refused instead of
        // silently taking the first.
        foreach (var k in s_partKinds)
        {
            if (!part.TryGetProperty(k, out _)) continue;
            if (kind != null) throw new BuildError(file, $"{at}: one part is one of {string.Join(", ", s_partKinds)}, not both {kind} and {k}");
            kind = k;
        }
        if (kind == null) throw new BuildError(file, $"{at}: a part needs one of {string.Join(", ", s_partKinds)}");
        // System.Numerics multiplies row vectors from the left, so the leftmost matrix acts first:
        // scale, then rotation, then translation. With scale 2 and position (0, 5, 0), the point
        // (1, 0, 0) lands on (2, 5, 0); translating first would give (2, 10, 0).
        var place = Matrix4x4.CreateScale(RecipeReader.Vector(file, part, "scale", at, Vector3.One))
                    * Matrix4x4.CreateFromQuaternion(EulerMath.FromEuler(RecipeReader.Vector(file, part, "rotation", at, Vector3.Zero)))
                    * Matrix4x4.CreateTranslation(RecipeReader.Vector(file, part, "position", at, Vector3.Zero));
        var spec = part.GetProperty(kind);
        var where = at + "." + kind;
        if (spec.ValueKind != JsonValueKind.Object) throw new BuildError(file, $"{where}: expected an object");
        var local = new FlatMesh();
        switch (kind)
        {
            case "lathe": Lathe(file, spec, where, local); break;
            case "hull": Hull(file, where, ReadPoints(file, spec, where), local); break;
            case "box": Hull(file, where, BoxPoints(file, spec, where), local); break;
            default: Hull(file, where, RockPoints(file, spec, where), local); break;
        }
        // A missing colour is passed as null, not as white, so the mesh can tell an unpainted part
        // from one painted white.
        into.Append(local, place, part.TryGetProperty("color", out _) ? RecipeReader.Color(file, part, at) : (Color?)null);
    }

    /// <summary>
    /// Builds one flat facet per profile segment and step. The inner profile is either the hollow's
    /// wall or, without thickness, the axis itself, so the same cap and side-wall code closes both
    /// shells and solids.
    /// </summary>
    private static void Lathe(string file, JsonElement spec, string at, FlatMesh g)
    {
        RecipeReader.Known(file, spec, at, "profile", "sides", "from", "to", "thickness", "caps");
        if (!spec.TryGetProperty("profile", out var profileJson) || profileJson.ValueKind != JsonValueKind.Array)
            throw new BuildError(file, $"{at}.profile: expected an array of [radius, height] points");
        var outer = new List<Vector2>();
        foreach (var p in profileJson.EnumerateArray())
        {
            if (p.ValueKind != JsonValueKind.Array || p.GetArrayLength() != 2) throw new BuildError(file, $"{at}.profile[{outer.Count}]: expected [radius, height]");
            var point = new Vector2(p[0].GetSingle(), p[1].GetSingle());
            if (point.X < 0f) throw new BuildError(file, $"{at}.profile[{outer.Count}]: a radius is 0 or more");
            outer.Add(point);
        }
        if (outer.Count < 2) throw new BuildError(file, $"{at}.profile: needs at least 2 points");
        var sides = (int)RecipeReader.Number(file, spec, "sides", at, 8, 3, 256);
        var from = RecipeReader.Number(file, spec, "from", at, 0f, -360f, 720f) * MathF.PI / 180f;
        var to = RecipeReader.Number(file, spec, "to", at, 360f, -360f, 720f) * MathF.PI / 180f;
        // Only the difference is limited to one turn, so -90 to 270 is a valid full turn.
        if (to <= from || to - from > MathF.Tau + Epsilon) throw new BuildError(file, $"{at}: \"to\" must lie above \"from\" by at most 360 degrees");
        var thickness = RecipeReader.Number(file, spec, "thickness", at, 0f, 0f, 100f);
        var caps = RecipeReader.Flag(file, spec, "caps", at, true);
        var full = to - from >= MathF.Tau - Epsilon;
        // Thickness is taken off the radius only and heights stay, so it is measured horizontally,
        // not across a sloping wall. Radius 1 with thickness 0.25 gives 0.75; a thickness above
        // the radius stops at the axis. Without thickness every inner point has radius 0.
        var inner = outer.ConvertAll(p => new Vector2(thickness > 0f ? MathF.Max(p.X - thickness, 0f) : 0f, p.Y));

        Vector3 At(Vector2 p, float angle) => new(p.X * MathF.Cos(angle), p.Y, p.X * MathF.Sin(angle));
        // Computed from the step number rather than summed up, so the end of one facet and the
        // start of the next are the same value and leave no crack.
        float Angle(int k) => from + (to - from) * k / sides;
        for (var k = 0; k < sides; k++)
        {
            float a0 = Angle(k), a1 = Angle(k + 1), mid = (a0 + a1) / 2f;
            var radial = new Vector3(MathF.Cos(mid), 0f, MathF.Sin(mid));
            for (var i = 0; i + 1 < outer.Count; i++)
            {
                // The profile's outward side: its direction turned a quarter, towards +radius for a rising profile.
                var d = outer[i + 1] - outer[i];
                // For a vertical segment (0, 2) this is 2 × radial, straight out; for one
                // narrowing upwards, (-1, 1), it is radial plus up. A profile listed from top to
                // bottom would turn it inwards, which is why the order of points matters.
                var hint = radial * d.Y + Vector3.UnitY * -d.X;
                g.Quad(At(outer[i], a0), At(outer[i], a1), At(outer[i + 1], a1), At(outer[i + 1], a0), hint);
                if (thickness > 0f)
                    g.Quad(At(inner[i], a0), At(inner[i], a1), At(inner[i + 1], a1), At(inner[i + 1], a0), -hint);
            }
            if (caps)
            {
                // The first profile point gets the downward cap and the last the upward one. Each
                // is a ring between inner and outer radius for a shell, and reaches the axis for a
                // solid.
                g.Quad(At(inner[0], a0), At(inner[0], a1), At(outer[0], a1), At(outer[0], a0), -Vector3.UnitY);
                g.Quad(At(inner[^1], a0), At(inner[^1], a1), At(outer[^1], a1), At(outer[^1], a0), Vector3.UnitY);
            }
        }
        if (full) return;
        // The direction of growing angle is (-sin, 0, cos). The start wall faces against it and
        // the end wall along it: a turn from 0 to 90 degrees has walls facing -Z and -X. They are
        // added whatever "caps" says.
        var startSide = -new Vector3(-MathF.Sin(from), 0f, MathF.Cos(from));
        var endSide = new Vector3(-MathF.Sin(to), 0f, MathF.Cos(to));
        for (var i = 0; i + 1 < outer.Count; i++)
        {
            g.Quad(At(inner[i], from), At(outer[i], from), At(outer[i + 1], from), At(inner[i + 1], from), startSide);
            g.Quad(At(inner[i], to), At(outer[i], to), At(outer[i + 1], to), At(inner[i + 1], to), endSide);
        }
    }

    /// <summary>
    /// Checks only the form of the points; Hull decides whether there are enough and whether they
    /// enclose a volume.
    /// </summary>
    private static List<Vector3> ReadPoints(string file, JsonElement spec, string at)
    {
        RecipeReader.Known(file, spec, at, "points");
        if (!spec.TryGetProperty("points", out var pts) || pts.ValueKind != JsonValueKind.Array)
            throw new BuildError(file, $"{at}.points: expected an array of [x, y, z] points");
        var list = new List<Vector3>();
        foreach (var p in pts.EnumerateArray())
        {
            list.Add(RecipeReader.Point(file, p, $"{at}.points[{list.Count}]"));
        }
        return list;
    }

    /// <summary>
    /// Gives 8 corners without a bevel, or three points for each corner with one; Hull then finds
    /// the faces, including the chamfers.
    /// </summary>
    private static List<Vector3> BoxPoints(string file, JsonElement spec, string at)
    {
        RecipeReader.Known(file, spec, at, "size", "bevel");
        var h = RecipeReader.Vector(file, spec, "size", at, Vector3.One) / 2f;
        var b = RecipeReader.Number(file, spec, "bevel", at, 0f, 0f, 100f);
        if (h.X <= 0f || h.Y <= 0f || h.Z <= 0f) throw new BuildError(file, $"{at}.size: every edge is more than 0");
        // The bevel must stay below half the shortest edge, or points of neighbouring corners
        // would meet or cross: a box of size 2 takes any bevel under 1.
        if (b < 0f || b * 2f >= MathF.Min(h.X, MathF.Min(h.Y, h.Z)) * 2f) throw new BuildError(file, $"{at}.bevel: {b} does not fit the box");
        var points = new List<Vector3>();
        foreach (var sx in new[] { -1f, 1f })
            foreach (var sy in new[] { -1f, 1f })
                foreach (var sz in new[] { -1f, 1f })
                {
                    var s = new Vector3(sx, sy, sz);
                    if (b == 0f)
                    {
                        points.Add(s * h);
                        continue;
                    }
                    // Each point stays on one face of the box and is drawn in by the bevel along
                    // the other two axes. With half size 1 and bevel 0.25, the corner (1, 1, 1)
                    // becomes (1, 0.75, 0.75), (0.75, 1, 0.75) and (0.75, 0.75, 1).
                    points.Add(s * new Vector3(h.X, h.Y - b, h.Z - b));
                    points.Add(s * new Vector3(h.X - b, h.Y, h.Z - b));
                    points.Add(s * new Vector3(h.X - b, h.Y - b, h.Z));
                }
        return points;
    }

    private static List<Vector3> RockPoints(string file, JsonElement spec, string at)
    {
        RecipeReader.Known(file, spec, at, "size", "count", "seed");
        var size = RecipeReader.Vector(file, spec, "size", at, Vector3.One) / 2f;
        var count = (int)RecipeReader.Number(file, spec, "count", at, 14, 4, 512);
        // The seed fixes the sequence, and each point draws twice, first for its angle and then
        // for its scale. Adding or reordering draws would reshape existing rocks.
        var random = new Random((int)RecipeReader.Number(file, spec, "seed", at, 1, -1e9f, 1e9f));
        var points = new List<Vector3>(count);
        // Points spread evenly over the sphere, then nudged at random, so every seed gives a whole stone.
        var golden = MathF.PI * (3f - MathF.Sqrt(5f));
        for (var i = 0; i < count; i++)
        {
            // Takes the middle of each of "count" equal height bands, so no point falls on a pole:
            // a count of 4 gives 0.75, 0.25, -0.25 and -0.75.
            var y = 1f - 2f * (i + 0.5f) / count;
            var r = MathF.Sqrt(1f - y * y);
            var theta = golden * i + (float)random.NextDouble() * 0.6f;
            // The factor runs from 0.8 to 1, so points only move inwards and the rock stays within
            // "size".
            var scale = 0.8f + 0.2f * (float)random.NextDouble();
            points.Add(new Vector3(r * MathF.Cos(theta), y, r * MathF.Sin(theta)) * size * scale);
        }
        return points;
    }

    /// <summary>Incremental convex hull: a starting tetrahedron, then each point outside replaces the faces it sees.</summary>
    private static void Hull(string file, string at, List<Vector3> points, FlatMesh g)
    {
        if (points.Count < 4) throw new BuildError(file, $"{at}: a hull needs at least 4 points");
        var extent = 0f;
        foreach (var p in points) extent = MathF.Max(extent, p.Length());
        // Tolerance for distances, growing with the farthest point from the origin but never below
        // 1e-5. Points reaching 50 units out give 0.0005.
        var eps = MathF.Max(extent, 1f) * 1e-5f;
        var seed = StartingTetrahedron(points, eps) ?? throw new BuildError(file, $"{at}: the points lie in one plane, they enclose nothing");
        // The centre of the first tetrahedron stays inside as the hull only grows, so it can tell
        // the outer side of a face.
        var inside = (points[seed[0]] + points[seed[1]] + points[seed[2]] + points[seed[3]]) / 4f;
        var faces = new List<(int a, int b, int c)>();
        void AddFace(int a, int b, int c)
        {
            // Swaps two corners when the cross product points towards the inside, so every stored
            // face has an outward one. The visibility test and the edge matching below both rely
            // on this.
            var n = Vector3.Cross(points[b] - points[a], points[c] - points[a]);
            faces.Add(Vector3.Dot(n, points[a] - inside) >= 0f ? (a, b, c) : (a, c, b));
        }
        AddFace(seed[0], seed[1], seed[2]);
        AddFace(seed[0], seed[1], seed[3]);
        AddFace(seed[0], seed[2], seed[3]);
        AddFace(seed[1], seed[2], seed[3]);
        var edges = new HashSet<(int, int)>();
        for (var i = 0; i < points.Count; i++)
        {
            if (Array.IndexOf(seed, i) >= 0) continue;
            var p = points[i];
            edges.Clear();
            var visible = new List<(int a, int b, int c)>();
            foreach (var f in faces)
            {
                var n = Vector3.Normalize(Vector3.Cross(points[f.b] - points[f.a], points[f.c] - points[f.a]));
                // The normal has length 1, so this is the distance above the face. A point within
                // the tolerance does not count as outside, so one lying in a flat face adds no
                // slivers.
                if (Vector3.Dot(n, p - points[f.a]) > eps) visible.Add(f);
            }
            if (visible.Count == 0) continue;
            foreach (var f in visible)
            {
                faces.Remove(f);
                // Edges keep their direction. Two neighbouring faces run along their common edge
                // in opposite directions, so an edge inside the visible patch is recorded both
                // ways and one on its rim only once.
                edges.Add((f.a, f.b));
                edges.Add((f.b, f.c));
                edges.Add((f.c, f.a));
            }
            // Only rim edges are joined to the new point. Keeping their direction gives the new
            // faces the same outward order as those they replace.
            foreach (var (u, v) in edges)
                if (!edges.Contains((v, u))) faces.Add((u, v, i));
        }
        foreach (var (a, b, c) in faces) g.Triangle(points[a], points[b], points[c]);
    }

    /// <summary>
    /// Picks four point indices step by step: a second point apart from the first, a third off
    /// their line, a fourth off their plane. Returns null when a step finds none, so coinciding,
    /// collinear and flat sets all fail.
    /// </summary>
    private static int[] StartingTetrahedron(List<Vector3> points, float eps)
    {
        int a = 0, b = -1, c = -1, d = -1;
        for (var i = 1; i < points.Count && b < 0; i++)
            if (Vector3.Distance(points[i], points[a]) > eps) b = i;
        if (b < 0) return null;
        // The length of the cross product is twice the triangle's area, so it is compared with the
        // tolerance squared.
        for (var i = 1; i < points.Count && c < 0; i++)
            if (Vector3.Cross(points[b] - points[a], points[i] - points[a]).Length() > eps * eps) c = i;
        if (c < 0) return null;
        var n = Vector3.Normalize(Vector3.Cross(points[b] - points[a], points[c] - points[a]));
        for (var i = 1; i < points.Count && d < 0; i++)
            if (MathF.Abs(Vector3.Dot(n, points[i] - points[a])) > eps) d = i;
        return d < 0 ? null : new[] { a, b, c, d };
    }
}
