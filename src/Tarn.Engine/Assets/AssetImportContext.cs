using System.Text.Json;

namespace Tarn.Engine;

/// <summary>What an importer gets: the asset's bytes, its path, and a way to reach the assets it refers to.</summary>
public sealed class AssetImportContext
{
    private readonly Func<byte[]> _read;
    private readonly Func<byte[]> _readApart;
    private byte[]? _bytes;

    /// <summary>
    /// An asset whose bytes are read when the importer first asks for them; <paramref name="readApart"/> reads them
    /// without holding up the other reads of the bundle, for <see cref="ReadInBackground"/>.
    /// </summary>
    internal AssetImportContext(AssetBundle bundle, string path, string kind, Func<byte[]> read, Func<byte[]> readApart)
    {
        Bundle = bundle;
        Path = path;
        Kind = kind;
        _read = read;
        _readApart = readApart;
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
        if (_bytes != null) return Task.FromResult(_bytes);
        var read = ReadApartOrNothing();
        return Task.Run(read);
    }

    /// <summary>
    /// The bytes when first asked for, read then on the asking thread, for an importer whose asset may never need them;
    /// a read that fails gives no bytes, with the reason in the log.
    /// </summary>
    public Lazy<byte[]> ReadWhenAsked()
    {
        if (_bytes != null) return new Lazy<byte[]>(_bytes);
        return new Lazy<byte[]>(ReadApartOrNothing());
    }

    private Func<byte[]> ReadApartOrNothing()
    {
        var read = _readApart;
        var what = $"Bundle '{Bundle?.Name}': asset '{Path}'";
        return () =>
        {
            try
            {
                return read();
            }
            catch (Exception e)
            {
                // Whatever went wrong, it is told here: the bytes are waited for where a failure could not be handled.
                EngineDebug.LogError($"{what} could not be read: {e.Message}");
                return Array.Empty<byte>();
            }
        };
    }

    public string Text => TextAsset.DecodeUtf8(Bytes);

    /// <summary>An asset referred to by path, from this bundle or any open bundle; null when none holds it.</summary>
    public T? Resolve<T>(string assetPath) where T : class => AssetBundle.FindLoadedAsset(assetPath, typeof(T), Bundle) as T;

    /// <summary>Resolves the assets this one names, preferring its own bundle.</summary>
    internal IAssetResolver Resolver => new BundleAssetResolver(Bundle);

    /// <summary>Reads the asset as a JSON document; errors name its path.</summary>
    internal T ReadJson<T>(Func<AssetJson, JsonElement, T> read)
    {
        var json = new AssetJson(Path);
        using var doc = json.Parse(Text);
        return read(json, doc.RootElement);
    }
}
