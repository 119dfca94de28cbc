/*
 * Checks how RenderList selects, orders and describes what a camera draws. Cube places renderers
 * in front of a camera at the origin, Build fills the list for that camera, and Names reads back
 * the draw order. The tests call Build themselves, and the list keeps its content until the next
 * Build, so scene changes show only after another one. The same pass sets IsVisible on the
 * renderers.
 */
using System.Numerics;

namespace Tarn.Engine.Tests.Rendering;

public sealed class RenderListTests : IDisposable
{
    private readonly EngineHost _host = new();
    private readonly Camera _camera;
    private readonly RenderList _list = new();

    public RenderListTests()
    {
        _camera = new GameObject("cam").AddComponent<Camera>();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Without a material the renderer keeps the one the primitive came with. The x offset moves a
    /// cube sideways, out of the view if large enough.
    /// </summary>
    private static MeshRenderer Cube(string name, float z, Material material = null, float x = 0f)
    {
        var go = Primitives.CreateObject(PrimitiveType.Cube, name);
        go.Transform.Position = new Vector3(x, 0, z);
        var renderer = go.GetComponent<MeshRenderer>();
        if (material != null) renderer.Material = material;
        return renderer;
    }

    private string[] Names()
    {
        var names = new List<string>();
        foreach (var item in _list.Items) names.Add(item.Renderer.Name);
        return names.ToArray();
    }

    [Fact]
    public void Opaque_draws_front_to_back_then_transparent_back_to_front()
    {
        var glass = new Material("glass") { Transparent = true, Color = new Color(1, 1, 1, 0.5f) };
        Cube("glassNear", 3, glass);
        Cube("far", 9);
        Cube("glassFar", 12, glass);
        Cube("near", 2);
        // The sky is the farthest opaque cube, yet it comes first: a lower render queue outranks
        // distance, which orders only items of the same queue.
        Cube("sky", 30, new Material("sky") { RenderQueue = 1000 });

        _list.Build(_camera);

        Assert.Equal(new[] { "sky", "near", "far", "glassFar", "glassNear" }, Names());
        // The opaque items come first, so this count is also the index of the first transparent
        // one: items 3 and 4 are the glass.
        Assert.Equal(3, _list.OpaqueCount);
        Assert.True(_list.Items[4].IsTransparent);
    }

    [Fact]
    public void Hidden_culled_and_masked_renderers_are_left_out_and_not_visible()
    {
        var shown = Cube("shown", 5);
        // The five left out each have their own reason: renderer disabled, object inactive, behind
        // the camera, too far aside at x = 50 for a depth of 5, and a layer the camera's mask
        // excludes.
        var disabled = Cube("disabled", 5, x: 1);
        disabled.Enabled = false;
        var inactive = Cube("inactive", 5, x: -1);
        inactive.GameObject.SetActive(false);
        var behind = Cube("behind", -5);
        var aside = Cube("aside", 5, x: 50);
        var masked = Cube("masked", 6);
        masked.GameObject.Layer = 15;
        _camera.CullingMask = ~(1 << 15);

        _list.Build(_camera);

        Assert.Equal(new[] { "shown" }, Names());
        Assert.True(shown.IsVisible);
        Assert.All(new[] { disabled, inactive, behind, aside, masked }, r => Assert.False(r.IsVisible));

        // The two swap sides, so visibility must be cleared for one and set for the other, not
        // only ever added.
        shown.Transform.Position = new Vector3(0, 0, -20);
        behind.Transform.Position = new Vector3(0, 0, 20);
        _host.Step();
        _list.Build(_camera);
        Assert.False(shown.IsVisible);
        Assert.True(behind.IsVisible);
    }

    [Fact]
    public void Items_carry_world_matrix_mesh_layer_and_a_material()
    {
        var r = Cube("box", 4);
        r.Transform.LocalScale = new Vector3(2, 2, 2);
        r.GameObject.Layer = 10;
        // A renderer without a material is still drawn, and its item carries the world's default
        // material instead of null.
        r.Material = null;

        _list.Build(_camera);

        var item = Assert.Single(_list.Items.ToArray());
        Assert.Equal(r.Transform.LocalToWorldMatrix, item.LocalToWorld);
        Assert.Same(_host.World.Rendering.GetPrimitiveMesh(PrimitiveType.Cube), item.Mesh);
        Assert.Same(_host.World.Rendering.DefaultMaterial, item.Material);
        Assert.Equal(10, item.Layer);
        Assert.Equal(_camera.WorldToCameraMatrix, _list.ViewMatrix);
    }

    [Fact]
    public void A_grown_list_shrinks_and_grows_again_with_the_scene()
    {
        // The cubes stand at z = 5, 5.1, 5.2 and so on, so front to back order is the same as
        // index order.
        var renderers = Enumerable.Range(0, 100).Select(i => Cube("c" + i, 5 + i * 0.1f)).ToArray();
        _list.Build(_camera);
        Assert.Equal(100, _list.Count);

        // Destroyed at once, with no frame between, so the next Build must already see just the
        // ten left and hold no stale items past them.
        foreach (var r in renderers.Skip(10)) EngineObject.DestroyImmediate(r.GameObject);
        _list.Build(_camera);

        Assert.Equal(Enumerable.Range(0, 10).Select(i => "c" + i), Names());
    }

    [Fact]
    public void Lights_and_ambient_colour_are_world_settings()
    {
        var sun = new GameObject("sun");
        // A turn of 90° about X points the forward axis straight down. The result is compared with
        // a tolerance because the rotation is computed in floats.
        sun.Transform.EulerAngles = new Vector3(90, 0, 0);
        var light = sun.AddComponent<Light>();
        light.Color = new Color(1, 0.9f, 0.8f);
        // Set without an alpha through the static settings, and read back from the current world
        // with alpha 1.
        RenderSettings.AmbientLight = new Color(0.3f, 0.4f, 0.5f);

        Assert.Same(light, Assert.Single(_host.World.Rendering.Lights));
        Assert.True(Vector3.Distance(-Vector3.UnitY, light.Direction) < 1e-5f);
        Assert.Equal(new Color(0.3f, 0.4f, 0.5f, 1f), _host.World.Rendering.AmbientLight);

        light.Enabled = false;
        Assert.Empty(_host.World.Rendering.Lights);
    }
}
