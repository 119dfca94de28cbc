namespace TarnCore;

/// <summary>The UI package list "Config/Json/UI_PackageData.json": every package the game can load.</summary>
public sealed class ExPackageData
{
    public List<ExPackageDataItem> itemList = new();
}
