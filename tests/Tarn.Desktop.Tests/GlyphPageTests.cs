/*
 * Loads a few thousand glyph images from a real font, packs them with GlyphPage.Pack and checks
 * the page pixel by pixel. A map of taken pixels finds overlaps, and sums of pixel values show
 * whether each glyph's ink arrived. The glyphs are native memory, so the checks run inside a try
 * whose finally frees them.
 */
using Raylib_cs;
using Tarn.Engine.Raylib;

namespace Tarn.Desktop.Tests;

/// <summary>The glyph page packs as many glyphs as a text set asks for, each in a place of its own with its own pixels.</summary>
public sealed unsafe class GlyphPageTests
{
    private const int Size = 64;
    // 3 000 CJK glyphs at 64 px need more room than a 2048 × 2048 page has.
    private const int Count = 3000;

    [Fact]
    public void More_CJK_glyphs_than_a_2048_page_holds_each_get_a_place_of_their_own_with_their_pixels()
    {
        var ttf = File.ReadAllBytes(Path.Combine(GameProcess.RepositoryRoot(), "content", "assets", "Fonts", "Faces", "DroidSansFallbackFull.ttf"));
        // The code points run without gaps from U+4E00 to U+59B7.
        var codepoints = Enumerable.Range(0x4E00, Count).ToArray();
        GlyphInfo* glyphs;
        fixed (byte* data = ttf)
        fixed (int* cps = codepoints)
            glyphs = Raylib.LoadFontData(data, ttf.Length, Size, cps, Count, FontType.Default);
        Assert.True(glyphs != null, "the font data did not load");
        try
        {
            var page = GlyphPage.Pack(glyphs, Count);

            // The product is taken as long so that a large page cannot overflow int; the limit is
            // 4,194,304 pixels.
            Assert.True((long)page.Width * page.Height > 2048L * 2048, $"a {page.Width} × {page.Height} page");
            var taken = new bool[page.Width * page.Height];
            var drawn = 0;
            for (var i = 0; i < Count; i++)
            {
                var image = glyphs[i].Image;
                var (x, y) = page.Places[i];
                // The upper bounds leave room for the whole image, which also keeps the index into
                // the taken map in range.
                Assert.InRange(x, 0, page.Width - image.Width);
                Assert.InRange(y, 0, page.Height - image.Height);
                long wanted = 0, got = 0;
                for (var row = 0; row < image.Height; row++)
                    for (var col = 0; col < image.Width; col++)
                    {
                        // On a page 4096 wide, a glyph at (100, 3) has its row 2, column 5 at (3 +
                        // 2) * 4096 + 100 + 5 = 20585.
                        var at = (y + row) * page.Width + x + col;
                        Assert.False(taken[at], $"glyph {i} overlaps another at ({x + col}, {y + row})");
                        taken[at] = true;
                        wanted += ((byte*)image.Data)[row * image.Width + col];
                        // The page has two bytes per pixel and the glyph image one; the second of
                        // the pair is compared, so pixel 20585 is read at byte 41171.
                        got += page.Pixels[at * 2 + 1];
                    }
                Assert.Equal(wanted, got);
                if (wanted > 0) drawn++;
            }
            // Every one of these ideographs has ink.
            Assert.Equal(Count, drawn);
        }
        finally
        {
            Raylib.UnloadFontData(glyphs, Count);
        }
    }
}
