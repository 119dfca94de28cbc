/*
 * Runs the camera shake component in a headless engine host: a camera is put at a known local
 * position, a shake is given to it, and frames are stepped by hand. While the shake lasts the
 * camera must stay within the shake radius; when it has run down, the component must have disabled
 * itself and left the camera exactly where it stood.
 */
using System.Numerics;
using Tarn.Engine;
using TarnGame;

namespace Tarn.Game.Tests.battle;

public sealed class CameraShakeTests : IDisposable
{
    private static readonly Vector3 Stood = new(0, 3, -16);

    private readonly EngineHost _host = new();
    private readonly Transform _camera;

    public CameraShakeTests()
    {
        _camera = new GameObject("Main Camera").AddComponent<Camera>().Transform;
        _camera.LocalPosition = Stood;
    }

    public void Dispose() => _host.Dispose();

    [Theory]
    // 0.1 of shake runs down at 0.55 a second of game time: about 0.18 s.
    [InlineData(1.0f, 0.15, true)]
    [InlineData(1.0f, 0.22, false)]
    [InlineData(0.5f, 0.30, true)]
    [InlineData(0.5f, 0.40, false)]
    public void The_jitter_stays_within_its_radius_and_runs_down_to_rest_on_game_time(float timeScale, double seconds, bool shaking)
    {
        // At half speed the 0.18 s of game time lasts about 0.36 s of host time, so 0.30 still
        // shakes and 0.40 is at rest.
        _host.World.Time.TimeScale = timeScale;
        var shake = _camera.GameObject.AddComponent<CameraShake>();
        shake.Shake = 0.1f;

        for (var t = 0.0; t < seconds; t += _host.FrameDelta)
        {
            _host.Step();
            Assert.True(Vector3.Distance(Stood, _camera.LocalPosition) <= shake.shakeAmount + 1e-5f);
        }

        Assert.Equal(shaking, shake.Enabled);
        if (!shaking) Assert.Equal(Stood, _camera.LocalPosition);
    }

    [Fact]
    public void Enabling_it_again_while_it_runs_keeps_the_position_it_returns_to()
    {
        var shake = _camera.GameObject.AddComponent<CameraShake>();
        shake.Shake = 0.1f;
        _host.RunFrames(3);
        Assert.NotEqual(Stood, _camera.LocalPosition);

        // The camera is off its rest position here, so taking the return position anew would store
        // a jittered one and fail the checks below.
        shake.Enabled = true;
        shake.Shake = 0.1f;
        _host.RunSeconds(0.15);
        Assert.True(shake.Enabled);
        _host.RunSeconds(0.1);

        Assert.False(shake.Enabled);
        Assert.Equal(Stood, shake.originalPos);
        Assert.Equal(Stood, _camera.LocalPosition);
    }
}
