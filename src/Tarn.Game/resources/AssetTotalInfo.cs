namespace TarnCore;

/// <summary>The bundle index "assetinfo.json": every downloadable file, by list.</summary>
public sealed class AssetTotalInfo
{
    public List<AssetInfo> allAssetBundles = new();
    public List<AssetInfo> allLuaAsset = new();
    public List<AssetInfo> configAsset = new();
    public List<AssetInfo> needReleaseAsset = new();
}
