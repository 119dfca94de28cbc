using Tarn.Engine;
using Tarn.UI;

namespace TarnCore;

/// <summary>
/// A UI package's bundle as the toolkit's package source: the description is the text asset "package", the
/// atlases are texture assets named after their files. The toolkit package owns the bundle and closes it.
/// </summary>
internal sealed class UiBundlePackageSource : IUiPackageSource
{
    public const string DescriptionName = "package";

    private readonly AssetBundle _bundle;

    public UiBundlePackageSource(AssetBundle bundle) => _bundle = bundle ?? throw new ArgumentNullException(nameof(bundle));

    /// <summary>The package description, or null when the bundle has none.</summary>
    public string ReadDescription() => _bundle.LoadAsset<TextAsset>(DescriptionName)?.Text;

    // The bundle owns the engine texture; unloading the bundle frees it.
    public UiTexture LoadTexture(string file)
    {
        var texture = _bundle.LoadAsset<Texture2D>(Path.GetFileNameWithoutExtension(file));
        return texture == null ? null : new UiTexture(texture, texture.Width, texture.Height, destroyNative: false);
    }

    public void Release() => _bundle.Unload(true);
}
