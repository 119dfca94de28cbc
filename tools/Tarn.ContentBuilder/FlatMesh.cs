using System.Globalization;
using System.Numerics;
using System.Text;
using Tarn.Engine;

namespace Tarn.ContentBuilder;

/// <summary>
/// The mesh a recipe builds: flat-shaded triangles with corners of their own, so every face keeps its normal,
/// wound clockwise seen from outside as the engine expects; vertex colours only when a part gave one.
/// </summary>
internal sealed class FlatMesh
{
    private readonly List<Vector3> _positions = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Color> _colors = new();
    private bool _coloured;

    public int VertexCount => _positions.Count;

    /// <summary>A convex polygon, each triangle turned to face <paramref name="outward"/>.</summary>
    public void Polygon(ReadOnlySpan<Vector3> polygon, Vector3 outward, Color? color = null)
    {
        for (var k = 1; k + 1 < polygon.Length; k++)
        {
            Vector3 a = polygon[0], b = polygon[k], c = polygon[k + 1];
            if (Vector3.Dot(Vector3.Cross(b - a, c - a), outward) < 0f) (b, c) = (c, b);
            Triangle(a, b, c, color);
        }
    }

    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 outward) => Polygon([a, b, c, d], outward);

    /// <summary>Adds the triangle as wound; a degenerate one (a collapsed corner) is dropped.</summary>
    public void Triangle(Vector3 a, Vector3 b, Vector3 c, Color? color = null)
    {
        var n = Vector3.Cross(b - a, c - a);
        if (n.LengthSquared() < 1e-14f) return;
        n = Vector3.Normalize(n);
        _positions.Add(a);
        _positions.Add(b);
        _positions.Add(c);
        for (var i = 0; i < 3; i++)
        {
            _normals.Add(n);
            _colors.Add(color ?? Color.White);
        }
        _coloured |= color.HasValue;
    }

    /// <summary>Adds another mesh placed by <paramref name="place"/>, painted <paramref name="paint"/> when one is given.</summary>
    public void Append(FlatMesh other, Matrix4x4 place, Color? paint = null)
    {
        // A mirroring scale flips the winding; swap two corners so faces still wind clockwise from outside.
        var mirrored = place.GetDeterminant() < 0f;
        for (var i = 0; i < other._positions.Count; i += 3)
        {
            var a = Vector3.Transform(other._positions[i], place);
            var b = Vector3.Transform(other._positions[i + 1], place);
            var c = Vector3.Transform(other._positions[i + 2], place);
            var color = paint ?? (other._coloured ? other._colors[i] : (Color?)null);
            if (mirrored) Triangle(a, c, b, color);
            else Triangle(a, b, c, color);
        }
    }

    public byte[] ToJson(string file)
    {
        if (_positions.Count > ushort.MaxValue) throw new BuildError(file, $"{_positions.Count} vertices are more than a mesh holds (65535)");
        var sb = new StringBuilder("{\"vertices\":[");
        Floats(sb, _positions);
        sb.Append("],\"normals\":[");
        Floats(sb, _normals);
        if (_coloured)
        {
            sb.Append("],\"colors\":[");
            for (var i = 0; i < _colors.Count; i++)
            {
                var c = _colors[i];
                if (i > 0) sb.Append(',');
                sb.Append(F(c.R)).Append(',').Append(F(c.G)).Append(',').Append(F(c.B)).Append(',').Append(F(c.A));
            }
        }
        sb.Append("],\"triangles\":[");
        for (var i = 0; i < _positions.Count; i++) sb.Append(i == 0 ? "" : ",").Append(i.ToString(CultureInfo.InvariantCulture));
        sb.Append("]}");
        return Encoding.UTF8.GetBytes(sb.ToString());
    }

    private static void Floats(StringBuilder sb, List<Vector3> values)
    {
        for (var i = 0; i < values.Count; i++)
        {
            var v = values[i];
            if (i > 0) sb.Append(',');
            sb.Append(F(v.X)).Append(',').Append(F(v.Y)).Append(',').Append(F(v.Z));
        }
    }

    private static string F(float f) => (MathF.Round(f, 4) + 0f).ToString("0.####", CultureInfo.InvariantCulture);
}
