using Tarn.Engine;

namespace TarnCore;

/// <summary>
/// Static registry of asset bundles: reads the bundle index, maps resource keys to bundles, opens
/// bundles with their dependencies, counts their holds and closes them a second after the last one goes.
/// </summary>
public static partial class AssetBundleManager
{
    private static AssetBundleManagerState S => AssetBundleManagerState.Current;

    /// <summary>Open bundles by name.</summary>
    public static IReadOnlyDictionary<string, AssetBundleInfo> LoadedBundles => S.m_loadDic;

    /// <summary>Reads the index unless it was read already.</summary>
    public static void InitConfig() => _ = Index;

    // The one place that reads the index: on the first lookup, and on the first after a reset.
    private static BundleIndex Index
    {
        get
        {
            var state = S;
            return state.Index ??= new BundleIndex(GetLocalAssetInfo());
        }
    }

    /// <summary>Why the shipped index could not be read, or null; start-up shows it in place of the launch.</summary>
    public static string LocalIndexProblem
    {
        get => S.LocalIndexProblem;
        private set => S.LocalIndexProblem = value;
    }

    /// <summary>
    /// The local index: the update directory's when it is sound, else the shipped one. A damaged update index is
    /// set aside and the record's total hash forgotten, so that the next check downloads again.
    /// </summary>
    public static AssetTotalInfo GetLocalAssetInfo()
    {
        LocalIndexProblem = null;
        var path = FileUtils.Instance.FullPathForFilename(PathConst.ASSET_INFO_FILE_NAME);
        if (path.Length == 0) return new AssetTotalInfo();
        var problem = ReadIndex(path, out var index);
        if (problem == null) return index;
        if (!PathUtil.StartsWithDir(path, ResourceLoad.GetUpdateResPath()))
        {
            // Start-up shows (and logs) it in place of the launch.
            LocalIndexProblem = $"{path}: {problem}";
            return new AssetTotalInfo();
        }
        return SetAsideUpdateIndex(path, problem) ? GetLocalAssetInfo() : new AssetTotalInfo();
    }

    /// <summary>Reads the index again, as after its files were repaired.</summary>
    public static void ReloadIndex()
    {
        FileUtils.Instance.PurgeCachedEntries();
        S.Index = null;
        InitConfig();
    }

    private static string ReadIndex(string path, out AssetTotalInfo index)
    {
        index = null;
        var data = FileUtils.Instance.ReadFullPath(path);
        if (data == null) return "it cannot be read";
        var text = TextAsset.DecodeUtf8(data).TrimStart('\uFEFF').TrimStart();
        if (!text.StartsWith('{')) return "it is not a JSON object";
        try
        {
            index = FieldJson.FromJson<AssetTotalInfo>(text);
            return index.Problem();
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or NotSupportedException or InvalidOperationException)
        {
            return e.Message;
        }
    }

