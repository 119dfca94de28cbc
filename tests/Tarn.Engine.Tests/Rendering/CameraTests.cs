/*
 * Checks the camera's conversions between world, screen and clip space, and how cameras are found
 * and ordered. MakeCamera builds a camera on the shared host's 1000 by 2000 screen. Screen points
 * carry pixels in X and Y, with Y growing upwards, and in Z the depth in front of the camera. The
 * conversion tests check one path against another: to the world and back, through a ray, and
 * through the matrices. None of the tests runs a frame, so changes to transforms, tags and flags
 * must take effect at once.
 */
using System.Numerics;

namespace Tarn.Engine.Tests.Rendering;

public sealed class CameraTests : IDisposable
{
    /// <summary>
    /// Width and height differ so that swapping them would fail: the centre is (500, 1000) and the
    /// aspect is 0.5.
    /// </summary>
    private readonly EngineHost _host = new(new EngineOptions { RethrowExceptions = true, ScreenWidth = 1000, ScreenHeight = 2000 });

    public void Dispose() => _host.Dispose();

    private static Camera MakeCamera(Vector3 position, Vector3 euler, float fov = 60f)
    {
        var go = new GameObject("cam");
        go.Transform.Position = position;
        go.Transform.EulerAngles = euler;
        var camera = go.AddComponent<Camera>();
        camera.FieldOfView = fov;
        return camera;
    }

    [Fact]
    public void Left_handed_view_puts_forward_at_the_centre_right_to_the_right_and_up_at_the_top()
    {
        var camera = MakeCamera(Vector3.Zero, Vector3.Zero);

        // An unrotated camera looks along +Z, so a point 5 ahead lands in the centre with Z = 5. A
        // point behind gets a negative Z.
        Assert.Equal(new Vector3(500, 1000, 5), camera.WorldToScreenPoint(new Vector3(0, 0, 5)));
        Assert.True(camera.WorldToScreenPoint(new Vector3(1, 0, 5)).X > 500);
        Assert.True(camera.WorldToScreenPoint(new Vector3(0, 1, 5)).Y > 1000);
        Assert.True(camera.WorldToScreenPoint(new Vector3(0, 0, -5)).Z < 0);
        // The top edge of a 60° view at distance 5 is 5·tan 30° up.
        Assert.Equal(2000f, camera.WorldToScreenPoint(new Vector3(0, 5 * MathF.Tan(MathF.PI / 6), 5)).Y, 2);
    }

    /// <summary>
    /// Camera position, camera Euler angles, then the screen point as (pixel X, pixel Y, depth).
    /// The rows cover steep pitch, roll, a screen corner, and depths from 0.5 to 120.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3> RoundTrips => new()
    {
        { new Vector3(0, 0, 0), new Vector3(0, 0, 0), new Vector3(120, 1700, 3) },
        { new Vector3(1, 4.47f, -7.5f), new Vector3(15, 0, 0), new Vector3(500, 1000, 40) },
        { new Vector3(-3, 2, 9), new Vector3(10, 200, 5), new Vector3(999, 1, 0.5f) },
        { new Vector3(5, 5, 5), new Vector3(-80, 45, 30), new Vector3(250, 1500, 120) },
    };

    [Theory]
    [MemberData(nameof(RoundTrips))]
    public void Screen_to_world_and_back_round_trips(Vector3 position, Vector3 euler, Vector3 screen)
    {
        var camera = MakeCamera(position, euler);

        var world = camera.ScreenToWorldPoint(screen);
        var back = camera.WorldToScreenPoint(world);

        Assert.True(Vector3.Distance(screen, back) < 0.05f, $"{screen} came back as {back}");
        // Depth is measured along the forward axis, not as the straight distance from the camera,
        // which is longer for points off the centre.
        Assert.Equal(screen.Z, Vector3.Dot(world - position, camera.Transform.Forward), 3);
    }

    [Theory]
    [MemberData(nameof(RoundTrips))]
    public void Ray_through_a_screen_point_starts_on_the_near_plane_and_passes_through_the_world_point(Vector3 position, Vector3 euler, Vector3 screen)
    {
        var camera = MakeCamera(position, euler);
        var world = camera.ScreenToWorldPoint(screen);

        var ray = camera.ScreenPointToRay(screen);

        // The same depth measure places the ray's origin: it lies on the near plane, not at the
        // camera's position.
        Assert.Equal(camera.NearClipPlane, Vector3.Dot(ray.Origin - position, camera.Transform.Forward), 4);
        // Projecting the world point onto the ray gives the nearest point on it, so the distance
        // in the next assert is how far the ray misses.
        var along = Vector3.Dot(world - ray.Origin, ray.Direction);
        Assert.True(Vector3.Distance(ray.GetPoint(along), world) < 1e-3f);
        Assert.Equal(1f, ray.Direction.Length(), 5);
    }

