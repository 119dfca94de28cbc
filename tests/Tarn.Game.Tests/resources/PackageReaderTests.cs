/*
 * Exercises ApkReader and ObbReader against real files in a temporary sandbox, with the shipped
 * content laid out as a folder or as a zip. Tests on ordinary content go through Boot, which fills
 * the sandbox, writes it to disk and starts the engine host. Tests that need a damaged or unusual
 * archive write it themselves and then boot the sandbox with writePackage set to false, so that
 * their zip is the one read. The readers are reached through static Instance members, and each
 * test boots a host before using them.
 */
using System.Text;
using Tarn.Engine;
using TarnCore;

namespace Tarn.Game.Tests.resources;

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other, which matters because
/// the readers under test are reached through process-wide statics.
/// </summary>
[Collection(ProcessWideCollection.Name)]
public sealed class PackageReaderTests : IDisposable
{
    /// <summary>
    /// Null until a test creates its sandbox. xUnit builds a new instance of the class for each
    /// test case, so Dispose has one sandbox to remove.
    /// </summary>
    private ResourceSandbox _box;

    public void Dispose() => _box?.Dispose();

    /// <summary>
    /// Registers the same content for both forms; the sandbox adds the "assets/" prefix only when
    /// it writes a zip. The Obb entry also makes it write main.obb and configure the device service
    /// with its path.
    /// </summary>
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
        // With "2" appended, the path still starts with the content path as a string but names a
        // sibling folder, so a plain prefix comparison would wrongly match.
        Assert.False(apk.Contains(box.ContentPath + "2/pkg/Config/a.json"));
        Assert.Matches(@"^apkreader \d", box.Host.Log.Lines.Single(l => l.Message.StartsWith("apkreader")).Message);
    }

    [Fact]
    public void ReadAll_of_a_directory_entry_is_empty_and_it_is_never_copied()
    {
        Boot(PackageForm.Archive);

        // An empty array means the entry exists without data, while a missing entry gives null.
        // The sandbox writes this directory entry only in archive form.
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
        // The entry exists, but a relative name does not say which archive it belongs to, so only
        // a path through main.obb finds it.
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

        // The relative destination is resolved against DataDir. UpdateDir is built from
        // GameConst.GameName, so the check below also relies on that name being "KV".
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
        // Attribute arguments must be constants and the sandbox root is random, so the cases carry
        // placeholders. For example, "KV/../../escaped.json" climbs from data/KV to the root, and
        // "{data}2" becomes a sibling that shares the data folder's path as a string prefix.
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
        // Written with an empty prefix so the names reach the zip unchanged. In the second, the
        // two ".." steps cancel "pkg" and "assets", leaving evil.txt outside the assets folder.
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

    /// <summary>Rewrites the sizes an archive's headers claim for its one entry, local header and directory alike.</summary>
    private static void ClaimSizes(string archive, uint? uncompressed, uint? compressed)
    {
        var bytes = File.ReadAllBytes(archive);
        // Tries every byte offset instead of parsing the zip, so it relies on the entry's data not
        // containing either signature. The bound of 30 covers the furthest write, which ends at
        // offset 28.
        for (var i = 0; i + 30 < bytes.Length; i++)
        {
            var signature = BitConverter.ToUInt32(bytes, i);
            // The local header keeps its sizes at 18 and 22, the central directory at 20 and 24.
            var at = signature switch { 0x04034b50 => 18, 0x02014b50 => 20, _ => -1 };
            if (at < 0) continue;
            // A null argument leaves that field as the archive wrote it, so a test can falsify one
            // size and keep the other true.
            if (compressed is { } c) BitConverter.TryWriteBytes(bytes.AsSpan(i + at), c);
            if (uncompressed is { } u) BitConverter.TryWriteBytes(bytes.AsSpan(i + at + 4), u);
        }
        File.WriteAllBytes(archive, bytes);
    }

    [Theory]
    // What the entry's headers claim; the reason the read is refused.
    [InlineData(3_000_000_000u, null, "package entry assets/pkg/Release/db/static.db claims 3000000000 bytes from")]
    [InlineData(300_000_000u, 300_000u, "package entry assets/pkg/Release/db/static.db claims 300000 compressed bytes, more than the whole archive's")]
    [InlineData(270_000_000u, 270_000_000u, "package entry assets/pkg/Release/db/static.db claims 270000000 compressed bytes")]
    public void An_archive_entry_whose_claimed_size_cannot_be_believed_is_refused_before_anything_is_allocated(uint claimed, uint? compressed, string reason)
    {
        var box = new ResourceSandbox(PackageForm.Archive);
        _box = box;
        Directory.CreateDirectory(box.Root);
        var archive = box.ContentDir + ".zip";
        // The 4096 zero bytes make an archive far smaller than 300000 bytes. The first case keeps
        // the true compressed size and claims 3000000000 bytes from it; the other two claim more
        // compressed data than the file holds.
        ResourceSandbox.WriteArchive(archive, new Dictionary<string, byte[]> { ["assets/pkg/Release/db/static.db"] = new byte[4096] }, "");
        ClaimSizes(archive, claimed, compressed);
        box.Boot(writePackage: false);

        var read = Assert.Throws<InvalidDataException>(() => ApkReader.Instance.ReadAll("pkg/Release/db/static.db"));
        Assert.StartsWith(reason, read.Message);
        // Copying must fail with the same message as reading, and before a destination file
        // appears.
        var copy = Assert.Throws<InvalidDataException>(() => ApkReader.Instance.CopyFile("pkg/Release/db/static.db", "KV/update/static.db"));
        Assert.Equal(read.Message, copy.Message);
        Assert.False(File.Exists(Path.Combine(box.UpdateDir, "static.db")));
        // The file resolver reads it as unreadable, with the reason in the log.
        Assert.Null(FileUtils.Instance.GetDataFromFile(box.ContentPath + "/pkg/Release/db/static.db"));
        Assert.True(box.Logged(reason));
    }

    [Fact]
    public void An_entry_over_the_size_limit_is_refused_even_when_its_claim_could_be_true()
    {
        var box = new ResourceSandbox(PackageForm.Archive);
        _box = box;
        Directory.CreateDirectory(box.Root);
        var archive = box.ContentDir + ".zip";
        // The data really is this long, so the headers are truthful and only the limit can refuse
        // it. One byte over pins the boundary.
        ResourceSandbox.WriteArchive(archive, new Dictionary<string, byte[]> { ["assets/pkg/big.bin"] = new byte[PackageReader.MaxEntryBytes + 1] }, "");
        box.Boot(writePackage: false);

        var e = Assert.Throws<InvalidDataException>(() => ApkReader.Instance.ReadAll("pkg/big.bin"));
        Assert.Equal($"package entry assets/pkg/big.bin claims {PackageReader.MaxEntryBytes + 1} bytes, over the limit of {PackageReader.MaxEntryBytes}", e.Message);
    }
}
