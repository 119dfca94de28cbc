using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Tarn.Engine.Raylib;

/// <summary>
/// Glyph pictures packed in rows into one page as large as they need: the width a power of two near the square
/// of their area, the height what the rows take, so every glyph has its place. White with the glyph as alpha.
/// </summary>
internal sealed unsafe class GlyphPage
{
    // Between glyphs, so that bilinear sampling never bleeds a neighbour in.
    private const int Padding = 2;

    private GlyphPage(int width, int height, (int x, int y)[] places)
    {
        Width = width;
        Height = height;
        Places = places;
        Pixels = new byte[width * height * 2];
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Each glyph's top-left corner in the page, in the order given.</summary>
    public (int x, int y)[] Places { get; }

    /// <summary>Grey and alpha per pixel.</summary>
    public byte[] Pixels { get; }

    /// <summary>Places and draws the glyph pictures (8-bit grey, as the font data gives them).</summary>
    public static GlyphPage Pack(GlyphInfo* glyphs, int count)
    {
        long area = 0;
        var widest = 1;
        for (var i = 0; i < count; i++)
        {
            var image = glyphs[i].Image;
            area += (long)(image.Width + Padding) * (image.Height + Padding);
            widest = Math.Max(widest, image.Width + 2 * Padding);
        }
        var width = Math.Max(widest, (int)Math.Min(1 << 14, RoundUpToPowerOfTwo((long)Math.Ceiling(Math.Sqrt(area)))));
        var places = new (int x, int y)[count];
        int x = Padding, y = Padding, row = 0;
        for (var i = 0; i < count; i++)
        {
            var image = glyphs[i].Image;
            if (x + image.Width + Padding > width)
            {
                x = Padding;
                y += row + Padding;
                row = 0;
            }
            places[i] = (x, y);
            x += image.Width + Padding;
            row = Math.Max(row, image.Height);
        }
        var page = new GlyphPage(width, (int)RoundUpToPowerOfTwo(y + row + Padding), places);
        for (var i = 0; i < count; i++) page.Draw(glyphs[i].Image, places[i]);
        return page;
    }

    public Raylib_cs.Texture2D Upload()
    {
        fixed (byte* pixels = Pixels)
        {
            var image = new Image { Data = pixels, Width = Width, Height = Height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
            return RL.LoadTextureFromImage(image);
        }
    }

    private void Draw(Image image, (int x, int y) at)
    {
        if (image.Data == null || image.Format != PixelFormat.UncompressedGrayscale) return;
        var source = (byte*)image.Data;
        for (var row = 0; row < image.Height; row++)
        {
            var to = ((at.y + row) * Width + at.x) * 2;
            for (var col = 0; col < image.Width; col++)
            {
                Pixels[to + col * 2] = 255;
                Pixels[to + col * 2 + 1] = source[row * image.Width + col];
            }
        }
    }

    private static long RoundUpToPowerOfTwo(long n)
    {
        long p = 1;
        while (p < n) p <<= 1;
        return p;
    }
}
