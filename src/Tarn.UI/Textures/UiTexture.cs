using System.Drawing;
using System.Numerics;
using Tarn.Engine;

namespace Tarn.UI;

/// <summary>
/// A texture the toolkit shows: either a root texture (a backend or engine texture, or raw RGBA pixels
/// the backend uploads) or a rectangle of a root (an atlas sprite). Carries a use count for caches
/// that release unused textures.
/// </summary>
public sealed class UiTexture
{
    /// <summary>A root texture over a backend or engine texture.</summary>
    /// <param name="destroyNative">False when someone else owns <paramref name="native"/>: disposing never destroys it.</param>
    public UiTexture(object native, int width, int height, bool destroyNative = true)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture is at least 1 × 1 pixels.");
        Native = native;
        Width = width;
        Height = height;
        Region = new RectangleF(0, 0, width, height);
        DestroysNative = destroyNative;
    }

    /// <summary>A root texture of raw RGBA pixels (4 bytes a pixel, rows top to bottom).</summary>
    public UiTexture(int width, int height, byte[] pixels) : this(null, width, height)
    {
        ArgumentNullException.ThrowIfNull(pixels);
        if (pixels.Length != width * height * 4) throw new ArgumentException("Pixels must hold width × height × 4 bytes.", nameof(pixels));
        Pixels = pixels;
    }

    /// <summary>The rectangle <paramref name="region"/> (pixels, top-left origin) of <paramref name="parent"/>, which may itself be a region.</summary>
    public UiTexture(UiTexture parent, RectangleF region)
    {
        ArgumentNullException.ThrowIfNull(parent);
        if (region.Width <= 0 || region.Height <= 0 || region.Left < 0 || region.Top < 0 || region.Right > parent.Width || region.Bottom > parent.Height)
            throw new ArgumentOutOfRangeException(nameof(region), region, "The region must lie inside the texture.");
        _root = parent.Root;
        region.Offset(parent.Region.Location);
        Region = region;
        Width = (int)MathF.Round(region.Width);
        Height = (int)MathF.Round(region.Height);
    }

    private readonly UiTexture _root;

    /// <summary>The texture this one is cut from (itself for a root).</summary>
    public UiTexture Root => _root ?? this;

    /// <summary>The backend's or engine's texture object of the root; a backend may set it when it uploads <see cref="Pixels"/>.</summary>
    public object Native
    {
        get => _root == null ? _native : _root.Native;
        set
        {
            if (_root != null) _root.Native = value;
            else _native = value;
        }
    }

    private object _native;

    /// <summary>RGBA pixels of the root when it was made from pixels, else null.</summary>
    public byte[] Pixels { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The rectangle in the root, in pixels with the origin at the top left.</summary>
    public RectangleF Region { get; }

    /// <summary>Texture coordinates of <see cref="Region"/>: (left, top, right, bottom), 0 to 1, top-left origin.</summary>
    public Vector4 Uv
    {
        get
        {
            var root = Root;
            return new Vector4(Region.Left / root.Width, Region.Top / root.Height, Region.Right / root.Width, Region.Bottom / root.Height);
        }
    }

    public bool DestroysNative { get; }

    /// <summary>Uses counted by whoever shares the texture; the texture itself does not act on it.</summary>
    public int RefCount { get; set; }

    public bool IsDisposed { get; private set; }

    /// <summary>Frees the root's native texture when the toolkit owns it; a region frees nothing but itself.</summary>
    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        if (_root != null || !DestroysNative) return;
        switch (_native)
        {
            case EngineObject engineObject when EngineWorld.Current != null:
                EngineObject.Destroy(engineObject);
                break;
            case IDisposable disposable:
                disposable.Dispose();
                break;
        }
        _native = null;
    }
}
