/*
 * Covers the app record, the appinfo.json file that can sit both in the package and in the update
 * directory, through AppInfo and the static ResourceLoad calls that read, cache, compare and save
 * it. Packaged and stored records are placed in a ResourceSandbox before Boot, because
 * ResourceLoad works on the folders of the booted host. ResourceLoad keeps the record it has read,
 * so a test that must prove a value reached the disk calls ClearLocalAppInfo before reading again.
 * Outcomes are judged by returned values, by what is left in the update directory and by log
 * lines.
 */
using Tarn.Engine;
using TarnCore;

namespace Tarn.Game.Tests.resources;

public sealed class AppInfoTests : IDisposable
{
    /// <summary>
    /// Compared as exact text, so adding, renaming or reordering a serialized field of AppInfo
    /// breaks the tests that use it.
    /// </summary>
    private const string DefaultRecord =
        "{\"appVersion\":\"1.0\",\"assetTotalHash\":\"\",\"curLevel\":0,\"curLanguage\":1,\"updateNotice\":\"\",\"isReleaseOk\":false,\"assetFileSize\":2097152,\"publishNumber\":0}";

    private readonly ResourceSandbox _box = new();

    public void Dispose() => _box.Dispose();

    private string StoredRecordPath => Path.Combine(_box.UpdateDir, "appinfo.json");

    /// <summary>
    /// Serves for packaged and stored records alike, so two of them differ only in version, release
    /// flag and level; the hash is the same in both.
    /// </summary>
    private static string Record(string version, bool released, int level = 0) =>
        FieldJson.ToJson(new AppInfo { appVersion = version, isReleaseOk = released, curLevel = level, assetTotalHash = "h" });

    [Fact]
    public void The_record_is_one_json_object_with_its_keys_in_order()
    {
        Assert.Equal(DefaultRecord, new AppInfo().ToJson());

        // The leading byte order mark must be skipped, 5000000000 does not fit an int, and the
        // absent curLevel keeps its default of 0.
        var parsed = AppInfo.Parse("\uFEFF{\"appVersion\":\"2.0\",\"curLanguage\":2,\"assetFileSize\":5000000000}"u8.ToArray(), "test");
        Assert.Equal(("2.0", LanguageType.En, 5000000000L, 0), (parsed.appVersion, parsed.curLanguage, parsed.assetFileSize, parsed.curLevel));

        var copy = new AppInfo { updateNotice = "kept", isReleaseOk = true };
        // CopyFrom leaves updateNotice and isReleaseOk alone: the source holds "n" and false, yet
        // the copy still has "kept" and true.
        copy.CopyFrom(new AppInfo { appVersion = "3", assetTotalHash = "x", curLevel = 4, curLanguage = LanguageType.None, updateNotice = "n" });
        Assert.Equal(("3", "x", 4, LanguageType.None, "kept", true), (copy.appVersion, copy.assetTotalHash, copy.curLevel, copy.curLanguage, copy.updateNotice, copy.isReleaseOk));
    }

    /// <summary>
    /// The directory survives only if the stored version equals the packaged "1.0" and the stored
    /// record is released. A null version means that no record is stored, which clears the
    /// directory like a mismatch does.
    /// </summary>
    [Theory]
    [InlineData("1.0", true, false)]
    [InlineData("0.9", true, true)]
    [InlineData("1.0", false, true)]
    [InlineData(null, false, true)]
    public void CheckUnusedUpdate_keeps_a_matching_update_directory_and_empties_any_other(string storedVersion, bool released, bool cleared)
    {
        _box.Package("pkg/appinfo.json", Record("1.0", false, level: 1));
        // Stands for earlier update content; whether it still exists tells if the directory was
        // cleared.
        var marker = _box.Update("res/old.ab", "old bundle");
        if (storedVersion != null) _box.Update("appinfo.json", Record(storedVersion, released));
        _box.Boot();

        ResourceLoad.CheckUnusedUpdate();

        // Clearing renames the update directory to "update" plus a GUID beside the old one and
        // then empties it, so the leftover is searched for among the siblings.
        var moved = Directory.GetDirectories(Path.GetDirectoryName(_box.UpdateDir)).Where(d => d != _box.UpdateDir).ToArray();
        Assert.Equal(!cleared, File.Exists(marker));
        Assert.Equal(cleared, _box.Logged("删除更新目录"));
        if (!cleared) return;
        var aside = Assert.Single(moved);
        Assert.Matches("update[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", aside);
        Assert.Empty(Directory.EnumerateFileSystemEntries(aside));
        Assert.True(_box.Logged("tempDir " + aside));
        // The fresh update directory holds just the packaged record, copied with its level of 1.
        Assert.Equal(Record("1.0", false, level: 1), File.ReadAllText(StoredRecordPath));
        Assert.Single(Directory.EnumerateFileSystemEntries(_box.UpdateDir));
    }

    /// <summary>
    /// With no packaged version to compare against, the update directory must stay. Only a record
    /// that exists but cannot be parsed is logged; an absent one is passed over silently.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("{not json")]
    public void Without_a_readable_packaged_record_nothing_changes(string packaged)
    {
        if (packaged != null) _box.Package("pkg/appinfo.json", packaged);
        var marker = _box.Update("res/old.ab", "old bundle");
        _box.Boot();

        ResourceLoad.CheckUnusedUpdate();

        Assert.True(File.Exists(marker));
        Assert.False(_box.Logged("删除更新目录"));
        Assert.Equal(packaged != null, _box.Logged("the app record from package cannot be read and is ignored"));
    }

