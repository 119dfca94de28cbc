/*
 * Checks the geometry and hierarchy of Transform together with the Euler conversions in EulerMath.
 * The conventions are +Z forward, +Y up and +X right, with angles in degrees. Positions are
 * compared by distance, because rotations leave small rounding errors, while hierarchy lookups are
 * compared by reference.
 */
using System.Numerics;

namespace Tarn.Engine.Tests.Objects;

public sealed class TransformTests : IDisposable
{
    private readonly EngineHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The distance must stay under the tolerance; both vectors are printed on failure, since
    /// Assert.True alone would show neither.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Columns are the angles, the input vector and the expected result. The combined rows settle
    /// the order: with (90, 90, 0) forward tips to -Y and the yaw leaves it there, whereas yaw
    /// first would give +X.
    /// </summary>
    [Theory]
    [InlineData(0, 90, 0, 0, 0, 1, 1, 0, 0)]     // yaw right: forward becomes +X
    [InlineData(90, 0, 0, 0, 0, 1, 0, -1, 0)]    // pitch down: forward tips towards -Y
    [InlineData(0, 0, 90, 1, 0, 0, 0, 1, 0)]     // roll: +X turns to +Y
    [InlineData(90, 90, 0, 0, 0, 1, 0, -1, 0)]   // X is applied before Y
    [InlineData(0, 90, 90, 1, 0, 0, 0, 1, 0)]    // Z is applied before Y
    public void Euler_angles_apply_Z_then_X_then_Y(float ex, float ey, float ez, float vx, float vy, float vz, float rx, float ry, float rz)
    {
        var q = EulerMath.FromEuler(ex, ey, ez);
        Near(new Vector3(rx, ry, rz), Vector3.Transform(new Vector3(vx, vy, vz), q));
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(350, 45, 0)]
    [InlineData(0, 270, 180)]
    [InlineData(89, 10, 0)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        // Converts to angles and back, because different angle triples can describe the same
        // rotation and comparing the angles themselves would fail.
        var back = EulerMath.FromEuler(EulerMath.ToEuler(EulerMath.FromEuler(x, y, z)));
        var q = EulerMath.FromEuler(x, y, z);
        // A quaternion and its negative are the same rotation, so the sign of the dot product is
        // dropped; a value near 1 means equal orientation.
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.9999f);
    }

    [Fact]
    public void World_values_follow_parents_and_survive_reparenting()
    {
        var parent = new GameObject("parent").Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.EulerAngles = new Vector3(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = new GameObject("child").Transform;
        child.SetParent(parent, worldPositionStays: false);
        child.LocalPosition = new Vector3(0, 0, 1);

        // Scale, then rotation, then translation: (0, 0, 1) doubles to (0, 0, 2), the 90 degree
        // yaw turns it to (2, 0, 0), and the parent's position adds 10.
        Near(new Vector3(12, 0, 0), child.Position);
        Near(new Vector3(1, 0, 0), child.Forward);
        Near(child.Position, parent.TransformPoint(child.LocalPosition));
        Near(new Vector3(0, 0, 1), parent.InverseTransformPoint(child.Position));

        parent.Position = new Vector3(0, 5, 0);
        // Only the parent moved, so the child's world position must follow it: (0, 5, 0) + (2, 0,
        // 0).
        Near(new Vector3(2, 5, 0), child.Position);

        var world = child.Position;
        child.SetParent(null, worldPositionStays: true);
        Near(world, child.Position);
        // The child's own scale was 1; detaching with the world pose kept moves the parent's
        // factor of 2 into its local scale.
        Near(new Vector3(2, 2, 2), child.LocalScale);
    }

    [Fact]
    public void LookAt_points_forward_at_the_target()
    {
        var t = new GameObject("eye").Transform;
        t.Position = new Vector3(1, 2, 3);
        t.LookAt(new Vector3(4, 2, 7));
        // The offset to the target is (3, 0, 4) with length 5, so forward is (0.6, 0, 0.8).
        Near(Vector3.Normalize(new Vector3(3, 0, 4)), t.Forward);
        Near(Vector3.UnitY, t.Up);
    }

    [Fact]
    public void Find_by_name_and_path()
    {
        var root = new GameObject("root").Transform;
        var a = new GameObject("a").Transform;
        var b = new GameObject("b").Transform;
        var c = new GameObject("c").Transform;
        a.SetParent(root);
        b.SetParent(a);
        c.SetParent(b);

        Assert.Same(a, root.Find("a"));
        Assert.Same(c, root.Find("a/b/c"));
        // Find treats a name as a direct child and needs a path to go deeper; FindInDescendants
        // searches all levels.
        Assert.Null(root.Find("b"));
        Assert.Null(root.Find("a/x/c"));
        Assert.Same(c, root.FindInDescendants("c"));
        // c lies below root, so this would close a loop in the hierarchy and is refused.
        Assert.Throws<InvalidOperationException>(() => root.SetParent(c));
    }

    [Fact]
    public void Deactivating_a_parent_deactivates_the_hierarchy()
    {
        var parent = new GameObject("p");
        var child = new GameObject("c");
        child.Transform.SetParent(parent.Transform);
        parent.SetActive(false);
        // ActiveSelf keeps the child's own flag, so the child comes back with its parent;
        // ActiveInHierarchy combines the two, and GameObject.Find skips the child meanwhile.
        Assert.True(child.ActiveSelf);
        Assert.False(child.ActiveInHierarchy);
        Assert.Null(GameObject.Find("c"));
        parent.SetActive(true);
        Assert.Same(child, GameObject.Find("c"));
    }
}
