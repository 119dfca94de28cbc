namespace Tarn.Engine;

/// <summary>
/// The drawing device. The player loop hands it the world once a frame, after LateUpdate and the render-stage
/// systems; chosen once per world. A world without one draws nothing.
/// </summary>
public interface IRenderBackend
{
    void Render(EngineWorld world);
}
