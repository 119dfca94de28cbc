/*
 * Draws the current UI root's render list in two steps: DrawWorld for panels placed in the scene,
 * DrawOverlay for the screen. Both walk ranges of one shared item list and pass each item to
 * DrawItem, which picks the drawing method by kind; the UiCanvas they supply decides whether local
 * pixels end up on screen or on a plane in the world. Quads are queued in raylib's batch, so their
 * order is the painting order. DrawOverlay flushes that batch before SweepTextures frees GPU
 * copies recorded in _uploaded while images were drawn.
 */
using System.Numerics;
using Raylib_cs;
using Tarn.Engine;
using Tarn.Engine.Raylib;
using RL = Raylib_cs.Raylib;

namespace Tarn.UI.Raylib;

/// <summary>
/// Draws the UI toolkit's render list: world panels in the 3D pass, then the screen's items over the 3D
/// view — images with their fill, graphs, text, and scene objects shown inside components.
/// </summary>
public sealed partial class UiPass : IRaylibPass
{
    private readonly UiTextLayout _text = new();
    /// <summary>
    /// Roots whose pixels were sent to the GPU, compared by reference.
    /// </summary>
    private readonly HashSet<UiTexture> _uploaded = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Scratch list for SweepTextures, empty between sweeps.
    /// </summary>
    private readonly List<UiTexture> _released = new();
    private int _sweepFrame;

    public void DrawWorld(EngineWorld world, Engine.Camera camera, RaylibDevice device)
    {
        var root = UiRoot.Current;
        if (root == null) return;
        var list = root.GetRenderList();
        var items = list.Items;
        // The axes come from the camera and not from the panel, so a panel faces the viewer
        // whatever its own rotation. Down is the negated up vector because UI y grows downwards.
        var right = camera.Transform.Right;
        var down = -camera.Transform.Up;
        foreach (var panel in list.Panels)
        {
            var p = panel.Panel;
            if (p == null || p.IsDestroyed || !p.IsActiveAndEnabled) continue;
            var upp = p.UnitsPerPixel;
            // The panel's position is UI pixel (0, 0). At 0.01 units per pixel, pixel (100, 50)
            // lies 1 unit right of it and 0.5 below.
            var canvas = UiCanvas.InWorld(p.Transform.Position, right * upp, down * upp);
            for (var i = panel.FirstItem; i < panel.FirstItem + panel.ItemCount; i++) DrawItem(in items[i], canvas, device);
        }
    }

    public void DrawOverlay(EngineWorld world, RaylibDevice device)
    {
        var root = UiRoot.Current;
        if (root == null) return;
        var list = root.GetRenderList();
        var items = list.Items;
        var screenCount = list.ScreenItemCount;
        // The screen's items come first in the list.
        for (var i = 0; i < screenCount; i++) DrawItem(in items[i], UiCanvas.Screen, device);
        // Queued quads still refer to their textures, so they must be drawn before the sweep
        // releases any.
        Rlgl.DrawRenderBatchActive();
        SweepTextures(world, device);
    }

    private void DrawItem(in UiDrawItem item, UiCanvas canvas, RaylibDevice device)
    {
        switch (item.Kind)
        {
            case UiDrawKind.Image:
                DrawImage(in item, canvas, device);
                break;
            case UiDrawKind.Graph:
                DrawGraph(in item, canvas, device);
                break;
            case UiDrawKind.Text:
                _text.Draw(in item, canvas, device);
                break;
            case UiDrawKind.SceneObject:
                // DrawSceneObject maps straight to screen pixels and knows nothing of a world
                // plane, so panels in the world skip these items.
                if (!canvas.IsWorld) DrawSceneObject(in item, device);
                break;
        }
    }

