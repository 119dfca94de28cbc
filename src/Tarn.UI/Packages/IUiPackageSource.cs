namespace Tarn.UI;

/// <summary>
/// Where a package's atlas textures come from (an asset bundle, files, memory). The package owns its
/// source from the moment it is added and releases it when it is removed.
/// </summary>
public interface IUiPackageSource
{
    /// <summary>The atlas texture stored under <paramref name="file"/>, or null when the source lacks it.</summary>
    UiTexture LoadTexture(string file);

    /// <summary>The package was removed (or never added): give back what the source holds.</summary>
    void Release();
}
