namespace Tarn.UI;

/// <summary>An atlas texture of a package, loaded from the package's source by file name.</summary>
public sealed class UiAtlasDescription
{
    public string Id;
    public string File;
}
