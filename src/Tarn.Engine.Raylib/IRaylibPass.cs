namespace Tarn.Engine.Raylib;

/// <summary>
/// Drawing added to the frame by a layer above the engine (the UI): inside the 3D pass after the scene's
/// meshes and particles, and over the 3D view in screen pixels (top-left origin).
/// </summary>
public interface IRaylibPass
{
    /// <summary>In the 3D pass, with the main camera's matrices set and depth writes off.</summary>
    void DrawWorld(EngineWorld world, Camera camera, RaylibDevice device);

    /// <summary>Over the 3D view, in screen pixels.</summary>
    void DrawOverlay(EngineWorld world, RaylibDevice device);
}
