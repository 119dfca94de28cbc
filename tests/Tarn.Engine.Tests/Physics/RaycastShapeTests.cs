/*
 * Checks the geometry of ray hits on boxes, spheres and capsules: distance, point and normal under
 * translation, rotation and scale. The Cases table feeds one theory, which builds a single
 * collider through AddShape, casts through Physics.Raycast and compares the hit with values worked
 * out by hand. Two further tests cover the length limit and a collider that inherits its parent's
 * transform. AddShape also serves RaycastQueryTests, so a change to its parameter layout affects
 * both classes.
 */
using System.Numerics;

namespace Tarn.Engine.Tests.Physics;

public sealed class RaycastShapeTests : IDisposable
{
    /// <summary>
    /// About 0.7071: the sine and cosine of 45°, and also half the diagonal of a unit square. The
    /// turned box uses it both ways: its near edge is at z = -Root, and at x = 0.2 the face has
    /// receded by 0.2, so the distance is 5 - (Root - 0.2), about 4.493.
    /// </summary>
    private static readonly float Root = MathF.Sqrt(0.5f);

    private readonly EngineHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// shape, object position, Euler angles, scale, shape parameters (box: size; sphere: radius; capsule:
    /// radius, height, direction), ray origin, ray direction, expected distance (NaN: no hit), expected normal.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, Vector3, Vector3, Vector3, Vector3, float, Vector3> Cases => new()
    {
        { "box", V(0, 0, 0), V(0, 0, 0), V(1, 1, 1), V(1, 1, 1), V(0, 0, -5), V(0, 0, 1), 4.5f, V(0, 0, -1) },
        { "box", V(0, 0, 0), V(0, 0, 0), V(1, 1, 1), V(1, 1, 1), V(0, 5, 0), V(0, -1, 0), 4.5f, V(0, 1, 0) },
        { "box", V(3, 0, 0), V(0, 0, 0), V(1, 1, 1), V(2, 1, 1), V(-5, 0, 0), V(1, 0, 0), 7f, V(-1, 0, 0) },
        // Scaled 2 along local X, then turned 90° about Y: local X lies along world -Z.
        { "box", V(0, 0, 0), V(0, 90, 0), V(2, 1, 1), V(1, 1, 1), V(0, 0, -5), V(0, 0, 1), 4f, V(0, 0, -1) },
        { "box", V(0, 0, 0), V(0, 90, 0), V(2, 1, 1), V(1, 1, 1), V(-5, 0, 0), V(1, 0, 0), 4.5f, V(-1, 0, 0) },
        // Turned 45°: the ray meets the face whose normal is (√½, 0, -√½).
        { "box", V(0, 0, 0), V(0, 45, 0), V(1, 1, 1), V(1, 1, 1), V(0.2f, 0, -5), V(0, 0, 1), 5f - (Root - 0.2f), V(Root, 0, -Root) },
        { "box", V(0, 0, 0), V(0, 0, 0), V(1, 1, 1), V(1, 1, 1), V(0, 2, -5), V(0, 0, 1), float.NaN, default },
        { "box", V(0, 0, 0), V(0, 0, 0), V(1, 1, 1), V(1, 1, 1), V(0, 0, 5), V(0, 0, 1), float.NaN, default },
        { "box", V(0, 0, 0), V(0, 0, 0), V(1, 1, 1), V(1, 1, 1), V(0.1f, 0.2f, 0), V(0, 0, 1), float.NaN, default },
        { "sphere", V(0, 0, 0), V(0, 0, 0), V(1, 1, 1), V(0.5f, 0, 0), V(0, 0, -5), V(0, 0, 1), 4.5f, V(0, 0, -1) },
        { "sphere", V(0, 0, 0), V(0, 0, 0), V(1, 1, 1), V(0.5f, 0, 0), V(0.3f, 0, -5), V(0, 0, 1), 4.6f, V(0.6f, 0, -0.8f) },
        // The radius follows the largest scale.
        { "sphere", V(0, 0, 0), V(0, 0, 0), V(1, 3, 1), V(0.5f, 0, 0), V(0, 0, -5), V(0, 0, 1), 3.5f, V(0, 0, -1) },
        { "sphere", V(0, 0, 0), V(0, 0, 0), V(1, 1, 1), V(0.5f, 0, 0), V(-5, 0, -5), V(1, 0, 1), MathF.Sqrt(50f) - 0.5f, V(-Root, 0, -Root) },
        { "sphere", V(0, 0, 0), V(0, 0, 0), V(1, 1, 1), V(0.5f, 0, 0), V(0, 0, 0.2f), V(0, 0, 1), float.NaN, default },
        { "capsule", V(0, 0, 0), V(0, 0, 0), V(1, 1, 1), V(0.5f, 2, 1), V(0, 0, -5), V(0, 0, 1), 4.5f, V(0, 0, -1) },
        { "capsule", V(0, 0, 0), V(0, 0, 0), V(1, 1, 1), V(0.5f, 2, 1), V(0, 5, 0), V(0, -1, 0), 4f, V(0, 1, 0) },
        { "capsule", V(0, 0, 0), V(0, 0, 0), V(1, 1, 1), V(0.5f, 2, 1), V(0, 0.8f, -5), V(0, 0, 1), 5f - MathF.Sqrt(0.25f - 0.09f), V(0, 0.6f, -0.8f) },
        // Along X and stretched twice: ends at ±2.
        { "capsule", V(0, 0, 0), V(0, 0, 0), V(2, 1, 1), V(0.5f, 2, 0), V(-5, 0, 0), V(1, 0, 0), 3f, V(-1, 0, 0) },
        // Radius 1.5 from the Z scale swallows the straight part: a sphere.
        { "capsule", V(0, 0, 0), V(0, 0, 0), V(1, 1, 3), V(0.5f, 2, 1), V(0, -5, 0), V(0, 1, 0), 3.5f, V(0, -1, 0) },
        // Turned 90° about Z: the Y capsule lies along X.
        { "capsule", V(0, 0, 0), V(0, 0, 90), V(1, 1, 1), V(0.5f, 2, 1), V(-5, 0, 0), V(1, 0, 0), 4f, V(-1, 0, 0) },
        { "capsule", V(0, 0, 0), V(0, 0, 0), V(1, 1, 1), V(0.5f, 2, 1), V(0, 0.9f, 0), V(0, 1, 0), float.NaN, default },
    };

