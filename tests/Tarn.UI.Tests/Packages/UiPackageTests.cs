/*
 * Checks how UI packages are added, looked up, turned into objects and removed, mostly on the
 * Battle test package. UiPackage is reached through static calls, so a test first adds a package
 * and then asks for items or objects by address or name. The host supplies the world and the log
 * that the failure cases read. Package sources record their loads and releases, which is how
 * sharing and ownership of the atlas are checked.
 */
using Tarn.Engine;

namespace Tarn.UI.Tests.Packages;

public sealed class UiPackageTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of this class for each test case, so a case starts with its own
    /// host and log.
    /// </summary>
    private readonly EngineHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Battle and bt01 are the name and id of one package, ring and i0 those of one item, so either
    /// form must lead to the same place.
    /// </summary>
    [Theory]
    [InlineData("ui://Battle/ring", "ring")]
    [InlineData("ui://bt01/i0", "ring")]
    [InlineData("ui://Battle/c3", "Com_RoleHead")]
    [InlineData("ui://bt01/Btn_Sure", "Btn_Sure")]
    public void Items_are_found_by_address_with_names_or_ids(string url, string name)
    {
        TestPackages.AddBattle();
        Assert.Equal(name, UiPackage.GetItemByURL(url)?.Name);
    }

    [Theory]
    [InlineData("ui://Battle/nothing")]
    [InlineData("ui://Other/ring")]
    [InlineData("ui://Battle")]
    [InlineData("Battle/ring")]
    [InlineData(null)]
    public void Unknown_addresses_give_null(string url)
    {
        TestPackages.AddBattle();
        Assert.Null(UiPackage.GetItemByURL(url));
    }

    [Fact]
    public void A_created_component_has_its_children_by_name_with_their_settings()
    {
        TestPackages.AddBattle();
        var head = (UiComponent)UiPackage.CreateObject("Battle", "Com_RoleHead");
        Assert.Equal("Com_RoleHead", head.Name);
        Assert.Equal(new System.Numerics.Vector2(120, 60), head.Size);
        var hp = Assert.IsType<UiProgressBar>(head.GetChild("Pro_Hp"));
        Assert.Equal(100, hp.Max);
        Assert.Equal(50, hp.Value);
        Assert.Equal("50/100", ((UiTextField)hp.GetChild("title")).Text);
        // The bar is 100 wide when full, so a value of 50 out of 100 leaves 100 × 50 / 100 = 50.
        Assert.Equal(50f, hp.GetChild("bar").Width);
        var font = (UiComponent)head.GetChild("Com_DamageFont2");
        var text = Assert.IsType<UiTextField>(font.GetChild("Txt_Damage"));
        Assert.Equal("H LT 57", text.Font);
        Assert.Equal(new System.Numerics.Vector4(1, 0, 0, 1), text.Color);
        Assert.NotNull(font.GetTransition("Ani_Fly1"));
        Assert.IsType<UiTextField>(head.GetChildByPath("Com_DamageFont1.Txt_Damage"));
        Assert.Null(head.GetChildByPath("Pro_Hp.nothing"));
    }

    [Fact]
    public void Images_cut_their_rectangle_from_the_atlas_loaded_once()
    {
        var source = TestPackages.BattleSource();
        TestPackages.AddBattle(source);
        var a = (UiImage)UiPackage.CreateObject("Battle", "bar");
        var b = (UiImage)UiPackage.CreateObject("Battle", "ring");
        // Two images were created but one load is recorded, so the second used the atlas already
        // loaded.
        Assert.Equal(new[] { "Battle_atlas0.png" }, source.Loaded);
        Assert.Same(a.Texture.Root, b.Texture.Root);
        // Uv holds left, top, right and bottom as fractions of a 256-pixel atlas: 64 / 256 = 0.25
        // and (64 + 100) / 256 = 0.640625.
        Assert.Equal(new System.Numerics.Vector4(0.25f, 0f, 0.640625f, 10f / 256f), a.Texture.Uv);
        Assert.Equal(new System.Numerics.Vector2(100, 10), a.Size);
    }

    [Fact]
    public void Removing_a_package_frees_its_textures_and_releases_its_source()
    {
        var source = TestPackages.BattleSource();
        var package = TestPackages.AddBattle(source);
        var image = (UiImage)UiPackage.CreateObject("Battle", "ring");
        UiPackage.RemovePackage("bt01");
        Assert.True(package.IsRemoved);
        Assert.True(image.Texture.IsDisposed);
        Assert.True(image.Texture.Root.IsDisposed);
        Assert.Equal(1, source.Releases);
        Assert.Null(UiPackage.GetItemByURL("ui://Battle/ring"));
        Assert.Null(UiPackage.CreateObject("Battle", "ring"));
        Assert.True(_host.Log.Contains("UI package 'Battle' is not added"));
    }

    [Fact]
    public void The_end_of_the_world_removes_its_packages_and_releases_their_sources()
    {
        var source = TestPackages.BattleSource();
        var package = TestPackages.AddBattle(source);
        var image = (UiImage)UiPackage.CreateObject("Battle", "ring");
        // Disposed inside the test to see what happens to the packages; xUnit then disposes the
        // class, so the host gets a second call.
        _host.Dispose();
        Assert.True(package.IsRemoved);
        Assert.True(image.Texture.Root.IsDisposed);
        Assert.Equal(1, source.Releases);
        Assert.Empty(UiPackage.Packages);
    }

    [Fact]
    public void Adding_the_same_id_again_keeps_the_first_and_releases_the_new_source()
    {
        var first = TestPackages.AddBattle();
        var again = TestPackages.BattleSource();
        Assert.Same(first, TestPackages.AddBattle(again));
        // The first package stays with its own source, so no package takes the new one and it must
        // be released here.
        Assert.Equal(1, again.Releases);
        UiPackage.RemoveAllPackages();
        Assert.Empty(UiPackage.Packages);
    }

    [Fact]
    public void A_missing_atlas_is_logged_and_the_image_shows_nothing()
    {
        TestPackages.AddBattle(new MemoryPackageSource());
        var image = (UiImage)UiPackage.CreateObject("Battle", "ring");
        Assert.Null(image.Texture);
        Assert.True(_host.Log.Contains("UI package 'Battle': atlas 'Battle_atlas0.png' is missing."));
    }

    [Fact]
    public void A_registered_class_makes_its_item_and_loaders_use_the_loader_class()
    {
        TestPackages.AddBattle();
        UiObjectFactory.SetPackageItemExtension("ui://Battle/Btn_Sure", () => new MarkedComponent());
        UiObjectFactory.SetLoaderExtension(() => new MarkedLoader());
        // Both classes are registered first, because a child's class is settled when the view
        // creates it. Btn_Pause becomes a MarkedComponent because it is made from the item
        // Btn_Sure.
        var view = (UiComponent)UiPackage.CreateObject("Battle", "BattleView");
        var pause = Assert.IsType<MarkedComponent>(view.GetChild("Btn_Pause"));
        Assert.True(pause.Built);
        Assert.NotNull(pause.GetChild("title"));
        Assert.IsType<MarkedLoader>(view.GetChild("Ldr_Icon"));
        Assert.IsType<MarkedLoader>(UiObjectFactory.NewLoader());
    }

    [Fact]
    public void A_child_from_a_package_that_is_not_added_is_logged_and_left_empty()
    {
        var d = UiPackageReader.Read("""
        { "id": "m1", "name": "Menu", "items": [ { "id": "c0", "name": "Shop", "type": "component",
          "children": [ { "type": "component", "name": "Model", "src": "ui://Common/3DHolder" } ] } ] }
        """);
        UiPackage.AddPackage(d, new MemoryPackageSource());
        var shop = (UiComponent)UiPackage.CreateObject("Menu", "Shop");
        // The placeholder keeps the child's name, so looking up Model gives an empty component
        // instead of null.
        var model = Assert.IsType<UiComponent>(shop.GetChild("Model"));
        Assert.Equal(0, model.NumChildren);
        Assert.True(_host.Log.Contains("UI package 'Menu': child 'Model' is 'ui://Common/3DHolder', which is not a loaded component."));
    }

    private sealed class MarkedComponent : UiComponent
    {
        public bool Built;

        public override void ConstructFromXML(UiItemDescription cxml)
        {
            base.ConstructFromXML(cxml);
            // Looked up after the base call, so Built is true only if the child bg exists by the
            // time an override regains control.
            Built = GetChild("bg") != null;
        }
    }

    private sealed class MarkedLoader : UiLoader;
}