    [Fact]
    public void Matrices_project_like_world_to_screen()
    {
        var camera = MakeCamera(new Vector3(2, 3, -4), new Vector3(20, 30, 0), 40f);
        var point = camera.ScreenToWorldPoint(new Vector3(300, 1200, 25));

        // System.Numerics multiplies row vectors from the left, so the view matrix comes first and
        // the projection second. Dividing by W then gives the perspective result.
        var clip = Vector4.Transform(new Vector4(point, 1f), camera.WorldToCameraMatrix * camera.ProjectionMatrix);
        var ndc = new Vector3(clip.X, clip.Y, clip.Z) / clip.W;

        // X and Y run from -1 to 1 across the screen: pixel 300 of 1000 is -0.4 and pixel 1200 of
        // 2000 is 0.2.
        Assert.Equal(300f, (ndc.X + 1f) * 0.5f * 1000f, 1);
        Assert.Equal(1200f, (ndc.Y + 1f) * 0.5f * 2000f, 1);
        Assert.InRange(ndc.Z, 0f, 1f);
        // A point on the near plane must come out at depth 0, which fixes the 0 to 1 depth range
        // instead of -1 to 1.
        var near = Vector4.Transform(new Vector4(camera.ScreenToWorldPoint(new Vector3(300, 1200, camera.NearClipPlane)), 1f),
            camera.WorldToCameraMatrix * camera.ProjectionMatrix);
        Assert.Equal(0f, near.Z / near.W, 4);
    }

    [Fact]
    public void Screen_ray_hits_the_collider_drawn_under_the_aim_point()
    {
        var camera = MakeCamera(new Vector3(0, 3, -10), new Vector3(15, 0, 0));
        var target = new GameObject("target");
        // The target is about 30.3 from the camera, well within the ray's length of 200, and off
        // centre, so the aim point must be computed and not just be the middle of the screen.
        target.Transform.Position = new Vector3(4, 1, 20);
        target.AddComponent<SphereCollider>();
        var screen = camera.WorldToScreenPoint(target.Transform.Position);

        Assert.True(Tarn.Engine.Physics.Raycast(camera.ScreenPointToRay(new Vector2(screen.X, screen.Y)), out var hit, 200f));
        Assert.Same(target, hit.GameObject);
    }

    [Fact]
    public void Pixel_size_follows_the_screen_unless_set()
    {
        var camera = MakeCamera(Vector3.Zero, Vector3.Zero);
        Assert.Equal((1000, 2000), (camera.PixelWidth, camera.PixelHeight));

        // The size is read from the app on request, so a change after the camera was made still
        // counts.
        _host.World.App.ScreenWidth = 800;
        Assert.Equal(800, camera.PixelWidth);

        // Once set, the camera's own size replaces the screen's, and the aspect follows it: 256 /
        // 256 = 1.
        camera.PixelWidth = 256;
        camera.PixelHeight = 256;
        Assert.Equal(1f, camera.Aspect);
    }

    [Fact]
    public void Main_is_the_enabled_camera_tagged_main_else_the_first_enabled()
    {
        Assert.Null(Camera.Main);
        var first = MakeCamera(Vector3.Zero, Vector3.Zero);
        var tagged = MakeCamera(Vector3.Zero, Vector3.Zero);
        Assert.Same(first, Camera.Main);

        // The tag beats creation order, but only while the tagged camera is enabled. With it
        // disabled and the other object inactive, no camera qualifies and the result is null.
        tagged.GameObject.Tag = Camera.MainCameraTag;
        Assert.Same(tagged, Camera.Main);

        tagged.Enabled = false;
        Assert.Same(first, Camera.Main);
        first.GameObject.SetActive(false);
        Assert.Null(Camera.Main);
    }

    [Fact]
    public void Cameras_are_listed_by_depth()
    {
        var a = MakeCamera(Vector3.Zero, Vector3.Zero);
        var b = MakeCamera(Vector3.Zero, Vector3.Zero);
        var c = MakeCamera(Vector3.Zero, Vector3.Zero);
        // Only two depths are set. The untouched camera falls between -1 and 5, so the expected
        // order differs from the order of creation.
        a.Depth = 5;
        c.Depth = -1;

        Assert.Equal(new[] { c, b, a }, _host.World.Rendering.Cameras);
    }
}
