using Tarn.Engine;

namespace TarnCore;

/// <summary>
/// One open bundle with its holds: code holds (<c>m_refCount</c>) and scene-object uses (<c>m_useCount</c>). Loaded
/// assets are cached by the engine bundle itself. The record changes only its own counts; the holds it has on its
/// dependencies are taken and given back by the registry that owns every record.
/// </summary>
public sealed class AssetBundleInfo
{
    private const string NotLoadedWarning = "尚未加载assetbundle";

    /// <summary>Diagnostics: how often a bundle file was opened from each full path, in the running game.</summary>
    public static Dictionary<string, int> TestUse => AssetBundleManagerState.Current.TestUse;

    public string abName;

    private string m_abPath;
    private AssetBundle m_assetBundle;
    private AssetBundleCreateRequest m_bundleCreateRequest;
    // Why the bundle's file did not open, logged once; a lookup in it then says nothing more.
    private string m_openProblem;
    private int m_refCount;
    private int m_useCount;
    private readonly List<AssetBundleInfo> m_depABInfoList = new();
    private readonly List<string> m_waitPreloadList = new();
    private readonly List<AssetBundleRequest> m_requestList = new();

    public AssetBundleInfo(string name) => abName = name;

    public AssetBundle Bundle => m_assetBundle;

    /// <summary>What is wrong with the bundle's file (it did not open, or an entry did not read), or null.</summary>
    public string Problem => m_openProblem ?? m_assetBundle?.Damage;

    /// <summary>The bundle's file name, as a message to the player names it.</summary>
    public string FileName => Path.GetFileName(m_abPath);

    public int RefCount => m_refCount;

    public int UseCount => m_useCount;

    /// <summary>Opens the bundle at <paramref name="abPath"/>, a full path the search paths already resolved.</summary>
    public void LoadBundle(string abPath, bool bPreload)
    {
        m_abPath = abPath;
        CountUse(abPath);
        if (!bPreload)
        {
            Opened(OpenNow(abPath, out var problem), problem);
            return;
        }
        if (File.Exists(abPath)) m_bundleCreateRequest = AssetBundle.LoadFromFileAsync(abPath);
        else m_bundleCreateRequest = AssetBundle.LoadFromMemoryAsync(FileUtils.Instance.ReadFullPath(abPath), abPath);
    }

    /// <summary>Opens a resolved bundle file, or one inside a package archive, whose entry streams do not seek, from its bytes.</summary>
    internal static AssetBundle OpenNow(string abPath, out string problem) =>
        File.Exists(abPath)
            ? AssetBundle.TryLoadFromFile(abPath, out problem)
            : AssetBundle.TryLoadFromMemory(FileUtils.Instance.ReadFullPath(abPath), abPath, out problem);

    private void Opened(AssetBundle bundle, string problem)
    {
        m_assetBundle = bundle;
        m_openProblem = problem;
        if (problem != null) LogUtil.LogWarning(AssetBundle.OpenFailure(m_abPath, problem));
    }

    public void Retain() => m_refCount++;

    public void Release() => m_refCount--;

    public void AddUse() => m_useCount++;

    public void SubUse() => m_useCount--;

    public T LoadAsset<T>(string assetName) where T : class
    {
        if (m_assetBundle == null)
        {
            if (m_openProblem == null) LogUtil.LogWarning(NotLoadedWarning);
            return null;
        }
        // An asset loaded before is only looked up again: one of another type is no T, and not missing either.
        var loadedBefore = m_assetBundle.IsLoaded(assetName);
        var asset = m_assetBundle.LoadAsset<T>(assetName);
        if (asset == null && !loadedBefore) LogUtil.LogWarning("不存在的资源 :" + assetName);
        return asset;
    }

    public void Preload<T>(string assetName) where T : class
    {
        if (m_assetBundle != null && m_assetBundle.IsLoaded(assetName)) return;
        if (m_bundleCreateRequest != null)
        {
            m_waitPreloadList.Add(assetName);
            return;
        }
        if (m_assetBundle == null)
        {
            if (m_openProblem == null) LogUtil.LogWarning(NotLoadedWarning);
            return;
        }
        m_requestList.Add(m_assetBundle.LoadAssetAsync<T>(assetName));
    }

    public void PreloadAll<T>() where T : class
    {
        if (m_bundleCreateRequest != null) return;
        if (m_assetBundle == null)
        {
            if (m_openProblem == null) LogUtil.LogWarning(NotLoadedWarning);
            return;
        }
        m_requestList.Add(m_assetBundle.LoadAllAssetsAsync<T>());
    }

    /// <summary>True while the background open runs; once it has finished, takes the bundle and issues the waiting preloads.</summary>
    public bool IsPreloadBundle()
    {
        if (m_bundleCreateRequest == null) return false;
        if (!m_bundleCreateRequest.IsDone) return true;
        Opened(m_bundleCreateRequest.Take(out var problem), problem);
        m_bundleCreateRequest = null;
        CheckWaitPreloadList();
        return false;
    }

    public bool IsPreloadDone()
    {
        foreach (var dep in m_depABInfoList)
            if (dep.IsPreloadBundle()) return false;
        if (IsPreloadBundle()) return false;
        foreach (var r in m_requestList)
            if (!r.IsDone) return false;
        m_requestList.Clear();
        return true;
    }

    /// <summary>Turns a background open (of this bundle and its dependencies) into a synchronous one.</summary>
    public void CancelAsyncAndLoadAB()
    {
        if (m_bundleCreateRequest == null) return;
        m_bundleCreateRequest.Take(out _)?.Unload(true);
        m_bundleCreateRequest = null;
        LoadBundle(m_abPath, false);
        foreach (var dep in m_depABInfoList) dep.CancelAsyncAndLoadAB();
        CheckWaitPreloadList();
    }

    /// <summary>
    /// Takes the bundle's file again after it changed on disk, keeping every hold: what was loaded from the old file
    /// goes with it, and later loads read the new one.
    /// </summary>
    public void Reopen()
    {
        CancelAsyncAndLoadAB();
        m_assetBundle?.Unload(true);
        Opened(OpenNow(m_abPath, out var problem), problem);
    }

    public void CheckWaitPreloadList()
    {
        foreach (var name in m_waitPreloadList) Preload<object>(name);
        m_waitPreloadList.Clear();
    }

    /// <summary>Records a dependency this bundle holds open; the registry takes the hold on it.</summary>
    public void AddDepencey(AssetBundleInfo depInfo)
    {
        if (depInfo != null) m_depABInfoList.Add(depInfo);
    }

    /// <summary>The dependency bundles this one holds, in the order they were added.</summary>
    public IReadOnlyList<AssetBundleInfo> Dependencies => m_depABInfoList;

    public bool IsUnused => m_requestList.Count == 0 && m_useCount == 0 && m_refCount == 0 && m_bundleCreateRequest == null;

    /// <summary>Closes the bundle with every object loaded from it and forgets its dependencies (whose holds the registry gives back).</summary>
    public void Dispose()
    {
        if (m_assetBundle != null)
        {
            m_assetBundle.Unload(true);
            m_assetBundle = null;
        }
        m_depABInfoList.Clear();
    }

    internal static void CountUse(string fullPath)
    {
        var use = TestUse;
        use[fullPath] = use.GetValueOrDefault(fullPath) + 1;
    }
}
