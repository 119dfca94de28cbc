/*
 * Checks where a blob shadow falls, how it changes with height and which shadows the world lists.
 * The constructor lays a floor on its own layer, Caster puts an object with a BlobShadow above it,
 * and TryGetContact is asked directly. No test runs a frame, so the answers must come from the
 * transforms, mask and enabled state as they are at the call.
 */
using System.Numerics;

namespace Tarn.Engine.Tests.Rendering;

public sealed class BlobShadowTests : IDisposable
{
    /// <summary>
    /// Mask bit of the floor: a GroundMask of 1 &lt;&lt; 11 selects it.
    /// </summary>
    private const int GroundLayer = 11;

    private readonly EngineHost _host = new();

    public BlobShadowTests()
    {
        // A floor whose top is at y = 0.
        var ground = new GameObject("Ground") { Layer = GroundLayer };
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(40, 1, 40);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// X = 2 and Z = 3 differ from the floor's centre, so a contact that ignored the object's
    /// position would show up in the asserts.
    /// </summary>
    private static BlobShadow Caster(float height, float radius = 1f, float opacity = 0.6f, float maxHeight = 4f)
    {
        var go = new GameObject("Caster");
        go.Transform.Position = new Vector3(2, height, 3);
        var shadow = go.AddComponent<BlobShadow>();
        shadow.Radius = radius;
        shadow.Opacity = opacity;
        shadow.MaxHeight = maxHeight;
        return shadow;
    }

    /// <summary>
    /// With a maximum height of 4 the radius grows by half of height / 4 and the opacity drops by
    /// height / 4. At height 3 that is 1 + 0.5·0.75 = 1.375 and 0.6·0.25 = 0.15. Slightly below the
    /// surface, at -0.2, the height counts as 0 and the contact is still found at y = 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0.6f)]
    [InlineData(-0.2f, 1f, 0.6f)]
    [InlineData(2f, 1.25f, 0.3f)]
    [InlineData(3f, 1.375f, 0.15f)]
    public void The_shadow_lies_on_the_ground_below_and_fades_and_widens_as_the_object_rises(float height, float radius, float opacity)
    {
        var shadow = Caster(height);

        Assert.True(shadow.TryGetContact(out var c));

        Assert.Equal(2f, c.Point.X, 4);
        Assert.Equal(0f, c.Point.Y, 4);
        Assert.Equal(3f, c.Point.Z, 4);
        Assert.Equal(Vector3.UnitY, c.Normal);
        Assert.Equal(radius, c.Radius, 4);
        Assert.Equal(opacity, c.Opacity, 4);
    }

    /// <summary>
    /// At exactly 4 the fade has reached 0.6·(1 - 4/4) = 0, so the limit itself already yields no
    /// contact.
    /// </summary>
    [Theory]
    [InlineData(4f)]
    [InlineData(9f)]
    public void No_shadow_from_the_max_height_up(float height)
    {
        Assert.False(Caster(height).TryGetContact(out _));
    }

    [Fact]
    public void The_objects_own_colliders_do_not_catch_its_shadow_but_another_object_below_does()
    {
        var shadow = Caster(1f);
        var body = new GameObject("Body");
        // The child keeps its local position at zero, so its sphere spans y = 0.5 to 1.5 around
        // the caster and lies in the way of the search downwards.
        body.Transform.SetParent(shadow.Transform, false);
        body.AddComponent<SphereCollider>().Radius = 0.5f;
        var ledge = new GameObject("Ledge");
        // Under the floor at first, so the floor at y = 0 is the nearer surface and wins.
        ledge.Transform.Position = new Vector3(2, -3f, 3);
        ledge.AddComponent<BoxCollider>();

        Assert.True(shadow.TryGetContact(out var onGround));
        Assert.Equal(0f, onGround.Point.Y, 4);

        // The ledge now has its top at y = 1, just 0.0001 below the caster's new position.
        ledge.Transform.Position = new Vector3(2, 0.5f, 3);
        shadow.Transform.Position = new Vector3(2, 1.0001f, 3);
        Assert.True(shadow.TryGetContact(out var onLedge));
        Assert.Equal(1f, onLedge.Point.Y, 4);
    }

    [Fact]
    public void The_ground_mask_chooses_the_surfaces_and_a_moved_object_finds_its_ground_again()
    {
        var shadow = Caster(0f);
        // Nothing in this scene is on layer 3.
        shadow.GroundMask = 1 << 3;
        Assert.False(shadow.TryGetContact(out _));

        shadow.GroundMask = 1 << GroundLayer;
        Assert.True(shadow.TryGetContact(out _));
        // The floor reaches only 20 along X and Z from the origin, so there is nothing under x =
        // 100.
        shadow.Transform.Position = new Vector3(100, 0, 0);
        Assert.False(shadow.TryGetContact(out _));
    }

    [Fact]
    public void The_world_lists_enabled_shadows_on_active_objects_only()
    {
        var a = Caster(0f);
        var b = Caster(0f);
        Assert.Equal(2, _host.World.Rendering.Shadows.Length);

        // The two shadows drop out for different reasons, one by its own flag and one through its
        // object. Activating the object brings back only the second, which then takes index 0.
        a.Enabled = false;
        b.GameObject.SetActive(false);
        Assert.Equal(0, _host.World.Rendering.Shadows.Length);

        b.GameObject.SetActive(true);
        Assert.True(_host.World.Rendering.Shadows[0] == b);
    }
}
