/*
 * Turns short names into loaded assets through the bundle registry: FindFullName supplies the key,
 * and the registry loads by that key and holds the bundle. LoadResource records the key and a
 * count under the asset's id in ResourceLoadState, and UnloadResource reads that record to give
 * back one hold per call. Prefabs, bound assets and text assets are loaded without a record here,
 * so their holds are not counted in it.
 */
using Tarn.Engine;
using Tarn.UI;

namespace TarnCore;

/// <summary>Loading by short name through the bundle registry; every hold taken is given back by unload or by a bound object.</summary>
public static partial class ResourceLoad
{
    /// <summary>
    /// Null for an unknown name or a failed load, with nothing counted. Each successful call takes
    /// a hold of its own and needs its own UnloadResource.
    /// </summary>
    public static T LoadResource<T>(string name) where T : class
    {
        var key = AssetBundleManager.FindFullName(name);
        if (key == null) return null;
        var asset = AssetBundleManager.LoadAssetAndRetainAB<T>(key);
        if (asset == null) return null;
        var id = IdOf(asset);
        var state = State;
        // The key is stored on the first load only; later loads of the same asset just raise the
        // count, so two loads leave one key and a count of 2.
        if (state.m_refrenceCountDic.TryGetValue(id, out var count)) state.m_refrenceCountDic[id] = count + 1;
        else
        {
            state.m_refrencePathDic[id] = key;
            state.m_refrenceCountDic[id] = 1;
        }
        return asset;
    }

    public static T LoadResourceWithBinding<T>(GameObject bindObj, string name) where T : class
    {
        var key = AssetBundleManager.FindFullName(name);
        return key == null ? null : AssetBundleManager.LoadAssetWithBinding<T>(bindObj, key);
    }

    public static GameObject LoadPrefab(string name)
    {
        // A failed load is logged and becomes null, but a CallbackException passes through to the
        // caller.
        try
        {
            var key = AssetBundleManager.FindFullName(name);
            return key == null ? null : AssetBundleManager.LoadGameObject(key);
        }
        catch (Exception e) when (e is not CallbackException)
        {
            LogUtil.LogError("LoadPrefab error ! name = " + name + "，资源不存在或者有问题");
            LogUtil.LogError(e.ToString());
            return null;
        }
    }

    public static Material LoadMaterial(string name) => LoadResource<Material>(name);

    /// <summary><paramref name="ext"/> only matters when assets are not bundled.</summary>
    public static AudioClip LoadAudioClip(string resName, string ext) => LoadResource<AudioClip>(resName);

    public static Sprite LoadSpriteAtlasForUi(string name) => LoadResource<Sprite>(name);

    /// <summary>With <paramref name="bAfterRemove"/> the hold is given back at once: read the text right away.</summary>
    public static TextAsset LoadTextAsset(string name, bool bAfterRemove = true)
    {
        var key = AssetBundleManager.FindFullName(name);
        if (key == null) return null;
        var asset = AssetBundleManager.LoadAssetAndRetainAB<TextAsset>(key);
        if (asset == null) return null;
        // The bundle's hold goes back here; with false it stays taken, and no count is recorded
        // for it.
        if (bAfterRemove) AssetBundleManager.ReleaseAB(key);
        return asset;
    }

    public static T[] LoadAllAssetInDir<T>(string dirName) where T : class
    {
        var keys = AssetBundleManager.GetAllFileInDir(dirName);
        var result = new T[keys.Count];
        // Goes through LoadResource, so each loaded element carries its own hold; an asset that
        // fails to load leaves null in its slot.
        for (var i = 0; i < keys.Count; i++) result[i] = LoadResource<T>(keys[i]);
        return result;
    }

    public static void UnloadResource(object asset)
    {
        if (asset == null) return;
        var id = IdOf(asset);
        var state = State;
        // An asset with no count, never loaded through LoadResource or already fully unloaded, is
        // ignored.
        if (!state.m_refrenceCountDic.TryGetValue(id, out var count)) return;
        var key = AssetBundleManager.FindFullName(state.m_refrencePathDic[id]);
        if (key == null) return;
        AssetBundleManager.ReleaseAB(key);
        // After two loads, the first unload leaves a count of 1 and the second removes both
        // entries; each releases the bundle once.
        if (count - 1 == 0)
        {
            state.m_refrenceCountDic.Remove(id);
            state.m_refrencePathDic.Remove(id);
        }
        else
        {
            state.m_refrenceCountDic[id] = count - 1;
        }
    }

    /// <summary>
    /// Names that do not resolve are dropped; when none is left, doneCall runs before this method
    /// returns.
    /// </summary>
    public static void PreloadResource(List<string> nameList, bool bAllInAB, string name, Action doneCall)
    {
        var keys = new List<string>();
        foreach (var n in nameList)
        {
            var key = AssetBundleManager.FindFullName(n);
            if (key != null) keys.Add(key);
        }
        if (keys.Count > 0) AssetBundleManager.Preload(keys, bAllInAB, name, doneCall);
        else doneCall?.Invoke();
    }

    public static void StopPreloadByName(string name) => AssetBundleManager.StopPreloadTaskByName(name);

    public static void AddDontUnload(string abName) => AssetBundleManager.AddDontUnloadBundleName(abName);

    public static void CheckAllAssetBundle() => AssetBundleManager.CheckAllUnused();

    /// <summary>Drops every bundle, cached path and UI package after hot update replaced files.</summary>
    public static void UnloadAllResource()
    {
        AssetBundleManager.ResetAll();
        FileUtils.Instance.PurgeCachedEntries();
        UiPackage.RemoveAllPackages();
        AllUnloaded?.Invoke();
    }

    /// <summary>Run at the end of <see cref="UnloadAllResource"/>, for the registries kept above the resources (the UI package data).</summary>
    internal static event Action AllUnloaded;

    /// <summary>Kept for the scripts; bundle counts are logged by the registry instead.</summary>
    public static void ShowAssetBundleLoadCount()
    {
    }

    /// <summary>
    /// InitSearchPaths calls this before it adds any search path.
    /// </summary>
    static partial void RegisterBundleNamePatterns() => AssetBundleManager.AddFullPath(PathConst.AB_DIR_WITH_ASSETS + "/?", false);

    /// <summary>
    /// Engine objects are keyed by instance id, others by reference identity, so an overridden
    /// GetHashCode has no influence.
    /// </summary>
    private static int IdOf(object asset) =>
        asset is EngineObject eo ? eo.InstanceId : System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(asset);
}
