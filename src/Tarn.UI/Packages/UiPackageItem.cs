/*
 * Pairs an item's description with its owning package and, for images, a texture cut on demand.
 * The first read of Texture asks the owner for the atlas and keeps the region; the owner calls
 * Unload when it is removed.
 */
using System.Drawing;

namespace Tarn.UI;

/// <summary>An image or component of a package, addressed as "ui://package/item".</summary>
public sealed class UiPackageItem
{
    private UiTexture _texture;
    /// <summary>
    /// Set on the first attempt, successful or not, so a failed image is not retried and its error
    /// is logged once.
    /// </summary>
    private bool _textureLoaded;

    internal UiPackageItem(UiPackage owner, UiItemDescription description)
    {
        Owner = owner;
        Description = description;
        if (description.Type == UiItemType.Image)
        {
            // Rect holds x, y, width and height. A component without a size stays 0 by 0.
            Width = description.Rect[2];
            Height = description.Rect[3];
        }
        else if (description.Size != null)
        {
            Width = description.Size[0];
            Height = description.Size[1];
        }
        Url = UiPackage.GetItemURL(owner.Name, description.Name);
    }

    public UiPackage Owner { get; }

    public string Id => Description.Id;

    public string Name => Description.Name;

    public UiItemType Type => Description.Type;

    public float Width { get; }

    public float Height { get; }

    /// <summary>"ui://" + package name + "/" + item name.</summary>
    public string Url { get; }

    public UiItemDescription Description { get; }

    /// <summary>An image's texture, cut from its atlas on first use; null for components or a missing atlas.</summary>
    public UiTexture Texture
    {
        get
        {
            if (_textureLoaded || Type != UiItemType.Image) return _texture;
            _textureLoaded = true;
            var atlas = Owner.GetAtlas(Description.Atlas);
            if (atlas == null) return null;
            var r = Description.Rect;
            var region = new RectangleF(r[0], r[1], r[2], r[3]);
            // Touching the edge is allowed: in an atlas 256 wide, x 200 with width 56 fits and
            // width 57 does not.
            if (!new RectangleF(0, 0, atlas.Width, atlas.Height).Contains(region))
            {
                Tarn.Engine.EngineDebug.LogError($"UI package '{Owner.Name}': image '{Name}' lies outside its atlas '{Description.Atlas}'.");
                return null;
            }
            _texture = new UiTexture(atlas, region);
            return _texture;
        }
    }

    internal void Unload()
    {
        // The owner unloads items before disposing its atlases, so regions go before the textures
        // they were cut from.
        _texture?.Dispose();
        _texture = null;
    }
}
