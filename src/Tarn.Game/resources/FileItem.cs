namespace TarnCore;

/// <summary>Where a resource key lives: the asset path and the bundle holding it.</summary>
public sealed class FileItem
{
    public string path;
    public string assetBundleName;
}
