/*
 * Writes small bundles to a temporary folder and checks how they are opened, how assets are found,
 * cached and unloaded, and what happens when bytes are damaged. Bundles are zip archives, so
 * several tests spoil chosen bytes of a good one to reach a particular failure. The engine host
 * supplies the log that failures are checked in, the frame steps that finish background loads, and
 * the option that decides when font faces are read.
 */
namespace Tarn.Engine.Tests.Assets;

public sealed class AssetBundleTests : IDisposable
{
    /// <summary>
    /// Not readonly, because ReadFacesWhenAsked replaces it; Dispose then releases whichever host
    /// is current.
    /// </summary>
    private EngineHost _host = new();
    private readonly string _dir = Directory.CreateTempSubdirectory("tarn-bundle-").FullName;

    public void Dispose()
    {
        _host.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// The file takes only the last segment of the name, while the bundle keeps the full name
    /// inside. Calling it twice with one name overwrites the same file.
    /// </summary>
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

        // The asset was written with capitals in its path but is found in lower case; the short
        // name is the file name without folder or extension and leads to the same cached object.
        var tips = bundle.LoadAsset<TextAsset>("assets/runresource/assetbundle/config/tipsconfig.txt");
        Assert.Equal("key=值", tips.Text);
        Assert.Same(tips, bundle.LoadAsset<TextAsset>("TipsConfig"));
        Assert.True(bundle.IsLoaded("TipsConfig") && bundle.IsLoaded("assets/runresource/assetbundle/config/tipsconfig.txt"));
        Assert.False(bundle.IsLoaded("other") || bundle.IsLoaded("missing"));
        Assert.Same(bundle, tips.Bundle);
        // An asset of another type and an unknown name both give null rather than an exception.
        Assert.Null(bundle.LoadAsset<TemplateAsset>("TipsConfig"));
        Assert.Null(bundle.LoadAsset<TextAsset>("missing"));
        Assert.Equal(2, bundle.LoadAllAssets<TextAsset>().Length);
    }

    [Fact]
    public void Truncated_or_foreign_files_fail_with_a_warning_and_null()
    {
        var good = File.ReadAllBytes(WriteBundle());
        var truncated = Path.Combine(_dir, "truncated.bundle");
        // A zip keeps its directory at the end, so cutting the file in half removes it and the
        // bundle cannot be opened.
        File.WriteAllBytes(truncated, good[..(good.Length / 2)]);
        var foreign = Path.Combine(_dir, "foreign.bundle");
        File.WriteAllText(foreign, "not a zip");

        Assert.Null(AssetBundle.LoadFromFile(truncated));
        Assert.Null(AssetBundle.LoadFromFile(foreign));
        Assert.Null(AssetBundle.LoadFromFile(Path.Combine(_dir, "absent.bundle")));
        Assert.Equal(3, _host.Log.Lines.Count(l => l.Level == LogLevel.Warning));
        Assert.Empty(AssetBundle.GetAllLoadedAssetBundles());
    }

    [Theory]
    // Where the first entry is damaged: its compressed bytes, or the size its headers claim.
    [InlineData("data")]
    [InlineData("size")]
    public void An_asset_whose_bytes_cannot_be_read_is_null_with_one_error_naming_the_bundle(string damage)
    {
        var bytes = File.ReadAllBytes(WriteBundle());
        // The last entry of the archive is an asset (the manifest comes first); its local header and its directory record.
        int Last(uint signature) => Enumerable.Range(0, bytes.Length - 4).Last(i => BitConverter.ToUInt32(bytes, i) == signature);
        // Scanning for the last match finds the header of an asset, so the manifest stays intact
        // and the bundle can still be opened.
        var local = Last(0x04034b50);
        // A zip local header is 30 bytes, with the lengths of the name and the extra field at
        // offsets 26 and 28; the data starts after both. A first byte of 0xff announces a reserved
        // deflate block type, which cannot be inflated. The other case overwrites the uncompressed
        // size, at offset 24 of the directory record, with a million.
        if (damage == "data") bytes.AsSpan(local + 30 + BitConverter.ToUInt16(bytes, local + 26) + BitConverter.ToUInt16(bytes, local + 28), 1).Fill(0xff);
        else BitConverter.TryWriteBytes(bytes.AsSpan(Last(0x02014b50) + 24), 1_000_000u);
        var path = Path.Combine(_dir, "damaged.bundle");
        File.WriteAllBytes(path, bytes);
        var bundle = AssetBundle.LoadFromFile(path);
        Assert.NotNull(bundle);

        var all = bundle.LoadAllAssets<object>();

        var error = Assert.Single(_host.Log.Lines, l => l.Level == LogLevel.Error);
        Assert.StartsWith("Bundle '" + bundle.Name + "' is damaged: asset '", error.Message);
        // Only the damaged asset is missing from the result; the others are still returned.
        Assert.Equal(bundle.AssetPaths.Count - 1, all.Length);
    }

