using System.IO.Compression;
using System.Text;
using Tarn.Engine;
using TarnCore;

namespace Tarn.Game.Tests.resources;

public enum PackageForm
{
    Directory,
    Archive,
}

/// <summary>
/// A temporary data folder and content (a StreamingAssets folder, or the same tree as "StreamingAssets.zip"
/// with entries under "assets/"), an optional expansion archive, and the engine host on top of them.
/// Content and archive are written by <see cref="Boot"/>; the update directory can be written any time.
/// </summary>
public sealed class ResourceSandbox : IDisposable
{
    private readonly Dictionary<string, byte[]> _package = new(StringComparer.Ordinal);
    private readonly Dictionary<string, byte[]> _obb = new(StringComparer.Ordinal);

    public ResourceSandbox(PackageForm form = PackageForm.Directory)
    {
        Form = form;
        Root = Path.Combine(Path.GetTempPath(), "tarn-res-" + Guid.NewGuid().ToString("N"));
        DataDir = Path.Combine(Root, "data");
        ContentDir = Path.Combine(Root, "StreamingAssets");
        Directory.CreateDirectory(DataDir);
    }

    public PackageForm Form { get; }

    public string Root { get; }

    public string DataDir { get; }

    /// <summary>The engine's streaming-assets path (a folder in directory form; absent, beside its ".zip", in archive form).</summary>
    public string ContentDir { get; }

    public string UpdateDir => Path.Combine(DataDir, GameConst.GameName, "update");

    public string ObbPath => Path.Combine(Root, "main.obb");

    public EngineHost Host { get; private set; }

    /// <summary>A file of the shipped content, by its path under StreamingAssets (for example "pkg/appinfo.json").</summary>
    public ResourceSandbox Package(string relativePath, string text)
    {
        _package[relativePath] = Encoding.UTF8.GetBytes(text);
        return this;
    }

    public ResourceSandbox Obb(string entryName, string text)
    {
        _obb[entryName] = Encoding.UTF8.GetBytes(text);
        return this;
    }

    public string Update(string relativePath, string text)
    {
        var path = Path.Combine(UpdateDir, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path));
        File.WriteAllText(path, text);
        // The records are read on their own terms; every other update file is one the update path listed.
        if (relativePath is not (PathConst.APP_INFO_FILE_NAME or PathConst.ASSET_INFO_FILE_NAME)) AppliedIndex.Admit(path);
        return path;
    }

    /// <summary>Writes the content (unless a test wrote its own) and the expansion archive, then starts the host.</summary>
    public EngineHost Boot(bool writePackage = true)
    {
        if (writePackage && Form == PackageForm.Directory) WriteFolder(ContentDir, _package);
        if (writePackage && Form == PackageForm.Archive) WriteArchive(ContentDir + ".zip", _package, "assets/", "assets/pkg/emptydir/");
        if (_obb.Count > 0) WriteArchive(ObbPath, _obb, "");
        Host = new EngineHost(new EngineOptions { RethrowExceptions = true, PersistentDataPath = DataDir, StreamingAssetsPath = ContentDir });
        // The device service reads the archive's path from the services library's one settings file (tests with an
        // archive run alone); the others leave the file alone.
        if (_obb.Count > 0) services.Qelcore.Configure("device.obb_path = " + ObbPath);
        return Host;
    }

    /// <summary>The content path as the game sees it: the folder, or the archive form.</summary>
    public string ContentPath => Form == PackageForm.Directory ? ContentDir : "jar:file://" + ContentDir + ".zip!/assets";

    public bool Logged(string fragment) => Host.Log.Contains(fragment);

    public static void WriteArchive(string path, IReadOnlyDictionary<string, byte[]> files, string prefix, params string[] directories)
    {
        using var zip = ZipFile.Open(path, ZipArchiveMode.Create);
        foreach (var dir in directories) zip.CreateEntry(dir);
        foreach (var (name, data) in files)
        {
            using var stream = zip.CreateEntry(prefix + name).Open();
            stream.Write(data);
        }
    }

    private static void WriteFolder(string root, IReadOnlyDictionary<string, byte[]> files)
    {
        Directory.CreateDirectory(root);
        foreach (var (name, data) in files)
        {
            var path = Path.Combine(root, name);
            Directory.CreateDirectory(Path.GetDirectoryName(path));
            File.WriteAllBytes(path, data);
        }
    }

    public void Dispose()
    {
        Host?.Dispose();
        if (_obb.Count > 0) services.Qelcore.Configure();
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temp folder is harmless.
        }
    }
}
