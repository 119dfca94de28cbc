using Tarn.Engine;

namespace TarnCore;

/// <summary>
/// The UI fonts at their fixed place in the shipped content, for when the bundle index cannot name them: the message
/// that the index is damaged must still be readable. The bundle is held in the registry like any other, so that a
/// repaired index finds it open.
/// </summary>
internal static class ShippedFonts
{
    public const string BundleName = PathConst.Asset_AB_NAME + "/assetbundle_fonts" + AssetBundle.Extension;

    private static readonly string s_assetDir = PathConst.AB_DIR_WITH_ASSETS.ToLowerInvariant() + "/fonts/";

    /// <summary>The font <paramref name="name"/> from the fonts bundle, or null when the bundle does not hold it.</summary>
    public static FontAsset Load(string name)
    {
        var opened = AssetBundleManager.LoadedBundles.ContainsKey(BundleName);
        var info = AssetBundleManager.CreateAssetBundleInfo(BundleName, false);
        var path = s_assetDir + name + ".font";
        if (info?.Bundle == null || !info.Bundle.Contains(path)) return null;
        var font = info.LoadAsset<FontAsset>(path);
        if (font == null) return null;
        info.Retain();
        if (!opened) LogUtil.LogWarning("the bundle index does not name the fonts: they are read from " + BundleName);
        return font;
    }
}
