/*
 * Checks how ExUIPackage counts the users of UI packages and when it takes unused ones out of the
 * toolkit. A test writes small packages into UiTestContent, boots a host on them, then loads and
 * unloads by package name. It reads results back by package id: the counts from ExUIPackage.Datas
 * and the toolkit's own view from UiPackage. Engine time is moved on with RunSeconds, so the
 * five-second wait before removal can be stepped to either side of its limit. The registry, the
 * toolkit and its settings are static, so a host must be booted before they are used.
 */
using System.Numerics;
using Tarn.Engine;
using Tarn.UI;
using TarnCore;

namespace Tarn.Game.Tests.ui;

public sealed class ExUIPackageTests : IDisposable
{
    /// <summary>
    /// The src address is the sole link to C, since no relations file is written for these
    /// packages; the count on C therefore shows that item addresses are followed.
    /// </summary>
    private const string UsesC = """[ { "id": "c0", "name": "View", "type": "component", "children": [ { "type": "component", "name": "Shared", "src": "ui://C/Thing" } ] } ]""";
    private const string Thing = """[ { "id": "c0", "name": "Thing", "type": "component", "size": [10, 10] } ]""";

    private readonly UiTestContent _content = new();
    private EngineHost _host;

    public void Dispose() => _content.Dispose();

    /// <summary>A and B both use the shared package C through an item address.</summary>
    private void BootShared()
    {
        // The three names differ on purpose: PkgA is the published folder and bundle, pa is the id
        // used by Datas, and A is the name LoadPackage takes.
        _content.Package("PkgA", "pa", "A", UsesC).Package("PkgB", "pb", "B", UsesC).Package("PkgC", "pc", "C", Thing);
        _host = _content.Boot();
    }

    private static int Count(string id) => ExUIPackage.Datas[id].refCount;

    private static bool InToolkit(string id) => UiPackage.GetById(id) != null;

    [Fact]
    public void A_shared_package_counts_every_user_and_all_go_five_seconds_after_the_last_unload()
    {
        BootShared();
        ExUIPackage.LoadPackage("A");
        ExUIPackage.LoadPackage("B");
        // C is counted once for A and once for B, which gives 2, while A and B have one user each.
        Assert.Equal((1, 1, 2), (Count("pa"), Count("pb"), Count("pc")));
        Assert.True(InToolkit("pa") && InToolkit("pb") && InToolkit("pc"));
        // Creating the view shows that the address into C resolves to a real component, beyond C
        // merely being registered.
        Assert.IsType<UiComponent>(((UiComponent)UiPackage.CreateObject("A", "View")).GetChild("Shared"));

        ExUIPackage.UnloadPackage("A");
        _host.RunSeconds(3);
        // With A's unload at 0 s, this one falls at 3 s and brings C from 1 to 0, so the removal
        // is now due at 8 s.
        ExUIPackage.UnloadPackage("B");
        // The second unload pushed the check: A, at zero for 3 s already, is still there.
        _host.RunSeconds(4.9);
        Assert.True(InToolkit("pa") && InToolkit("pb") && InToolkit("pc"));
        Assert.Equal((0, 0, 0), (Count("pa"), Count("pb"), Count("pc")));
        // Moves the clock from 7.9 s to 8.1 s, past the due time, and all three packages leave in
        // the same check.
        _host.RunSeconds(0.2);
        Assert.False(InToolkit("pa") || InToolkit("pb") || InToolkit("pc"));
        Assert.Empty(ExUIPackage.LoadedIds);

        // The check is still running just after it removed the packages; it stops once a further
        // interval has passed with nothing left to remove.
        Assert.True(ExUIPackage.IsCheckingUnused);
        _host.RunSeconds(5.1);
        Assert.False(ExUIPackage.IsCheckingUnused);
    }

    [Fact]
    public void A_package_loaded_again_while_waiting_stays_and_one_unloaded_too_often_is_never_removed()
    {
        BootShared();
        ExUIPackage.LoadPackage("A");
        ExUIPackage.UnloadPackage("A");
        _host.RunSeconds(3);
        ExUIPackage.LoadPackage("A");
        // Eleven seconds cover two whole check intervals, enough for a check left over from the
        // unload to run and then stop itself.
        _host.RunSeconds(11);

        Assert.True(InToolkit("pa") && InToolkit("pc"));
        Assert.Equal((1, 1), (Count("pa"), Count("pc")));
        Assert.False(ExUIPackage.IsCheckingUnused);

        ExUIPackage.LoadPackage("B");
        ExUIPackage.UnloadPackage("B");
        // B goes 1, 0, -1, and C follows with 2, 1, 0 because A holds one count on it. Removal
        // looks for a count of exactly zero, so pc goes while pb at -1 stays.
        ExUIPackage.UnloadPackage("B");
        _host.RunSeconds(5.1);
        Assert.Equal((1, -1, 0), (Count("pa"), Count("pb"), Count("pc")));
        Assert.True(InToolkit("pa") && InToolkit("pb"));
        Assert.False(InToolkit("pc"));
    }

    [Fact]
    public void Relations_in_a_cycle_load_each_package_once()
    {
        // X names its relation by package name and Y by package id, so both forms are resolved
        // while the cycle closes.
        _content.Package("X", "px", "X", relations: """["Y"]""").Package("Y", "py", "Y", relations: """["px"]""");
        _host = _content.Boot();
        ExUIPackage.LoadPackage("X");
        Assert.Equal((1, 1), (Count("px"), Count("py")));
        ExUIPackage.LoadPackage("Y");
        // A load adds one to each package it reaches, once, whichever end of the cycle it starts
        // from.
        Assert.Equal((2, 2), (Count("px"), Count("py")));
        Assert.Equal(new[] { "px", "py" }, UiPackage.Packages.Select(p => p.Id));
    }

