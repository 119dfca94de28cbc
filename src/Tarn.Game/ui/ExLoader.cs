using Tarn.UI;

namespace TarnCore;

/// <summary>
/// The loader every loader component is made as: shows bundle sprites addressed "tex://" + resource name
/// (shared, counted textures of <see cref="UiTextureManager"/>), and shows the current language's variant of
/// package images whose names start with "i18n".
/// </summary>
public class ExLoader : UiLoader
{
    public const string URL_PREFIX = "tex://";
    public const string I18N_PREFIX = "i18n";

    protected override void LoadFromPackage(string itemURL)
    {
        var item = UiPackage.GetItemByURL(itemURL);
        if (item != null && item.Name.StartsWith(I18N_PREFIX, StringComparison.Ordinal))
        {
            var localized = ExUIPackage.CreateExtensionUrl(item.Owner.Name, item.Name.Replace(I18N_PREFIX, ResourceLoad.GetLanguageMark()));
            if (UiPackage.GetItemByURL(localized) != null) itemURL = localized;
        }
        base.LoadFromPackage(itemURL);
    }

    protected override void LoadExternal()
    {
        if (Url.Contains(URL_PREFIX, StringComparison.Ordinal))
        {
            var name = Url.Replace(URL_PREFIX, "");
            var texture = name.Length > 0 ? UiTextureManager.Instance.GetNTexture(name) : null;
            if (texture != null)
            {
                texture.RefCount++;
                OnExternalLoadSuccess(texture);
                return;
            }
        }
        LogUtil.LogError("can not find : " + Url);
        OnExternalLoadFailed();
    }

    // The texture stays cached; an unused one is released by the memory clean-up.
    protected override void FreeExternal(UiTexture texture) => texture.RefCount--;
}
