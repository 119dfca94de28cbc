namespace Tarn.UI;

public partial class UiObject
{
    /// <summary>The package item the object was made from, or null.</summary>
    public UiPackageItem PackageItem { get; internal set; }
}
