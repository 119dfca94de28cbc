using System.IO.Compression;

namespace Tarn.Engine;

/// <summary>
/// A bundle file: a zip archive with a manifest ("bundle.json") naming typed assets by path. Assets load
/// on demand and are cached, so two loads of one path give the same object. Open bundles belong to the running world.
/// </summary>
public sealed partial class AssetBundle
{
    /// <summary>The file extension of bundle files.</summary>
    public const string Extension = ".bundle";

    private readonly ZipArchive _zip;
    private readonly Dictionary<string, AssetBundleManifest.Item> _byPath = new(StringComparer.OrdinalIgnoreCase);
    private readonly Dictionary<string, AssetBundleManifest.Item> _byShortName = new(StringComparer.OrdinalIgnoreCase);
    private readonly Dictionary<string, object> _loaded = new(StringComparer.OrdinalIgnoreCase);
    private readonly object _zipLock = new();
    private readonly Func<Stream> _open;
    // The bundle file's real size, against which its entries' claimed sizes are checked.
    private readonly long _archiveLength;

    // A manifest lists assets by path: a few kilobytes; a claim of more is a damaged or hostile file.
    private const long MaxManifestBytes = 16L * 1024 * 1024;

    private AssetBundle(string path, Func<Stream> open, ZipArchive zip, AssetBundleManifest manifest, long archiveLength)
    {
        FilePath = path;
        _open = open;
        _archiveLength = archiveLength;
        _zip = zip;
        Name = manifest.name;
        foreach (var item in manifest.assets)
        {
            _byPath[item.path] = item;
            _byShortName.TryAdd(Path.GetFileNameWithoutExtension(item.path), item);
        }
        AssetPaths = manifest.assets.Select(a => a.path).ToArray();
    }

    public string Name { get; }

    public string FilePath { get; }

    public IReadOnlyList<string> AssetPaths { get; }

    public bool IsUnloaded { get; private set; }

    public static IReadOnlyList<AssetBundle> GetAllLoadedAssetBundles() => EngineWorld.Current?.Bundles.Open.ToArray() ?? Array.Empty<AssetBundle>();

    /// <summary>Opens a bundle file; a missing, truncated or foreign file gives a warning and null.</summary>
    public static AssetBundle? LoadFromFile(string path) => Logged(TryLoadFromFile(path, out var problem), path, problem);

    /// <summary>Opens a bundle file without logging; null and what was wrong (without the path) when it does not open.</summary>
    public static AssetBundle? TryLoadFromFile(string path, out string? problem) => Registered(TryOpen(path, out var error), error, out problem);

    /// <summary>Opens a bundle held in memory (read out of a package archive); bad bytes give a warning and null.</summary>
    public static AssetBundle? LoadFromMemory(byte[] data, string sourceName) =>
        Logged(TryLoadFromMemory(data, sourceName, out var problem), sourceName, problem);

    /// <summary>Opens in-memory bundle bytes without logging; null and what was wrong when they do not open.</summary>
    public static AssetBundle? TryLoadFromMemory(byte[] data, string sourceName, out string? problem) =>
        Registered(TryOpen(() => new MemoryStream(data ?? Array.Empty<byte>(), writable: false), sourceName, out var error), error, out problem);

    /// <summary>Opens a bundle on a pool thread; the request reports when it is done.</summary>
    public static AssetBundleCreateRequest LoadFromFileAsync(string path) => new(path, () =>
    {
        var b = TryOpen(path, out var problem);
        return (b, problem);
    });

    /// <summary>Opens in-memory bundle bytes on a pool thread.</summary>
    public static AssetBundleCreateRequest LoadFromMemoryAsync(byte[] data, string sourceName) => new(sourceName, () =>
    {
        var b = TryOpen(() => new MemoryStream(data ?? Array.Empty<byte>(), writable: false), sourceName, out var problem);
        return (b, problem);
    });

