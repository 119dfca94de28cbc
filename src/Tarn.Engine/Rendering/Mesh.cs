using System.Numerics;

namespace Tarn.Engine;

/// <summary>
/// Triangle geometry: vertices with normals, texture coordinates and colours, and three vertex indices per
/// triangle, clockwise seen from the front (the left-handed convention). Arrays are held, not copied:
/// assign them again after changing them so that <see cref="Version"/> moves and backends upload anew.
/// </summary>
public sealed class Mesh : Asset
{
    private Vector3[] _vertices = Array.Empty<Vector3>();
    private Vector3[] _normals = Array.Empty<Vector3>();
    private Vector2[] _uv = Array.Empty<Vector2>();
    private Color[] _colors = Array.Empty<Color>();
    private int[] _triangles = Array.Empty<int>();

    public Mesh(string name = "")
    {
        Name = name;
    }

    /// <summary>Setting the vertices recalculates <see cref="Bounds"/>.</summary>
    public Vector3[] Vertices
    {
        get => _vertices;
        set
        {
            _vertices = value ?? Array.Empty<Vector3>();
            RecalculateBounds();
            Version++;
        }
    }

    /// <summary>One per vertex, or none.</summary>
    public Vector3[] Normals
    {
        get => _normals;
        set
        {
            _normals = CheckPerVertex(value, "normals");
            Version++;
        }
    }

    /// <summary>Texture coordinates, (0, 0) at the bottom left of the image; one per vertex, or none.</summary>
    public Vector2[] Uv
    {
        get => _uv;
        set
        {
            _uv = CheckPerVertex(value, "texture coordinates");
            Version++;
        }
    }

    /// <summary>Multiplied with the material's colour; one per vertex, or none (white).</summary>
    public Color[] Colors
    {
        get => _colors;
        set
        {
            _colors = CheckPerVertex(value, "colours");
            Version++;
        }
    }

    public int[] Triangles
    {
        get => _triangles;
        set
        {
            _triangles = CheckTriangles(value);
            Version++;
        }
    }

    public int VertexCount => _vertices.Length;

    /// <summary>Bounds of the vertices in the mesh's own space.</summary>
    public Bounds Bounds { get; set; }

    /// <summary>Bumped on every change of the geometry.</summary>
    public int Version { get; private set; }

    /// <summary>Replaces all the geometry at once, checked as a whole; the colours are cleared unless given.</summary>
    public void SetData(Vector3[] vertices, Vector3[] normals, Vector2[] uv, int[] triangles, Color[]? colors = null)
    {
        var old = _vertices;
        _vertices = vertices ?? Array.Empty<Vector3>();
        try
        {
            var n = CheckPerVertex(normals, "normals");
            var t = CheckPerVertex(uv, "texture coordinates");
            var c = CheckPerVertex(colors, "colours");
            var tri = CheckTriangles(triangles);
            _normals = n;
            _uv = t;
            _colors = c;
            _triangles = tri;
        }
        catch
        {
            _vertices = old;
            throw;
        }
        RecalculateBounds();
        Version++;
    }

    public void RecalculateBounds()
    {
        if (_vertices.Length == 0)
        {
            Bounds = default;
            return;
        }
        var min = _vertices[0];
        var max = _vertices[0];
        foreach (var v in _vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        Bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>Smooth normals: each vertex gets the area-weighted mean of its triangles' normals.</summary>
    public void RecalculateNormals()
    {
        var normals = new Vector3[_vertices.Length];
        for (var i = 0; i + 2 < _triangles.Length; i += 3)
        {
            int a = _triangles[i], b = _triangles[i + 1], c = _triangles[i + 2];
            var face = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
            normals[a] += face;
            normals[b] += face;
            normals[c] += face;
        }
        for (var i = 0; i < normals.Length; i++)
            normals[i] = normals[i].LengthSquared() > 0f ? Vector3.Normalize(normals[i]) : Vector3.UnitY;
        Normals = normals;
    }

    private T[] CheckPerVertex<T>(T[]? values, string what)
    {
        values ??= Array.Empty<T>();
        if (values.Length != 0 && values.Length != _vertices.Length)
            throw new ArgumentException($"Mesh '{Name}' has {_vertices.Length} vertices but {values.Length} {what}.");
        return values;
    }

    private int[] CheckTriangles(int[] triangles)
    {
        triangles ??= Array.Empty<int>();
        if (triangles.Length % 3 != 0)
            throw new ArgumentException($"Mesh '{Name}' has {triangles.Length} triangle indices, not a multiple of 3.");
        foreach (var index in triangles)
            if ((uint)index >= (uint)_vertices.Length)
                throw new ArgumentException($"Mesh '{Name}' has a triangle index {index} outside its {_vertices.Length} vertices.");
        return triangles;
    }

}
