namespace Tarn.Engine;

/// <summary>What a camera fills its view with before drawing the scene.</summary>
public enum CameraClearFlags
{
    /// <summary>The camera's background colour.</summary>
    SolidColor,
    /// <summary>The world's sky gradient.</summary>
    Sky,
}
