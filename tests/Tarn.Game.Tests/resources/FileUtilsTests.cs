/*
 * Covers FileUtils, which looks names up along an ordered list of search paths and reads, copies
 * and clears files, and the limits on where ResourceLoad lets scripts write. Boot puts the same
 * names with different contents into the update directory, the expansion archive and the package,
 * so the text read back tells which place answered. It then boots the sandbox and sets the search
 * paths, which must happen before any lookup. FileUtils.Instance is shared and remembers found
 * names, so a file added later may stay hidden until the cache is purged. Theory data uses markers
 * such as {data}, replaced once the sandbox folders are known.
 */
using System.Text;
using TarnCore;

namespace Tarn.Game.Tests.resources;

/// <summary>
/// Classes in one xUnit collection do not run in parallel, which matters because these tests change
/// state shared by the whole process.
/// </summary>
[Collection(ProcessWideCollection.Name)]
public sealed class FileUtilsTests : IDisposable
{
    /// <summary>
    /// Created by Boot, since the package form differs per test; Dispose therefore allows for null.
    /// </summary>
    private ResourceSandbox _box;

    public void Dispose() => _box?.Dispose();

    /// <summary>
    /// The file a exists in all three places, b in the archive and the package, and c in the
    /// package alone, so each name proves one step of the lookup order. Without the archive, b
    /// falls through to the package.
    /// </summary>
    private ResourceSandbox Boot(PackageForm form, bool withObb = true)
    {
        _box = new ResourceSandbox(form)
            .Package("pkg/a.txt", "package a")
            .Package("pkg/b.txt", "package b")
            .Package("pkg/c.txt", "package c");
        if (withObb) _box.Obb("a.txt", "obb a").Obb("b.txt", "obb b");
        _box.Update("a.txt", "update a");
        _box.Boot();
        ResourceLoad.InitSearchPaths();
        return _box;
    }

    /// <summary>
    /// Only for names that exist: a missing file gives null data, and GetString throws on null.
    /// </summary>
    private static string Read(string name) => Encoding.UTF8.GetString(FileUtils.Instance.GetDataFromFile(name));

    [Theory]
    [InlineData(PackageForm.Directory)]
    [InlineData(PackageForm.Archive)]
    public void Names_resolve_in_the_update_directory_then_the_expansion_archive_then_the_package(PackageForm form)
    {
        var box = Boot(form);
        var files = FileUtils.Instance;

        Assert.Equal(new[] { box.UpdateDir, box.ObbPath, box.ContentPath + "/pkg" }, files.SearchPathArray);
        Assert.True(files.IsUseObb);
        Assert.Equal(Path.Combine(box.UpdateDir, "a.txt"), files.FullPathForFilename("a.txt"));
        Assert.Equal(box.ObbPath + "/b.txt", files.FullPathForFilename("b.txt"));
        Assert.Equal(box.ContentPath + "/pkg/c.txt", files.FullPathForFilename("c.txt"));
        Assert.Equal(("update a", "obb b", "package c"), (Read("a.txt"), Read("b.txt"), Read("c.txt")));
        // A full path into the package is accepted as well as a bare name, in both package forms.
        Assert.Equal("package c", Read(box.ContentPath + "/pkg/c.txt"));
        Assert.True(box.Logged("obbPath " + box.ObbPath));
    }

    [Fact]
    public void Without_an_expansion_archive_there_are_two_search_paths()
    {
        var box = Boot(PackageForm.Directory, withObb: false);

        Assert.Equal(new[] { box.UpdateDir, box.ContentDir + "/pkg" }, FileUtils.Instance.SearchPathArray);
        Assert.False(FileUtils.Instance.IsUseObb);
        Assert.Equal("package b", Read("b.txt"));
    }

    [Fact]
    public void Found_names_are_cached_until_purged_and_missing_ones_are_looked_up_again()
    {
        var box = Boot(PackageForm.Archive);
        var files = FileUtils.Instance;

        // A miss is an empty string from the lookup and null from the read. It is not remembered,
        // so the file stored next is found without a purge, even when its name is spelled with a
        // backslash.
        Assert.Equal("", files.FullPathForFilename("Config/new.json"));
        Assert.Null(files.GetDataFromFile("Config/new.json"));
        Assert.False(files.IsFileExit("Config/new.json"));
        var stored = box.Update("Config/new.json", "{}");
        Assert.Equal(stored, files.FullPathForFilename("Config\\new.json"));

        Assert.Equal(box.ContentPath + "/pkg/c.txt", files.FullPathForFilename("c.txt"));
        // The name already resolved to the package, so the newer file is ignored until the purge
        // below.
        box.Update("c.txt", "update c");
        Assert.Equal("package c", Read("c.txt"));
        files.PurgeCachedEntries();
        Assert.Equal("update c", Read("c.txt"));

        Assert.Equal("", files.FullPathForFilename(null));
    }

