/*
 * Checks how a UiSceneObjectWrapper brings a world object into the UI. SetWrapTarget puts the
 * object under the wrapper's container and on a layer the cameras leave out, and a UiGraph given
 * the wrapper then adds a draw item for it to the root's render list. Rendering and destruction
 * are checked after a host step. Disposing the graph also ends the wrapper, its container and the
 * current target.
 */
using System.Numerics;
using Tarn.Engine;

namespace Tarn.UI.Tests.SceneObjects;

public sealed class UiSceneObjectWrapperTests : IDisposable
{
    private readonly EngineHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_wrapped_object_hangs_under_the_container_on_the_ui_layer()
    {
        var model = new GameObject("Model") { Layer = 12 };
        var child = new GameObject("Head") { Layer = 12 };
        child.Transform.SetParent(model.Transform);
        var wrapper = new UiSceneObjectWrapper { SupportStencil = true };
        wrapper.SetWrapTarget(model);
        Assert.Same(wrapper.Container.Transform, model.Transform.Parent);
        // Model and child both start on layer 12, so reading 5 on each shows that the change
        // reaches descendants, not just the target.
        Assert.Equal((5, 5, 5), (wrapper.Container.Layer, model.Layer, child.Layer));
        Assert.Same(_host.World.PersistentScene, wrapper.Container.Scene);
    }

    [Fact]
    public void A_shown_object_is_left_out_of_the_cameras_views()
    {
        var backend = new HeadlessRenderBackend();
        _host.World.Rendering.UseBackend(backend);
        var camera = new GameObject("Camera").AddComponent<Camera>();
        var scene = Primitives.CreateObject(PrimitiveType.Cube, "Scene");
        // This cube is the control: it proves the camera draws what lies ahead, so the other
        // cube's absence means something.
        scene.Transform.Position = new Vector3(0, 0, 5);
        var model = Primitives.CreateObject(PrimitiveType.Cube, "Model");
        new UiSceneObjectWrapper().SetWrapTarget(model);
        // In front of the camera, where only its layer keeps it out.
        model.Transform.Position = new Vector3(0, 0, 6);

        _host.Step();

        Assert.True(backend.Drew(scene.GetComponent<MeshRenderer>()));
        Assert.False(backend.Drew(model.GetComponent<MeshRenderer>()));
        // The mask has one bit per layer; layer 5, for instance, would be 1 << 5 = 32, and the
        // result is 0 when that bit is unset.
        Assert.Equal(0, _host.World.Rendering.LayersDrawnBy(camera) & (1 << UiConfig.SceneObjectLayer));
    }

    [Fact]
    public void A_graph_hosting_a_wrapper_draws_the_object_in_its_rectangle_with_the_stencil_flag()
    {
        var holder = new UiGraph { Shape = UiGraphShape.Empty };
        holder.SetSize(300, 400);
        holder.SetXY(100, 200);
        UiRoot.Instance.AddChild(holder);
        var wrapper = new UiSceneObjectWrapper { SupportStencil = true };
        holder.SetWrapper(wrapper);
        // The graph's own shape is Empty and the wrapper has no target yet, so there is nothing to
        // draw.
        Assert.Equal(0, UiRoot.Instance.GetRenderList().Items.Length);
        wrapper.SetWrapTarget(new GameObject("Model"));
        _host.Step();
        var item = Assert.Single(UiRoot.Instance.GetRenderList().Items.ToArray());
        Assert.Equal(UiDrawKind.SceneObject, item.Kind);
        Assert.Same(wrapper, ((UiGraph)item.Source).Wrapper);
        Assert.True(item.Stencil);
        Assert.Equal(new Vector2(100, 200), Vector2.Transform(Vector2.Zero, item.Transform));
        Assert.Equal(new Vector2(300, 400), item.Size);
    }

    [Fact]
    public void Replacing_the_target_lets_the_old_one_go_and_disposing_destroys_the_container_and_target()
    {
        var wrapper = new UiSceneObjectWrapper();
        var first = new GameObject("First");
        var second = new GameObject("Second");
        wrapper.SetWrapTarget(first);
        wrapper.SetWrapTarget(second);
        Assert.Null(first.Transform.Parent);
        var holder = new UiGraph();
        holder.SetWrapper(wrapper);
        var container = wrapper.Container;
        // The graph owns the wrapper it was given, so disposing the graph is enough. The replaced
        // target is no longer under the container and must survive.
        holder.Dispose();
        _host.Step();
        Assert.True(wrapper.IsDisposed);
        Assert.True(container.IsDestroyed);
        Assert.True(second.IsDestroyed);
        Assert.False(first.IsDestroyed);
    }
}
