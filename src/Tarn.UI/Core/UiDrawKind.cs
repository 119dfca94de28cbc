namespace Tarn.UI;

public enum UiDrawKind
{
    /// <summary>A texture over the item's rectangle, tinted, cut by its fill.</summary>
    Image,
    /// <summary>A filled and/or outlined rectangle (the modal layer is one).</summary>
    Graph,
    /// <summary>A text field's runs laid out in the item's rectangle.</summary>
    Text,
    /// <summary>A scene object drawn inside the item's rectangle, clipped to it when <see cref="UiDrawItem.Stencil"/> is set.</summary>
    SceneObject,
}
