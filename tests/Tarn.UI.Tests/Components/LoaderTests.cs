/*
 * Checks how UiLoader turns a URL into content: package images and components, external textures,
 * and URLs that lead nowhere. Each test sets Url and reads the result at once, without stepping
 * the engine. Nested loaders override the package and external hooks to show what a subclass may
 * replace, and Render draws one object without the root so that its placement can be read.
 */
using System.Numerics;
using Tarn.Engine;

namespace Tarn.UI.Tests.Components;

public sealed class LoaderTests : IDisposable
{
    private readonly EngineHost _host = new();

    /// <summary>
    /// The field initializer has already created the engine host when the Battle package is added
    /// here.
    /// </summary>
    public LoaderTests() => TestPackages.AddBattle();

    public void Dispose() => _host.Dispose();

    /// <summary>Serves "tex://" names from a table with use counts, and swaps "i18n" items for the "en" ones.</summary>
    private sealed class CountingLoader : UiLoader
    {
        public static readonly Dictionary<string, UiTexture> Textures = new();

        /// <summary>
        /// The swap happens only if the new URL resolves; otherwise the base class gets the URL it
        /// was given, which also covers an unknown item. For example, i18n_logo becomes en_logo.
        /// </summary>
        protected override void LoadFromPackage(string itemURL)
        {
            var item = UiPackage.GetItemByURL(itemURL);
            if (item != null && item.Name.StartsWith("i18n", StringComparison.Ordinal))
            {
                var swapped = UiPackage.GetItemURL(item.Owner.Name, item.Name.Replace("i18n", "en"));
                if (UiPackage.GetItemByURL(swapped) != null) itemURL = swapped;
            }
            base.LoadFromPackage(itemURL);
        }

        /// <summary>
        /// Must end in one of the two outcome calls, since that is how the loader learns its
        /// texture or its failure. The use is counted before the texture is handed over.
        /// </summary>
        protected override void LoadExternal()
        {
            if (Textures.TryGetValue(Url.Replace("tex://", ""), out var texture))
            {
                texture.RefCount++;
                OnExternalLoadSuccess(texture);
            }
            else
            {
                OnExternalLoadFailed();
            }
        }

        /// <summary>
        /// Replaces the plain loader's disposal with a count, so a texture shared by several
        /// loaders survives when one lets go.
        /// </summary>
        protected override void FreeExternal(UiTexture texture) => texture.RefCount--;
    }

    [Fact]
    public void A_package_image_is_fitted_into_the_loader()
    {
        var loader = new UiLoader { Fill = UiLoaderFill.Scale, Align = UiAlign.Center, VerticalAlign = UiVerticalAlign.Middle };
        loader.SetSize(200, 100);
        loader.Url = "ui://Battle/ring";
        Assert.Equal("ring", UiPackage.GetItemByURL("ui://Battle/ring").Name);
        Assert.NotNull(loader.Texture);
        Assert.False(loader.LoadFailed);
        var list = Render(loader);
        var item = Assert.Single(list.Items.ToArray());
        Assert.Equal(new Vector2(100, 100), item.Size);
        // The square ring is limited by the height of 100, which leaves 200 - 100 = 100 units of
        // width; centring puts half of that on each side.
        Assert.Equal(new Vector2(50, 0), Vector2.Transform(Vector2.Zero, item.Transform));
    }

    [Fact]
    public void A_package_component_is_built_inside_the_loader_and_scaled_to_fit()
    {
        var loader = new UiLoader { Fill = UiLoaderFill.ScaleFree };
        loader.SetSize(320, 30);
        loader.Url = "ui://Battle/Btn_Sure";
        Assert.IsType<UiButton>(loader.Component);
        // ScaleFree scales each axis alone: 320 / 2 and 30 / 0.5 give a button of 160 by 60. The
        // hit at (300, 20) maps back to (150, 40), inside it.
        Assert.Equal(new Vector2(2f, 0.5f), loader.Component.Scale);
        Assert.Same(loader.Component.GetChild("bg"), UiObject.HitTestChild(loader, new Vector2(300, 20)));
        var old = loader.Component;
        loader.Url = "";
        Assert.True(old.IsDisposed);
        Assert.Null(loader.Component);
    }

    [Fact]
    public void Auto_size_takes_the_content_size()
    {
        var loader = new UiLoader { AutoSize = true, Url = "ui://Battle/bar" };
        Assert.Equal(new Vector2(100, 10), loader.Size);
    }

    [Theory]
    [InlineData("ui://Battle/nothing")]
    [InlineData("tex://")]
    [InlineData("http://example.invalid/a.png")]
    public void A_url_with_nothing_behind_it_fails(string url)
    {
        // A failed load still leaves a usable loader, which has no texture and draws nothing.
        var loader = new UiLoader { Url = url };
        Assert.True(loader.LoadFailed);
        Assert.Null(loader.Texture);
        Assert.Equal(0, Render(loader).Items.Length);
    }

    [Fact]
    public void External_textures_are_taken_through_the_hooks_and_given_back_when_replaced()
    {
        var shared = new UiTexture(4, 4, new byte[64]);
        CountingLoader.Textures["Icon/coin"] = shared;
        UiObjectFactory.SetLoaderExtension(() => new CountingLoader());
        var a = UiObjectFactory.NewLoader();
        var b = UiObjectFactory.NewLoader();
        a.Url = "tex://Icon/coin";
        b.Url = "tex://Icon/coin";
        Assert.Same(shared, a.Texture);
        Assert.Equal(2, shared.RefCount);
        // Replacing the URL and disposing the loader must both give the texture back, taking the
        // count from 2 to 0.
        a.Url = "ui://Battle/ring";
        b.Dispose();
        Assert.Equal(0, shared.RefCount);
        Assert.False(shared.IsDisposed);
    }

    [Fact]
    public void The_package_hook_can_swap_an_item_for_another()
    {
        var loader = new CountingLoader { Url = "ui://Battle/i18n_logo" };
        Assert.Same(UiPackage.GetItemByURL("ui://Battle/en_logo").Texture, loader.Texture);
    }

    [Fact]
    public void The_plain_loader_frees_an_external_texture_it_was_given()
    {
        var native = new DisposableNative();
        var texture = new UiTexture(native, 8, 8);
        var loader = new GivenLoader(texture) { Url = "given" };
        Assert.Same(texture, loader.Texture);
        // GivenLoader does not override FreeExternal, so clearing the URL disposes the texture,
        // and that in turn disposes its native object.
        loader.Url = "";
        Assert.True(texture.IsDisposed);
        Assert.True(native.Disposed);
    }

    private sealed class DisposableNative : IDisposable
    {
        public bool Disposed;

        public void Dispose() => Disposed = true;
    }

    private sealed class GivenLoader : UiLoader
    {
        private readonly UiTexture _texture;

        public GivenLoader(UiTexture texture) => _texture = texture;

        protected override void LoadExternal() => OnExternalLoadSuccess(_texture);
    }

    /// <summary>
    /// The identity matrix and full alpha leave item positions in the object's own units, with no
    /// screen scale mixed in.
    /// </summary>
    private static UiRenderList Render(UiObject o)
    {
        var list = new UiRenderList();
        UiObject.RenderChild(o, list, System.Numerics.Matrix3x2.Identity, 1f);
        return list;
    }
}
