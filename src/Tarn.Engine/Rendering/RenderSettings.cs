namespace Tarn.Engine;

/// <summary>Static view of the running world's render settings.</summary>
public static class RenderSettings
{
    /// <summary>Light that reaches every surface from all around.</summary>
    public static Color AmbientLight
    {
        get => EngineWorld.Require().Rendering.AmbientLight;
        set => EngineWorld.Require().Rendering.AmbientLight = value;
    }
}
