/*
 * Turns engine meshes and textures into raylib ones and keeps them, so that drawing the same asset
 * again costs a lookup. Meshes and engine textures are stored with the version they were uploaded
 * at, and a lookup that finds another version unloads the old copy and uploads anew. Pixels passed
 * with a key of the caller's have no version and stay until that key is released. The cache owns
 * what it returns: callers must not unload it, and should ask again for each use because a later
 * lookup may replace it.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using RL = Raylib_cs.Raylib;

namespace Tarn.Engine.Raylib;

/// <summary>GPU copies of engine meshes and textures, uploaded once and again when their data changes.</summary>
internal sealed unsafe class GpuCache : IDisposable
{
    private readonly Dictionary<Mesh, (Raylib_cs.Mesh gpu, int version)> _meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Texture2D, (Raylib_cs.Texture2D gpu, int version)> _textures = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Keys are compared by reference, so an equal but separate object gets its own texture, and
    /// Release needs the same instance.
    /// </summary>
    private readonly Dictionary<object, Raylib_cs.Texture2D> _raw = new(ReferenceEqualityComparer.Instance);
    private Raylib_cs.Texture2D _white;

    /// <summary>
    /// A single white pixel, made on first use: sampling it gives 1 in each channel, so material
    /// and vertex colours pass through unchanged.
    /// </summary>
    public Raylib_cs.Texture2D White
    {
        get
        {
            if (_white.Id != 0) return _white;
            var image = RL.GenImageColor(1, 1, new Raylib_cs.Color(255, 255, 255, 255));
            _white = RL.LoadTextureFromImage(image);
            RL.UnloadImage(image);
            return _white;
        }
    }

    public Raylib_cs.Mesh Mesh(Mesh mesh)
    {
        if (_meshes.TryGetValue(mesh, out var entry) && entry.version == mesh.Version) return entry.gpu;
        // On a miss the entry is the default with id 0, so only a stale copy is unloaded here.
        if (entry.gpu.VaoId != 0) RL.UnloadMesh(entry.gpu);
        var gpu = Upload(mesh);
        _meshes[mesh] = (gpu, mesh.Version);
        return gpu;
    }

    public Raylib_cs.Texture2D Texture(Texture2D texture)
    {
        // A destroyed texture draws as white even while its old copy still waits for
        // ReleaseUnloaded.
        if (texture == null || texture.IsDestroyed) return White;
        if (_textures.TryGetValue(texture, out var entry) && entry.version == texture.Version) return entry.gpu;
        if (entry.gpu.Id != 0) RL.UnloadTexture(entry.gpu);
        Raylib_cs.Texture2D gpu;
        fixed (byte* pixels = texture.PixelData)
        {
            // The image only borrows the pinned managed pixels for the upload, so unlike the one
            // in White it must not go to UnloadImage, which would free memory raylib did not
            // allocate.
            var image = new Raylib_cs.Image
            {
                Data = pixels,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = Raylib_cs.PixelFormat.UncompressedR8G8B8A8,
            };
            gpu = RL.LoadTextureFromImage(image);
        }
        RL.SetTextureFilter(gpu, Raylib_cs.TextureFilter.Bilinear);
        _textures[texture] = (gpu, texture.Version);
        return gpu;
    }

    public Raylib_cs.Texture2D Texture(object key, int width, int height, byte[] pixels)
    {
        // A known key returns its first upload and ignores the size and pixels passed; to show new
        // pixels, call Release first.
        if (_raw.TryGetValue(key, out var cached)) return cached;
        Raylib_cs.Texture2D gpu;
        fixed (byte* p = pixels)
        {
            var image = new Raylib_cs.Image { Data = p, Width = width, Height = height, Mipmaps = 1, Format = Raylib_cs.PixelFormat.UncompressedR8G8B8A8 };
            gpu = RL.LoadTextureFromImage(image);
        }
        RL.SetTextureFilter(gpu, Raylib_cs.TextureFilter.Bilinear);
        _raw.Add(key, gpu);
        return gpu;
    }

    /// <summary>Releases the texture uploaded for <paramref name="key"/>, if any.</summary>
    public void Release(object key)
    {
        if (_raw.Remove(key, out var gpu)) RL.UnloadTexture(gpu);
    }

    private static Raylib_cs.Mesh Upload(Mesh mesh)
    {
        var vertices = mesh.Vertices;
        var normals = mesh.Normals;
        var uv = mesh.Uv;
        var colors = mesh.Colors;
        var triangles = mesh.Triangles;
        // Indices are stored as 16 bits below, so a larger vertex number would wrap round and join
        // the wrong vertices.
        if (vertices.Length > ushort.MaxValue) throw new NotSupportedException($"Mesh '{mesh.Name}' has more than 65535 vertices.");
        var gpu = new Raylib_cs.Mesh(vertices.Length, triangles.Length / 3);
        gpu.AllocVertices();
        gpu.AllocNormals();
        gpu.AllocTexCoords();
        gpu.AllocIndices();
        // Without colours the shader's colour attribute defaults to white.
        if (colors.Length != 0)
        {
            gpu.AllocColors();
            var c = gpu.ColorsAs<Raylib_cs.Color>();
            for (var i = 0; i < colors.Length; i++) c[i] = ScenePass.ToRl(colors[i]);
        }
        MemoryMarshal.Cast<Vector3, float>(vertices).CopyTo(gpu.VerticesAs<float>());
        var n = gpu.NormalsAs<Vector3>();
        // Vertices beyond the end of the normals point straight up, which still gives the shader a
        // unit vector to light.
        for (var i = 0; i < vertices.Length; i++) n[i] = i < normals.Length ? normals[i] : Vector3.UnitY;
        var t = gpu.TexCoordsAs<Vector2>();
        // V is flipped, since the first row of an uploaded image lies at V 0: (0.25, 0) becomes
        // (0.25, 1). Missing coordinates become zero.
        for (var i = 0; i < vertices.Length; i++) t[i] = i < uv.Length ? new Vector2(uv[i].X, 1f - uv[i].Y) : Vector2.Zero;
        var idx = gpu.IndicesAs<ushort>();
        for (var i = 0; i < triangles.Length; i++) idx[i] = (ushort)triangles[i];
        // False asks for static buffers: changed data arrives through a new upload, not by
        // updating these.
        RL.UploadMesh(ref gpu, false);
        return gpu;
    }

    /// <summary>Releases the GPU copies of meshes and textures whose assets were destroyed.</summary>
    public void ReleaseUnloaded()
    {
        // Removing while enumerating is allowed for Dictionary; copying the entries every second is not needed.
        foreach (var (mesh, entry) in _meshes)
        {
            if (!mesh.IsDestroyed) continue;
            RL.UnloadMesh(entry.gpu);
            _meshes.Remove(mesh);
        }
        // Only versioned entries are swept; textures stored under a caller's key have no destroyed
        // state to test and need Release.
        foreach (var (texture, entry) in _textures)
        {
            if (!texture.IsDestroyed) continue;
            RL.UnloadTexture(entry.gpu);
            _textures.Remove(texture);
        }
    }

    public void Dispose()
    {
        foreach (var (gpu, _) in _meshes.Values) RL.UnloadMesh(gpu);
        foreach (var (gpu, _) in _textures.Values) RL.UnloadTexture(gpu);
        if (_white.Id != 0) RL.UnloadTexture(_white);
        foreach (var t in _raw.Values) RL.UnloadTexture(t);
        _raw.Clear();
        _meshes.Clear();
        _textures.Clear();
    }
}
