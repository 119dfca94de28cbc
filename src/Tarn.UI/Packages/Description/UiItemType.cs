namespace Tarn.UI;

/// <summary>Kinds of package items.</summary>
public enum UiItemType
{
    /// <summary>A rectangle of an atlas.</summary>
    Image,
    /// <summary>A component with children, controllers and transitions.</summary>
    Component,
}
