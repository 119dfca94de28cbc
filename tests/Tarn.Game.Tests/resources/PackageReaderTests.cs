using System.Text;
using Tarn.Engine;
using TarnCore;

namespace Tarn.Game.Tests.resources;

public sealed class PackageReaderTests : IDisposable
{
    private ResourceSandbox _box;

    public void Dispose() => _box?.Dispose();

    private ResourceSandbox Boot(PackageForm form)
    {
        _box = new ResourceSandbox(form)
            .Package("pkg/Config/a.json", "{\"a\":1}")
            .Package("gameconfig.json", "{}")
            .Obb("res/ui.ab", "obb bundle");
        _box.Boot();
        return _box;
    }

    [Theory]
    [InlineData(PackageForm.Directory)]
    [InlineData(PackageForm.Archive)]
    public void Content_path_and_relative_name_map_to_the_same_entry_under_assets(PackageForm form)
    {
        var box = Boot(form);
        var apk = ApkReader.Instance;

        Assert.Equal(box.ContentPath, apk.AssetsPath);
        Assert.Equal("assets/pkg/Config/a.json", apk.PathTransform(box.ContentPath + "/pkg/Config/a.json"));
        Assert.Equal("assets/pkg/Config/a.json", apk.PathTransform("pkg\\Config\\a.json"));
        Assert.True(apk.Contains(box.ContentPath + "/pkg/Config/a.json"));
        Assert.Equal("{\"a\":1}", Encoding.UTF8.GetString(apk.ReadAll("pkg/Config/a.json")));
        Assert.Null(apk.ReadAll("pkg/Config/missing.json"));
        Assert.False(apk.Contains(box.ContentPath + "2/pkg/Config/a.json"));
        Assert.Matches(@"^apkreader \d", box.Host.Log.Lines.Single(l => l.Message.StartsWith("apkreader")).Message);
    }

    [Fact]
    public void ReadAll_of_a_directory_entry_is_empty_and_it_is_never_copied()
    {
        Boot(PackageForm.Archive);

        Assert.Empty(ApkReader.Instance.ReadAll("pkg/emptydir/"));
        Assert.True(ApkReader.Instance.GetEntry("pkg/emptydir/").IsDirectory);
        Assert.False(ApkReader.Instance.CopyFile("pkg/emptydir/", "out/dir"));
    }

    [Fact]
    public void The_expansion_archive_only_answers_paths_that_run_through_it()
    {
        var box = Boot(PackageForm.Directory);
        var obb = ObbReader.Instance;

        Assert.Equal(box.ObbPath, obb.ObbPath);
        Assert.True(obb.Contains(box.ObbPath + "/res/ui.ab"));
        Assert.Equal("obb bundle", Encoding.UTF8.GetString(obb.ReadAll(box.ObbPath + "/res/ui.ab")));
        Assert.False(obb.Contains("res/ui.ab"));
        Assert.Null(obb.GetEntry(box.Root + "/other.obb/res/ui.ab"));
        Assert.True(box.Logged("obbreader "));
    }

    [Theory]
    [InlineData(PackageForm.Directory)]
    [InlineData(PackageForm.Archive)]
    public void CopyFile_with_a_relative_destination_writes_under_the_data_folder(PackageForm form)
    {
        var box = Boot(form);

        Assert.True(ApkReader.Instance.CopyFile("pkg/Config/a.json", "KV/update/Config/a.json"));

        Assert.Equal("{\"a\":1}", File.ReadAllText(Path.Combine(box.UpdateDir, "Config/a.json")));
        Assert.False(ApkReader.Instance.CopyFile("pkg/Config/missing.json", "KV/update/missing.json"));
    }

    [Theory]
    [InlineData("../escaped.json")]
    [InlineData("KV/../../escaped.json")]
    [InlineData("{root}/escaped.json")]
    [InlineData("{data}/../escaped.json")]
    [InlineData("{data}2/escaped.json")]
    public void CopyFile_refuses_destinations_outside_the_data_folder(string dest)
    {
        var box = Boot(PackageForm.Archive);
        dest = dest.Replace("{root}", box.Root).Replace("{data}", box.DataDir);

        Assert.False(ApkReader.Instance.CopyFile("pkg/Config/a.json", dest));

        Assert.True(box.Logged("CopyFile refused: " + dest + " lies outside the data folder"));
        Assert.False(File.Exists(Path.Combine(box.Root, "escaped.json")));
        Assert.False(Directory.Exists(box.DataDir + "2"));
    }

    [Fact]
    public void Archive_entries_whose_names_leave_the_folder_are_not_indexed()
    {
        var box = new ResourceSandbox(PackageForm.Archive);
        _box = box;
        Directory.CreateDirectory(box.Root);
        var files = new Dictionary<string, byte[]>
        {
            ["assets/pkg/ok.txt"] = "ok"u8.ToArray(),
            ["assets/pkg/../../evil.txt"] = "evil"u8.ToArray(),
            ["/assets/abs.txt"] = "abs"u8.ToArray(),
        };
        ResourceSandbox.WriteArchive(box.ContentDir + ".zip", files, "");
        box.Boot(writePackage: false);

        Assert.True(ApkReader.Instance.Contains("pkg/ok.txt"));
        Assert.False(ApkReader.Instance.Contains("pkg/../../evil.txt"));
        Assert.True(box.Logged("package entry assets/pkg/../../evil.txt skipped: its name leads outside the package"));
        Assert.True(box.Logged("package entry /assets/abs.txt skipped: its name leads outside the package"));
    }

    [Fact]
    public void An_archive_that_cannot_be_opened_reads_as_empty_with_a_warning()
    {
        var box = new ResourceSandbox(PackageForm.Archive);
        _box = box;
        Directory.CreateDirectory(box.Root);
        File.WriteAllText(box.ContentDir + ".zip", "not a zip archive");
        box.Boot(writePackage: false);

        Assert.False(ApkReader.Instance.Contains("pkg/appinfo.json"));
        Assert.Contains(box.Host.Log.Lines, l => l.Level == LogLevel.Warning && l.Message.StartsWith("apkreader can not open"));
    }
}
