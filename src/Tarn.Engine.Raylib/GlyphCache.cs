using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Tarn.Engine.Raylib;

/// <summary>
/// Glyphs from atlases built at the pixel size asked for, holding only the glyphs texts have used so far;
/// an atlas is rebuilt (at most once per frame each) when new glyphs appear. A text announces all its glyphs with
/// <see cref="Require"/> before it is measured, so a new text needs one rebuild per atlas and never shows '?'.
/// The atlas page is packed here, sized to the glyphs it holds, so it grows with them and never drops one.
/// </summary>
public sealed unsafe class GlyphCache : IDisposable
{
    /// <summary>Most glyphs kept per atlas; beyond it new glyphs draw as '?'.</summary>
    public const int GlyphBudget = 4096;

    /// <summary>One glyph to draw: where in the atlas, its offset from the pen at the line's top, and the advance.</summary>
    public readonly record struct Glyph(uint Texture, Vector4 Uv, float OffsetX, float OffsetY, float Width, float Height, float Advance);

    private sealed class Atlas
    {
        // Printable ASCII always: tiny glyph sets pack badly, and '?' stands in for glyphs over budget.
        public readonly SortedSet<int> Codepoints = new(Enumerable.Range(32, 95));
        public readonly Dictionary<int, Glyph> Glyphs = new();
        public Raylib_cs.Texture2D Texture;
        public bool Dirty = true;
        public int RebuiltFrame = -1;
    }

    private readonly Dictionary<(FontFaces faces, bool fallback, int size), Atlas> _atlases = new();

    /// <summary>The glyph of <paramref name="codepoint"/> at <paramref name="size"/> pixels, added to its atlas when new.</summary>
    public Glyph GetGlyph(FontFaces faces, int codepoint, float size)
    {
        var atlas = Prepare(faces, codepoint, size);
        if (atlas.Glyphs.TryGetValue(codepoint, out var glyph)) return glyph;
        return atlas.Glyphs.GetValueOrDefault('?');
    }

    /// <summary>The pixel size of the page that holds the glyphs of <paramref name="faces"/> at <paramref name="size"/>, or zero.</summary>
    public (int width, int height) PageSize(FontFaces faces, int codepoint, float size) =>
        _atlases.TryGetValue((faces, faces.UsesFallback(codepoint), Math.Max(4, (int)MathF.Round(size))), out var atlas)
            ? (atlas.Texture.Width, atlas.Texture.Height)
            : (0, 0);

    /// <summary>
    /// Adds every glyph of <paramref name="text"/> at <paramref name="size"/> pixels and rebuilds the atlases that changed
    /// now, whatever else was rebuilt this frame: a text laid out for the first time is drawn whole at once.
    /// </summary>
    public void Require(FontFaces faces, ReadOnlySpan<char> text, float size)
    {
        // One size of one font: its primary atlas and its fallback one are all a text can touch.
        Atlas primary = null, fallback = null;
        foreach (var rune in text.EnumerateRunes())
        {
            var atlas = Add(faces, rune.Value, size);
            if (!atlas.Dirty) continue;
            if (faces.UsesFallback(rune.Value)) fallback = atlas;
            else primary = atlas;
        }
        var pixels = Math.Max(4, (int)MathF.Round(size));
        if (primary != null) RebuildNow(primary, faces.Primary, pixels);
        if (fallback != null) RebuildNow(fallback, faces.Fallback, pixels);
    }

    private static void RebuildNow(Atlas atlas, byte[] ttf, int pixels)
    {
        atlas.RebuiltFrame = Time.FrameCount;
        Rebuild(atlas, ttf, pixels);
    }

    private Atlas Add(FontFaces faces, int codepoint, float size)
    {
        var fallback = faces.UsesFallback(codepoint);
        var key = (faces, fallback, Math.Max(4, (int)MathF.Round(size)));
        if (!_atlases.TryGetValue(key, out var atlas)) _atlases[key] = atlas = new Atlas();
        if (atlas.Codepoints.Count < GlyphBudget && atlas.Codepoints.Add(codepoint)) atlas.Dirty = true;
        return atlas;
    }

    private Atlas Prepare(FontFaces faces, int codepoint, float size)
    {
        var atlas = Add(faces, codepoint, size);
        // Each atlas rebuilds at most once a frame: a glyph that arrives later in that frame waits for the next.
        if (atlas.Dirty && (atlas.Glyphs.Count == 0 || atlas.RebuiltFrame != Time.FrameCount))
        {
            atlas.RebuiltFrame = Time.FrameCount;
            Rebuild(atlas, faces.UsesFallback(codepoint) ? faces.Fallback : faces.Primary, Math.Max(4, (int)MathF.Round(size)));
        }
        return atlas;
    }

    private static void Rebuild(Atlas atlas, byte[] ttf, int size)
    {
        Unload(atlas);
        var cps = atlas.Codepoints.ToArray();
        GlyphInfo* glyphs;
        fixed (byte* data = ttf)
        fixed (int* codepoints = cps)
            glyphs = RL.LoadFontData(data, ttf.Length, size, codepoints, cps.Length, FontType.Default);
        if (glyphs == null)
        {
            atlas.Dirty = false;
            return;
        }
        try
        {
            var page = GlyphPage.Pack(glyphs, cps.Length);
            atlas.Texture = page.Upload();
            RL.SetTextureFilter(atlas.Texture, TextureFilter.Bilinear);
            for (var i = 0; i < cps.Length; i++)
            {
                var info = glyphs[i];
                var (x, y) = page.Places[i];
                float w = info.Image.Width, h = info.Image.Height, tw = atlas.Texture.Width, th = atlas.Texture.Height;
                var uv = new Vector4(x / tw, y / th, (x + w) / tw, (y + h) / th);
                atlas.Glyphs[info.Value] = new Glyph(atlas.Texture.Id, uv, info.OffsetX, info.OffsetY, w, h, info.AdvanceX != 0 ? info.AdvanceX : w);
            }
        }
        finally
        {
            RL.UnloadFontData(glyphs, cps.Length);
        }
        atlas.Dirty = false;
    }

    private static void Unload(Atlas atlas)
    {
        if (atlas.Glyphs.Count > 0) RL.UnloadTexture(atlas.Texture);
        atlas.Glyphs.Clear();
        atlas.Texture = default;
    }

    /// <summary>Frees the glyph atlases of a font that is no longer used (its asset was unloaded).</summary>
    public void Release(FontFaces faces)
    {
        foreach (var key in _atlases.Keys.Where(k => k.faces == faces).ToArray())
        {
            if (_atlases.Remove(key, out var atlas)) Unload(atlas);
        }
    }

    public void Dispose()
    {
        foreach (var a in _atlases.Values) Unload(a);
        _atlases.Clear();
    }
}
