namespace Tarn.Engine.Tests.Assets;

public sealed class AssetBundleTests : IDisposable
{
    private readonly EngineHost _host = new();
    private readonly string _dir = Directory.CreateTempSubdirectory("tarn-bundle-").FullName;

    public void Dispose()
    {
        _host.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    private string WriteBundle(string name = "res/config.bundle")
    {
        var path = Path.Combine(_dir, Path.GetFileName(name));
        new AssetBundleWriter(name)
            .AddText("Assets/RunResource/Assetbundle/Config/TipsConfig.txt", AssetKind.Text, "key=值")
            .AddText("assets/runresource/assetbundle/config/other.txt", AssetKind.Text, "other")
            .Save(path);
        return path;
    }

    [Fact]
    public void Loads_assets_by_path_or_short_name_and_caches_them()
    {
        var bundle = AssetBundle.LoadFromFile(WriteBundle());
        Assert.NotNull(bundle);
        Assert.False(bundle.IsLoaded("TipsConfig"));
        Assert.Equal("res/config.bundle", bundle.Name);

        var tips = bundle.LoadAsset<TextAsset>("assets/runresource/assetbundle/config/tipsconfig.txt");
        Assert.Equal("key=值", tips.Text);
        Assert.Same(tips, bundle.LoadAsset<TextAsset>("TipsConfig"));
        Assert.True(bundle.IsLoaded("TipsConfig") && bundle.IsLoaded("assets/runresource/assetbundle/config/tipsconfig.txt"));
        Assert.False(bundle.IsLoaded("other") || bundle.IsLoaded("missing"));
        Assert.Same(bundle, tips.Bundle);
        Assert.Null(bundle.LoadAsset<TemplateAsset>("TipsConfig"));
        Assert.Null(bundle.LoadAsset<TextAsset>("missing"));
        Assert.Equal(2, bundle.LoadAllAssets<TextAsset>().Length);
    }

    [Fact]
    public void Truncated_or_foreign_files_fail_with_a_warning_and_null()
    {
        var good = File.ReadAllBytes(WriteBundle());
        var truncated = Path.Combine(_dir, "truncated.bundle");
        File.WriteAllBytes(truncated, good[..(good.Length / 2)]);
        var foreign = Path.Combine(_dir, "foreign.bundle");
        File.WriteAllText(foreign, "not a zip");

        Assert.Null(AssetBundle.LoadFromFile(truncated));
        Assert.Null(AssetBundle.LoadFromFile(foreign));
        Assert.Null(AssetBundle.LoadFromFile(Path.Combine(_dir, "absent.bundle")));
        Assert.Equal(3, _host.Log.Lines.Count(l => l.Level == LogLevel.Warning));
        Assert.Empty(AssetBundle.GetAllLoadedAssetBundles());
    }

    [Fact]
    public void Background_open_and_load_finish_across_frames()
    {
        var request = AssetBundle.LoadFromFileAsync(WriteBundle());
        // The open runs on a pool thread, so this waits on the real clock.
        Assert.True(SpinWait.SpinUntil(() => request.IsDone, 10_000));
        var bundle = request.AssetBundle;
        Assert.Contains(bundle, AssetBundle.GetAllLoadedAssetBundles());

        var load = bundle.LoadAssetAsync<TextAsset>("other");
        Assert.False(load.IsDone);
        _host.Step();
        Assert.True(load.IsDone);
        Assert.Equal("other", ((TextAsset)load.Asset).Text);
    }

    [Fact]
    public void Unload_with_objects_destroys_them_and_without_leaves_them_for_the_sweep()
    {
        var a = AssetBundle.LoadFromFile(WriteBundle());
        var kept = a.LoadAsset<TextAsset>("other");
        a.Unload(unloadAllLoadedObjects: false);
        Assert.True(kept.Exists);
        Assert.Null(a.LoadAsset<TextAsset>("other"));

        var b = AssetBundle.LoadFromFile(WriteBundle());
        var dropped = b.LoadAsset<TextAsset>("other");
        b.Unload(unloadAllLoadedObjects: true);
        Assert.False(dropped.Exists);

        Assert.Equal(1, AssetBundle.UnloadUnusedAssets());
        Assert.False(kept.Exists);
    }

    [Fact]
    public void Equal_input_writes_equal_bytes()
    {
        var first = File.ReadAllBytes(WriteBundle("res/a.bundle"));
        var second = File.ReadAllBytes(WriteBundle("res/a.bundle"));
        Assert.Equal(first, second);
    }
}
