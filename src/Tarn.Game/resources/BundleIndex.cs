namespace TarnCore;

/// <summary>The bundle index as the registry looks it up: resource keys, their directories, and the bundles by name.</summary>
internal sealed class BundleIndex
{
    public readonly Dictionary<string, FileItem> FileDic = new();
    public readonly Dictionary<string, List<string>> DirDic = new();
    public readonly Dictionary<string, AssetInfo> AssetInfoDic = new();

    /// <summary>Keys lose a ".lua" suffix; the first bundle listing a key keeps it, and every listing counts for its directory.</summary>
    public BundleIndex(AssetTotalInfo index)
    {
        foreach (var info in index.allAssetBundles)
        {
            foreach (var res in info.resources)
            {
                var key = res.ResourceName.EndsWith(".lua", StringComparison.Ordinal) ? res.ResourceName[..^4] : res.ResourceName;
                if (FileDic.ContainsKey(key)) LogUtil.Log("repeat filename " + key);
                else FileDic.Add(key, new FileItem { path = res.ResourcePath, assetBundleName = info.bundleName });
                var dir = DirectoryOf(res.ResourcePath);
                if (!DirDic.TryGetValue(dir, out var keys)) DirDic[dir] = keys = new List<string>();
                keys.Add(key);
            }
            AssetInfoDic[info.bundleName] = info;
        }
    }

    private static string DirectoryOf(string path)
    {
        var slash = path.LastIndexOf('/');
        return slash < 0 ? "" : path[..slash];
    }
}