    private static void DrawGraph(in UiDrawItem item, UiCanvas canvas, RaylibDevice device)
    {
        var graph = item.Source as UiGraph;
        if (graph == null || graph.Shape == UiGraphShape.Empty) return;
        // How far the item's alpha has been reduced from the graph's own, so the outline fades
        // along with the fill. With a graph alpha of 0.5 and an item alpha of 0.25, fade is 0.5
        // and an outline alpha of 0.8 becomes 0.4. The floor avoids division by zero.
        var fade = item.Color.W / Math.Max(graph.Color.W, 1e-6f);
        Rlgl.SetTexture(device.White.Id);
        Rlgl.Begin(DrawMode.Quads);
        Color(item.Color);
        Quad(canvas, item.Transform, Vector2.Zero, item.Size, new Vector4(0, 0, 1, 1));
        if (graph.LineSize > 0)
        {
            var lc = graph.LineColor;
            Color(new Vector4(lc.X, lc.Y, lc.Z, lc.W * fade));
            var s = item.Size;
            var w = graph.LineSize;
            // The outline lies inside the rectangle. Top and bottom take the full width and the
            // sides fit between them, so a translucent line is not blended twice at the corners:
            // at 100 by 40 with a line of 2, the sides start at y = 2 and are 36 high.
            Quad(canvas, item.Transform, Vector2.Zero, new Vector2(s.X, w), new Vector4(0, 0, 1, 1));
            Quad(canvas, item.Transform, new Vector2(0, s.Y - w), new Vector2(s.X, w), new Vector4(0, 0, 1, 1));
            Quad(canvas, item.Transform, new Vector2(0, w), new Vector2(w, s.Y - 2 * w), new Vector4(0, 0, 1, 1));
            Quad(canvas, item.Transform, new Vector2(s.X - w, w), new Vector2(w, s.Y - 2 * w), new Vector4(0, 0, 1, 1));
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>Objects shown in a component: its rectangle is an orthographic window onto the wrapper's space, in front of the 3D view.</summary>
    private static void DrawSceneObject(in UiDrawItem item, RaylibDevice device)
    {
        var container = (item.Source as UiGraph)?.Wrapper?.Container;
        if (container == null) return;
        var t = item.Transform;
        // Wrapper space (x right, y up, z away) → UI pixels (y down) → screen pixels.
        var toScreen = new Matrix4x4(
            t.M11, t.M12, 0, 0,
            -t.M21, -t.M22, 0, 0,
            0, 0, 1, 0,
            t.M31, t.M32, 0, 1);
        // The projection takes x from 0..w to -1..1 and y from 0..h to 1..-1. Wrapper z from -4000
        // to 4000 lands between -1 and -0.98.
        float w = RL.GetScreenWidth(), h = RL.GetScreenHeight();
        // Depth squeezed into the front of the range, so the objects are never hidden by the 3D view.
        var toClip = new Matrix4x4(
            2f / w, 0, 0, 0,
            0, -2f / h, 0, 0,
            0, 0, 0.01f / 4000f, 0,
            -1, 1, -0.99f, 1);
        // Draws the quads queued so far, so that earlier items end up beneath the objects and
        // outside the scissor set next.
        Rlgl.DrawRenderBatchActive();
        var clip = item.Stencil;
        if (clip)
        {
            // A scissor is an upright rectangle, so a rotated component is clipped to its bounding
            // box and not to its exact outline.
            var (min, max) = Bounds(t, item.Size);
            RL.BeginScissorMode((int)min.X, (int)min.Y, (int)MathF.Ceiling(max.X - min.X), (int)MathF.Ceiling(max.Y - min.Y));
        }
        // Row vectors are used, so the left matrix applies first: wrapper to screen, then screen
        // to clip.
        device.DrawObjectTree(container, toScreen * toClip);
        if (clip) RL.EndScissorMode();
    }

    /// <summary>
    /// All four corners are needed, because under rotation or mirroring any of them can be the
    /// outermost.
    /// </summary>
    private static (Vector2 min, Vector2 max) Bounds(Matrix3x2 t, Vector2 size)
    {
        var a = Vector2.Transform(Vector2.Zero, t);
        var b = Vector2.Transform(new Vector2(size.X, 0), t);
        var c = Vector2.Transform(size, t);
        var d = Vector2.Transform(new Vector2(0, size.Y), t);
        return (Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)));
    }

    /// <summary>
    /// Sets the colour for the vertices that follow, so it has to come before the quads it should
    /// tint.
    /// </summary>
    internal static void Color(Vector4 c) => Rlgl.Color4ub(Byte(c.X), Byte(c.Y), Byte(c.Z), Byte(c.W));

    /// <summary>
    /// Adding 0.5 rounds to nearest, so 0.5 gives 128; values outside 0..1 are clamped and do not
    /// wrap.
    /// </summary>
    private static byte Byte(float v) => (byte)Math.Clamp(v * 255f + 0.5f, 0f, 255f);

    /// <summary>A rectangle of the item's local space with texture rectangle <paramref name="uv"/> (left, top, right, bottom).</summary>
    internal static void Quad(UiCanvas canvas, Matrix3x2 t, Vector2 pos, Vector2 size, Vector4 uv)
    {
        // Corners go top-left, bottom-left, bottom-right, top-right, counter-clockwise on screen.
        // The caller must have begun a Quads batch.
        canvas.Vertex(Vector2.Transform(pos, t), new Vector2(uv.X, uv.Y));
        canvas.Vertex(Vector2.Transform(pos + new Vector2(0, size.Y), t), new Vector2(uv.X, uv.W));
        canvas.Vertex(Vector2.Transform(pos + size, t), new Vector2(uv.Z, uv.W));
        canvas.Vertex(Vector2.Transform(pos + new Vector2(size.X, 0), t), new Vector2(uv.Z, uv.Y));
    }

    // Once a second, GPU copies of pixel textures the toolkit has disposed, and atlases of unloaded fonts, are released.
    private void SweepTextures(EngineWorld world, RaylibDevice device)
    {
        // The interval is counted in frames, so its length in seconds follows the frame rate.
        if (world.Time.FrameCount - _sweepFrame < 60) return;
        _sweepFrame = world.Time.FrameCount;
        foreach (var t in _uploaded)
            if (t.IsDisposed) _released.Add(t);
        // Disposed textures are gathered first, so _uploaded is not changed while it is being
        // walked.
        foreach (var t in _released)
        {
            device.ReleaseTexture(t);
            _uploaded.Remove(t);
        }
        _released.Clear();
        _text.ReleaseUnloaded(device);
    }
}
