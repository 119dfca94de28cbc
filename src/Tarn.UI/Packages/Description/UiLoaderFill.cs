namespace Tarn.UI;

/// <summary>How a loader fits its content into its rectangle.</summary>
public enum UiLoaderFill
{
    /// <summary>Natural size.</summary>
    None,
    /// <summary>Uniform scale so that the whole content fits.</summary>
    Scale,
    /// <summary>Uniform scale to the loader's height.</summary>
    ScaleMatchHeight,
    /// <summary>Uniform scale to the loader's width.</summary>
    ScaleMatchWidth,
    /// <summary>Stretched to the loader's rectangle.</summary>
    ScaleFree,
    /// <summary>Uniform scale so that the content covers the rectangle.</summary>
    ScaleNoBorder,
}
