/*
 * Checks OverlapSphereNonAlloc against four colliders of default size placed by Shapes in the
 * host's world. The theories vary the point, radius, layer mask and trigger settings, and compare
 * the names found, sorted because the order of results isn't under test. The last test covers a
 * full buffer and colliders that are moved or disabled between queries.
 */
using System.Numerics;

namespace Tarn.Engine.Tests.Physics;

public sealed class OverlapQueryTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class per test case, so each case gets its own host and
    /// starts with no shapes from another.
    /// </summary>
    private readonly EngineHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Needs the host to exist, since the objects go into its current world. The shapes stand far
    /// enough apart for a query to pick out a chosen few: box at the origin, sphere at x = 5,
    /// capsule at x = 10, trigger at z = 5. The sphere sits on layer 5 for the mask case.
    /// </summary>
    private static void Shapes()
    {
        var box = new GameObject("box");
        box.Transform.Position = new Vector3(0f, 0f, 0f);
        box.AddComponent<BoxCollider>();
        var sphere = new GameObject("sphere") { Layer = 5 };
        sphere.Transform.Position = new Vector3(5f, 0f, 0f);
        sphere.AddComponent<SphereCollider>();
        var capsule = new GameObject("capsule");
        capsule.Transform.Position = new Vector3(10f, 0f, 0f);
        capsule.AddComponent<CapsuleCollider>();
        var trigger = new GameObject("trigger");
        trigger.Transform.Position = new Vector3(0f, 0f, 5f);
        trigger.AddComponent<BoxCollider>().IsTrigger = true;
    }

    /// <summary>
    /// The expected names follow from exact shapes, not bounds. At (5.4, 0.4) the point is about
    /// 0.57 from the sphere's centre, beyond its 0.5 radius, yet inside its bounding box. From x =
    /// 2.5 the box face at 0.5 and the sphere's edge at 4.5 are both exactly 2 away, so touching
    /// counts.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 0.3f, -0.4f, 0f, "box")]
    [InlineData(0.5f, 0f, 0f, 0f, "box")]            // on a face
    [InlineData(0.51f, 0f, 0f, 0f, "")]
    [InlineData(0.7f, 0f, 0f, 0.25f, "box")]         // a sphere reaching the face
    [InlineData(5.3f, 0.3f, 0f, 0f, "sphere")]
    [InlineData(5.4f, 0.4f, 0f, 0f, "")]             // inside the sphere's bounds only
    [InlineData(10f, 0.9f, 0f, 0f, "capsule")]       // in the capsule's top cap
    [InlineData(10.4f, 0.9f, 0f, 0f, "")]            // beside the cap, inside its bounds
    [InlineData(0f, 0f, 5f, 0f, "trigger")]
    [InlineData(2.5f, 0f, 0f, 2f, "box,sphere")]
    public void The_colliders_holding_a_point_or_touching_a_sphere_are_found(float x, float y, float z, float radius, string expected)
    {
        Shapes();
        var results = new Collider[8];

        var count = Tarn.Engine.Physics.OverlapSphereNonAlloc(new Vector3(x, y, z), radius, results);

        Assert.Equal(expected, string.Join(",", results.Take(count).Select(c => c.Name).Order()));
    }

    /// <summary>
    /// UseGlobal follows QueriesHitTriggers, while Ignore and Collide override it. The mask ~(1
    /// &lt;&lt; 5) drops layer 5 and with it the sphere.
    /// </summary>
    [Theory]
    [InlineData(Tarn.Engine.Physics.AllLayers, QueryTriggerInteraction.UseGlobal, true, "box,sphere,trigger")]
    [InlineData(Tarn.Engine.Physics.AllLayers, QueryTriggerInteraction.Ignore, true, "box,sphere")]
    [InlineData(Tarn.Engine.Physics.AllLayers, QueryTriggerInteraction.UseGlobal, false, "box,sphere")]
    [InlineData(Tarn.Engine.Physics.AllLayers, QueryTriggerInteraction.Collide, false, "box,sphere,trigger")]
    [InlineData(~(1 << 5), QueryTriggerInteraction.UseGlobal, true, "box,trigger")]
    public void Layer_mask_and_triggers_select_what_the_overlap_reports(int mask, QueryTriggerInteraction triggers, bool global, string expected)
    {
        Shapes();
        Tarn.Engine.Physics.QueriesHitTriggers = global;
        var results = new Collider[8];

        // The box and trigger are about 2.8 away and the sphere about 3.0, all within 4; the
        // capsule is out of reach.
        var count = Tarn.Engine.Physics.OverlapSphereNonAlloc(new Vector3(2.5f, 0f, 2.5f), 4f, results, mask, triggers);

        Assert.Equal(expected, string.Join(",", results.Take(count).Select(c => c.Name).Order()));
    }

    [Fact]
    public void The_overlap_stops_when_its_buffer_is_full_and_follows_moved_and_disabled_colliders()
    {
        Shapes();
        var results = new Collider[1];
        // This query touches both box and sphere, but the count is limited to the single slot in
        // the buffer.
        Assert.Equal(1, Tarn.Engine.Physics.OverlapSphereNonAlloc(new Vector3(2.5f, 0f, 0f), 2f, results));

        var box = GameObject.Find("box");
        box.Transform.Position = new Vector3(0f, 3f, 0f);
        // No step runs between the move and the query, so the new position must count at once.
        // Radius 0 makes it a point test.
        Assert.Equal(0, Tarn.Engine.Physics.OverlapSphereNonAlloc(Vector3.Zero, 0f, new Collider[4]));
        Assert.Equal(1, Tarn.Engine.Physics.OverlapSphereNonAlloc(new Vector3(0f, 3f, 0f), 0f, new Collider[4]));
        box.GetComponent<BoxCollider>().Enabled = false;
        Assert.Equal(0, Tarn.Engine.Physics.OverlapSphereNonAlloc(new Vector3(0f, 3f, 0f), 0f, new Collider[4]));
    }
}
