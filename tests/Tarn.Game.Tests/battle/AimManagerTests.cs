/*
 * Drives AimManager through AimRig's scripted touches and checks the shots fired, the camera's
 * zoom and turn, the weapon's states and the on-screen indicator. A press, move or release each
 * takes one host frame, in which the rig's driver hands the touch to the manager; physics steps
 * then turn the camera. Timings mix two clocks, since holding and returning follow game time while
 * the pause after a shot follows real time. The camera rests at a pitch of 15° and a field of view
 * of 60.
 */
using System.Numerics;
using Tarn.Engine;
using TarnGame;

namespace Tarn.Game.Tests.battle;

public sealed class AimManagerTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so no aim, shot or vibration count
    /// carries over.
    /// </summary>
    private readonly AimRig _rig = new();

    public void Dispose() => _rig.Dispose();

    private static float QuadOut(float t) => 1f - (1f - t) * (1f - t);

    /// <summary>
    /// The absolute value is needed because q and -q are the same rotation, and the cap at 1 keeps
    /// a rounding error from turning Acos into NaN.
    /// </summary>
    private static float DegreesBetween(Quaternion a, Quaternion b) =>
        2f * MathF.Acos(MathF.Min(1f, MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))))) * 180f / MathF.PI;

    private float DegreesFromRest => DegreesBetween(_rig.Camera.Transform.Rotation, EulerMath.FromEuler(15, 0, 0));

    /// <summary>
    /// Held time times scale gives 0.5, 1.0, 0.5 and 0.85 s of game, on both sides of the 0.8 s
    /// limit.
    /// </summary>
    [Theory]
    [InlineData(0.5, 1.0, 1)]
    [InlineData(1.0, 1.0, 2)]
    // Levels count game time: at half speed a second held is 0.5 s of game.
    [InlineData(1.0, 0.5, 1)]
    [InlineData(1.7, 0.5, 2)]
    public void The_aim_level_is_one_until_the_first_ring_has_filled_in_0_8_s_of_game_time(double heldSeconds, float timeScale, int level)
    {
        _rig.Host.World.Time.TimeScale = timeScale;
        _rig.Press(new Vector2(300, 300));
        _rig.Wait(heldSeconds);
        _rig.Release(new Vector2(300, 300));

        var shot = Assert.Single(_rig.Shots);
        Assert.Equal((_rig.Centre, level), shot);
        // The press, the second level (when reached) and the release.
        Assert.Equal(1 + level, _rig.Vibrations);
    }

    [Theory]
    [InlineData(0.6)]
    [InlineData(1.2)]
    [InlineData(2.4)]
    [InlineData(3.0)]
    public void Holding_zooms_the_field_of_view_from_60_to_40_over_2_4_s_easing_out(double heldSeconds)
    {
        _rig.Press(new Vector2(300, 300));
        _rig.Wait(heldSeconds);

        // Holding 0.6 s is a quarter of the way: the ease gives 0.4375 and the field 51.25. Past
        // 2.4 s the share is capped at 1, so 3.0 s stays at 40.
        var expected = 60f - 20f * QuadOut(MathF.Min(1f, (float)heldSeconds / 2.4f));
        Assert.Equal(expected, _rig.Camera.FieldOfView, 2);
    }

    /// <summary>
    /// At full speed the camera is back after 0.2 + 0.28 = 0.48 s. At half speed the return takes
    /// 0.56 s of real time and ends at 0.76 s, so 0.53 s falls in the middle of it.
    /// </summary>
    [Theory]
    [InlineData(1.0f, 0.15, "held")]
    [InlineData(1.0f, 0.53, "rest")]
    // The 0.2 s wait is real time, the 0.28 s return game time.
    [InlineData(0.5f, 0.53, "between")]
    [InlineData(0.5f, 0.81, "rest")]
    public void After_a_shot_the_camera_returns_to_rest_in_0_28_s_after_0_2_s(float timeScale, double afterRelease, string expected)
    {
        _rig.Press(new Vector2(300, 300));
        _rig.Touch(0, new Vector2(500, 300), TouchPhase.Moved);
        _rig.Wait(1.2);
        // The scale changes only now, so the aim before the release is the same in each row.
        _rig.Host.World.Time.TimeScale = timeScale;
        _rig.Release(new Vector2(500, 300));
        var heldField = _rig.Camera.FieldOfView;
        var heldTurn = DegreesFromRest;
        Assert.True(heldField < 50f && heldTurn > 1f, $"field {heldField}, turned {heldTurn}°");

        _rig.Wait(afterRelease);

        var field = _rig.Camera.FieldOfView;
        switch (expected)
        {
            case "held":
                Assert.Equal(heldField, field);
                Assert.Equal(heldTurn, DegreesFromRest, 3);
                break;
            case "between":
                Assert.InRange(field, heldField + 0.5f, 59.5f);
                Assert.InRange(DegreesFromRest, 0.05f, heldTurn - 0.05f);
                break;
            default:
                Assert.Equal(60f, field, 3);
                Assert.True(DegreesFromRest < 0.01f, $"{DegreesFromRest}° from rest");
                break;
        }
    }

    /// <summary>
    /// The unlimited rows fit 0.06° of yaw and 0.015° of pitch per pixel: 200 across gives 12°, and
    /// 500 down gives 15 + 7.5 = 22.5°. A drag of 3000 down would give 60° but stops at 42°, and
    /// yaw stops at 24° either way.
    /// </summary>
    [Theory]
    [InlineData(100, 0, 15, 6)]
    [InlineData(-5000, 0, 15, -24)]
    [InlineData(5000, 0, 15, 24)]
    [InlineData(0, 1000, 0, 0)]
    [InlineData(0, -3000, 42, 0)]
    [InlineData(200, -500, 22.5, 12)]
    public void Dragging_moves_the_aim_point_one_to_one_and_the_camera_angles_follow_within_limits(float dx, float dy, float pitch, float yaw)
    {
        _rig.Camera.PixelWidth = 1000;
        _rig.Camera.PixelHeight = 2000;
        // The aim point starts at the screen centre, so the reset has to follow the new size to
        // start from (500, 1000).
        _rig.Aim.ResetAim();
        var start = new Vector2(100, 100);

        _rig.Press(start);
        // Two moves of half the distance show that successive moves add up.
        _rig.Touch(0, start + new Vector2(dx / 2, dy / 2), TouchPhase.Moved);
        _rig.Touch(0, start + new Vector2(dx, dy), TouchPhase.Moved);

        var angles = _rig.Aim.CalcuCameraAngles();
        Assert.Equal(pitch, angles.X, 3);
        Assert.Equal(yaw, angles.Y, 3);
        Assert.Equal(0f, angles.Z);
        _rig.Release(start + new Vector2(dx, dy));
        // Only the camera angles are limited; the aim point is not, and a drag of 5000 fires at x
        // = 5500.
        Assert.Equal(new Vector2(500 + dx, 1000 + dy), Assert.Single(_rig.Shots).AimVec);
    }

    [Fact]
    public void While_aiming_the_camera_turns_smoothly_towards_the_aim_point()
    {
        _rig.Press(new Vector2(300, 300));
        _rig.Touch(0, new Vector2(500, 300), TouchPhase.Moved);
        var target = EulerMath.FromEuler(_rig.Aim.CalcuCameraAngles());
        var before = DegreesBetween(_rig.Camera.Transform.LocalRotation, target);

        // Half a second holds about 25 physics steps, leaving 0.99 to the 25th, or 0.78, of the
        // turn; 50 steps leave 0.61. The ranges allow for a step more or less.
        _rig.Wait(0.5);
        var half = DegreesBetween(_rig.Camera.Transform.LocalRotation, target);
        _rig.Wait(0.5);
        var full = DegreesBetween(_rig.Camera.Transform.LocalRotation, target);

        // Each 0.02 s step closes 1 % of the remaining turn.
        Assert.InRange(half, before * 0.76f, before * 0.80f);
        Assert.InRange(full, before * 0.59f, before * 0.62f);
    }

    [Fact]
    public void A_second_finger_logs_vibrates_and_neither_moves_nor_fires_the_aim()
    {
        _rig.Press(new Vector2(300, 300));
        // Counted after the press, so that only the second finger's vibration is added below.
        var vibrations = _rig.Vibrations;

        _rig.Touch(1, new Vector2(700, 700), TouchPhase.Began);
        _rig.Touch(1, new Vector2(900, 700), TouchPhase.Moved);
        _rig.Touch(1, new Vector2(900, 700), TouchPhase.Ended);

        // Three touches of the second finger give one message and one vibration, not one for each
        // phase.
        Assert.Single(_rig.Host.Log.Lines, l => l.Message == "只监听一个触摸事件 ");
        Assert.Equal(vibrations + 1, _rig.Vibrations);
        Assert.Empty(_rig.Shots);
        _rig.Release(new Vector2(300, 300));
        Assert.Equal(_rig.Centre, Assert.Single(_rig.Shots).AimVec);
    }

    [Theory]
    [InlineData(TouchPhase.Began)]
    [InlineData(TouchPhase.Moved)]
    [InlineData(TouchPhase.Stationary)]
    [InlineData(TouchPhase.Ended)]
    [InlineData(TouchPhase.Canceled)]
    public void Touches_of_the_aiming_finger_other_than_its_own_moves_and_end_change_nothing(TouchPhase phase)
    {
        _rig.Press(new Vector2(300, 300));
        // Finger 0 holds the aim, so finger 7 is a stranger whatever it reports, even an end
        // without a beginning.
        _rig.Touch(7, new Vector2(600, 600), phase);
        _rig.Touch(7, new Vector2(800, 600), phase == TouchPhase.Began ? TouchPhase.Moved : phase);

        Assert.Empty(_rig.Shots);
        _rig.Release(new Vector2(300, 300));
        Assert.Equal(_rig.Centre, Assert.Single(_rig.Shots).AimVec);
    }

    [Fact]
    public void A_cancelled_finger_ends_the_aim_without_a_shot_and_the_next_press_aims_again()
    {
        _rig.Press(new Vector2(300, 300));
        _rig.Touch(0, new Vector2(400, 300), TouchPhase.Moved);
        _rig.Wait(1.0);

        _rig.Touch(0, new Vector2(400, 300), TouchPhase.Canceled);
        Assert.Empty(_rig.Shots);
        Assert.Equal(0, _rig.StatusController.SelectedIndex);
        Assert.Equal(AimManager.WeaponResetState, _rig.WeaponState);
        // The return alone takes 0.28 s, so being at rest after 0.3 s shows that a cancel skips
        // the 0.2 s pause which follows a shot.
        _rig.Wait(0.3);
        Assert.Equal(60f, _rig.Camera.FieldOfView, 3);
        Assert.True(DegreesFromRest < 0.01f, $"{DegreesFromRest}° from rest");

        _rig.Press(new Vector2(200, 200));
        Assert.Equal(1, _rig.StatusController.SelectedIndex);
        _rig.Release(new Vector2(200, 200));
        // The earlier drag of 100 pixels and the second spent holding are forgotten: the new aim
        // starts at the centre on level 1.
        Assert.Equal((_rig.Centre, 1), Assert.Single(_rig.Shots));
        Assert.DoesNotContain(_rig.Host.Log.Lines, l => l.Message == AimManager.OneFingerMessage);
    }

    [Fact]
    public void ResetAim_while_aiming_drops_the_finger_without_firing_and_puts_camera_and_indicator_at_rest()
    {
        _rig.Press(new Vector2(300, 300));
        _rig.Touch(0, new Vector2(600, 300), TouchPhase.Moved);
        _rig.Wait(1.0);

        _rig.Aim.ResetAim();
        // The reset has already let go of this finger, so its end must not fire.
        _rig.Release(new Vector2(600, 300));

        Assert.Empty(_rig.Shots);
        Assert.Equal(60f, _rig.Camera.FieldOfView);
        Assert.True(DegreesFromRest < 0.01f);
        Assert.Equal(0, _rig.StatusController.SelectedIndex);
        // The screen centre (540, 960) less the view's offset of (40, 100), as the position is
        // relative to the parent.
        Assert.Equal(new Vector2(540 - 40, 960 - 100), _rig.AimTipsCom.Position);
        // Time passes to show that no zoom or return left running moves the field away from 60.
        _rig.Wait(1.0);
        Assert.Equal(60f, _rig.Camera.FieldOfView);
        _rig.Press(new Vector2(300, 300));
        Assert.Equal(1, _rig.StatusController.SelectedIndex);
    }

    [Fact]
    public void The_weapon_plays_its_attack_states_and_faces_the_scenery_under_the_aim_point()
    {
        // A role in the way is not what the weapon turns to: only the background layer counts.
        var role = new GameObject("Role") { Layer = (int)BattleLayer.BattleRole };
        // The box stands at z = 10, between the camera at -16 and the wall at 60, so a ray that
        // took in its layer would stop there.
        role.AddComponent<BoxCollider>().Size = new Vector3(50, 50, 1);
        role.Transform.Position = new Vector3(0, 3, 10);

        _rig.Press(new Vector2(300, 300));
        Assert.Equal(AimManager.AimStartState, _rig.WeaponState);
        _rig.Release(new Vector2(300, 300));
        Assert.Equal(AimManager.ShotState, _rig.WeaponState);
        // The shot state still shows 0.25 s after the release and has given way to the reset state
        // by 0.35 s.
        _rig.Wait(0.25);
        Assert.Equal(AimManager.ShotState, _rig.WeaponState);
        _rig.Wait(0.1);
        Assert.Equal(AimManager.WeaponResetState, _rig.WeaponState);

        var ray = _rig.Camera.ScreenPointToRay(_rig.Centre);
        var wallFront = _rig.Wall.Transform.Position.Z - 0.5f;
        // Follows the ray to the wall's near face, half the box's depth of 1 before its centre, at
        // z = 59.5.
        var hit = ray.Origin + ray.Direction * ((wallFront - ray.Origin.Z) / ray.Direction.Z);
        var towards = Vector3.Normalize(hit - _rig.Weapon.Transform.Position);
        // A dot product above 0.9999 means less than about 0.8° between the two directions.
        Assert.True(Vector3.Dot(_rig.Weapon.Transform.Forward, towards) > 0.9999f, $"{_rig.Weapon.Transform.Forward} vs {towards}");
    }

    [Fact]
    public void A_new_press_while_returning_cancels_the_pending_returns()
    {
        _rig.Press(new Vector2(300, 300));
        _rig.Wait(0.5);
        _rig.Release(new Vector2(300, 300));
        // Short enough that the camera's 0.2 s pause and the weapon's reset are both still
        // pending.
        _rig.Wait(0.1);

        _rig.Press(new Vector2(300, 300));
        var field = _rig.Camera.FieldOfView;
        // Long enough for either pending return to show itself, had the new press left it running.
        _rig.Wait(0.5);

        Assert.Equal(AimManager.AimStartState, _rig.WeaponState);
        Assert.True(_rig.Camera.FieldOfView < field, $"{_rig.Camera.FieldOfView} should keep zooming in from {field}");
    }

    [Fact]
    public void The_indicator_follows_the_aim_point_grows_and_fills_one_ring_per_level()
    {
        _rig.Press(new Vector2(300, 300));
        // The drag takes the aim point from (540, 960) to (640, 1010). Flipping y gives 910 from
        // the top, and the view's offset leaves (600, 810).
        _rig.Touch(0, new Vector2(400, 350), TouchPhase.Moved);
        _rig.Wait(0.4);

        // Top-left origin, in the coordinates of the indicator's parent.
        Assert.Equal(new Vector2(640 - 40, 1920 - 1010 - 100), _rig.AimTipsCom.Position);
        Assert.Equal(1, _rig.StatusController.SelectedIndex);
        // The move's frame and 0.4 s, on the toolkit's default ease.
        Assert.Equal(QuadOut(25f / 60f / 0.8f), _rig.Status1.FillAmount, 3);
        Assert.InRange(_rig.AimTipsCom.Scale.X, 1.1f, 1.4f);

        // About 0.92 s have now been aimed: the first ring is full at 0.8 s and the second has
        // only begun.
        _rig.Wait(0.5);
        Assert.Equal(2, _rig.StatusController.SelectedIndex);
        Assert.Equal(1f, _rig.Status1.FillAmount);
        Assert.InRange(_rig.Status2.FillAmount, 0.1f, 0.4f);
        Assert.Equal(2, _rig.AimTips.GetAimLv());

        _rig.Release(new Vector2(400, 350));
        Assert.Equal(0, _rig.StatusController.SelectedIndex);
        Assert.Equal(Vector2.One, _rig.AimTipsCom.Scale);
        // The indicator goes back to idle on release, yet the level reached stays readable.
        Assert.Equal(2, _rig.AimTips.GetAimLv());
        var fill = _rig.Status2.FillAmount;
        _rig.Wait(0.5);
        // An unchanged fill shows that the release stopped the ring's animation.
        Assert.Equal(fill, _rig.Status2.FillAmount);
    }

    [Fact]
    public void A_shot_shakes_the_camera_briefly_and_it_comes_back_to_where_it_stood()
    {
        var stood = _rig.Camera.Transform.LocalPosition;
        _rig.Press(new Vector2(300, 300));
        _rig.Release(new Vector2(300, 300));

        var shake = _rig.Camera.GameObject.GetComponent<CameraShake>();
        Assert.True(shake.Enabled);
        // Checked while the shake runs; 0.3 s later it has switched itself off and the position
        // matches exactly, so repeated shots do not make the camera drift.
        _rig.Wait(0.05);
        Assert.NotEqual(stood, _rig.Camera.Transform.LocalPosition);
        _rig.Wait(0.3);
        Assert.False(shake.Enabled);
        Assert.Equal(stood, _rig.Camera.Transform.LocalPosition);
    }
}
