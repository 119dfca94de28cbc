using System.Numerics;
using Tarn.Engine;
using TarnGame;

namespace Tarn.Game.Tests.battle.targets;

public class MathUtilTests
{
    [Theory]
    // Straight down onto the ground plane y = 0.
    [InlineData(0f, 10f, 0f, 0f, -1f, 0f, 0f, 1f, 0f, 0f, 0f, 0f, 0f)]
    // A slanted ray (its length does not matter) onto the plane y = 2.
    [InlineData(1f, 6f, -3f, 2f, -4f, 2f, 0f, 1f, 0f, 2f, 3f, 2f, -1f)]
    // The plane x + z = 4 (normal not unit) hit by a ray along +x.
    [InlineData(0f, 1f, 0f, 5f, 0f, 0f, 1f, 0f, 1f, 4f, 4f, 1f, 0f)]
    // A ray pointing away still meets the plane behind its origin.
    [InlineData(0f, 3f, 0f, 0f, 1f, 0f, 0f, 1f, 0f, 0f, 0f, 0f, 0f)]
    public void The_ray_meets_the_plane_where_n_dot_p_equals_w(
        float ox, float oy, float oz, float dx, float dy, float dz, float nx, float ny, float nz, float w, float ex, float ey, float ez)
    {
        var hit = MathUtil.ProbeGround(new Ray(new Vector3(ox, oy, oz), new Vector3(dx, dy, dz)), new Vector4(nx, ny, nz, w));
        Assert.True(Vector3.Distance(new Vector3(ex, ey, ez), hit) < 1e-4f, hit.ToString());
    }

    [Fact]
    public void A_ray_along_the_plane_gives_no_finite_point()
    {
        var hit = MathUtil.ProbeGround(new Ray(new Vector3(0, 1, 0), Vector3.UnitX), new Vector4(0, 1, 0, 0));
        Assert.False(float.IsFinite(hit.X) && float.IsFinite(hit.Y) && float.IsFinite(hit.Z));
    }
}
