/*
 * Checks the scene-wide ray queries of Tarn.Engine.Physics: nearest hit, all hits, hits written to
 * a caller's buffer, and the filters for layers, triggers and inactive objects. The tests place
 * colliders in a new EngineHost, cast a ray, mostly along +Z, and compare the names and distances
 * that come back. They rarely step the host, so a query has to see the scene as it stands at the
 * call. The last test compares the queries with a plain loop over the colliders, using shapes
 * built by RaycastShapeTests.AddShape.
 */
using System.Numerics;

namespace Tarn.Engine.Tests.Physics;

public sealed class RaycastQueryTests : IDisposable
{
    /// <summary>
    /// Starts at z = -10, so a unit box centred at z is entered at distance z + 10 - 0.5; a box at
    /// z = 2 gives 11.5.
    /// </summary>
    private static readonly Ray AlongZ = new(new Vector3(0, 0, -10), Vector3.UnitZ);

    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so objects and settings made
    /// in one test belong to its own host, which Dispose ends.
    /// </summary>
    private readonly EngineHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Leaves the size at its default of one unit per side, on which the expected distances rest.
    /// The name identifies the box in the assertions.
    /// </summary>
    private static BoxCollider Box(string name, float z, int layer = 0)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = new Vector3(0, 0, z);
        return go.AddComponent<BoxCollider>();
    }

    [Fact]
    public void RaycastAll_reports_every_collider_once_and_nearest_wins_whatever_the_order()
    {
        // The far box is created before the near one, so returning colliders in creation order
        // would not pass for nearest first.
        Box("far", 8);
        Box("near", 2);
        var sphere = new GameObject("middle");
        sphere.Transform.Position = new Vector3(0, 0, 5);
        sphere.AddComponent<SphereCollider>();

        var hits = Tarn.Engine.Physics.RaycastAll(AlongZ, 100f);
        // RaycastAll is not expected to return hits in any order, so they are sorted before
        // comparing.
        Array.Sort(hits, (a, b) => a.Distance.CompareTo(b.Distance));

        Assert.Equal(new[] { "near", "middle", "far" }, hits.Select(h => h.GameObject.Name));
        Assert.Equal(new[] { 11.5f, 14.5f, 17.5f }, hits.Select(h => h.Distance));
        Assert.True(Tarn.Engine.Physics.Raycast(AlongZ, out var nearest, 100f));
        Assert.Equal("near", nearest.GameObject.Name);
        // The limit of 15 keeps the hits at 11.5 and 14.5 and drops the one at 17.5.
        Assert.Equal(2, Tarn.Engine.Physics.RaycastAll(AlongZ, 15f).Length);
    }

    [Fact]
    public void RaycastNonAlloc_fills_the_buffer_and_stops_when_full()
    {
        Box("a", 1);
        Box("b", 3);
        Box("c", 5);
        var buffer = new RaycastHit[2];

        // Three boxes lie on the ray but the buffer has two slots: the result is the number
        // written, not the number that could be hit.
        Assert.Equal(2, Tarn.Engine.Physics.RaycastNonAlloc(AlongZ, buffer, 100f));
        Assert.Equal(3, Tarn.Engine.Physics.RaycastNonAlloc(AlongZ, new RaycastHit[8], 100f));
        // Cast the other way, the ray leaves z = -10 towards lower z, so the boxes are behind it
        // and the count is zero.
        Assert.Equal(0, Tarn.Engine.Physics.RaycastNonAlloc(new Ray(AlongZ.Origin, -Vector3.UnitZ), buffer, 100f));
    }

    /// <summary>
    /// The boxes stand in the order ignored, ground, background, and the nearest one whose layer
    /// bit is set must win. The default mask leaves out layer 2, so it gives ground; with bits 10
    /// and 11 both set, ground at z = 3 beats background at z = 5. No box is on layer 5, so that
    /// mask gives null.
    /// </summary>
    [Theory]
    [InlineData(Tarn.Engine.Physics.DefaultRaycastLayers, "ground")]
    [InlineData(Tarn.Engine.Physics.AllLayers, "ignored")]
    [InlineData(1 << 10, "background")]
    [InlineData(1 << 11 | 1 << 10, "ground")]
    [InlineData(1 << 5, null)]
    public void Layer_mask_selects_what_the_ray_can_hit(int mask, string expected)
    {
        Box("ignored", 1, layer: 2);
        Box("ground", 3, layer: 11);
        Box("background", 5, layer: 10);

        var hit = Tarn.Engine.Physics.Raycast(AlongZ, out var info, 100f, mask);

        Assert.Equal(expected, hit ? info.GameObject.Name : null);
    }

    [Fact]
    public void Triggers_are_hit_unless_the_query_or_the_global_switch_says_otherwise()
    {
        // The trigger stands in front of the solid box, so the name returned tells whether
        // triggers counted.
        Box("trigger", 1).IsTrigger = true;
        Box("solid", 3);
        string First(QueryTriggerInteraction q) =>
            Tarn.Engine.Physics.Raycast(AlongZ, out var h, 100f, Tarn.Engine.Physics.DefaultRaycastLayers, q) ? h.GameObject.Name : null;

        Assert.Equal("trigger", First(QueryTriggerInteraction.UseGlobal));
        Assert.Equal("solid", First(QueryTriggerInteraction.Ignore));

        // The switch decides only for UseGlobal; Collide in the query still hits the trigger while
        // it is off.
        Tarn.Engine.Physics.QueriesHitTriggers = false;
        Assert.Equal("solid", First(QueryTriggerInteraction.UseGlobal));
        Assert.Equal("trigger", First(QueryTriggerInteraction.Collide));
    }

    [Fact]
    public void Disabled_inactive_and_destroyed_colliders_are_not_hit()
    {
        var disabled = Box("disabled", 1);
        var parent = new GameObject("parent");
        var inactive = Box("inactive", 2);
        // This box is switched off through its parent alone, so the query must respect the active
        // state of ancestors, not just the collider's own flag.
        inactive.Transform.SetParent(parent.Transform);
        var destroyed = Box("destroyed", 3);
        Box("last", 4);

        disabled.Enabled = false;
        parent.SetActive(false);
        EngineObject.DestroyImmediate(destroyed.GameObject);

        Assert.Equal(new[] { "last" }, Tarn.Engine.Physics.RaycastAll(AlongZ, 100f).Select(h => h.GameObject.Name));

        // Turning both back on must restore them without recreating anything, while the destroyed
        // box stays gone. Order() sorts by name here, not by distance.
        disabled.Enabled = true;
        parent.SetActive(true);
        Assert.Equal(new[] { "disabled", "inactive", "last" },
            Tarn.Engine.Physics.RaycastAll(AlongZ, 100f).Select(h => h.GameObject.Name).Order());
    }

    /// <summary>
    /// No host step runs between a change and the next cast, so the query itself must take in
    /// pending changes.
    /// </summary>
    [Fact]
    public void Casts_see_moves_and_shape_changes_made_since_the_last_cast()
    {
        var box = Box("box", 1);
        Assert.True(Tarn.Engine.Physics.Raycast(AlongZ, out var before, 100f));
        Assert.Equal(10.5f, before.Distance, 4);

        box.Transform.Position = new Vector3(0, 0, 4);
        Assert.True(Tarn.Engine.Physics.Raycast(AlongZ, out var moved, 100f));
        Assert.Equal(13.5f, moved.Distance, 4);

        // Depth 3 around z = 4 brings the front face to z = 2.5, which is 12.5 from the origin of
        // the ray.
        box.Size = new Vector3(1, 1, 3);
        Assert.True(Tarn.Engine.Physics.Raycast(AlongZ, out var grown, 100f));
        Assert.Equal(12.5f, grown.Distance, 4);

        // At y = 3 the box spans 2.5 to 3.5 in height, so the ray along y = 0 passes below it.
        box.Transform.Position = new Vector3(0, 3, 4);
        Assert.False(Tarn.Engine.Physics.Raycast(AlongZ, 100f));
    }

    [Fact]
    public void Hit_names_the_body_of_the_collider_or_of_its_nearest_ancestor()
    {
        var root = new GameObject("role");
        var body = root.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        var head = Box("Head", 2);
        // The head has no Rigidbody of its own, so the hit must report the one on the root, yet
        // keep the head's own transform.
        head.Transform.SetParent(root.Transform);
        Box("wall", 6);

        var hits = Tarn.Engine.Physics.RaycastAll(AlongZ, 100f).OrderBy(h => h.Distance).ToArray();

        Assert.Same(body, hits[0].Rigidbody);
        Assert.Same(head.Transform, hits[0].Transform);
        Assert.Null(hits[1].Rigidbody);
    }

    [Fact]
    public void Instantiated_collider_keeps_its_shape_and_is_hit()
    {
        var original = Box("crate", 20);
        original.Size = new Vector3(1, 1, 4);
        var copy = EngineObject.Instantiate(original.GameObject);
        // With the copied depth of 4 the front face lies at z = 0, giving 10; a copy with the
        // default size would give 11.5.
        copy.Transform.Position = new Vector3(0, 0, 2);

        Assert.True(Tarn.Engine.Physics.Raycast(AlongZ, out var hit, 100f));
        Assert.Same(copy, hit.GameObject);
        Assert.Equal(10f, hit.Distance, 4);
    }

    [Fact]
    public void Casts_agree_with_testing_every_collider_through_moves_removals_and_additions()
    {
        // The fixed seed gives the same sequence of numbers on each run, so a failure can be
        // repeated.
        var random = new Random(5);
        float R(float min, float max) => min + (float)random.NextDouble() * (max - min);
        var live = new List<Collider>();
        // Cycles through box, sphere and capsule by the current count. Names come from that count
        // too, so they can repeat after removals; the comparisons below use sorted arrays, which
        // keep duplicates.
        void Add()
        {
            var go = new GameObject("c" + live.Count);
            go.Transform.Position = new Vector3(R(-20, 20), R(0, 10), R(-20, 20));
            go.Transform.EulerAngles = new Vector3(R(0, 360), R(0, 360), 0);
            go.Transform.LocalScale = new Vector3(R(0.5f, 2), R(0.5f, 2), R(0.5f, 2));
            live.Add(RaycastShapeTests.AddShape(go, live.Count % 3 == 0 ? "box" : live.Count % 3 == 1 ? "sphere" : "capsule", new Vector3(0.5f, 2f, 1f)));
        }
        for (var i = 0; i < 300; i++) Add();

        for (var round = 0; round < 6; round++)
        {
            // Each round moves, toggles, destroys and adds colliders before casting. Ten go and
            // ten come, so the list is back at 300 for the casts, and a disabled collider may be
            // enabled again in a later round.
            for (var i = 0; i < 60; i++) live[random.Next(live.Count)].Transform.Position += new Vector3(R(-3, 3), R(-1, 1), R(-3, 3));
            for (var i = 0; i < 10; i++) live[random.Next(live.Count)].Enabled = random.Next(2) == 0;
            for (var i = 0; i < 10; i++)
            {
                var gone = live[random.Next(live.Count)];
                live.Remove(gone);
                EngineObject.DestroyImmediate(gone.GameObject);
            }
            for (var i = 0; i < 10; i++) Add();

            for (var r = 0; r < 40; r++)
            {
                var ray = new Ray(new Vector3(R(-25, 25), R(0, 10), -30), new Vector3(R(-1, 1), R(-0.2f, 0.2f), 1));
                // The reference result asks each enabled collider directly, so it does not depend
                // on how the scene query finds its candidates.
                var expected = live.Where(c => c.Enabled && c.Raycast(ray, out _, 60f)).Select(c => c.Name).Order().ToArray();
                var actual = Tarn.Engine.Physics.RaycastAll(ray, 60f).Select(h => h.Collider.Name).Order().ToArray();
                Assert.Equal(expected, actual);

                // A miss counts as infinity, so Min yields infinity when nothing is hit, and
                // DefaultIfEmpty keeps Min from throwing on an empty sequence.
                var nearest = live.Where(c => c.Enabled).Select(c => c.Raycast(ray, out var h, 60f) ? h.Distance : float.PositiveInfinity).DefaultIfEmpty(float.PositiveInfinity).Min();
                var found = Tarn.Engine.Physics.Raycast(ray, out var hit, 60f);
                Assert.Equal(!float.IsPositiveInfinity(nearest), found);
                if (found) Assert.Equal(nearest, hit.Distance, 4);
            }
        }
    }
}
