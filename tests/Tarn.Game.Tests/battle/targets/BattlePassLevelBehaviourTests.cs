/*
 * Runs the stage walk of BattlePassLevelBehaviour, through its recording subclass, for set lengths
 * of time and checks where the character and the camera then stand. The constructor builds the
 * scene and calls Init; a test calls StartPass, lets the host run, and reads positions, _step,
 * Played and the completion count _done. _step is 0 while the character runs ahead, 1 while the
 * camera follows, 2 while it rises, and 3 when no walk is on. At 10 units per second the walk to
 * WayPoint changes step at 0.81 s and 3.0 s and ends at 3.81 s, and the sample times lie around
 * these.
 */
using System.Numerics;
using Tarn.Engine;
using TarnGame;

namespace Tarn.Game.Tests.battle.targets;

public sealed class BattlePassLevelBehaviourTests : IDisposable
{
    private static readonly Vector3 s_cameraStart = new(0f, 3.4f, -16.5f);

    private readonly EngineHost _host = new();
    private readonly Transform _camera;
    private readonly Transform _role;
    private readonly RecordingPassLevel _pass;
    private int _done;

    public BattlePassLevelBehaviourTests()
    {
        var manager = new GameObject("BattleManager");
        var fixedPoint = new GameObject("FixedPoint").Transform;
        fixedPoint.SetParent(manager.Transform);
        // The parent lies away from the origin so that local and world positions differ: the
        // camera starts at local (0, 3.4, -16.5), which is world (100, 3.4, 33.5).
        fixedPoint.Position = new Vector3(100, 0, 50);
        _camera = new GameObject("Main Camera").Transform;
        _camera.SetParent(fixedPoint, false);
        _camera.LocalPosition = s_cameraStart;
        var role = new GameObject("Lead").AddComponent<BattleRoleBehaviour>();
        _role = role.Transform;
        _role.SetParent(fixedPoint, false);
        _pass = manager.AddComponent<RecordingPassLevel>();
        _pass.Init(role, _camera, 10f, () => _done++);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Allows a thousandth of a unit, because positions built up over many frames carry rounding
    /// error.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"{actual} is not {expected}");

    /// <summary>
    /// Init puts the character at the camera start minus the front offset, so this point lies 30
    /// units ahead of it along z.
    /// </summary>
    private static Vector3 WayPoint => s_cameraStart - BattleConst.CameraFrontOffset + new Vector3(0, 0, 30);

    [Fact]
    public void Init_puts_the_character_in_front_of_the_camera_and_leaves_the_walk_idle()
    {
        Near(s_cameraStart - BattleConst.CameraFrontOffset, _role.LocalPosition);
        Assert.Equal(3, _pass._step);
        Assert.Equal(-1, _pass._targetIndex);
    }

    [Fact]
    public void One_way_point_gives_three_movements_and_one_completion()
    {
        var roleStart = _role.LocalPosition;
        _pass.StartPass(new List<Vector3> { WayPoint });
        Assert.Equal(new[] { "run" }, _pass.Played);

        // 8.1 units alone at 10 per second: the character passes the camera, which stays.
        _host.RunSeconds(0.4);
        Assert.Equal(0, _pass._step);
        Assert.InRange(_role.LocalPosition.Z - roleStart.Z, 3.5f, 4.6f);
        Near(s_cameraStart, _camera.LocalPosition);

        // The follow of the remaining 21.9 units: the camera keeps behind the character.
        _host.RunSeconds(1.5);
        Assert.Equal(1, _pass._step);
        Near(_role.LocalPosition + BattleConst.CameraBackOffset, _camera.LocalPosition);

        // 3.5 s in all: past the end of the follow at 3.0 s and before the end of the walk at 3.81
        // s.
        _host.RunSeconds(1.6);
        Assert.Equal(2, _pass._step);
        Near(WayPoint, _role.LocalPosition);
        Assert.Equal(new[] { "run", "stand" }, _pass.Played);
        Assert.Equal(0, _done);

        // The camera rises 8.1 units to the character's head; the walk ends at 3.81 s.
        _host.RunSeconds(0.25);
        Assert.Equal(0, _done);
        _host.RunSeconds(0.1);
        Assert.Equal(1, _done);
        Assert.Equal(3, _pass._step);
        Near(WayPoint + BattleConst.CameraFrontOffset, _camera.LocalPosition);

        _host.RunSeconds(1);
        Assert.Equal(1, _done);
        Near(WayPoint, _role.LocalPosition);
    }

    [Theory]
    [InlineData(1f, 3.81)]
    [InlineData(0.5f, 7.62)]
    public void The_walk_runs_on_game_time(float timeScale, double realSeconds)
    {
        Time.TimeScale = timeScale;
        _pass.StartPass(new List<Vector3> { WayPoint });
        // At half speed 7.57 real seconds are 3.785 of game time, just short of 3.81; the next 0.1
        // real seconds bring it to 3.835.
        _host.RunSeconds(realSeconds - 0.05);
        Assert.Equal(0, _done);
        _host.RunSeconds(0.1);
        Assert.Equal(1, _done);
    }

    [Fact]
    public void Stopping_during_the_follow_leaves_everything_where_it_is_and_reports_nothing()
    {
        _pass.StartPass(new List<Vector3> { WayPoint });
        // 1.5 s lies inside the follow, when both the character and the camera are on the move.
        _host.RunSeconds(1.5);
        Assert.Equal(1, _pass._step);
        _pass.StopPassLevel();
        var role = _role.LocalPosition;
        var camera = _camera.LocalPosition;

        _host.RunSeconds(5);
        Assert.Equal(role, _role.LocalPosition);
        Assert.Equal(camera, _camera.LocalPosition);
        Assert.Equal(0, _done);
        Assert.Equal(3, _pass._step);
    }

    [Fact]
    public void Without_way_points_the_character_runs_ahead_and_the_camera_rises_to_it()
    {
        _pass.StartPass(new List<Vector3>());
        // Both movements are 8.1 units, 0.81 s each at 10 per second, so the walk is over after
        // 1.62 s.
        _host.RunSeconds(2);
        Assert.Equal(1, _done);
        Assert.Equal(new[] { "run", "stand" }, _pass.Played);
        Near(s_cameraStart - BattleConst.CameraBackOffset, _role.LocalPosition);
        Near(_role.LocalPosition + BattleConst.CameraFrontOffset, _camera.LocalPosition);
    }

    [Fact]
    public void Without_a_character_a_walk_does_not_start()
    {
        var idle = new GameObject("Other").AddComponent<RecordingPassLevel>();
        idle.Init(null, _camera, 10f, () => _done++);
        idle.StartPass(new List<Vector3> { WayPoint });
        _host.RunSeconds(5);
        Assert.Equal(3, idle._step);
        Assert.Empty(idle.Played);
        Assert.Equal(0, _done);
    }

    [Fact]
    public void A_walk_started_from_the_completion_runs()
    {
        var walks = 0;
        _pass.Init(_role.GetComponent<BattleRoleBehaviour>(), _camera, 10f, () =>
        {
            // Without the count each completion would start another walk. The position is read as
            // the first walk ends, so the second way point lies 30 units past the first.
            if (++walks == 1) _pass.StartPass(new List<Vector3> { _role.LocalPosition + new Vector3(0, 0, 30) });
        });
        _pass.StartPass(new List<Vector3> { WayPoint });
        // The first walk ended at 3.81 s, so the second is about 0.09 s into its first movement;
        // it ends near 7.62 s, within the 7.9 s run in all.
        _host.RunSeconds(3.9);
        Assert.Equal(1, walks);
        Assert.Equal(0, _pass._step);
        _host.RunSeconds(4);
        Assert.Equal(2, walks);
        Near(WayPoint + new Vector3(0, 0, 30), _role.LocalPosition);
    }

    [Fact]
    public void Scenery_registered_once_moves_with_the_camera()
    {
        var cube = new GameObject("Cube").Transform;
        cube.Position = new Vector3(3, 1, 2);
        var offset = cube.Position - _camera.Position;
        _pass.AddMoveTogether(cube);
        // The cube is moved between the two registrations: if the second one took a new offset,
        // the cube would later stand 50 units off along x.
        cube.Position += new Vector3(50, 0, 0);
        _pass.AddMoveTogether(cube);
        _pass.AddMoveTogether(null);
        Assert.Single(_pass._togetherMoveDic);

        _pass.UpdateCameraPosition(new Vector3(0.5f, 3.4f, 13.5f));
        Near(new Vector3(0.5f, 3.4f, 13.5f), _camera.LocalPosition);
        Near(_camera.LocalPosition - BattleConst.CameraFrontOffset, _role.LocalPosition);
        Near(_camera.Position + offset, cube.Position);

        _pass.StartPass(new List<Vector3> { _role.LocalPosition + new Vector3(0, 0, 30) });
        // 2 s falls in the follow, so the camera has left the place UpdateCameraPosition gave it
        // and the cube must have come along.
        _host.RunSeconds(2);
        Near(_camera.Position + offset, cube.Position);
    }
}
