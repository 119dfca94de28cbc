namespace Tarn.UI;

/// <summary>Kinds of children in a component description.</summary>
public enum UiChildType
{
    Image,
    Graph,
    Text,
    RichText,
    Loader,
    /// <summary>An instance of a component item (plain, button, progress bar, or a registered custom class).</summary>
    Component,
}
