namespace Tarn.Engine;

/// <summary>What an importer gets: the asset's bytes, its path, and a way to reach the assets it refers to.</summary>
public sealed class AssetImportContext
{
    private readonly Func<byte[]> _read;
    private byte[] _bytes;

    internal AssetImportContext(AssetBundle bundle, string path, string kind, byte[] bytes)
    {
        Bundle = bundle;
        Path = path;
        Kind = kind;
        _bytes = bytes;
    }

    /// <summary>An asset whose bytes are read when the importer first asks for them.</summary>
    internal AssetImportContext(AssetBundle bundle, string path, string kind, Func<byte[]> read)
    {
        Bundle = bundle;
        Path = path;
        Kind = kind;
        _read = read;
    }

    public AssetBundle Bundle { get; }

    public string Path { get; }

    public string Kind { get; }

    public byte[] Bytes => _bytes ??= ReadNow();

    /// <summary>Whether reading the bytes failed: the bundle's fault, not the asset's.</summary>
    internal bool ReadFailed { get; private set; }

    private byte[] ReadNow()
    {
        try
        {
            return _read();
        }
        catch
        {
            ReadFailed = true;
            throw;
        }
    }

    /// <summary>
    /// The bytes read on a worker thread, for an importer that can hand out its asset before they are needed. A read
    /// that fails gives no bytes, with the reason in the log.
    /// </summary>
    public Task<byte[]> ReadInBackground()
    {
        if (_bytes != null || _read == null) return Task.FromResult(Bytes);
        var read = _read;
        var what = $"Bundle '{Bundle?.Name}': asset '{Path}'";
        return Task.Run(() =>
        {
            try
            {
                return read();
            }
            catch (Exception e) when (e is IOException or InvalidDataException or ObjectDisposedException)
            {
                EngineDebug.LogError($"{what} could not be read: {e.Message}");
                return Array.Empty<byte>();
            }
        });
    }

    public string Text => TextAsset.DecodeUtf8(Bytes);

    /// <summary>An asset referred to by path, from this bundle or any open bundle; null when none holds it.</summary>
    public T Resolve<T>(string assetPath) where T : class => AssetBundle.FindLoadedAsset(assetPath, typeof(T), Bundle) as T;
}
