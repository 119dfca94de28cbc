namespace Tarn.UI;

/// <summary>Object properties that transitions and tweens drive.</summary>
public enum UiProperty
{
    /// <summary>Position (x, y).</summary>
    XY,
    /// <summary>Width and height.</summary>
    Size,
    /// <summary>Scale (x, y).</summary>
    Scale,
    /// <summary>Rotation in degrees.</summary>
    Rotation,
    Alpha,
    /// <summary>Shown when the value is not 0.</summary>
    Visible,
    /// <summary>Colour (r, g, b, a) 0 to 1 of an image, loader, text or graph.</summary>
    Color,
    /// <summary>Fill amount of an image or loader.</summary>
    FillAmount,
    /// <summary>Value of a progress bar.</summary>
    ProgressValue,
}
