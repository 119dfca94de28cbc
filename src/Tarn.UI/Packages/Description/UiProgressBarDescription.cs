namespace Tarn.UI;

/// <summary>Progress bar settings on a progress bar item, or overrides on a child that instances one.</summary>
public sealed class UiProgressBarDescription
{
    public double? Max;
    public double? Value;
    public UiProgressTitleType? TitleType;
}
