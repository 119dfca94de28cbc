namespace TarnCore;

/// <summary>The bundle index as the registry looks it up: resource keys, their directories, and the bundles by name.</summary>
internal sealed class BundleIndex
{
    public readonly Dictionary<string, FileItem> m_fileDic = new();
    public readonly Dictionary<string, List<string>> m_dirDic = new();
    public readonly Dictionary<string, AssetInfo> m_assetInfoDic = new();
    /// <summary>
    /// Short names already resolved, to their keys: battles look the same few names up at every shot, hit and sound,
    /// and resolving builds new strings. Only found names are kept; a change of the patterns clears it.
    /// </summary>
    public readonly Dictionary<string, string> m_fullNames = new();

    /// <summary>Keys lose a ".lua" suffix; the first bundle listing a key keeps it, and every listing counts for its directory.</summary>
    public BundleIndex(AssetTotalInfo index)
    {
        foreach (var info in index.allAssetBundles)
        {
            foreach (var res in info.resources)
            {
                var key = res.ResourceName.EndsWith(".lua", StringComparison.Ordinal) ? res.ResourceName[..^4] : res.ResourceName;
                if (m_fileDic.ContainsKey(key)) LogUtil.Log("repeat filename " + key);
                else m_fileDic.Add(key, new FileItem { path = res.ResourcePath, assetBundleName = info.bundleName });
                var dir = DirectoryOf(res.ResourcePath);
                if (!m_dirDic.TryGetValue(dir, out var keys)) m_dirDic[dir] = keys = new List<string>();
                keys.Add(key);
            }
            m_assetInfoDic[info.bundleName] = info;
        }
    }

    private static string DirectoryOf(string path)
    {
        var slash = path.LastIndexOf('/');
        return slash < 0 ? "" : path[..slash];
    }
}