    /// <summary>The log line of a bundle that does not open: its path and what was wrong.</summary>
    public static string OpenFailure(string path, string? problem) => $"Cannot open bundle '{path}': {problem}";

    /// <summary>
    /// What was found wrong inside the open bundle (an entry whose bytes do not come out), or null: an asset missing
    /// from a damaged bundle is named as the bundle's damage, not as an asset that does not exist.
    /// </summary>
    public string? Damage { get; private set; }

    public bool Contains(string assetPath) => Find(assetPath) != null;

    /// <summary>Whether the asset at <paramref name="assetPath"/> was loaded already, so that a load of it only returns the cached object.</summary>
    public bool IsLoaded(string assetPath)
    {
        var item = Find(assetPath);
        return item != null && _loaded.ContainsKey(item.path);
    }

    public T? LoadAsset<T>(string assetPath) where T : class => LoadAsset(assetPath, typeof(T)) as T;

    /// <summary>The asset at <paramref name="assetPath"/> (full path or file name without extension) when it is a <paramref name="type"/>.</summary>
    public object? LoadAsset(string assetPath, Type type)
    {
        if (IsUnloaded) return null;
        var item = Find(assetPath);
        if (item == null) return null;
        var asset = LoadItem(item);
        return asset != null && type.IsInstanceOfType(asset) ? asset : null;
    }

    public T[] LoadAllAssets<T>() where T : class
    {
        var list = new List<T>();
        foreach (var path in AssetPaths)
            if (LoadAsset<T>(path) is { } t) list.Add(t);
        return list.ToArray();
    }

    public AssetBundleRequest LoadAssetAsync<T>(string assetPath) where T : class => new(this, assetPath, typeof(T), all: false);

    public AssetBundleRequest LoadAssetAsync(string assetPath, Type type) => new(this, assetPath, type, all: false);

    public AssetBundleRequest LoadAllAssetsAsync<T>() where T : class => new(this, "", typeof(T), all: true);