    [Fact]
    public void Background_open_and_load_finish_across_frames()
    {
        var request = AssetBundle.LoadFromFileAsync(WriteBundle());
        // The open runs on a pool thread, so this waits on the real clock.
        Assert.True(SpinWait.SpinUntil(() => request.IsDone, 10_000));
        var bundle = request.AssetBundle;
        Assert.Contains(bundle, AssetBundle.GetAllLoadedAssetBundles());

        // Unlike opening the file, loading an asset completes with the host's frames, so it stays
        // unfinished until the next step.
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
        // Keeping the objects leaves them alive, but the bundle itself is closed and finds nothing
        // any more.
        a.Unload(unloadAllLoadedObjects: false);
        Assert.True(kept.Exists);
        Assert.Null(a.LoadAsset<TextAsset>("other"));

        var b = AssetBundle.LoadFromFile(WriteBundle());
        var dropped = b.LoadAsset<TextAsset>("other");
        b.Unload(unloadAllLoadedObjects: true);
        Assert.False(dropped.Exists);

        // The sweep counts only the kept asset, since the other was already destroyed with its
        // bundle. The local variable does not count as a use, so the asset is destroyed although
        // the test still refers to it.
        Assert.Equal(1, AssetBundle.UnloadUnusedAssets());
        Assert.False(kept.Exists);
    }

    [Fact]
    public void Equal_input_writes_equal_bytes()
    {
        // Both calls write to the same path, so the first bytes must be read before the second
        // call replaces them.
        var first = File.ReadAllBytes(WriteBundle("res/a.bundle"));
        var second = File.ReadAllBytes(WriteBundle("res/a.bundle"));
        Assert.Equal(first, second);
    }

    /// <summary>The host of a world that reads font faces only when asked (one that draws no text).</summary>
    private void ReadFacesWhenAsked()
    {
        // Has to run before a bundle is loaded, as the option belongs to the host. The old host is
        // disposed first so that two are never alive together.
        _host.Dispose();
        _host = new EngineHost(new EngineOptions { ReadsFontFacesAhead = false });
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Font_faces_are_read_on_a_worker_or_when_asked_and_a_font_of_faces_takes_them_unread(bool ahead)
    {
        if (!ahead) ReadFacesWhenAsked();
        // The two faces differ in length and pattern, so swapped or mixed-up faces would fail the
        // comparison. They are not real fonts: only the bytes matter here.
        var regular = Enumerable.Range(0, 70_000).Select(i => (byte)(i * 7)).ToArray();
        var fallback = Enumerable.Range(0, 90_000).Select(i => (byte)(i * 13)).ToArray();
        var path = Path.Combine(_dir, "fonts.bundle");
        new AssetBundleWriter("res/fonts.bundle")
            .Add("assets/fonts/faces/regular.ttf", AssetKind.Font, regular)
            .Add("assets/fonts/faces/fallback.ttf", AssetKind.Font, fallback)
            .AddText("assets/fonts/ui.font", AssetKind.Font, """{ "faces": ["assets/fonts/faces/regular.ttf", "assets/fonts/faces/fallback.ttf"] }""")
            .Save(path);
        var bundle = AssetBundle.LoadFromFile(path);

        var font = bundle.LoadAsset<FontAsset>("ui");
        // Must be checked before Faces is touched, because asking for Faces is what takes the
        // pending bytes.
        Assert.Equal(2, font.PendingFaces.Count);
        Assert.Equal(new[] { regular, fallback }, font.Faces);
        // The composed font and the single face share one array, so the bytes are not held twice.
        Assert.Same(font.Faces[0], bundle.LoadAsset<FontAsset>("regular").Faces[0]);
    }

    /// <summary>A bundle with one font face whose data cannot be inflated.</summary>
    private string WriteDamagedFaceBundle()
    {
        var path = Path.Combine(_dir, "fonts.bundle");
        new AssetBundleWriter("res/fonts.bundle").Add("assets/fonts/faces/regular.ttf", AssetKind.Font, new byte[4096]).Save(path);
        var bytes = File.ReadAllBytes(path);
        // The face's deflated data sits right after its local header: spoil it so inflating fails.
        var header = IndexOf(bytes, "a/0"u8.ToArray(), 0);
        // Skips the three characters of the entry name "a/0" and overwrites the 16 bytes after it.
        for (var i = header + 3; i < header + 3 + 16; i++) bytes[i] = 0xFF;
        File.WriteAllBytes(path, bytes);
        return path;
    }

    private static bool ToldUnreadable((LogLevel Level, string Message) line) =>
        line.Level == LogLevel.Error && line.Message.Contains("'assets/fonts/faces/regular.ttf' could not be read");

    [Fact]
    public void A_font_face_that_cannot_be_read_is_logged_and_has_no_bytes()
    {
        var font = AssetBundle.LoadFromFile(WriteDamagedFaceBundle()).LoadAsset<FontAsset>("regular");

        // Faces is asked for before the log is checked, since the face may still be pending when
        // LoadAsset returns. A failed read yields an empty array, not null or an exception.
        Assert.Empty(font.Faces[0]);
        Assert.Contains(_host.Log.Lines, ToldUnreadable);
    }

    [Fact]
    public void A_world_that_reads_no_faces_ahead_reads_a_damaged_face_only_when_asked()
    {
        ReadFacesWhenAsked();

        var font = AssetBundle.LoadFromFile(WriteDamagedFaceBundle()).LoadAsset<FontAsset>("regular");
        // Loading the font alone must not touch the damaged data; the error appears only once the
        // next line asks for the face.
        Assert.DoesNotContain(_host.Log.Lines, ToldUnreadable);
        Assert.Empty(font.Faces[0]);
        Assert.Contains(_host.Log.Lines, ToldUnreadable);
    }

    /// <summary>
    /// Returns the first position at or after from where the needle starts, or -1 if there is none,
    /// which includes a haystack shorter than the needle.
    /// </summary>
    private static int IndexOf(byte[] haystack, byte[] needle, int from)
    {
        for (var i = from; i <= haystack.Length - needle.Length; i++)
            if (haystack.AsSpan(i, needle.Length).SequenceEqual(needle)) return i;
        return -1;
    }
}
