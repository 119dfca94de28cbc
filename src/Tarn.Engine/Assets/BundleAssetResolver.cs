namespace Tarn.Engine;

/// <summary>Resolves asset paths inside data files against the open bundles, the file's own bundle first.</summary>
public sealed class BundleAssetResolver : IAssetResolver
{
    private readonly AssetBundle? _preferred;

    public BundleAssetResolver(AssetBundle? preferred = null) => _preferred = preferred;

    public object? Load(string path, Type type) => AssetBundle.FindLoadedAsset(path, type, _preferred);

    public string? PathOf(object asset) => asset is Asset { AssetPath.Length: > 0 } a ? a.AssetPath : null;
}
