namespace Tarn.Engine;

/// <summary>What an importer gets: the asset's bytes, its path, and a way to reach the assets it refers to.</summary>
public sealed class AssetImportContext
{
    internal AssetImportContext(AssetBundle bundle, string path, string kind, byte[] bytes)
    {
        Bundle = bundle;
        Path = path;
        Kind = kind;
        Bytes = bytes;
    }

    public AssetBundle Bundle { get; }

    public string Path { get; }

    public string Kind { get; }

    public byte[] Bytes { get; }

    public string Text => TextAsset.DecodeUtf8(Bytes);

    /// <summary>An asset referred to by path, from this bundle or any open bundle; null when none holds it.</summary>
    public T Resolve<T>(string assetPath) where T : class => AssetBundle.FindLoadedAsset(assetPath, typeof(T), Bundle) as T;
}
