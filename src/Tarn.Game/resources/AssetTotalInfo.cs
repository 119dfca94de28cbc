namespace TarnCore;

/// <summary>The bundle index "assetinfo.json": every downloadable file, by list.</summary>
public sealed class AssetTotalInfo
{
    public List<AssetInfo> allAssetBundles = new();
    public List<AssetInfo> allLuaAsset = new();
    public List<AssetInfo> configAsset = new();
    public List<AssetInfo> needReleaseAsset = new();

    /// <summary>Null for a sound index, else the reason: every entry needs a name, used once in the whole index, a hash and a size.</summary>
    public string Problem()
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        return Check(allAssetBundles, nameof(allAssetBundles), names)
            ?? Check(allLuaAsset, nameof(allLuaAsset), names)
            ?? Check(configAsset, nameof(configAsset), names)
            ?? Check(needReleaseAsset, nameof(needReleaseAsset), names);
    }

    private static string Check(List<AssetInfo> list, string listName, HashSet<string> names)
    {
        if (list == null) return listName + " is null";
        foreach (var entry in list)
        {
            if (entry == null || string.IsNullOrEmpty(entry.bundleName)) return listName + " has an entry without bundleName";
            var name = entry.bundleName;
            if (!names.Add(name)) return name + " is listed twice";
            if (string.IsNullOrEmpty(entry.hash)) return name + " has no hash";
            if (entry.fileSize < 0) return name + " has a negative fileSize";
            if (entry.resources == null || entry.depends == null || entry.resources.Contains(null) || entry.depends.Contains(null))
                return name + " has null resources or depends";
        }
        return null;
    }
}