    /// <summary>
    /// The level becomes 10 here, although a new AppInfo has 0. An empty file counts as damaged and
    /// warns, while a missing file does not.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("{\"curLevel\":")]
    public void A_missing_or_damaged_record_reads_as_the_default_with_level_10(string stored)
    {
        if (stored != null) _box.Update("appinfo.json", stored);
        _box.Boot();
        ResourceLoad.InitSearchPaths();

        var info = ResourceLoad.GetLocalAppInfo();

        Assert.Equal((10, LanguageType.Zh_cn, "1.0"), (info.curLevel, info.curLanguage, info.appVersion));
        Assert.Same(info, ResourceLoad.GetLocalAppInfo());
        Assert.Equal(stored != null, _box.Host.Log.Lines.Any(l => l.Level == LogLevel.Warning && l.Message.StartsWith("the app record from ")));
    }

    [Fact]
    public void Start_up_takes_the_stored_language_and_setting_the_same_one_writes_nothing()
    {
        _box.Boot();
        // Adding the component runs the start-up flow, which also sets the search paths, so
        // InitSearchPaths is not called here.
        new GameObject("GameMain").AddComponent<GameMain>();

        Assert.Equal(new[] { _box.UpdateDir, _box.ContentDir + "/pkg" }, FileUtils.Instance.SearchPathArray);
        Assert.Equal(LanguageType.Zh_cn, ResourceLoad.CurLang);
        Assert.Equal("zh_cn", ResourceLoad.GetLanguageMark());
        // The start-up flow has stored the record once (first-run extraction); the same language adds no write.
        var stamp = new DateTime(2000, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        // A time far in the past makes any later write visible, since writing would move it to the
        // present.
        File.SetLastWriteTimeUtc(StoredRecordPath, stamp);
        ResourceLoad.CurLang = LanguageType.Zh_cn;
        Assert.Equal(stamp, File.GetLastWriteTimeUtc(StoredRecordPath));

        ResourceLoad.CurLang = LanguageType.En;

        Assert.Equal("en", ResourceLoad.GetLanguageMark());
        // Dropping the cached record forces a read from disk, which proves that the setter saved
        // the new language.
        ResourceLoad.ClearLocalAppInfo();
        Assert.Equal(LanguageType.En, ResourceLoad.GetLocalAppInfo().curLanguage);
        ResourceLoad.CurLang = LanguageType.None;
        Assert.Equal("", ResourceLoad.GetLanguageMark());
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(10, false)]
    public void The_resource_level_is_saved_and_basic_below_2(int level, bool basic)
    {
        _box.Boot();
        ResourceLoad.InitSearchPaths();

        Assert.True(ResourceLoad.UpdateResourceLevel(level));
        // Without this the level could come from the cached record and the save would go unproven.
        ResourceLoad.ClearLocalAppInfo();

        Assert.Equal(level, ResourceLoad.GetResourceLevel());
        Assert.Equal(basic, ResourceLoad.CheckIsInBasicLevel());
    }

    [Fact]
    public void Saving_replaces_the_record_and_leaves_no_temporary_file()
    {
        _box.Update("appinfo.json", Record("1.0", true));
        _box.Boot();

        Assert.True(ResourceLoad.SaveLocalAppInfo(new AppInfo { appVersion = "2.0" }));

        Assert.Equal(new AppInfo { appVersion = "2.0" }.ToJson(), File.ReadAllText(StoredRecordPath));
        // A temporary file left behind by the save would appear as a second entry.
        Assert.Equal(new[] { StoredRecordPath }, Directory.GetFiles(_box.UpdateDir));
    }

    [Fact]
    public void A_failed_save_warns_drops_the_cache_and_keeps_the_old_record()
    {
        _box.Boot();
        ResourceLoad.InitSearchPaths();
        var cached = ResourceLoad.GetLocalAppInfo();
        // A directory in the place of the record makes the write fail.
        Directory.CreateDirectory(StoredRecordPath);

        Assert.False(ResourceLoad.UpdateResourceLevel(3));

        Assert.True(_box.Logged("save config error "));
        // A different object shows that the failed save discarded the cached record, so the
        // unsaved level is not served from it.
        Assert.NotSame(cached, ResourceLoad.GetLocalAppInfo());
        Assert.Equal(new[] { StoredRecordPath }, Directory.GetFileSystemEntries(_box.UpdateDir));
    }

    [Fact]
    public void SaveFile_creates_the_directory_and_truncates()
    {
        _box.Boot();
        var path = Path.Combine(_box.DataDir, "KV", "save", "x", "y.bin");

        ResourceLoad.SaveFile(new byte[] { 1, 2, 3 }, path);
        // The second write is shorter on purpose: without truncation the file would read 9, 2, 3.
        ResourceLoad.SaveFile(new byte[] { 9 }, path);
        ResourceLoad.SaveJson(new AppInfo(), path + ".json");

        Assert.Equal(new byte[] { 9 }, File.ReadAllBytes(path));
        Assert.Equal(DefaultRecord, File.ReadAllText(path + ".json"));
        ResourceLoad.MakePath();
        Assert.True(Directory.Exists(_box.UpdateDir));
    }
}
