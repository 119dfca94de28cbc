/*
 * Builds a bundle as a zip archive in two phases. Add, and AddText through it, only collects: a
 * manifest item and the bytes are stored under one generated entry name, and the writer returns
 * itself for chaining. Write then puts out the manifest first and the byte entries after it in the
 * order they were added; Save does the same into a file.
 */
using System.IO.Compression;
using System.Text;

namespace Tarn.Engine;

/// <summary>Writes bundle files: used by the content builder and by tests that need real bundles.</summary>
public sealed class AssetBundleWriter
{
    private readonly AssetBundleManifest _manifest = new();
    private readonly List<(string entry, byte[] bytes)> _entries = new();

    public AssetBundleWriter(string bundleName) => _manifest.name = bundleName ?? "";

    public AssetBundleWriter Add(string assetPath, string kind, byte[] bytes)
    {
        ArgumentException.ThrowIfNullOrEmpty(assetPath);
        ArgumentException.ThrowIfNullOrEmpty(kind);
        // One spelling per asset: "UI\Logo.PNG" and "ui/logo.png" both become "ui/logo.png", so
        // the second is refused as a duplicate.
        var path = assetPath.ToLowerInvariant().Replace('\\', '/');
        if (_manifest.assets.Exists(a => a.path == path)) throw new ArgumentException($"Asset '{path}' is already in bundle '{_manifest.name}'.");
        // Numbered by position, so the third asset is "a/2"; the asset path itself stays in the
        // manifest only.
        var entry = "a/" + _entries.Count.ToString(System.Globalization.CultureInfo.InvariantCulture);
        _manifest.assets.Add(new AssetBundleManifest.Item { path = path, kind = kind, entry = entry });
        _entries.Add((entry, bytes ?? Array.Empty<byte>()));
        return this;
    }

    public AssetBundleWriter AddText(string assetPath, string kind, string text) => Add(assetPath, kind, Encoding.UTF8.GetBytes(text));

    public IReadOnlyList<string> AssetPaths => _manifest.assets.Select(a => a.path).ToArray();

    /// <summary>Writes the bundle; entries are stored in a fixed order with fixed times, so equal input gives equal bytes.</summary>
    public void Save(string filePath)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(filePath))!);
        using var stream = File.Create(filePath);
        Write(stream);
    }

    public void Write(Stream stream)
    {
        var stamp = new DateTimeOffset(2000, 1, 1, 0, 0, 0, TimeSpan.Zero);
        // The zip's directory is written on dispose, so the stream holds a complete bundle only
        // once this method returns; it is left open for the caller.
        using var zip = new ZipArchive(stream, ZipArchiveMode.Create, leaveOpen: true);
        var manifest = zip.CreateEntry(AssetBundleManifest.EntryName, CompressionLevel.Optimal);
        manifest.LastWriteTime = stamp;
        // This writer must be closed before the loop, as a zip being created allows one open entry
        // at a time.
        using (var w = new StreamWriter(manifest.Open(), new UTF8Encoding(false)))
            w.Write(FieldJson.ToJson(_manifest, prettyPrint: true));
        foreach (var (entry, bytes) in _entries)
        {
            var e = zip.CreateEntry(entry, CompressionLevel.Optimal);
            e.LastWriteTime = stamp;
            using var s = e.Open();
            s.Write(bytes);
        }
    }
}