    [Fact]
    public void A_missing_bundle_is_logged_and_still_counted()
    {
        BootShared();
        // Deleted after the build, so the package data still lists C and just its bundle is
        // missing.
        File.Delete(_content.BundlePath("PkgC"));
        ExUIPackage.LoadPackage("A");

        Assert.True(_host.Log.Contains("ab包：PkgC不存在，请检查！"));
        Assert.Equal(1, Count("pc"));
        Assert.Contains("pc", ExUIPackage.LoadedIds);
        Assert.True(InToolkit("pa"));
        Assert.False(InToolkit("pc"));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("{ not json")]
    public void Without_readable_package_data_every_load_is_ignored(string data)
    {
        BootShared();
        var file = Path.Combine(_content.StreamingAssets, "pkg", "Config", "Json", "UI_PackageData.json");
        // A null argument stands for a missing file; other text replaces the file with something
        // that does not parse.
        if (data == null) File.Delete(file);
        else File.WriteAllText(file, data);
        // The file changed after the host was booted, so cached file entries are dropped before
        // the first load looks for it.
        FileUtils.Instance.PurgeCachedEntries();

        ExUIPackage.LoadPackage("A");
        ExUIPackage.UnloadPackage("A");
        Assert.Empty(ExUIPackage.Datas);
        Assert.Empty(UiPackage.Packages);
        Assert.False(ExUIPackage.IsCheckingUnused);
        Assert.DoesNotContain(_host.Log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void After_ClearAllData_the_next_load_reads_the_data_again_and_sets_the_toolkit_up_again()
    {
        BootShared();
        ExUIPackage.LoadPackage("A");
        Assert.IsType<ExLoader>(UiObjectFactory.NewLoader());
        Assert.Equal(new Vector4(0, 0, 0, 0.5f), UiConfig.ModalLayerColor);

        // Undoes by hand what the first load set up, so that the loader type and the colour can
        // come back only through the next load.
        UiObjectFactory.Clear();
        UiConfig.ModalLayerColor = Vector4.One;
        var file = Path.Combine(_content.StreamingAssets, "pkg", "Config", "Json", "UI_PackageData.json");
        // The quoted match changes the name B but not PkgB or pb. B2 can be found only if the data
        // is read from disk again, and its count still appears under pb.
        File.WriteAllText(file, File.ReadAllText(file).Replace("\"B\"", "\"B2\""));
        ExUIPackage.ClearAllData();
        Assert.Empty(ExUIPackage.Datas);

        ExUIPackage.LoadPackage("B2");
        Assert.Equal(1, Count("pb"));
        Assert.IsType<ExLoader>(UiObjectFactory.NewLoader());
        Assert.Equal(new Vector4(0, 0, 0, 0.5f), UiConfig.ModalLayerColor);
    }

    [Fact]
    public void LogLoadedPackage_lists_the_packages_in_use_with_their_counts()
    {
        BootShared();
        ExUIPackage.LoadPackage("A");
        ExUIPackage.LoadPackage("B");
        ExUIPackage.UnloadPackage("B");
        ExUIPackage.LogLoadedPackage();
        // The prefix filter drops the other lines logged since boot. B is at zero and so not
        // listed, and C is back from 2 to 1.
        var lines = _host.Log.Lines.Select(l => l.Message).Where(m => m.StartsWith("包 ", StringComparison.Ordinal));
        Assert.Equal(new[] { "包 A 正在被引用。个数 1", "包 C 正在被引用。个数 1" }, lines);
    }

    [Theory]
    [InlineData(LanguageType.En, "zhanyouxi_en")]
    [InlineData(LanguageType.None, "zhanyouxi_")]
    public void Fonts_of_the_language_are_registered_under_the_package_aliases(LanguageType language, string thin)
    {
        // Fonts are built for the mark "en" and for an empty mark, which is the name
        // LanguageType.None leads to.
        _content.Fonts("en", "").Package("PkgA", "pa", "A");
        _host = _content.Boot(language);
        ExUIPackage.LoadPackage("A");

        Assert.Equal(thin, UiConfig.DefaultFont);
        var regular = (FontAsset)UiFontManager.GetFont("H LT 57").Native;
        var bold = (FontAsset)UiFontManager.GetFont("H LT 57 c").Native;
        Assert.Equal(new[] { "thin" }, regular.Faces.Select(f => System.Text.Encoding.ASCII.GetString(f)));
        Assert.Equal(new[] { "bold", "thin" }, bold.Faces.Select(f => System.Text.Encoding.ASCII.GetString(f)));
        Assert.Same(UiFontManager.GetFont(thin), UiFontManager.GetFont("H LT 57"));
    }

    [Fact]
    public void UnloadAllResource_removes_every_toolkit_package_and_forgets_the_registry()
    {
        BootShared();
        ExUIPackage.LoadPackage("A");
        // Leaves A and C at zero with a check pending, so the next call has to clear waiting
        // packages and the check without the five seconds passing.
        ExUIPackage.UnloadPackage("A");
        ResourceLoad.UnloadAllResource();

        Assert.Empty(UiPackage.Packages);
        Assert.Empty(ExUIPackage.Datas);
        Assert.Empty(ExUIPackage.LoadedIds);
        Assert.False(ExUIPackage.IsCheckingUnused);
    }
}
