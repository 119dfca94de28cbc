/*
 * Checks the built-in primitive meshes, the validation in Mesh and the pixel layout of Texture2D.
 * The primitives are judged by geometry: bounds, unit normals, winding and enclosed volume,
 * computed from the vertex and index arrays. The other tests feed mismatched data and check that
 * it is refused. No engine host is needed.
 */
using System.Numerics;

namespace Tarn.Engine.Tests.Rendering;

public sealed class MeshTests
{
    /// <summary>Primitive, expected bounds size, expected enclosed volume (NaN: open surface).</summary>
    public static TheoryData<PrimitiveType, Vector3, float> Primitives => new()
    {
        { PrimitiveType.Cube, new Vector3(1, 1, 1), 1f },
        { PrimitiveType.Sphere, new Vector3(1, 1, 1), 4f / 3f * MathF.PI * 0.125f },
        { PrimitiveType.Capsule, new Vector3(1, 2, 1), 4f / 3f * MathF.PI * 0.125f + MathF.PI * 0.25f },
        { PrimitiveType.Cylinder, new Vector3(1, 2, 1), MathF.PI * 0.25f * 2f },
        { PrimitiveType.Cone, new Vector3(1, 1, 1), MathF.PI * 0.25f / 3f },
        { PrimitiveType.Plane, new Vector3(10, 0, 10), float.NaN },
    };

    [Theory]
    [MemberData(nameof(Primitives))]
    public void Primitive_has_its_size_outward_clockwise_triangles_and_encloses_its_volume(PrimitiveType type, Vector3 size, float volume)
    {
        // The full name is required because the Primitives property of this class hides the
        // engine's class of that name.
        var mesh = Tarn.Engine.Primitives.CreateMesh(type);

        // Curved shapes are built from flat facets and may fall slightly short of their nominal
        // size, hence the tolerance.
        Assert.True(Vector3.Distance(size, mesh.Bounds.Size) < 0.02f, $"size {mesh.Bounds.Size}");
        Assert.True(Vector3.Distance(Vector3.Zero, mesh.Bounds.Center) < 1e-4f);
        Assert.Equal(mesh.VertexCount, mesh.Normals.Length);
        Assert.Equal(mesh.VertexCount, mesh.Uv.Length);
        Assert.All(mesh.Normals, n => Assert.Equal(1f, n.Length(), 3));
        Assert.All(mesh.Uv, uv => Assert.True(uv.X is >= 0 and <= 1 && uv.Y is >= 0 and <= 1));

        var t = mesh.Triangles;
        var v = mesh.Vertices;
        var enclosed = 0f;
        for (var i = 0; i < t.Length; i += 3)
        {
            // The cross product of the two edges gives the side the triangle faces. It must agree
            // with the vertex normals, or the index order is reversed.
            var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            var normals = mesh.Normals[t[i]] + mesh.Normals[t[i + 1]] + mesh.Normals[t[i + 2]];
            Assert.True(Vector3.Dot(face, normals) > 0f, $"triangle {i / 3} faces inwards");
            // Signed volume of the tetrahedron from the origin to the triangle. Over a closed
            // surface the parts add up to the enclosed volume, which is 1 for the unit cube.
            enclosed += Vector3.Dot(v[t[i]], Vector3.Cross(v[t[i + 1]], v[t[i + 2]])) / 6f;
        }
        // Facets enclose a little less than the true curve, so 3 % is allowed. The plane encloses
        // nothing and is skipped.
        if (!float.IsNaN(volume)) Assert.Equal(volume, enclosed, volume * 0.03f);
    }

    [Fact]
    public void Geometry_is_checked_against_the_vertices()
    {
        var mesh = new Mesh("tri");
        mesh.Vertices = new[] { Vector3.Zero, Vector3.UnitY, Vector3.UnitX };

        // Three vertices allow the indices 0 to 2, indices must come in threes, and normals must
        // match the vertex count. Each assignment breaks one of these rules.
        Assert.Throws<ArgumentException>(() => mesh.Triangles = new[] { 0, 1, 3 });
        Assert.Throws<ArgumentException>(() => mesh.Triangles = new[] { 0, 1 });
        Assert.Throws<ArgumentException>(() => mesh.Normals = new Vector3[2]);
        var version = mesh.Version;
        mesh.Triangles = new[] { 0, 1, 2 };
        mesh.RecalculateNormals();

        Assert.True(mesh.Version > version);
        // The edges run along +Y and then +X from the origin, and Y × X = -Z.
        Assert.Equal(-Vector3.UnitZ, mesh.Normals[0]);
        Assert.Equal(new Bounds(new Vector3(0.5f, 0.5f, 0), new Vector3(1, 1, 0)), mesh.Bounds);
    }

    [Fact]
    public void Set_data_rejects_a_mismatch_and_keeps_the_old_geometry()
    {
        var mesh = Tarn.Engine.Primitives.CreateMesh(PrimitiveType.Cube);
        var count = mesh.VertexCount;

        // Arrays of 3 and 4 elements disagree. The unchanged vertex count shows that the check
        // comes before anything is replaced.
        Assert.Throws<ArgumentException>(() => mesh.SetData(new Vector3[3], new Vector3[4], null, null));

        Assert.Equal(count, mesh.VertexCount);
    }

    [Fact]
    public void Texture_keeps_rgba32_rows_from_the_top()
    {
        var pixels = new byte[2 * 2 * 4];
        // Four bytes a pixel, so byte 4 is the red of x = 1, y = 0. Its alpha byte stays 0, which
        // is why the expected red has A = 0.
        pixels[4] = 255; // top row, second pixel: red
        var texture = new Texture2D(2, 2, pixels, "t");

        Assert.Equal(Color.Red with { A = 0f }, texture.GetPixel(1, 0));
        texture.SetPixel(0, 1, Color.Blue);
        // Row 1, column 0 starts at byte (1·2 + 0)·4 = 8, and its blue is two further on, at 10.
        Assert.Equal(255, texture.PixelData[(1 * 2 + 0) * 4 + 2]);
        Assert.Throws<ArgumentException>(() => texture.SetPixelData(new byte[3]));
        Assert.Throws<ArgumentOutOfRangeException>(() => texture.GetPixel(2, 0));
    }
}
