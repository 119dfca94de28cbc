using System.Numerics;

namespace Tarn.UI;

/// <summary>
/// Shows what its URL names: a package image or component ("ui://package/item"), or anything else
/// through <see cref="LoadExternal"/>, which a subclass provides (the base has no external source).
/// The content is fitted into the loader's rectangle by <see cref="Fill"/> and the alignments.
/// </summary>
public class UiLoader : UiObject
{
    private readonly UiImage _image = new();
    private string _url = "";
    private UiTexture _external;
    private UiLoaderFill _fill;
    private UiAlign _align;
    private UiVerticalAlign _verticalAlign;
    private bool _autoSize;

    public UiLoader()
    {
        _image.Container = this;
    }

    public string Url
    {
        get => _url;
        set
        {
            value ??= "";
            if (value == _url) return;
            ClearContent();
            _url = value;
            if (_url.Length > 0) LoadContent();
        }
    }

    public UiLoaderFill Fill
    {
        get => _fill;
        set
        {
            _fill = value;
            UpdateLayout();
        }
    }

    public UiAlign Align
    {
        get => _align;
        set
        {
            _align = value;
            UpdateLayout();
        }
    }

    public UiVerticalAlign VerticalAlign
    {
        get => _verticalAlign;
        set
        {
            _verticalAlign = value;
            UpdateLayout();
        }
    }

    /// <summary>The loader takes the content's natural size.</summary>
    public bool AutoSize
    {
        get => _autoSize;
        set
        {
            _autoSize = value;
            UpdateLayout();
        }
    }

    /// <summary>Tint of a texture content (RGBA, 0 to 1).</summary>
    public Vector4 Color
    {
        get => _image.Color;
        set => _image.Color = value;
    }

    public UiFillMethod FillMethod
    {
        get => _image.FillMethod;
        set => _image.FillMethod = value;
    }

    public int FillOrigin
    {
        get => _image.FillOrigin;
        set => _image.FillOrigin = value;
    }

    public bool FillClockwise
    {
        get => _image.FillClockwise;
        set => _image.FillClockwise = value;
    }

    public float FillAmount
    {
        get => _image.FillAmount;
        set => _image.FillAmount = value;
    }

    /// <summary>The texture shown, or null.</summary>
    public UiTexture Texture => _image.Texture;

    /// <summary>The image that shows a texture content (its tint and fill are the loader's).</summary>
    internal UiImage ContentImage => _image;

    /// <summary>The component shown, or null.</summary>
    public UiComponent Component { get; private set; }

    /// <summary>The last load found nothing to show.</summary>
    public bool LoadFailed { get; private set; }

    /// <summary>Loads the content of <see cref="Url"/>.</summary>
    protected virtual void LoadContent()
    {
        if (_url.StartsWith(UiPackage.UrlPrefix, StringComparison.Ordinal)) LoadFromPackage(_url);
        else LoadExternal();
    }

    /// <summary>Shows the package item at <paramref name="itemURL"/>.</summary>
    protected virtual void LoadFromPackage(string itemURL)
    {
        var item = UiPackage.GetItemByURL(itemURL);
        if (item?.Type == UiItemType.Image)
        {
            ShowTexture(item.Texture);
            return;
        }
        if (item == null || UiObjectFactory.CreateObject(item) is not UiComponent component)
        {
            LoadFailed = true;
            return;
        }
        Component = component;
        component.Container = this;
        UpdateLayout();
    }

    /// <summary>Loads a URL that is not a package item; ends with <see cref="OnExternalLoadSuccess"/> or <see cref="OnExternalLoadFailed"/>.</summary>
    protected virtual void LoadExternal() => OnExternalLoadFailed();

    /// <summary>Gives back a texture that <see cref="LoadExternal"/> supplied, when the loader stops showing it.</summary>
    protected virtual void FreeExternal(UiTexture texture) => texture.Dispose();

    protected void OnExternalLoadSuccess(UiTexture texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        _external = texture;
        ShowTexture(texture);
    }

    protected void OnExternalLoadFailed() => LoadFailed = true;

    private void ShowTexture(UiTexture texture)
    {
        _image.Texture = texture;
        LoadFailed = texture == null;
        UpdateLayout();
    }

    private void ClearContent()
    {
        _image.Texture = null;
        LoadFailed = false;
        if (_external != null)
        {
            var external = _external;
            _external = null;
            FreeExternal(external);
        }
        if (Component != null)
        {
            var component = Component;
            Component = null;
            component.Dispose();
        }
    }

    protected override void OnSizeChanged() => UpdateLayout();

    private void UpdateLayout()
    {
        UiObject content = Component;
        Vector2 natural;
        if (content != null) natural = content.Size;
        else if (_image.Texture != null) natural = new Vector2(_image.Texture.Width, _image.Texture.Height);
        else return;
        if (_autoSize)
        {
            _autoSize = false;
            SetSize(natural.X, natural.Y);
            _autoSize = true;
        }
        var size = FitSize(natural);
        var x = _align switch { UiAlign.Center => (Width - size.X) / 2f, UiAlign.Right => Width - size.X, _ => 0f };
        var y = _verticalAlign switch { UiVerticalAlign.Middle => (Height - size.Y) / 2f, UiVerticalAlign.Bottom => Height - size.Y, _ => 0f };
        if (content == null)
        {
            _image.SetSize(size.X, size.Y);
            _image.SetXY(x, y);
            return;
        }
        content.SetXY(x, y);
        content.SetScale(natural.X > 0f ? size.X / natural.X : 1f, natural.Y > 0f ? size.Y / natural.Y : 1f);
    }

    private Vector2 FitSize(Vector2 natural)
    {
        if (natural.X <= 0f || natural.Y <= 0f) return natural;
        var sx = Width / natural.X;
        var sy = Height / natural.Y;
        return _fill switch
        {
            UiLoaderFill.Scale => natural * Math.Min(sx, sy),
            UiLoaderFill.ScaleMatchHeight => natural * sy,
            UiLoaderFill.ScaleMatchWidth => natural * sx,
            UiLoaderFill.ScaleFree => Size,
            UiLoaderFill.ScaleNoBorder => natural * Math.Max(sx, sy),
            _ => natural,
        };
    }

    internal override void SetProperty(UiProperty property, in TweenValue value)
    {
        if (property is UiProperty.Color or UiProperty.FillAmount) _image.SetProperty(property, value);
        else base.SetProperty(property, value);
    }

    internal override UiObject HitTest(Vector2 local)
    {
        var hit = Component != null ? HitTestChild(Component, local) : null;
        return hit ?? (Contains(local) ? this : null);
    }

    internal override void Render(UiRenderList list, in Matrix3x2 toScreen, float alpha) =>
        RenderChild(Component ?? (UiObject)_image, list, toScreen, alpha);

    public override void Dispose()
    {
        if (IsDisposed) return;
        ClearContent();
        base.Dispose();
    }
}