    [Theory]
    [InlineData("../secret.txt")]
    [InlineData("Lua/../../secret.txt")]
    [InlineData("Lua\\..\\..\\secret.txt")]
    [InlineData("{update}/../secret.txt")]
    public void Names_with_parent_segments_resolve_nowhere_even_where_the_file_exists(string name)
    {
        var box = Boot(PackageForm.Directory);
        // The names lead from the update directory to this file, so an empty result comes from the
        // refusal and not from a missing file.
        File.WriteAllText(Path.Combine(box.UpdateDir, "..", "secret.txt"), "kept apart");
        name = name.Replace("{update}", box.UpdateDir);

        Assert.Equal("", FileUtils.Instance.FullPathForFilename(name));
        Assert.Null(FileUtils.Instance.GetDataFromFile(name));
        Assert.True(box.Logged("read refused, the name leaves its folder : " + name));
        // A name that only looks alike still resolves.
        box.Update("..a.txt", "dots");
        Assert.Equal("dots", Read("..a.txt"));
    }

    [Theory]
    [InlineData(PackageForm.Directory)]
    [InlineData(PackageForm.Archive)]
    public void Copy_takes_packaged_or_stored_files_into_the_data_folder(PackageForm form)
    {
        var box = Boot(form);
        var files = FileUtils.Instance;

        // A relative destination starts at the data folder, so KV/update/copied ends up inside the
        // update directory.
        files.Copy(box.ContentPath + "/pkg/c.txt", "KV/update/copied/c.txt");
        files.Copy(Path.Combine(box.UpdateDir, "a.txt"), Path.Combine(box.DataDir, "a-copy.txt"));

        Assert.Equal("package c", File.ReadAllText(Path.Combine(box.UpdateDir, "copied/c.txt")));
        Assert.Equal("update a", File.ReadAllText(Path.Combine(box.DataDir, "a-copy.txt")));
    }

    /// <summary>
    /// Each refusal has its own log line and none throws. The path {data}/same does not exist, yet
    /// the line is about equal paths, so that check comes before the one for existence. In
    /// {data}/KV/../../out.txt the first step up cancels KV and the second leaves the data folder.
    /// </summary>
    [Theory]
    [InlineData(null, "x", "Source path or destination path can not null when copy")]
    [InlineData("{data}/same", "{data}/same", "Source path and destination path can not same when copy : {data}/same")]
    [InlineData("{data}/none.txt", "out.txt", "Source file not exists persistentDataPath : {data}/none.txt")]
    [InlineData("{content}/pkg/none.txt", "out.txt", "{content}/pkg/none.txt is not in the package")]
    [InlineData("{content}/pkg/c.txt", "../out.txt", "Copy refused: ../out.txt lies outside the data folder")]
    [InlineData("{content}/pkg/c.txt", "{root}/out.txt", "Copy refused: {root}/out.txt lies outside the data folder")]
    [InlineData("{content}/pkg/c.txt", "{data}/KV/../../out.txt", "Copy refused: {data}/KV/../../out.txt lies outside the data folder")]
    public void Copy_refusals_are_log_lines_and_write_nothing(string src, string dest, string line)
    {
        var box = Boot(PackageForm.Directory);
        // Keeps a null source as null, so that this case reaches Copy unchanged.
        string Fill(string s) => s?.Replace("{data}", box.DataDir).Replace("{content}", box.ContentDir).Replace("{root}", box.Root);

        FileUtils.Instance.Copy(Fill(src), Fill(dest));

        Assert.True(box.Logged(Fill(line)), Fill(line));
        // Checks both places where a refused copy could have landed: beside the data folder and
        // inside it.
        Assert.False(File.Exists(Path.Combine(box.Root, "out.txt")));
        Assert.False(File.Exists(Path.Combine(box.DataDir, "out.txt")));
    }

    [Theory]
    [InlineData("../out.txt")]
    [InlineData("{root}/out.txt")]
    [InlineData("{data}/KV/../../out.txt")]
    [InlineData("C:/out.txt")]
    [InlineData("")]
    public void SaveFile_and_SaveJson_from_scripts_refuse_names_outside_the_data_folder(string name)
    {
        var box = Boot(PackageForm.Directory);
        var path = name.Replace("{data}", box.DataDir).Replace("{root}", box.Root);

        Assert.Throws<UnauthorizedAccessException>(() => ResourceLoad.SaveFile([1, 2, 3], path));
        // In Lua, pcall turns the exception into a first result of false, so the script itself
        // runs to its end.
        var results = InstanceManager.Lua.Lua.DoString($"return pcall(TarnCore.ResourceLoad.SaveJson, {{}}, '{path}')");
        Assert.Equal(false, results[0]);

        // One refusal comes from the direct call and one from the script, and both log the path as
        // it was given.
        Assert.Equal(2, box.Host.Log.Count("SaveFile refused: " + path + " lies outside the data folder"));
        Assert.False(File.Exists(Path.Combine(box.Root, "out.txt")));
        Assert.Empty(Directory.EnumerateFiles(box.DataDir, "out.txt", SearchOption.AllDirectories));

        // A full path is fine as long as it stays inside the data folder.
        ResourceLoad.SaveFile([1], Path.Combine(box.DataDir, "KV", "save", "inside.bin"));
        Assert.Equal([1], File.ReadAllBytes(Path.Combine(box.DataDir, "KV", "save", "inside.bin")));
    }

