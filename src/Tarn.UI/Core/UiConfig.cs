using System.Numerics;
using Tarn.Engine;

namespace Tarn.UI;

/// <summary>Toolkit-wide settings.</summary>
public static class UiConfig
{
    private static readonly Vector4 DefaultModalLayerColor = new(0f, 0f, 0f, 0.4f);
    private const int DefaultSceneObjectLayer = 5;

    static UiConfig()
    {
        EngineWorld.Disposed += Reset;
    }

    /// <summary>The font of text fields that name none.</summary>
    public static string DefaultFont { get; set; } = "";

    /// <summary>Colour (RGBA, 0 to 1) of the layer behind modal windows.</summary>
    public static Vector4 ModalLayerColor { get; set; } = DefaultModalLayerColor;

    /// <summary>Engine layer given to scene objects shown inside the UI; the cameras leave it out, the UI draws it.</summary>
    public static int SceneObjectLayer { get; set; } = DefaultSceneObjectLayer;

    private static void Reset()
    {
        DefaultFont = "";
        ModalLayerColor = DefaultModalLayerColor;
        SceneObjectLayer = DefaultSceneObjectLayer;
    }
}
