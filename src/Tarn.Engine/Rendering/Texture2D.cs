namespace Tarn.Engine;

/// <summary>
/// An image asset: RGBA32 pixels, rows stored top to bottom as images are decoded. The engine only keeps
/// the data; a backend uploads it and uploads again when <see cref="Version"/> changes.
/// </summary>
public sealed class Texture2D : Asset
{
    private byte[]? _pixels;
    private Task<byte[]>? _decoding;

    public Texture2D(int width, int height, byte[]? rgba32 = null, string name = "")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"A texture is at least 1×1 pixels, not {width}×{height}.");
        Width = width;
        Height = height;
        Name = name;
        SetPixelData(rgba32 ?? new byte[width * height * 4]);
    }

    /// <summary>A texture whose pixels are still being decoded: they are waited for when first used.</summary>
    internal Texture2D(int width, int height, Task<byte[]> decoding, string name)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"A texture is at least 1×1 pixels, not {width}×{height}.");
        Width = width;
        Height = height;
        Name = name;
        _decoding = decoding;
        Version = 1;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Four bytes per pixel (R, G, B, A), <see cref="Width"/> × <see cref="Height"/> pixels, top row first.</summary>
    public ReadOnlySpan<byte> PixelData => Pixels;

    /// <summary>Bumped on every change of the pixels.</summary>
    public int Version { get; private set; }

    public void SetPixelData(byte[] rgba32)
    {
        ArgumentNullException.ThrowIfNull(rgba32);
        if (rgba32.Length != Width * Height * 4)
            throw new ArgumentException($"Texture '{Name}' of {Width}×{Height} needs {Width * Height * 4} bytes of RGBA32, not {rgba32.Length}.", nameof(rgba32));
        _pixels = rgba32;
        _decoding = null;
        Version++;
    }

    /// <summary>The pixel at column <paramref name="x"/>, row <paramref name="y"/> counted from the top.</summary>
    public Color GetPixel(int x, int y)
    {
        var i = Index(x, y);
        var pixels = Pixels;
        return new Color(pixels[i] / 255f, pixels[i + 1] / 255f, pixels[i + 2] / 255f, pixels[i + 3] / 255f);
    }

    public void SetPixel(int x, int y, Color color)
    {
        var i = Index(x, y);
        var pixels = Pixels;
        pixels[i] = ToByte(color.R);
        pixels[i + 1] = ToByte(color.G);
        pixels[i + 2] = ToByte(color.B);
        pixels[i + 3] = ToByte(color.A);
        Version++;
    }

    private byte[] Pixels
    {
        get
        {
            if (_pixels != null) return _pixels;
            // A texture holds its pixels or the decoding that makes them.
            _pixels = (_decoding ?? throw new InvalidOperationException($"Texture '{Name}' has no pixels")).GetAwaiter().GetResult();
            _decoding = null;
            return _pixels;
        }
    }

    private int Index(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
            throw new ArgumentOutOfRangeException(nameof(x), $"Pixel ({x}, {y}) is outside texture '{Name}' of {Width}×{Height}.");
        return (y * Width + x) * 4;
    }

    private static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);

    protected override void OnUnload()
    {
        _pixels = Array.Empty<byte>();
        _decoding = null;
    }
}
