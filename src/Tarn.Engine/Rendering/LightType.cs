namespace Tarn.Engine;

public enum LightType
{
    /// <summary>Parallel light along the light object's forward axis, everywhere.</summary>
    Directional,
    /// <summary>Light from the object's position, fading out at its range.</summary>
    Point,
}
