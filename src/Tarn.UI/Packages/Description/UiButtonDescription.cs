namespace Tarn.UI;

/// <summary>Button settings on a button item, or overrides on a child that instances one.</summary>
public sealed class UiButtonDescription
{
    public UiButtonMode? Mode;
    public string Title;
    public bool? Selected;
}
