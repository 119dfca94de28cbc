namespace Tarn.Engine;

/// <summary>
/// The backend of headless runs: nothing reaches a screen, but each frame the main camera's render list is built
/// as a window would draw it (so renderers know they are visible) and kept, so a test can see what was drawn.
/// </summary>
public sealed class HeadlessRenderBackend : IRenderBackend
{
    /// <summary>The last frame's view of the main camera; empty, with no camera, when there was none.</summary>
    public RenderList List { get; } = new();

    public int FramesRendered { get; private set; }

    /// <summary>Whether the last frame drew <paramref name="renderer"/>.</summary>
    public bool Drew(MeshRenderer renderer)
    {
        foreach (var item in List.Items)
            if (item.Renderer == renderer) return true;
        return false;
    }

    public void Render(EngineWorld world)
    {
        FramesRendered++;
        var camera = world.Rendering.MainCamera;
        if (camera == null) List.Clear();
        else List.Build(camera);
    }
}
