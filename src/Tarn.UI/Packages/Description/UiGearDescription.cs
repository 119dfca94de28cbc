namespace Tarn.UI;

/// <summary>How a child follows a controller: shown only on some pages, and/or other values per page.</summary>
public sealed class UiGearDescription
{
    public string Controller;
    /// <summary>Page indices on which the child is shown; null for always.</summary>
    public int[] Display;
    /// <summary>Values per page; pages not listed use the child's own values.</summary>
    public List<UiGearPageDescription> Pages;
}
