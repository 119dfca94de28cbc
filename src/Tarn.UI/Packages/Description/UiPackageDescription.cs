namespace Tarn.UI;

/// <summary>A package as read from its description file (see FORMAT.md).</summary>
public sealed class UiPackageDescription
{
    public string Id;
    public string Name;
    public List<UiAtlasDescription> Atlases = new();
    public List<UiItemDescription> Items = new();
}