    private static bool SetAsideUpdateIndex(string path, string problem)
    {
        var aside = path + ".damaged";
        try
        {
            File.Move(path, aside, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Unmovable: the shipped index cannot be reached past it, so start-up stops with the reason.
            LocalIndexProblem = $"{path}: {problem}; it cannot be set aside: {e.Message}";
            return false;
        }
        FileUtils.Instance.PurgeCachedEntries();
        var record = ResourceLoad.GetLocalAppInfo();
        record.assetTotalHash = null;
        ResourceLoad.SaveLocalAppInfo(record);
        LogUtil.LogWarning($"{path} is damaged ({problem}): set aside as {Path.GetFileName(aside)}; the shipped index is used and the next check downloads again");
        return true;
    }

    public static bool AddFullPath(string path, bool front)
    {
        var lower = path.ToLowerInvariant();
        if (S.fullPaths.Contains(lower)) return false;
        if (front) S.fullPaths.Insert(0, lower);
        else S.fullPaths.Add(lower);
        // A name may resolve through the new pattern now.
        S.Index?.m_fullNames.Clear();
        return true;
    }

    public static string PathNormalize(string path) => path.ToLowerInvariant().Replace('\\', '/');

    public static string FindFullName(string fileName)
    {
        var index = Index;
        if (string.IsNullOrEmpty(fileName)) return null;
        if (fileName.StartsWith("assets/", StringComparison.Ordinal)) return fileName;
        if (index.m_fullNames.TryGetValue(fileName, out var known)) return known;
        var normal = PathNormalize(fileName);
        foreach (var pattern in S.fullPaths)
        {
            var key = pattern.Replace("?", normal);
            if (!index.m_fileDic.ContainsKey(key)) continue;
            index.m_fullNames[fileName] = key;
            return key;
        }
        return null;
    }

    public static bool IsExistResource(string resName)
    {
        var files = Index.m_fileDic;
        return resName != null && files.ContainsKey(resName);
    }

    public static List<string> GetAllFileInDir(string dirName)
    {
        var dirs = Index.m_dirDic;
        var lower = (dirName ?? "").ToLowerInvariant();
        foreach (var pattern in S.fullPaths)
        {
            if (dirs.TryGetValue(pattern.Replace("?", lower), out var keys)) return keys;
        }
        return new List<string>();
    }

    public static AssetBundleInfo CreateAssetBundleInfo(string abName, bool bPreload)
    {
        if (S.m_loadDic.TryGetValue(abName, out var open)) return open;
        var path = FileUtils.Instance.FullPathForFilename(abName);
        if (string.IsNullOrEmpty(path)) return null;
        var info = new AssetBundleInfo(abName);
        info.LoadBundle(path, bPreload);
        S.m_loadDic[abName] = info;
        return info;
    }

    public static AssetBundleInfo LoadAssetBundleInfo(string abName, bool bPreload)
    {
        var index = Index;
        if (abName == null || !index.m_assetInfoDic.TryGetValue(abName, out var entry)) return null;
        if (!S.m_loadDic.TryGetValue(abName, out var info))
        {
            info = CreateAssetBundleInfo(abName, bPreload);
            if (info == null) return null;
            foreach (var name in entry.depends)
            {
                var dep = CreateAssetBundleInfo(name, bPreload);
                if (dep == null) continue;
                info.AddDepencey(dep);
                dep.Retain();
            }
        }
        if (!bPreload) info.CancelAsyncAndLoadAB();
        return info;
    }

    public static void BindGameObject(GameObject go, AssetBundleInfo abInfo) => go.GetOrAddComponent<ABListener>().AddListener(abInfo);

    public static GameObject LoadGameObject(string resName)
    {
        var info = OpenFor(resName, out var item);
        var template = info?.LoadAsset<TemplateAsset>(item.path);
        if (template == null) return null;
        var instance = EngineObject.Instantiate(template.Root);
        BindGameObject(instance, info);
        return instance;
    }

    public static T LoadAssetWithBinding<T>(GameObject bindObj, string resName) where T : class
    {
        var info = OpenFor(resName, out var item);
        var asset = info?.LoadAsset<T>(item.path);
        if (asset != null) BindGameObject(bindObj, info);
        return asset;
    }

    public static T LoadAssetAndRetainAB<T>(string resName) where T : class
    {
        var info = OpenFor(resName, out var item);
        if (info == null) return null;
        info.Retain();
        return info.LoadAsset<T>(item.path);
    }

    /// <summary>The open record of the bundle holding a key (opened with its dependencies if it was not), or null.</summary>
    public static AssetBundleInfo BundleOf(string resName) => OpenFor(resName, out _);

    public static void ReleaseAB(string resName)
    {
        var info = OpenFor(resName, out _);
        if (info == null) return;
        info.Release();
        CheckAssetBundleInfo(info.abName);
    }

    public static AssetBundle GetUiAssetBundle(string bundleName)
    {
        InitConfig();
        var path = FileUtils.Instance.FullPathForFilename(bundleName);
        if (string.IsNullOrEmpty(path)) return null;
        AssetBundleInfo.CountUse(path);
        var bundle = AssetBundleInfo.OpenNow(path, out var problem);
        if (bundle == null) LogUtil.LogWarning(AssetBundle.OpenFailure(path, problem));
        return bundle;
    }

    /// <summary>
    /// Reads the index again and reopens the open bundles among <paramref name="changed"/>, and those that depend on
    /// them (a material of an unchanged bundle holds the texture of a changed one); gives those it reopened.
    /// </summary>
    internal static List<string> ReopenChanged(IReadOnlyCollection<string> changed)
    {
        ReloadIndex();
        var affected = new HashSet<string>(changed, StringComparer.Ordinal);
        var entries = Index.m_assetInfoDic.Values;
        for (var grew = true; grew;)
        {
            grew = false;
            foreach (var entry in entries)
                if (!affected.Contains(entry.bundleName) && entry.depends.Exists(affected.Contains)) grew |= affected.Add(entry.bundleName);
        }
        var reopened = new List<string>();
        foreach (var (name, info) in S.m_loadDic)
        {
            if (!affected.Contains(name)) continue;
            info.Reopen();
            reopened.Add(name);
        }
        return reopened;
    }

    public static void AddDontUnloadBundleName(string abName) => S.m_dontUnloadDic.Add(abName);

    public static void ResetAll()
    {
        AssetBundle.UnloadAllAssetBundles(true);
        S.m_loadDic.Clear();
        S.Index = null;
        LocalIndexProblem = null;
    }

    public static void LogAllLoadAB()
    {
        foreach (var name in S.m_loadDic.Keys) LogUtil.Log(name + " 加载中");
        LogUtil.Log("总个数 " + S.m_loadDic.Count);
    }

    /// <summary>The bundle holding a key, opened synchronously with its dependencies.</summary>
    private static AssetBundleInfo OpenFor(string resName, out FileItem item)
    {
        item = null;
        var files = Index.m_fileDic;
        if (resName == null || !files.TryGetValue(resName, out item)) return null;
        return LoadAssetBundleInfo(item.assetBundleName, false);
    }
}
