namespace Tarn.UI;

/// <summary>How an image shows a fraction of itself: cut horizontally or vertically, or swept radially.</summary>
public enum UiFillMethod
{
    None,
    Horizontal,
    Vertical,
    Radial90,
    Radial180,
    Radial360,
}
