using Tarn.Engine;

namespace Tarn.UI;

public sealed partial class UiPackage
{
    /// <summary>A new object of the item <paramref name="itemName"/> of the package <paramref name="packageName"/>; null (with a warning) when either is missing.</summary>
    public static UiObject CreateObject(string packageName, string itemName)
    {
        var package = GetByName(packageName) ?? GetById(packageName);
        if (package != null) return package.CreateObject(itemName);
        EngineDebug.LogWarning($"UI package '{packageName}' is not added; cannot create '{itemName}'.");
        return null;
    }

    public static UiObject CreateObjectFromURL(string url)
    {
        var item = GetItemByURL(url);
        if (item != null) return UiObjectFactory.CreateObject(item);
        EngineDebug.LogWarning($"No UI item at '{url}'.");
        return null;
    }

    public UiObject CreateObject(string itemName)
    {
        var item = GetItem(itemName);
        if (item != null) return UiObjectFactory.CreateObject(item);
        EngineDebug.LogWarning($"UI package '{Name}' has no item '{itemName}'.");
        return null;
    }
}
