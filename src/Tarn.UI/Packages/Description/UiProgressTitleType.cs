namespace Tarn.UI;

/// <summary>What a progress bar writes into its "title" text.</summary>
public enum UiProgressTitleType
{
    /// <summary>"37%".</summary>
    Percent,
    /// <summary>"37/100".</summary>
    ValueAndMax,
    Value,
    Max,
}
