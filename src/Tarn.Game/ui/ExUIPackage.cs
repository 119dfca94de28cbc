using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using Tarn.Engine;
using Tarn.UI;

namespace TarnCore;

/// <summary>
/// The registry of UI packages from "Config/Json/UI_PackageData.json": loads a package with every package it
/// uses, counts the loads, and removes packages from the toolkit some seconds after their count reached zero.
/// Also sets the toolkit up once: fonts, modal layer colour and the custom loader and 3D holder classes.
/// </summary>
public static class ExUIPackage
{
    public const string UiBundleStandardName = "res/assetbundle_ui_{0}" + AssetBundle.Extension;
    public const string UIDir = "UI/";
    private static readonly CompositeFormat s_bundleName = CompositeFormat.Parse(UiBundleStandardName);

    private const string PackageDataFile = "Config/Json/UI_PackageData.json";
    private const float CheckUnusedInterval = 5f;
    private const string ThinFontPrefix = "zhanyouxi_";
    private const string BoldFontPrefix = "zhanyoucu_";
    private const string ThinFontAlias = "H LT 57";
    private const string BoldFontAlias = "H LT 57 c";

    private static readonly TimerHandler s_checkUnused = OnCheckUnusedEvent;

    private static ExUIPackageState S => ExUIPackageState.Current;

    /// <summary>The data of every known package by id, with the run-time counts.</summary>
    internal static IReadOnlyDictionary<string, ExPackageDataItem> Datas => S.m_datasById;

    /// <summary>Ids of the packages currently added to the toolkit.</summary>
    internal static IReadOnlyCollection<string> LoadedIds => S.m_loadersById;

    internal static bool IsCheckingUnused => UiTimers.Exists(s_checkUnused);

    public static void LazyInitData()
    {
        if (S.m_idsByName.Count > 0) return;
        var bytes = FileUtils.Instance.GetDataFromFile(PackageDataFile);
        if (bytes == null) return;
        ExPackageData data;
        try
        {
            data = FieldJson.FromJson<ExPackageData>(TextAsset.DecodeUtf8(bytes));
        }
        catch (JsonException)
        {
            return;
        }
        foreach (var item in data.itemList)
        {
            if (item == null || string.IsNullOrEmpty(item.pkgId) || string.IsNullOrEmpty(item.pkgName))
            {
                LogUtil.LogError(PackageDataFile + ": an entry without pkgId or pkgName is skipped.");
                continue;
            }
            if (S.m_idsByName.ContainsKey(item.pkgName) || S.m_datasById.ContainsKey(item.pkgId))
            {
                LogUtil.LogError(PackageDataFile + ": package " + item.pkgName + " (" + item.pkgId + ") is listed twice; the first entry is kept.");
                continue;
            }
            item.relations ??= new List<string>();
            S.m_idsByName[item.pkgName] = item.pkgId;
            S.m_datasById[item.pkgId] = item;
        }
        InitUiToolkit();
    }

    public static void InitUiToolkit()
    {
        UiFontManager.DynamicFontLoader = LoadFont;
        ReloadUiFont();
        UiConfig.ModalLayerColor = new Vector4(0f, 0f, 0f, 0.5f);
        UiObjectFactory.SetLoaderExtension(() => new ExLoader());
        UiObjectFactory.SetPackageItemExtension(CreateExtensionUrl("Common", "3DHolder"), () => new Ex3DHolder());
    }

    /// <summary>Registers the thin and bold fonts of the current language under the aliases the packages name.</summary>
    public static void ReloadUiFont()
    {
        UiFontManager.Clear();
        var mark = ResourceLoad.GetLanguageMark();
        var thin = ThinFontPrefix + mark;
        var bold = BoldFontPrefix + mark;
        UiConfig.DefaultFont = thin;
        var thinFont = UiFontManager.GetFont(thin);
        if (thinFont != null) UiFontManager.RegisterFont(thinFont, ThinFontAlias);
        var boldFont = UiFontManager.GetFont(bold);
        if (boldFont != null) UiFontManager.RegisterFont(boldFont, BoldFontAlias);
    }

    // The engine has no built-in fonts: every font comes from the bundles, through the index or at its shipped place.
    private static UiFont LoadFont(string name)
    {
        var asset = ResourceLoad.LoadResource<FontAsset>("Fonts/" + name) ?? ShippedFonts.Load(name);
        return asset == null ? null : new UiFont(name, asset);
    }

