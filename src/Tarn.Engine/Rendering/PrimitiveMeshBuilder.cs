/*
 * Computes the cube, sphere, capsule, cylinder, cone and plane meshes from formulas. Create is the
 * way in: it makes a fresh builder, lets one shape method fill the lists, then hands array copies
 * of them to a new Mesh. Shape methods add points through Vertex, whose returned index is what
 * Triangle and Quad take, so a vertex must exist before a triangle names it. Triangle reads
 * positions and normals back to settle the winding and drop slivers. Faces that meet at a hard
 * edge get separate vertices, because a vertex carries one normal.
 */
using System.Numerics;

namespace Tarn.Engine;

/// <summary>
/// Generates the primitive meshes. Triangles are turned to face along their vertex normals as they are
/// added, so each shape only lists its vertices and quads.
/// </summary>
internal sealed class PrimitiveMeshBuilder
{
    /// <summary>
    /// Steps around Y. A ring of a round body or cylinder side has Segments + 1 vertices (25): the
    /// last lands on the first one's position but has u = 1, so the closing quad runs from u =
    /// 23/24 to 1 and not back to 0.
    /// </summary>
    private const int Segments = 24;
    /// <summary>
    /// Steps from pole to pole. Must stay even: RoundBody splits a capsule at row Rings / 2, which
    /// is the equator only if the halves are equal.
    /// </summary>
    private const int Rings = 16;

    /// <summary>
    /// Index i means the same vertex in the position, normal and uv lists; only Vertex adds to
    /// them, which keeps them in step.
    /// </summary>
    private readonly List<Vector3> _vertices = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Vector2> _uv = new();
    private readonly List<int> _triangles = new();

    public static Mesh Create(PrimitiveType type)
    {
        var b = new PrimitiveMeshBuilder();
        switch (type)
        {
            case PrimitiveType.Cube: b.Cube(); break;
            case PrimitiveType.Sphere: b.RoundBody(0.5f, 0f); break;
            case PrimitiveType.Capsule: b.RoundBody(0.5f, 0.5f); break;
            case PrimitiveType.Cylinder: b.Cylinder(); break;
            case PrimitiveType.Cone: b.Cone(); break;
            case PrimitiveType.Plane: b.Plane(); break;
            default: throw new ArgumentOutOfRangeException(nameof(type), type, "Unknown primitive.");
        }
        var mesh = new Mesh(type.ToString());
        mesh.SetData(b._vertices.ToArray(), b._normals.ToArray(), b._uv.ToArray(), b._triangles.ToArray());
        return mesh;
    }

    private int Vertex(Vector3 position, Vector3 normal, Vector2 uv)
    {
        _vertices.Add(position);
        _normals.Add(normal);
        _uv.Add(uv);
        return _vertices.Count - 1;
    }

    private void Triangle(int a, int b, int c)
    {
        var face = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
        // At a pole a whole ring shrinks to one point, so one triangle of each quad there has no
        // area. The test is a tolerance because the sine of a float pi is not exactly zero.
        if (face.LengthSquared() < 1e-12f) return;
        // Clockwise from the front in a left-handed world: the cross product points out of the front.
        if (Vector3.Dot(face, _normals[a] + _normals[b] + _normals[c]) < 0f) (b, c) = (c, b);
        _triangles.Add(a);
        _triangles.Add(b);
        _triangles.Add(c);
    }

    /// <summary>
    /// Corners go around the outline, in either direction; the shared diagonal is a to c.
    /// </summary>
    private void Quad(int a, int b, int c, int d)
    {
        Triangle(a, b, c);
        Triangle(a, c, d);
    }

