using System.Numerics;
using System.Text;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Tarn.Engine.Raylib;

/// <summary>
/// Draws text with glyph atlases built at the pixel size asked for, holding only the glyphs texts have
/// used so far; an atlas is rebuilt (at most once per frame) when new glyphs appear.
/// </summary>
public sealed unsafe class TextDrawer : IDisposable
{
    /// <summary>Most glyphs kept per atlas; beyond it new glyphs draw from what the atlas has.</summary>
    public const int GlyphBudget = 4096;

    private sealed class Atlas
    {
        public Font Font;
        // Printable ASCII always: tiny glyph sets pack badly, and '?' stands in for glyphs over budget.
        public readonly SortedSet<int> Codepoints = new(Enumerable.Range(32, 95));
        public bool Dirty = true;
        public readonly Dictionary<int, int> GlyphIndex = new();
    }

    private readonly Dictionary<(FontFaces faces, bool fallback, int size), Atlas> _atlases = new();
    private int _rebuildFrame = -1;

    /// <summary>Width and height of a single line of text in pixels.</summary>
    public Vector2 Measure(FontFaces faces, string text, float size)
    {
        var width = 0f;
        foreach (var rune in text.EnumerateRunes())
        {
            var atlas = Prepare(faces, rune.Value, size);
            width += Advance(atlas, rune.Value);
        }
        return new Vector2(width, size);
    }

    /// <summary>Draws one line with its top left corner at <paramref name="topLeft"/> (screen pixels, top-left origin).</summary>
    public void Draw(FontFaces faces, string text, Vector2 topLeft, float size, Raylib_cs.Color color)
    {
        var x = topLeft.X;
        foreach (var rune in text.EnumerateRunes())
        {
            var atlas = Prepare(faces, rune.Value, size);
            if (!Rune.IsWhiteSpace(rune)) RL.DrawTextCodepoint(atlas.Font, rune.Value, new Vector2(x, topLeft.Y), atlas.Font.BaseSize, color);
            x += Advance(atlas, rune.Value);
        }
    }

    private Atlas Prepare(FontFaces faces, int codepoint, float size)
    {
        var fallback = faces.UsesFallback(codepoint);
        var key = (faces, fallback, Math.Max(4, (int)MathF.Round(size)));
        if (!_atlases.TryGetValue(key, out var atlas)) _atlases[key] = atlas = new Atlas();
        if (atlas.Codepoints.Count < GlyphBudget && atlas.Codepoints.Add(codepoint)) atlas.Dirty = true;
        if (atlas.Dirty && (atlas.Font.GlyphCount == 0 || _rebuildFrame != Time.FrameCount))
        {
            _rebuildFrame = Time.FrameCount;
            Rebuild(atlas, fallback ? faces.Fallback : faces.Primary, key.Item3);
        }
        return atlas;
    }

    private static void Rebuild(Atlas atlas, byte[] ttf, int size)
    {
        if (atlas.Font.GlyphCount > 0) RL.UnloadFont(atlas.Font);
        var cps = atlas.Codepoints.ToArray();
        atlas.Font = RL.LoadFontFromMemory(".ttf", ttf, size, cps, cps.Length);
        RL.SetTextureFilter(atlas.Font.Texture, TextureFilter.Bilinear);
        atlas.GlyphIndex.Clear();
        for (var i = 0; i < atlas.Font.GlyphCount; i++) atlas.GlyphIndex[atlas.Font.Glyphs[i].Value] = i;
        atlas.Dirty = false;
    }

    private static float Advance(Atlas atlas, int codepoint)
    {
        if (!atlas.GlyphIndex.TryGetValue(codepoint, out var i)) i = atlas.GlyphIndex.GetValueOrDefault('?');
        if (atlas.Font.GlyphCount == 0) return 0f;
        var glyph = atlas.Font.Glyphs[i];
        return glyph.AdvanceX != 0 ? glyph.AdvanceX : atlas.Font.Recs[i].Width;
    }

    public void Dispose()
    {
        foreach (var a in _atlases.Values)
            if (a.Font.GlyphCount > 0) RL.UnloadFont(a.Font);
        _atlases.Clear();
    }
}
