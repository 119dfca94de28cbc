using Tarn.Engine;

namespace Tarn.ContentBuilder.Tests;

public sealed class TextureImportTests : IDisposable
{
    private readonly EngineHost _host = new();
    private readonly string _dir = Directory.CreateTempSubdirectory("tarn-texture-").FullName;

    public void Dispose()
    {
        _host.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    private int _bundles;

    private AssetBundle Bundle(byte[] png)
    {
        var name = $"res/t{++_bundles}.bundle";
        var path = Path.Combine(_dir, Path.GetFileName(name));
        new AssetBundleWriter(name).Add("assets/ui/atlas.png", AssetKind.Texture, png).Save(path);
        return AssetBundle.LoadFromFile(path);
    }

    [Fact]
    public void A_texture_has_its_size_from_the_header_and_its_pixels_once_decoded()
    {
        var pixels = new byte[3 * 2 * 4];
        for (var i = 0; i < pixels.Length; i++) pixels[i] = (byte)(i * 11);

        var texture = Bundle(PngWriter.Encode(3, 2, pixels)).LoadAsset<Texture2D>("atlas");

        Assert.Equal((3, 2, 1), (texture.Width, texture.Height, texture.Version));
        Assert.Equal(pixels, texture.PixelData.ToArray());
        texture.SetPixel(0, 0, Color.White);
        Assert.Equal(2, texture.Version);
    }

    [Fact]
    public void A_picture_that_does_not_decode_is_logged_and_transparent_and_one_without_a_header_is_refused()
    {
        var png = PngWriter.Encode(4, 4, Enumerable.Repeat((byte)200, 64).ToArray());
        var spoiled = png[..40];

        var texture = Bundle(spoiled).LoadAsset<Texture2D>("atlas");
        Assert.Equal((4, 4), (texture.Width, texture.Height));
        Assert.All(texture.PixelData.ToArray(), b => Assert.Equal(0, b));
        Assert.Contains(_host.Log.Lines, l => l.Level == LogLevel.Error && l.Message.StartsWith("Texture 'assets/ui/atlas.png' is not a readable PNG"));

        Assert.Null(Bundle("GIF89a, not a PNG at all"u8.ToArray()).LoadAsset<Texture2D>("atlas"));
        Assert.Contains(_host.Log.Lines, l => l.Message.Contains("it has no PNG header"));
    }
}
