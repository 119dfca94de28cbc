/*
 * Flies the bullet camera from a fixed muzzle to a fixed target and checks its pose, its view and
 * how it ends. The constructor sets up a battle camera and the behaviour on a new host; the tests
 * call Play, advance the host's time and look up the flight's camera among the rendered ones.
 */
using System.Numerics;
using Tarn.Engine;
using TarnGame;

namespace Tarn.Game.Tests.battle;

public sealed class BulletCameraBehaviourTests : IDisposable
{
    private static readonly Vector3 s_muzzle = new(0.3f, 1.5f, -14f);
    private static readonly Vector3 s_target = new(2f, 1.2f, 10f);

    private readonly EngineHost _host = new();
    private readonly Camera _battleCamera;
    private readonly BulletCameraBehaviour _bulletCamera;

    public BulletCameraBehaviourTests()
    {
        // The tag makes this the camera that Camera.Main returns whenever no flight is showing,
        // which the stop test relies on.
        _battleCamera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        _battleCamera.FieldOfView = 60f;
        _bulletCamera = new GameObject("BattleManager").AddComponent<BulletCameraBehaviour>();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Finds the flight's camera by name and gives null when there is none, so it also serves to
    /// check that the camera is gone.
    /// </summary>
    private Camera Shown() => _host.World.Rendering.Cameras.LastOrDefault(c => c.GameObject.Name == BulletCameraBehaviour.CameraName);

    [Theory]
    // The flight takes its game seconds whatever the time scale: slow motion stretches it in real time.
    [InlineData(1f)]
    [InlineData(0.2f)]
    public void The_flight_goes_from_behind_the_muzzle_down_the_line_to_just_short_of_the_target_and_narrows_the_view(float timeScale)
    {
        _host.World.Time.TimeScale = timeScale;
        _bulletCamera.Play(s_muzzle, s_target, _battleCamera, null);
        var camera = Shown();
        Assert.NotNull(camera);
        var line = Vector3.Normalize(s_target - s_muzzle);
        Assert.True(Vector3.Distance(camera.Transform.Position, s_muzzle) < 0.5f, $"starts at {camera.Transform.Position}");
        Assert.True(Vector3.Dot(camera.Transform.Forward, line) > 0.999f, "looks down the shot's line");
        // The view is drawn from it while it flies; the battle camera keeps its own pose.
        Assert.Same(camera, Camera.Main);

        // Dividing by the scale turns game seconds into real ones: at 0.2, half a flight takes 2.5
        // times FlightTime. Muzzle and target are about 24.06 apart, so halfway must lie between 5
        // and 23.06 from the muzzle.
        _host.RunSeconds(BulletCameraBehaviour.FlightTime / 2 / timeScale);
        var halfway = camera.Transform.Position;
        Assert.InRange(Vector3.Distance(halfway, s_muzzle), 5f, Vector3.Distance(s_target, s_muzzle) - 1f);
        // This brings the total to one and a half flights. The camera must then hold its last pose
        // with IsPlaying still true, since arriving does not end the flight.
        _host.RunSeconds(BulletCameraBehaviour.FlightTime / timeScale);

        var end = camera.Transform.Position;
        Assert.InRange(Vector3.Distance(end, s_target), 1.5f, 3f);
        Assert.True(Vector3.Dot(s_target - end, line) > 0f, "it stops before the target, not past it");
        Assert.True(camera.FieldOfView < 25f, $"field {camera.FieldOfView}");
        Assert.Equal(60f, _battleCamera.FieldOfView);
        Assert.True(_bulletCamera.IsPlaying);
    }

    [Fact]
    public void A_touch_ends_the_flight_and_so_does_stop()
    {
        _bulletCamera.Play(s_muzzle, s_target, _battleCamera, null);
        _host.RunFrames(3);
        _host.Input.Touch(0, new Vector2(100, 100), TouchPhase.Began);
        _host.RunFrames(2);
        Assert.False(_bulletCamera.IsPlaying);
        Assert.Null(Shown());

        // Playing again after a touch must work. No frame runs after Stop, so the camera has to
        // vanish at once.
        _bulletCamera.Play(s_muzzle, s_target, _battleCamera, null);
        Assert.True(_bulletCamera.IsPlaying);
        _bulletCamera.Stop();
        Assert.Null(Shown());
        Assert.Same(_battleCamera, Camera.Main);
    }

    [Fact]
    public void A_target_closer_than_the_stop_short_distance_is_not_flown_to()
    {
        // One unit is less than the 1.5 to 3 at which a flight comes to rest, so Play must decline
        // immediately.
        _bulletCamera.Play(s_muzzle, s_muzzle + new Vector3(0, 0, 1f), _battleCamera, null);
        Assert.False(_bulletCamera.IsPlaying);
    }
}