    private void Cube()
    {
        Span<Vector3> faces = stackalloc Vector3[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        foreach (var n in faces)
        {
            // Up must not be parallel to the normal, or the cross product below would be zero; the
            // top and bottom faces therefore use Z.
            var up = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitZ : Vector3.UnitY;
            // Right as seen by a viewer looking along -n: for n = +X, up is +Y and right comes out
            // as +Z.
            var right = Vector3.Cross(up, -n);
            var center = n * 0.5f;
            var bl = Vertex(center + (-right - up) * 0.5f, n, new Vector2(0f, 0f));
            var tl = Vertex(center + (-right + up) * 0.5f, n, new Vector2(0f, 1f));
            var tr = Vertex(center + (right + up) * 0.5f, n, new Vector2(1f, 1f));
            var br = Vertex(center + (right - up) * 0.5f, n, new Vector2(1f, 0f));
            Quad(bl, tl, tr, br);
        }
    }

    /// <summary>A sphere of <paramref name="radius"/> whose halves are pulled apart by ±<paramref name="halfStraight"/> along Y (a capsule).</summary>
    private void RoundBody(float radius, float halfStraight)
    {
        var totalHalf = radius + halfStraight;
        var rows = new List<int>();
        // Latitude rings from the top pole down; the equator appears twice when the halves are apart.
        for (var i = 0; i <= Rings; i++)
        {
            var theta = MathF.PI * i / Rings;
            // A capsule's rows 0 to 8 move up and rows 9 to 16 down; a sphere has no offset.
            var offset = i < Rings / 2 || (i == Rings / 2 && halfStraight > 0f) ? halfStraight : -halfStraight;
            AddRing(theta, radius, offset, totalHalf, rows);
            // The second equator row, at the lower offset. The quads between the two rows form the
            // capsule's straight side.
            if (i == Rings / 2 && halfStraight > 0f) AddRing(theta, radius, -halfStraight, totalHalf, rows);
        }
        for (var r = 0; r + 1 < rows.Count; r++)
        {
            for (var j = 0; j < Segments; j++)
            {
                int a = rows[r] + j, b = rows[r] + j + 1, c = rows[r + 1] + j + 1, d = rows[r + 1] + j;
                Quad(a, b, c, d);
            }
        }
    }

    private void AddRing(float theta, float radius, float offset, float totalHalf, List<int> rows)
    {
        rows.Add(_vertices.Count);
        var y = MathF.Cos(theta);
        var s = MathF.Sin(theta);
        for (var j = 0; j <= Segments; j++)
        {
            var phi = 2f * MathF.PI * j / Segments;
            var n = new Vector3(s * MathF.Cos(phi), y, s * MathF.Sin(phi));
            var p = n * radius + new Vector3(0f, offset, 0f);
            // V follows height, not angle: a capsule's equator rows at y = 0.5 and -0.5 get 0.75
            // and 0.25.
            Vertex(p, n, new Vector2((float)j / Segments, (p.Y + totalHalf) / (2f * totalHalf)));
        }
    }

    private void Cylinder()
    {
        const float radius = 0.5f, half = 1f;
        var bottom = _vertices.Count;
        for (var j = 0; j <= Segments; j++) SideVertex(j, radius, -half, 0f);
        var top = _vertices.Count;
        for (var j = 0; j <= Segments; j++) SideVertex(j, radius, half, 1f);
        for (var j = 0; j < Segments; j++) Quad(bottom + j, top + j, top + j + 1, bottom + j + 1);
        Cap(radius, half, Vector3.UnitY);
        Cap(radius, -half, -Vector3.UnitY);
    }

    private void SideVertex(int j, float radius, float y, float v)
    {
        var phi = 2f * MathF.PI * j / Segments;
        var n = new Vector3(MathF.Cos(phi), 0f, MathF.Sin(phi));
        Vertex(n * radius + new Vector3(0f, y, 0f), n, new Vector2((float)j / Segments, v));
    }

    private void Cap(float radius, float y, Vector3 normal)
    {
        var center = Vertex(new Vector3(0f, y, 0f), normal, new Vector2(0.5f, 0.5f));
        var rim = _vertices.Count;
        for (var j = 0; j <= Segments; j++)
        {
            var phi = 2f * MathF.PI * j / Segments;
            var (sin, cos) = MathF.SinCos(phi);
            Vertex(new Vector3(cos * radius, y, sin * radius), normal, new Vector2(0.5f + cos * 0.5f, 0.5f + sin * 0.5f));
        }
        // This order faces down, so Triangle swaps it for a top cap and keeps it for a bottom one.
        for (var j = 0; j < Segments; j++) Triangle(center, rim + j, rim + j + 1);
    }

    private void Cone()
    {
        const float radius = 0.5f, height = 1f;
        // Tilt of the side normals above horizontal: atan(0.5 / 1), about 26.6 degrees, which
        // makes them perpendicular to the side.
        var slope = MathF.Atan2(radius, height);
        for (var j = 0; j < Segments; j++)
        {
            var a = ConeSideVertex(j, radius, slope, -height / 2f);
            var b = ConeSideVertex(j + 1, radius, slope, -height / 2f);
            // Each segment has its own apex vertex, with the normal and u of the segment's middle
            // (7.5 degrees for j = 0), as no single normal suits the whole tip.
            var mid = (j + 0.5f) / Segments * 2f * MathF.PI;
            var apexNormal = new Vector3(MathF.Cos(mid) * MathF.Cos(slope), MathF.Sin(slope), MathF.Sin(mid) * MathF.Cos(slope));
            var apex = Vertex(new Vector3(0f, height / 2f, 0f), apexNormal, new Vector2((j + 0.5f) / Segments, 1f));
            Triangle(a, b, apex);
        }
        Cap(radius, -height / 2f, -Vector3.UnitY);
    }

    private int ConeSideVertex(int j, float radius, float slope, float y)
    {
        var phi = 2f * MathF.PI * j / Segments;
        var (sin, cos) = MathF.SinCos(phi);
        var n = new Vector3(cos * MathF.Cos(slope), MathF.Sin(slope), sin * MathF.Cos(slope));
        return Vertex(new Vector3(cos * radius, y, sin * radius), n, new Vector2((float)j / Segments, 0f));
    }

    private void Plane()
    {
        const int cells = 10;
        const float size = 10f;
        for (var z = 0; z <= cells; z++)
            for (var x = 0; x <= cells; x++)
            {
                var u = (float)x / cells;
                var v = (float)z / cells;
                Vertex(new Vector3((u - 0.5f) * size, 0f, (v - 0.5f) * size), Vector3.UnitY, new Vector2(u, v));
            }
        for (var z = 0; z < cells; z++)
            for (var x = 0; x < cells; x++)
            {
                // A row has cells + 1 vertices (11), so i + 11 is the vertex one row further in z
                // and i + 12 its neighbour in x.
                var i = z * (cells + 1) + x;
                Quad(i, i + 1, i + cells + 2, i + cells + 1);
            }
    }
}
