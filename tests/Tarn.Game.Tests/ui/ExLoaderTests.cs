using System.Drawing;
using Tarn.Engine;
using Tarn.UI;
using TarnCore;

namespace Tarn.Game.Tests.ui;

public sealed class ExLoaderTests : IDisposable
{
    /// <summary>
    /// The item rects match the coloured shapes of PicsAtlas. There is an "en_logo" beside
    /// "i18n_logo" but no "en_flag", which gives the fallback case.
    /// </summary>
    private const string Pics = """
        { "id": "pic0", "name": "Pics", "atlases": [ { "id": "a0", "file": "Pics_atlas0.png" } ], "items": [
          { "id": "i0", "name": "i18n_logo", "type": "image", "atlas": "a0", "rect": [0, 0, 8, 8] },
          { "id": "i1", "name": "en_logo", "type": "image", "atlas": "a0", "rect": [8, 0, 8, 8] },
          { "id": "i2", "name": "i18n_flag", "type": "image", "atlas": "a0", "rect": [16, 0, 8, 8] },
          { "id": "c0", "name": "Card", "type": "component", "size": [100, 100], "children": [
            { "type": "loader", "name": "Ldr_Logo", "size": [8, 8], "loader": { "url": "" } } ] } ] }
        """;

    /// <summary>
    /// The colour tells which item was drawn: red is i18n_logo, green en_logo, blue i18n_flag.
    /// </summary>
    private const string PicsAtlas = """
        { "size": [24, 8], "shapes": [
          { "rect": [0, 0, 8, 8], "color": "#ff0000" }, { "rect": [8, 0, 8, 8], "color": "#00ff00" }, { "rect": [16, 0, 8, 8], "color": "#0000ff" } ] }
        """;

    private const string IconBundle = "res/assetbundle_icon.bundle";

    private readonly UiTestContent _content = new();
    private EngineHost _host;

    public ExLoaderTests()
    {
        _content.File("ui/Pics/package.json", Pics).File("ui/Pics/Pics_atlas0.atlas.json", PicsAtlas)
            .Png("assets/Icon/coin_tex.png", 16, 16, 255, 200, 0)
            .File("assets/Icon/coin.sprite.json", """{ "texture": "assets/runresource/assetbundle/icon/coin_tex.png", "rect": [4, 4, 8, 8] }""");
    }

    public void Dispose() => _content.Dispose();

    /// <summary>
    /// Needs a booted host. IsType accepts no other class, so the package itself must build its
    /// loaders as ExLoader.
    /// </summary>
    private static ExLoader CardLoader()
    {
        ExUIPackage.LoadPackage("Pics");
        return Assert.IsType<ExLoader>(((UiComponent)UiPackage.CreateObject("Pics", "Card")).GetChild("Ldr_Logo"));
    }

    [Theory]
    [InlineData(LanguageType.En, "i18n_logo", "en_logo", 0, 255, 0)]
    [InlineData(LanguageType.Zh_cn, "i18n_logo", "i18n_logo", 255, 0, 0)]
    [InlineData(LanguageType.En, "i18n_flag", "i18n_flag", 0, 0, 255)]
    public void An_i18n_item_shows_the_languages_variant_when_the_package_has_one(LanguageType language, string asked, string shown, int r, int g, int b)
    {
        _host = _content.Boot(language);
        var loader = CardLoader();
        loader.Url = "ui://Pics/" + asked;

        var texture = loader.Texture;
        Assert.Same(UiPackage.GetItemByURL("ui://Pics/" + shown).Texture, texture);
        // Region is the item's place in the native atlas; adding 4 samples the middle of the 8 by
        // 8 item, clear of its neighbours.
        var pixel = ((Texture2D)texture.Native).GetPixel((int)texture.Region.X + 4, (int)texture.Region.Y + 4);
        Assert.Equal(new Tarn.Engine.Color(r / 255f, g / 255f, b / 255f, 1f), pixel);
    }

    [Fact]
    public void Two_loaders_of_one_sprite_share_a_counted_texture_that_the_clean_up_releases_once_unused()
    {
        _host = _content.Boot();
        var a = CardLoader();
        var b = new ExLoader();
        a.Url = "tex://Icon/coin";
        b.Url = "tex://Icon/coin";

        var texture = a.Texture;
        Assert.Same(texture, b.Texture);
        Assert.Equal(2, texture.RefCount);
        Assert.Equal(new RectangleF(4, 4, 8, 8), texture.Region);
        Assert.False(texture.Root.DestroysNative);
        // The loaders share one texture, so the bundle is held once, not once per loader.
        Assert.Equal(1, AssetBundleManager.LoadedBundles[IconBundle].RefCount);

        // One user is left (2 - 1), so the clean-up must keep the cached texture.
        b.Dispose();
        UiTextureManager.Instance.RemoveUnusedTexture();
        Assert.Equal(1, texture.RefCount);
        Assert.Equal(1, UiTextureManager.Instance.Count);

        a.Url = "";
        Assert.Equal(0, texture.RefCount);
        // A count of zero frees nothing by itself: the bundle outlives 2 seconds, and goes only
        // after ClearMemory has dropped the texture and a further 1.1 seconds have run.
        _host.RunSeconds(2);
        Assert.True(AssetBundleManager.LoadedBundles.ContainsKey(IconBundle));
        MemoryUtil.ClearMemory();
        Assert.Equal(0, UiTextureManager.Instance.Count);
        Assert.True(texture.IsDisposed);
        _host.RunSeconds(1.1);
        Assert.False(AssetBundleManager.LoadedBundles.ContainsKey(IconBundle));
    }

    [Theory]
    [InlineData("tex://")]
    [InlineData("tex://Icon/none")]
    [InlineData("file:///tmp/a.png")]
    public void A_url_that_names_no_sprite_fails_with_an_error_line(string url)
    {
        _host = _content.Boot();
        var loader = new ExLoader { Url = url };
        // No frame is run first, so the failure must be known as soon as Url is set.
        Assert.True(loader.LoadFailed);
        Assert.Null(loader.Texture);
        Assert.True(_host.Log.Contains("can not find : " + url));
        Assert.Equal(0, UiTextureManager.Instance.Count);
    }
}
