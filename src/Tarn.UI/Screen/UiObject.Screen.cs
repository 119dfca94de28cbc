namespace Tarn.UI;

public partial class UiObject
{
    /// <summary>Places the object in the middle of its parent (of the root when it has none).</summary>
    public void Center()
    {
        var area = (UiObject)Parent ?? UiRoot.Instance;
        var x = (area.Width - _width) / 2f;
        var y = (area.Height - _height) / 2f;
        if (_pivotAsAnchor)
        {
            x += _pivot.X * _width;
            y += _pivot.Y * _height;
        }
        SetXY(MathF.Round(x), MathF.Round(y));
    }
}