    public static void LoadPackage(string pkgName)
    {
        if (!CollectClosure(pkgName)) return;
        foreach (var id in S.m_needIds) AddPackage(id);
    }

    public static void UnloadPackage(string pkgName)
    {
        if (!CollectClosure(pkgName)) return;
        foreach (var id in S.m_needIds) RemovePackage(id);
        StartCheckUnused();
    }

    private static bool CollectClosure(string pkgName)
    {
        LazyInitData();
        if (pkgName == null || !S.m_idsByName.TryGetValue(pkgName, out var pkgId)) return false;
        S.m_needIds.Clear();
        SearchAllRelations(pkgId);
        return true;
    }

    public static void ClearAllData()
    {
        StopCheckUnused();
        S.m_idsByName.Clear();
        S.m_datasById.Clear();
        S.m_loadersById.Clear();
        S.m_needIds.Clear();
    }

    /// <summary>The toolkit's address of an item: "ui://" + package name + "/" + item name.</summary>
    public static string CreateExtensionUrl(string pkgName, string itemName) => UiPackage.UrlPrefix + pkgName + "/" + itemName;

    public static void LogLoadedPackage()
    {
        foreach (var item in S.m_datasById.Values)
            if (item.refCount > 0) LogUtil.Log("包 " + item.pkgName + " 正在被引用。个数 " + item.refCount);
    }

    /// <summary>Adds <paramref name="id"/> and, depth-first, the packages it uses to the closure; cycles and unknown ids stop the walk.</summary>
    public static void SearchAllRelations(string id)
    {
        if (id == null || S.m_needIds.Contains(id) || !S.m_datasById.TryGetValue(id, out var item)) return;
        S.m_needIds.Add(id);
        foreach (var relation in item.relations) SearchAllRelations(relation);
    }

    public static void AddPackage(string pkgId)
    {
        if (pkgId == null || !S.m_datasById.TryGetValue(pkgId, out var item)) return;
        if (S.m_loadersById.Contains(pkgId))
        {
            item.refCount++;
            return;
        }
        item.refCount = 1;
        S.m_loadersById.Add(pkgId);
        Open(item);
    }

    /// <summary>
    /// Takes the added packages whose bundles changed on disk again: the toolkit drops the old description and
    /// atlases, and views made from then on use the new ones. Gives the names of those it reopened.
    /// </summary>
    internal static List<string> ReopenChanged(IReadOnlyCollection<string> changedBundles)
    {
        var reopened = new List<string>();
        foreach (var id in S.m_loadersById)
        {
            var item = S.m_datasById[id];
            if (!changedBundles.Contains(BundleName(item))) continue;
            UiPackage.RemovePackage(id);
            Open(item);
            reopened.Add(item.pkgName);
        }
        return reopened;
    }

    private static string BundleName(ExPackageDataItem item) => string.Format(CultureInfo.InvariantCulture, s_bundleName, item.publishName).ToLowerInvariant();

    private static void Open(ExPackageDataItem item)
    {
        var bundle = AssetBundleManager.GetUiAssetBundle(BundleName(item));
        if (bundle == null)
        {
            LogUtil.LogError("ab包：" + item.publishName + "不存在，请检查！");
            return;
        }
        var source = new UiBundlePackageSource(bundle);
        var description = source.ReadDescription();
        if (description == null)
        {
            LogUtil.LogError("ab包：" + item.publishName + " holds no UI package description.");
            source.Release();
            return;
        }
        UiPackage.AddPackage(description, source);
    }

    public static void RemovePackage(string pkgId)
    {
        if (pkgId != null && S.m_loadersById.Contains(pkgId)) S.m_datasById[pkgId].refCount--;
    }

    /// <summary>(Re)starts the repeating check, so each unload pushes the next check a full interval away.</summary>
    public static void StartCheckUnused()
    {
        if (UiTimers.Exists(s_checkUnused)) UiTimers.Remove(s_checkUnused);
        UiTimers.Add(CheckUnusedInterval, 0, s_checkUnused);
    }

    public static void StopCheckUnused() => UiTimers.Remove(s_checkUnused);

    public static void OnCheckUnusedEvent(object param)
    {
        List<string> unused = null;
        foreach (var id in S.m_loadersById)
            if (S.m_datasById[id].refCount == 0) (unused ??= new List<string>()).Add(id);
        if (unused == null)
        {
            StopCheckUnused();
            return;
        }
        foreach (var id in unused)
        {
            UiPackage.RemovePackage(id);
            S.m_loadersById.Remove(id);
        }
    }
}