    /// <summary>Closes the bundle; with <paramref name="unloadAllLoadedObjects"/> its loaded assets are destroyed too.</summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        if (IsUnloaded) return;
        IsUnloaded = true;
        var registry = EngineWorld.Current?.Bundles;
        registry?.Remove(this);
        if (unloadAllLoadedObjects)
        {
            foreach (var asset in _loaded.Values)
                if (asset is EngineObject eo) eo.DestroyNow();
        }
        else
        {
            registry?.AddOrphans(_loaded.Values.OfType<EngineObject>());
        }
        _loaded.Clear();
        lock (_zipLock) _zip.Dispose();
    }

    public static void UnloadAllAssetBundles(bool unloadAllObjects) => EngineWorld.Current?.Bundles.UnloadAll(unloadAllObjects);

    /// <summary>An asset already loaded (or loadable) from an open bundle, <paramref name="preferred"/> first.</summary>
    internal static object? FindLoadedAsset(string assetPath, Type type, AssetBundle? preferred)
    {
        if (preferred != null && preferred.Contains(assetPath)) return preferred.LoadAsset(assetPath, type);
        var world = EngineWorld.Current;
        if (world == null) return null;
        foreach (var b in world.Bundles.Open)
        {
            if (b == preferred || !b.Contains(assetPath)) continue;
            if (preferred != null) world.OnBundleReference(preferred, b);
            return b.LoadAsset(assetPath, type);
        }
        return null;
    }

    internal AssetBundleManifest.Item? Find(string assetPath)
    {
        if (string.IsNullOrEmpty(assetPath)) return null;
        return _byPath.TryGetValue(assetPath, out var item) ? item : _byShortName.GetValueOrDefault(assetPath);
    }

    internal object? LoadItem(AssetBundleManifest.Item item)
    {
        if (_loaded.TryGetValue(item.path, out var cached)) return cached;
        var entry = item.entry;
        var ctx = new AssetImportContext(this, item.path, item.kind, () => ReadEntry(entry), () => ReadEntryApart(entry));
        object asset;
        try
        {
            asset = AssetImporters.Import(ctx);
        }
        catch (Exception e) when (!ctx.ReadFailed && e is InvalidDataException or FormatException or System.Text.Json.JsonException or AssetFormatException or ArgumentException)
        {
            EngineDebug.LogError($"Bundle '{Name}': asset '{item.path}' ({item.kind}) is faulty: {e.Message}");
            return null;
        }
        catch (Exception e) when (ctx.ReadFailed && e is IOException or InvalidDataException)
        {
            // A bundle cut short or damaged inside: its directory opened, an entry's bytes do not come out.
            Damage ??= $"asset '{item.path}' cannot be read: {e.Message}";
            EngineDebug.LogError($"Bundle '{Name}' is damaged: asset '{item.path}' cannot be read: {e.Message}");
            return null;
        }
        if (asset is Asset a)
        {
            a.Bundle = this;
            a.AssetPath = item.path;
            if (string.IsNullOrEmpty(a.Name)) a.Name = Path.GetFileNameWithoutExtension(item.path);
        }
        _loaded[item.path] = asset;
        return asset;
    }

    private byte[] ReadEntry(string entryName)
    {
        lock (_zipLock)
        {
            var entry = _zip.GetEntry(entryName) ?? throw new InvalidDataException($"Bundle '{Name}' has no entry '{entryName}'.");
            return ZipEntryLimits.ReadAll(entry, entryName, _archiveLength);
        }
    }

    /// <summary>
    /// An entry read through an archive of its own, so a worker can inflate a large entry while the bundle's other
    /// assets go on loading; it works after the bundle is unloaded too.
    /// </summary>
    private byte[] ReadEntryApart(string entryName)
    {
        using var zip = new ZipArchive(_open(), ZipArchiveMode.Read, leaveOpen: false);
        var entry = zip.GetEntry(entryName) ?? throw new InvalidDataException($"Bundle '{Name}' has no entry '{entryName}'.");
        return ZipEntryLimits.ReadAll(entry, entryName, _archiveLength);
    }

    internal static AssetBundle? TryOpen(string path, out string error) => TryOpen(() => File.OpenRead(path), path, out error);

    /// <summary>The bundle, or null with the reason in <paramref name="error"/> (empty on success).</summary>
    private static AssetBundle? TryOpen(Func<Stream> open, string path, out string error)
    {
        error = "";
        Stream? stream = null;
        try
        {
            stream = open();
            var zip = new ZipArchive(stream, ZipArchiveMode.Read, leaveOpen: false);
            var manifestEntry = zip.GetEntry(AssetBundleManifest.EntryName);
            if (manifestEntry == null)
            {
                zip.Dispose();
                error = "it is not a bundle (no manifest).";
                return null;
            }
            var manifest = FieldJson.FromJson<AssetBundleManifest>(
                TextAsset.DecodeUtf8(ZipEntryLimits.ReadAll(manifestEntry, AssetBundleManifest.EntryName, stream.Length, MaxManifestBytes)));
            foreach (var item in manifest.assets)
            {
                if (zip.GetEntry(item.entry) == null)
                {
                    zip.Dispose();
                    error = $"its entry '{item.entry}' of '{item.path}' is missing.";
                    return null;
                }
            }
            return new AssetBundle(path, open, zip, manifest, stream.Length);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or System.Text.Json.JsonException or NotSupportedException)
        {
            stream?.Dispose();
            error = e.Message;
            return null;
        }
    }

    internal static void Register(AssetBundle bundle) => EngineWorld.Require().Bundles.Add(bundle);

    private static AssetBundle? Registered(AssetBundle? bundle, string error, out string? problem)
    {
        problem = bundle == null ? error : null;
        if (bundle != null) Register(bundle);
        return bundle;
    }

    private static AssetBundle? Logged(AssetBundle? bundle, string path, string? problem)
    {
        if (bundle == null) EngineDebug.LogWarning(OpenFailure(path, problem));
        return bundle;
    }

    public override string ToString() => Name;
}
