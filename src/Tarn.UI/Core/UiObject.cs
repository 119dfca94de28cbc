using System.Numerics;

namespace Tarn.UI;

/// <summary>
/// Base of every UI object. Coordinates have the origin at the top left, y down, in the parent's units.
/// <see cref="X"/>, <see cref="Y"/> place the top-left corner, or the pivot when the pivot is the anchor;
/// the pivot (fractions of the size) is the centre of scale and rotation, and stays in place when the
/// size changes. Rotation is in degrees, clockwise on screen.
/// </summary>
public partial class UiObject : ITweenTarget
{
    private float _x;
    private float _y;
    private float _width;
    private float _height;
    private Vector2 _pivot;
    private bool _pivotAsAnchor;
    private Vector2 _scale = Vector2.One;
    private float _rotation;
    private float _alpha = 1f;
    private bool _visible = true;
    private Matrix3x2 _local = Matrix3x2.Identity;
    private bool _localDirty;

    public string Name { get; set; } = "";

    /// <summary>The object whose coordinates this one lives in: its component, or the loader showing it.</summary>
    internal UiObject Container { get; set; }

    public UiComponent Parent => Container as UiComponent;

    /// <summary>Free for the object's user.</summary>
    public object Data { get; set; }

    public bool IsDisposed { get; private set; }

    public float X
    {
        get => _x;
        set => SetXY(value, _y);
    }

    public float Y
    {
        get => _y;
        set => SetXY(_x, value);
    }

    public Vector2 Position
    {
        get => new(_x, _y);
        set => SetXY(value.X, value.Y);
    }

    public void SetXY(float x, float y)
    {
        if (x == _x && y == _y) return;
        _x = x;
        _y = y;
        _localDirty = true;
    }

    public float Width
    {
        get => _width;
        set => SetSize(value, _height);
    }

    public float Height
    {
        get => _height;
        set => SetSize(_width, value);
    }

    public Vector2 Size
    {
        get => new(_width, _height);
        set => SetSize(value.X, value.Y);
    }

    public void SetSize(float width, float height)
    {
        if (width == _width && height == _height) return;
        if (!_pivotAsAnchor)
        {
            _x -= _pivot.X * (width - _width);
            _y -= _pivot.Y * (height - _height);
        }
        _width = width;
        _height = height;
        _localDirty = true;
        OnSizeChanged();
    }

    public Vector2 Pivot
    {
        get => _pivot;
        set => SetPivot(value.X, value.Y, _pivotAsAnchor);
    }

    /// <summary>Whether <see cref="X"/>, <see cref="Y"/> place the pivot rather than the top-left corner.</summary>
    public bool PivotAsAnchor => _pivotAsAnchor;

    public void SetPivot(float x, float y, bool asAnchor = false)
    {
        _pivot = new Vector2(x, y);
        _pivotAsAnchor = asAnchor;
        _localDirty = true;
    }

    public Vector2 Scale
    {
        get => _scale;
        set => SetScale(value.X, value.Y);
    }

    public void SetScale(float x, float y)
    {
        if (x == _scale.X && y == _scale.Y) return;
        _scale = new Vector2(x, y);
        _localDirty = true;
    }

    public float Rotation
    {
        get => _rotation;
        set
        {
            if (value == _rotation) return;
            _rotation = value;
            _localDirty = true;
        }
    }

    /// <summary>Opacity 0 to 1; children multiply it with their own.</summary>
    public float Alpha
    {
        get => _alpha;
        set => _alpha = Math.Clamp(value, 0f, 1f);
    }

    public bool Visible
    {
        get => _visible;
        set => _visible = value;
    }

    /// <summary>Whether touches can hit the object and its children.</summary>
    public bool Touchable { get; set; } = true;

    /// <summary>Visible and not hidden by a controller page.</summary>
    internal bool IsShown => _visible && !GearHidden;

    /// <summary>Hidden by a display gear of one of its parent's controllers.</summary>
    internal bool GearHidden { get; set; }

