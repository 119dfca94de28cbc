using System.Numerics;

namespace Tarn.UI;

/// <summary>Toolkit-wide settings of the running world.</summary>
public static class UiConfig
{
    /// <summary>The font of text fields that name none.</summary>
    public static string DefaultFont
    {
        get => UiContext.Current.DefaultFont;
        set => UiContext.Current.DefaultFont = value;
    }

    /// <summary>Colour (RGBA, 0 to 1) of the layer behind modal windows.</summary>
    public static Vector4 ModalLayerColor
    {
        get => UiContext.Current.ModalLayerColor;
        set => UiContext.Current.ModalLayerColor = value;
    }

    /// <summary>Engine layer given to scene objects shown inside the UI; the cameras leave it out, the UI draws it.</summary>
    public static int SceneObjectLayer
    {
        get => UiContext.Current.SceneObjectLayer;
        set => UiContext.Current.SceneObjectLayer = value;
    }
}
