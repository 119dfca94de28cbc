namespace Tarn.Engine;

/// <summary>A world's open bundles, and the assets left behind by bundles closed without their objects.</summary>
internal sealed class AssetBundleRegistry
{
    private readonly List<AssetBundle> _open = new();
    private readonly List<EngineObject> _orphans = new();

    public IReadOnlyList<AssetBundle> Open => _open;

    public void Add(AssetBundle bundle)
    {
        if (!_open.Contains(bundle)) _open.Add(bundle);
    }

    public void Remove(AssetBundle bundle) => _open.Remove(bundle);

    public void AddOrphans(IEnumerable<EngineObject> assets)
    {
        lock (_orphans) _orphans.AddRange(assets);
    }

    /// <summary>Hands over the orphans and forgets them.</summary>
    public EngineObject[] TakeOrphans()
    {
        lock (_orphans)
        {
            var all = _orphans.ToArray();
            _orphans.Clear();
            return all;
        }
    }

    /// <summary>Closes every open bundle, with or without the objects loaded from them.</summary>
    public void UnloadAll(bool unloadAllObjects)
    {
        foreach (var b in _open.ToArray()) b.Unload(unloadAllObjects);
    }
}