    /// <summary>Maps the object's own coordinates to its container's.</summary>
    internal Matrix3x2 LocalMatrix
    {
        get
        {
            if (!_localDirty) return _local;
            _localDirty = false;
            var pivot = new Vector2(_pivot.X * _width, _pivot.Y * _height);
            var topLeft = _pivotAsAnchor ? new Vector2(_x, _y) - pivot : new Vector2(_x, _y);
            if (_scale == Vector2.One && _rotation == 0f)
            {
                _local = Matrix3x2.CreateTranslation(topLeft);
                return _local;
            }
            _local = Matrix3x2.CreateTranslation(-pivot)
                * Matrix3x2.CreateScale(_scale)
                * Matrix3x2.CreateRotation(_rotation * (MathF.PI / 180f))
                * Matrix3x2.CreateTranslation(pivot + topLeft);
            return _local;
        }
    }

    /// <summary>Maps the object's own coordinates to global ones (screen pixels, top-left origin, when on the root).</summary>
    internal Matrix3x2 GlobalMatrix
    {
        get
        {
            var m = LocalMatrix;
            for (var c = Container; c != null; c = c.Container) m *= c.LocalMatrix;
            return m;
        }
    }

    /// <summary>A point of this object in global coordinates: screen pixels with the origin at the top left.</summary>
    public Vector2 LocalToGlobal(Vector2 point) => Vector2.Transform(point, GlobalMatrix);

    /// <summary>A global point (screen pixels, top-left origin) in this object's coordinates; zero when the object is scaled to nothing.</summary>
    public Vector2 GlobalToLocal(Vector2 point) =>
        Matrix3x2.Invert(GlobalMatrix, out var inverse) ? Vector2.Transform(point, inverse) : Vector2.Zero;

    /// <summary>Sets a property a transition or tween drives; properties the kind lacks are ignored.</summary>
    internal virtual void SetProperty(UiProperty property, in TweenValue value)
    {
        switch (property)
        {
            case UiProperty.XY: SetXY(value.X, value.Y); break;
            case UiProperty.Size: SetSize(value.X, value.Y); break;
            case UiProperty.Scale: SetScale(value.X, value.Y); break;
            case UiProperty.Rotation: Rotation = value.X; break;
            case UiProperty.Alpha: Alpha = value.X; break;
            case UiProperty.Visible: Visible = value.X != 0f; break;
        }
    }

    void ITweenTarget.SetProperty(UiProperty property, in TweenValue value) => SetProperty(property, value);

    protected virtual void OnSizeChanged() { }

    /// <summary>The object hit at <paramref name="local"/> (own coordinates): this one or a descendant, or null.</summary>
    internal virtual UiObject HitTest(Vector2 local) => Contains(local) ? this : null;

    protected bool Contains(Vector2 local) => local.X >= 0f && local.Y >= 0f && local.X < _width && local.Y < _height;

    internal static UiObject HitTestChild(UiObject child, Vector2 containerPoint)
    {
        if (!child.IsShown || !child.Touchable) return null;
        return Matrix3x2.Invert(child.LocalMatrix, out var inverse) ? child.HitTest(Vector2.Transform(containerPoint, inverse)) : null;
    }

    /// <summary>Adds the object's draw items; <paramref name="toScreen"/> maps its own coordinates to the list's space.</summary>
    internal virtual void Render(UiRenderList list, in Matrix3x2 toScreen, float alpha) { }

    internal static void RenderChild(UiObject child, UiRenderList list, in Matrix3x2 containerToScreen, float alpha)
    {
        if (!child.IsShown) return;
        var a = alpha * child._alpha;
        if (a <= 0f) return;
        child.Render(list, child.LocalMatrix * containerToScreen, a);
    }

    /// <summary>Removes the object from its parent, stops its tweens and frees what it holds.</summary>
    public virtual void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        Parent?.RemoveChild(this);
        Container = null;
        Tween.Kill(this);
        ClearListeners();
    }

    public override string ToString() => $"{GetType().Name} '{Name}'";
}
