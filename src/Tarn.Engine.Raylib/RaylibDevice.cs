using System.Numerics;

namespace Tarn.Engine.Raylib;

/// <summary>What passes share: uploaded meshes and textures, glyph atlases, and drawing of meshes with the lit shader.</summary>
public sealed class RaylibDevice : IDisposable
{
    internal RaylibDevice()
    {
        Gpu = new GpuCache();
        Glyphs = new GlyphCache();
        Scene = new ScenePass(Gpu);
    }

    internal GpuCache Gpu { get; }

    public GlyphCache Glyphs { get; }

    internal ScenePass Scene { get; }

    public Raylib_cs.Texture2D White => Gpu.White;

    /// <summary>The GPU copy of an engine texture, uploaded when needed.</summary>
    public Raylib_cs.Texture2D Texture(Texture2D texture) => Gpu.Texture(texture);

    /// <summary>Uploads raw RGBA pixels once per key (rows top to bottom).</summary>
    public Raylib_cs.Texture2D Texture(object key, int width, int height, byte[] pixels) => Gpu.Texture(key, width, height, pixels);

    /// <summary>Releases what <see cref="Texture(object, int, int, byte[])"/> uploaded for <paramref name="key"/>.</summary>
    public void ReleaseTexture(object key) => Gpu.Release(key);

    /// <summary>
    /// Draws the mesh renderers under <paramref name="root"/> with the lit shader, mapping the root's local
    /// space to clip space with <paramref name="localToClip"/> (row-vector form).
    /// </summary>
    public void DrawObjectTree(GameObject root, Matrix4x4 localToClip) => Scene.DrawTree(root, localToClip);

    public void Dispose()
    {
        Scene.Dispose();
        Glyphs.Dispose();
        Gpu.Dispose();
    }
}
