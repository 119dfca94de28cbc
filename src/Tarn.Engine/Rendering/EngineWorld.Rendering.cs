namespace Tarn.Engine;

public sealed partial class EngineWorld
{
    private RenderWorld? _rendering;

    /// <summary>Cameras, lights, renderers and render settings; created on first use.</summary>
    public RenderWorld Rendering => _rendering ??= new RenderWorld(Loop);
}