    /// <summary>
    /// A traced row: a sphere of radius 0.5 met 0.3 off centre has a half chord of √(0.25 - 0.09) =
    /// 0.4, so the ray enters at 5 - 0.4 = 4.6 with normal (0.3, 0, -0.4) / 0.5. Rows whose ray
    /// starts inside a shape expect no hit, since only entering a surface counts.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Ray_enters_shape_at_expected_point_and_normal(string shape, Vector3 position, Vector3 euler, Vector3 scale,
        Vector3 parameters, Vector3 origin, Vector3 direction, float expectedDistance, Vector3 expectedNormal)
    {
        var go = new GameObject(shape);
        go.Transform.Position = position;
        go.Transform.EulerAngles = euler;
        go.Transform.LocalScale = scale;
        AddShape(go, shape, parameters);

        // The direction need not have unit length: the row with (1, 0, 1) still expects √50 - 0.5,
        // a distance in world units, and GetPoint below must use the same measure.
        var ray = new Ray(origin, direction);
        var hit = Tarn.Engine.Physics.Raycast(ray, out var info, 100f);

        Assert.Equal(!float.IsNaN(expectedDistance), hit);
        // Rows without a hit end here; their normal is the zero vector, which cannot be
        // normalised.
        if (!hit) return;
        Assert.Equal(expectedDistance, info.Distance, 3);
        // The point is compared with one computed from the expected distance, not from the
        // reported one, so an error in either shows up separately.
        AssertNear(ray.GetPoint(expectedDistance), info.Point);
        AssertNear(Vector3.Normalize(expectedNormal), info.Normal);
        Assert.Same(go, info.GameObject);
    }

    [Theory]
    [InlineData("box")]
    [InlineData("sphere")]
    [InlineData("capsule")]
    public void Ray_shorter_than_the_distance_misses(string shape)
    {
        // The box takes its size from the vector, while sphere and capsule take radius 0.5 from X.
        // All three then have their front at z = -0.5, 4.5 from the origin of the ray, between the
        // two limits below.
        AddShape(new GameObject(shape), shape, shape == "box" ? Vector3.One : new Vector3(0.5f, 2f, 1f));
        var ray = new Ray(new Vector3(0, 0, -5), Vector3.UnitZ);

        Assert.False(Tarn.Engine.Physics.Raycast(ray, 4.4f));
        Assert.True(Tarn.Engine.Physics.Raycast(ray, 4.6f));
    }

    [Fact]
    public void Child_collider_follows_parent_scale_and_rotation()
    {
        var parent = new GameObject("parent");
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        parent.Transform.EulerAngles = new Vector3(0, 90, 0);
        var child = new GameObject("child");
        // With false the child keeps its local scale of 1 and so takes on the parent's factor of
        // 2.
        child.Transform.SetParent(parent.Transform, false);
        child.Transform.LocalPosition = new Vector3(0, 0, 1); // world (2, 0, 0) after the turn and scale
        // The parent's scale doubles the radius to 0.5, so a ray falling from y = 5 enters at y =
        // 0.5, after 4.5.
        child.AddComponent<SphereCollider>().Radius = 0.25f;

        Assert.True(Tarn.Engine.Physics.Raycast(new Ray(new Vector3(2, 5, 0), -Vector3.UnitY), out var hit));
        Assert.Equal(4.5f, hit.Distance, 3);
    }

    /// <summary>
    /// Reads p by shape: the box uses it whole as size, the sphere only X as radius, the capsule X
    /// as radius, Y as height and Z as axis. Any name other than "box" or "sphere" yields a
    /// capsule. The collider is returned so that callers can move, disable or destroy it later.
    /// </summary>
    internal static Collider AddShape(GameObject go, string shape, Vector3 p)
    {
        switch (shape)
        {
            case "box":
                var box = go.AddComponent<BoxCollider>();
                box.Size = p;
                return box;
            case "sphere":
                var sphere = go.AddComponent<SphereCollider>();
                sphere.Radius = p.X;
                return sphere;
            default:
                var capsule = go.AddComponent<CapsuleCollider>();
                capsule.Radius = p.X;
                capsule.Height = p.Y;
                // The axis travels as a float and is cut to an integer: in the table 0 lies along
                // X and 1 along Y.
                capsule.Direction = (int)p.Z;
                return capsule;
        }
    }

    private static Vector3 V(float x, float y, float z) => new(x, y, z);

    /// <summary>
    /// Measures the length of the difference rather than comparing components, and prints both
    /// vectors on failure. A NaN component fails too, because a comparison with NaN is false.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }
}
