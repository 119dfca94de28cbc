namespace Tarn.UI;

/// <summary>An item of a package: an image (atlas rectangle) or a component.</summary>
public sealed class UiItemDescription
{
    public string Id;
    public string Name;
    public UiItemType Type;

    // Image items.
    public string Atlas;
    public float[] Rect;

    // Component items.
    public float[] Size;
    public float[] Pivot;
    public bool Anchor;
    public bool Opaque;
    public UiComponentExtension Extension;
    public List<UiControllerDescription> Controllers = new();
    public List<UiChildDescription> Children = new();
    public List<UiTransitionDescription> Transitions = new();
    public UiButtonDescription Button;
    public UiProgressBarDescription ProgressBar;
}
