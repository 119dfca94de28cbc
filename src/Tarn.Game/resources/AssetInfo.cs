namespace TarnCore;

/// <summary>One downloadable file of the bundle index; for bundles, also the assets inside.</summary>
public sealed class AssetInfo
{
    public string bundleName = "";
    public List<AssetResource> resources = new();
    public string hash = "";
    public List<string> depends = new();
    public long fileSize;
    public int level;
}
