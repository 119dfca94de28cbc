/*
 * Checks what the headless backend draws in a frame and how the world's rendering deals with its
 * backend. The constructor makes a camera and registers the backend before any frame runs.
 * Stepping the host then makes the backend rebuild its list, and the tests read that list, Drew
 * and the renderers' IsVisible afterwards. Tests that need another backend or none dispose the
 * shared host first and work on a second one.
 */
using System.Numerics;

namespace Tarn.Engine.Tests.Rendering;

public sealed class HeadlessRenderBackendTests : IDisposable
{
    private readonly EngineHost _host = new();
    private readonly HeadlessRenderBackend _backend = new();
    private readonly Camera _camera;

    public HeadlessRenderBackendTests()
    {
        _camera = new GameObject("cam").AddComponent<Camera>();
        _host.World.Rendering.UseBackend(_backend);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The camera stands at the origin looking along +Z, so a positive z is in view and a negative
    /// one is behind it.
    /// </summary>
    private static MeshRenderer Cube(string name, float z, int layer = 0)
    {
        var go = Primitives.CreateObject(PrimitiveType.Cube, name);
        go.Layer = layer;
        go.Transform.Position = new Vector3(0, 0, z);
        return go.GetComponent<MeshRenderer>();
    }

    private sealed class MoveInLateUpdate : Behaviour
    {
        public Vector3 To;

        protected internal override void LateUpdate() => Transform.Position = To;
    }

    private sealed class Throwing : IRenderBackend
    {
        public int Calls;

        public void Render(EngineWorld world)
        {
            // Counted before the throw, so failed calls are counted too.
            Calls++;
            throw new InvalidOperationException("device lost");
        }
    }

    [Fact]
    public void Each_frame_the_main_camera_s_view_is_drawn_and_kept()
    {
        var box = Cube("box", 5);
        var behind = Cube("behind", -5);

        // FramesRendered adds up over the frames, while the list holds only the last one: three
        // frames still leave one item.
        _host.RunFrames(3);

        Assert.Equal(3, _backend.FramesRendered);
        Assert.Same(_camera, _backend.List.Camera);
        Assert.True(_backend.Drew(box));
        Assert.False(_backend.Drew(behind));
        Assert.Equal(1, _backend.List.Count);
        Assert.True(box.IsVisible);
        Assert.False(behind.IsVisible);
    }

    /// <summary>
    /// Both ways must hide the layer from this camera: through its own mask, or through the world
    /// setting, which leaves the mask alone. Only the second shows in LayersDrawnApart, as 1
    /// &lt;&lt; 5 = 32, but LayersDrawnBy gives the same combined mask for both.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_layer_out_of_the_camera_s_mask_or_drawn_apart_is_not_drawn(bool apart)
    {
        const int uiLayer = 5;
        var scene = Cube("scene", 5);
        var shown = Cube("shownInUi", 6, uiLayer);
        if (apart) _host.World.Rendering.DrawLayerApart(uiLayer);
        else _camera.CullingMask = ~(1 << uiLayer);

        _host.Step();

        Assert.True(_backend.Drew(scene));
        Assert.False(_backend.Drew(shown));
        Assert.False(shown.IsVisible);
        Assert.Equal(apart ? 1 << uiLayer : 0, _host.World.Rendering.LayersDrawnApart);
        Assert.Equal(~(1 << uiLayer), _host.World.Rendering.LayersDrawnBy(_camera));
    }

    [Fact]
    public void The_backend_draws_after_late_update()
    {
        // The box starts behind the camera and moves into view in LateUpdate, so it is drawn only
        // if rendering comes after that.
        var box = Cube("box", -5);
        box.GameObject.AddComponent<MoveInLateUpdate>().To = new Vector3(0, 0, 5);

        _host.Step();

        Assert.True(_backend.Drew(box));
        Assert.Equal(new Vector3(0, 0, 5), _backend.List.Items[0].LocalToWorld.Translation);
    }

    [Fact]
    public void Without_a_camera_the_list_is_emptied()
    {
        var box = Cube("box", 5);
        _host.Step();
        Assert.True(_backend.Drew(box));

        // The first step filled the list, so this shows that a frame without a camera clears old
        // items and visibility instead of leaving them.
        _camera.Enabled = false;
        _host.Step();

        Assert.Null(_backend.List.Camera);
        Assert.Equal(0, _backend.List.Count);
        Assert.False(_backend.Drew(box));
        Assert.False(box.IsVisible);
    }

    [Fact]
    public void A_world_without_a_backend_draws_nothing()
    {
        // New objects are created without naming a host, so the shared one goes before the next is
        // made. The class's Dispose later disposes it again, which EngineHost has to tolerate.
        _host.Dispose();
        using var host = new EngineHost();
        new GameObject("cam").AddComponent<Camera>();
        var box = Cube("box", 5);

        host.Step();

        Assert.Null(host.World.Rendering.Backend);
        Assert.False(box.IsVisible);
    }

    [Fact]
    public void The_backend_is_chosen_once()
    {
        // Registering the same instance again is accepted. Another instance or null throws, and
        // the first choice stays in place.
        _host.World.Rendering.UseBackend(_backend);
        Assert.Throws<InvalidOperationException>(() => _host.World.Rendering.UseBackend(new HeadlessRenderBackend()));
        Assert.Throws<ArgumentNullException>(() => _host.World.Rendering.UseBackend(null));
        Assert.Same(_backend, _host.World.Rendering.Backend);
    }

    [Fact]
    public void A_failing_backend_is_logged_and_the_frames_go_on()
    {
        _host.Dispose();
        // With rethrowing on, the exception would leave RunFrames. Here it is logged under the
        // backend's type name, and the second frame calls the backend again.
        using var host = new EngineHost(new EngineOptions { RethrowExceptions = false });
        var backend = new Throwing();
        host.World.Rendering.UseBackend(backend);

        host.RunFrames(2);

        Assert.Equal(2, backend.Calls);
        Assert.Equal(2, host.Log.Count("Exception in Throwing (Render): System.InvalidOperationException: device lost"));
    }

    /// <summary>
    /// A layer is one bit of a 32-bit mask, so 0 to 31 are valid. These are the values just
    /// outside, and a rejected call must leave the mask at 0.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(32)]
    public void Only_real_layers_are_drawn_apart(int layer)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => _host.World.Rendering.DrawLayerApart(layer));
        Assert.Equal(0, _host.World.Rendering.LayersDrawnApart);
    }
}
