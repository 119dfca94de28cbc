namespace Tarn.Engine;

/// <summary>An in-memory map of asset paths to assets: for tools that build assets in memory and for tests.</summary>
public sealed class AssetTable : IAssetResolver
{
    private readonly Dictionary<string, object> _byPath = new(StringComparer.Ordinal);
    private readonly Dictionary<object, string> _pathOf = new(ReferenceEqualityComparer.Instance);

    public void Add(string path, object asset)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(asset);
        if (_byPath.TryGetValue(path, out var old)) _pathOf.Remove(old);
        _byPath[path] = asset;
        _pathOf[asset] = path;
    }

    public object? Load(string path, Type type) =>
        path != null && _byPath.TryGetValue(path, out var asset) && type.IsInstanceOfType(asset) ? asset : null;

    public string? PathOf(object asset) => asset != null && _pathOf.TryGetValue(asset, out var path) ? path : null;
}
