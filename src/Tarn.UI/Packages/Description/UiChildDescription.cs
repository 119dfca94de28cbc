namespace Tarn.UI;

/// <summary>A child of a component description.</summary>
public sealed class UiChildDescription
{
    public UiChildType Type;
    public string Name = "";
    /// <summary>Image or component item: an id or name in this package, or a "ui://package/item" address.</summary>
    public string Src;
    public float[] Pos;
    public float[] Size;
    public float[] Pivot;
    public bool Anchor;
    public float[] Scale;
    public float Rotation;
    public float Alpha = 1f;
    public bool Visible = true;
    public bool Touchable = true;
    /// <summary>"#rrggbb" or "#rrggbbaa": image and loader tint, text colour, graph fill.</summary>
    public string Color;
    public UiFillDescription Fill;
    public UiGraphDescription Graph;
    public UiTextDescription Text;
    public UiLoaderDescription Loader;
    public UiButtonDescription Button;
    public UiProgressBarDescription ProgressBar;
    public List<UiGearDescription> Gears = new();
}
