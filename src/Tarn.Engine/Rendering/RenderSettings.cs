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

    /// <summary>Distance fog over everything the scene pass draws.</summary>
    public static FogSettings Fog
    {
        get => EngineWorld.Require().Rendering.Fog;
        set => EngineWorld.Require().Rendering.Fog = value;
    }

    /// <summary>The sky drawn by cameras that clear with it.</summary>
    public static SkySettings Sky
    {
        get => EngineWorld.Require().Rendering.Sky;
        set => EngineWorld.Require().Rendering.Sky = value;
    }
}