    /// <summary>
    /// The match is by whole folder name and exact case: KV/saved and KV/Save are refused, and so
    /// is KV/save itself, because it names the folder and not a file in it.
    /// </summary>
    [Theory]
    [InlineData("KV/save/progress.json", true)]
    [InlineData("KV/save/a/b.json", true)]
    [InlineData("KV/game/notes.json", true)]
    [InlineData("{data}/KV/save/abs.json", true)]
    [InlineData("KV/update/Lua/Main.lua", false)]
    [InlineData("KV/update/appinfo.json", false)]
    [InlineData("KV/publish-number", false)]
    [InlineData("KV/save", false)]
    [InlineData("KV/saved/x.json", false)]
    [InlineData("KV/Save/x.json", false)]
    [InlineData("Logs/tarn.log", false)]
    [InlineData("Cache/script-bindings.txt", false)]
    [InlineData("{data}/KV/update/Lua/Main.lua", false)]
    public void Scripts_write_only_into_the_save_and_game_folders(string name, bool allowed)
    {
        var box = Boot(PackageForm.Directory);
        var path = name.Replace("{data}", box.DataDir);
        var full = Path.Combine(box.DataDir, name.Replace("{data}/", ""));
        // The parentheses cut each pcall to its first result, so exactly two booleans come back,
        // one for each kind of save.
        var results = InstanceManager.Lua.Lua.DoString(
            $"return (pcall(TarnCore.ResourceLoad.SaveJson, {{ 1 }}, '{path}')), (pcall(TarnCore.ResourceLoad.SavePrivateJson, {{ 1 }}, '{path}.json'))");
        Assert.Equal(new object[] { allowed, allowed }, results);
        // The direct call obeys the same folder limits as the scripts do.
        var saved = Record.Exception(() => ResourceLoad.SaveFile([120], path + ".bin"));
        Assert.Equal(allowed, saved == null);
        Assert.Equal(allowed, File.Exists(full));
        Assert.Equal(allowed, File.Exists(full + ".json"));
        Assert.Equal(allowed, File.Exists(full + ".bin"));
        // Three saves were tried, to the path itself and to the path with .json and .bin added.
        // All three lines contain the searched text, so a refused name counts 3.
        Assert.Equal(allowed ? 0 : 3, box.Host.Log.Count("SaveFile refused, scripts write only into KV/save and KV/game : " + path));
    }

    /// <summary>
    /// The bytes 72 and 105 are the letters of "Hi", so both forms must give the same file.
    /// </summary>
    [Theory]
    [InlineData("{ 72, 105 }")]
    [InlineData("'Hi'")]
    public void A_script_saves_a_file_from_a_table_of_bytes_or_a_string(string data)
    {
        var box = Boot(PackageForm.Directory);
        InstanceManager.Lua.Lua.DoString($"TarnCore.ResourceLoad.SaveFile({data}, 'KV/save/x.bin')");
        Assert.Equal("Hi"u8.ToArray(), File.ReadAllBytes(Path.Combine(box.DataDir, "KV", "save", "x.bin")));
    }

    [Fact]
    public void ClearFolder_empties_a_directory_with_read_only_files_and_never_follows_links()
    {
        var box = Boot(PackageForm.Directory);
        var dir = Path.Combine(box.DataDir, "old");
        var nested = Path.Combine(dir, "a", "b");
        Directory.CreateDirectory(nested);
        var locked = Path.Combine(nested, "locked.txt");
        File.WriteAllText(locked, "x");
        // On Windows a read-only file cannot be deleted until the attribute is removed, so
        // clearing has to deal with it.
        File.SetAttributes(locked, FileAttributes.ReadOnly);
        var outside = Path.Combine(box.Root, "outside");
        Directory.CreateDirectory(outside);
        File.WriteAllText(Path.Combine(outside, "keep.txt"), "keep");
        // The link itself has to go, but its target must keep its file; following the link would
        // delete keep.txt outside the folder.
        Directory.CreateSymbolicLink(Path.Combine(dir, "link"), outside);

        FileUtils.Instance.ClearFolder(dir);

        // Only the contents are removed, and the folder itself stays.
        Assert.True(Directory.Exists(dir));
        Assert.Empty(Directory.EnumerateFileSystemEntries(dir));
        Assert.True(File.Exists(Path.Combine(outside, "keep.txt")));
        Assert.True(FileUtils.Instance.IsDirectoryExit(dir));
        Assert.False(FileUtils.Instance.IsDirectoryExit(null));
    }

    [Fact]
    public void SubAndroidAssetsPath_drops_the_content_path()
    {
        var box = Boot(PackageForm.Archive);

        // The slash after the content path is kept, so the result starts with it.
        Assert.Equal("/pkg/c.txt", FileUtils.Instance.SubAndroidAssetsPath(box.ContentPath + "/pkg/c.txt"));
    }
}
