namespace Tarn.UI;

public sealed class UiTextDescription
{
    public string Text = "";
    /// <summary>Font name or alias; empty for the default font.</summary>
    public string Font = "";
    public float Size = 24f;
    public UiAlign Align;
    public UiVerticalAlign VerticalAlign;
    public bool Bold;
}
