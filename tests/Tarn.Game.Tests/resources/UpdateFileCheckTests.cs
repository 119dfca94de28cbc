using System.Text;
using TarnCore;

namespace Tarn.Game.Tests.resources;

/// <summary>Update folder files are used only as the applied index lists them; anything else is set aside for a fetch.</summary>
public sealed class UpdateFileCheckTests : IDisposable
{
    private readonly ResourceSandbox _box = new ResourceSandbox(PackageForm.Directory).Package("pkg/Lua/Main.lua", "return 'shipped'");

    public void Dispose() => _box.Dispose();

    private string UpdateFile => Path.Combine(_box.UpdateDir, "Lua", "Main.lua");

    private string Resolve()
    {
        _box.Boot();
        ResourceLoad.InitSearchPaths();
        return Encoding.UTF8.GetString(FileUtils.Instance.GetDataFromFile("Lua/Main.lua"));
    }

    [Theory]
    // How the update folder's file came to be; what the game then runs.
    [InlineData("applied", "return 'updated'")]
    [InlineData("planted, no index lists it", "return 'shipped'")]
    [InlineData("changed after it was applied, same size", "return 'shipped'")]
    [InlineData("grown after it was applied", "return 'shipped'")]
    public void A_file_of_the_update_folder_is_used_only_as_the_applied_index_lists_it(string how, string runs)
    {
        var record = _box.Update("appinfo.json", new AppInfo { appVersion = "1.0", assetTotalHash = "applied", isReleaseOk = true }.ToJson());
        Directory.CreateDirectory(Path.GetDirectoryName(UpdateFile)!);
        File.WriteAllText(UpdateFile, "return 'updated'");
        if (how != "planted, no index lists it") AppliedIndex.Admit(UpdateFile);
        if (how == "changed after it was applied, same size") File.WriteAllText(UpdateFile, "return 'planted'");
        if (how == "grown after it was applied") File.AppendAllText(UpdateFile, " os.exit()");

        Assert.Equal(runs, Resolve());

        var trusted = runs == "return 'updated'";
        Assert.Equal(trusted, File.Exists(UpdateFile));
        Assert.Equal(!trusted, File.Exists(Path.Combine(_box.DataDir, "KV", "update-set-aside", "Lua", "Main.lua")));
        Assert.Equal(!trusted, _box.Logged("update file Lua/Main.lua is not the applied one ("));
        // One line says it; an update folder without an index of its own has nothing to drop the file from.
        Assert.False(_box.Logged("the update index could not drop"));
        // Set aside, the file is fetched again: the index no longer lists it and the record's hash is forgotten.
        ResourceLoad.ClearLocalAppInfo();
        Assert.Equal(trusted ? "applied" : "", ResourceLoad.GetLocalAppInfo().assetTotalHash ?? "");
        Assert.Equal(trusted, File.Exists(record) && File.Exists(Path.Combine(_box.UpdateDir, "assetinfo.json"))
            && File.ReadAllText(Path.Combine(_box.UpdateDir, "assetinfo.json")).Contains("Lua/Main.lua"));
    }

    [Fact]
    public void An_applied_file_is_hashed_once_until_it_changes()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(UpdateFile)!);
        File.WriteAllText(UpdateFile, "return 'updated'");
        AppliedIndex.Admit(UpdateFile);
        Assert.Equal("return 'updated'", Resolve());

        // Resolved again after a purge, the unchanged file passes on its size and time alone, without being read: bytes
        // changed under the same size and time go unseen; a change of either is seen.
        var time = File.GetLastWriteTimeUtc(UpdateFile);
        File.WriteAllText(UpdateFile, "return 'UPDATED'");
        File.SetLastWriteTimeUtc(UpdateFile, time);
        FileUtils.Instance.PurgeCachedEntries();
        Assert.Equal("return 'UPDATED'", Encoding.UTF8.GetString(FileUtils.Instance.GetDataFromFile("Lua/Main.lua")));
        File.WriteAllText(UpdateFile, "return 'changed'");
        File.SetLastWriteTimeUtc(UpdateFile, DateTime.UtcNow.AddMinutes(1));
        FileUtils.Instance.PurgeCachedEntries();
        Assert.Equal("return 'shipped'", Encoding.UTF8.GetString(FileUtils.Instance.GetDataFromFile("Lua/Main.lua")));
    }
}
