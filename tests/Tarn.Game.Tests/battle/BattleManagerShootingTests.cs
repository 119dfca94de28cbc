/*
 * Checks shots and the way they end a stage: the bullet's start and course, the bullet count, the
 * delayed results of winning and losing, and the time scale in slow motion and pause. StartStage
 * equips a weapon, puts up a wall and starts a stage with one crate. Tests then shoot through
 * OnShoot, which fires at once, or OnShootEvent, which holds the input first, and step the host
 * until the bullet or the delay has ended. Results wait on real time while the game is slowed, so
 * the tests measure both clocks.
 */
using System.Numerics;
using Tarn.Engine;
using TarnGame;

namespace Tarn.Game.Tests.battle;

public sealed class BattleManagerShootingTests : IDisposable
{
    private readonly BattleScene _scene = new();

    public void Dispose() => _scene.Dispose();

    private BattleManagerBehaviour Manager => _scene.Manager;

    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"{actual} is not {expected}");

    /// <summary>
    /// Leaves out the per-frame event, whose number depends on how many frames a test runs.
    /// </summary>
    private string[] Events() => _scene.EventsBut(BattleManagerBehaviour.BattleUpdate);

    /// <summary>A running stage with one crate to destroy, so that shots alone do not win it.</summary>
    private Transform StartStage(int bullets, bool wall = true, string weaponPath = BattleScene.Gun)
    {
        // Equipped before StartBattle, which is the call that builds the weapon model.
        _scene.Equip(bullets, weaponPath);
        if (wall) _scene.Wall();
        Manager.SetWaveTargetData(1, new List<TargetItem> { new() { modelPath = BattleScene.Crate, isTarget = true, staticId = 4, modelScale = 1, position = new Vector3(30, 0, 0) } });
        Manager.StartBattle(1);
        return Manager._destroyTargetList[0];
    }

    [Theory]
    [InlineData(BattleScene.Gun, true)]
    [InlineData(BattleScene.PlainGun, false)]
    public void A_shot_fires_one_bullet_from_the_muzzle_at_what_the_aim_ray_hits(string weaponPath, bool hasMuzzle)
    {
        StartStage(5, weaponPath: weaponPath);
        // Off the centre, so the ray differs from the camera's own axis and a bullet sent straight
        // ahead would fail.
        var aim = _scene.Centre + new Vector2(80, -40);

        Manager.OnShoot(aim, 2);

        var bullet = Assert.Single(_scene.Bullets());
        // Casts the same ray as an independent source for the point the bullet has to fly to.
        Assert.True(Physics.Raycast(_scene.Camera.ScreenPointToRay(aim), out var hit, 200f));
        Assert.Equal("Wall", hit.Transform.Name);
        var weapon = Manager._weaponTrans;
        // Without a ShootPoint child the bullet starts from the weapon's own position.
        var muzzle = hasMuzzle ? weapon.Find("ShootPoint").Position : weapon.Position;
        if (hasMuzzle) AssertNear(weapon.Position + BattleScene.MuzzleOffset, muzzle);
        Assert.StartsWith("TestBullet", bullet.GameObject.Name);
        AssertNear(muzzle, bullet.Transform.Position);
        // The course runs from the muzzle to the hit point, not along the camera ray. The two
        // differ because the muzzle is not at the camera.
        var dir = Vector3.Normalize(hit.Point - muzzle);
        AssertNear(dir, bullet.Transform.Forward);
        AssertNear(dir * 1.5f * BattleConst.BulletSpeedRatio * 0.1f, bullet.totalVelocity, 1e-4f);
        Assert.Equal((2, "Battle/HitEffect/Extra", 1.5f), (bullet.aimLv, bullet.atkEffect, bullet.speedRatio));
        Assert.Equal(4, BattleDataManager.GetInstance().GetBulletCount());
        // The count is raised before the shot, and the last figure of the shot event is the aim
        // level, here 2.
        Assert.Equal(new[] { "BulletCountEventName 4", "ShotOnceEventName 1 2" }, Events());
        Assert.Equal(1, _scene.Vibrations);

        // It meets the wall and ends; with bullets left the stage runs on.
        Assert.True(_scene.Host.RunUntil(() => _scene.Bullets().Length == 0, 60));
        _scene.Host.RunSeconds(1);
        Assert.True(Manager.IsInBattle() && Manager._bCanAim);
        Assert.Equal(2, Events().Length);
    }

    [Fact]
    public void The_aim_release_holds_input_for_a_moment_then_shoots_with_its_aim_point_and_level()
    {
        StartStage(5);

        Manager.OnShootEvent(_scene.Centre, 2);
        Assert.False(Manager._bCanAim);
        Assert.Empty(_scene.Bullets());
        // The first step must still hold the input. The shot then has three more frames to come,
        // and aiming is allowed again with it.
        _scene.Host.Step();
        Assert.False(Manager._bCanAim);
        Assert.Empty(Events());

        Assert.True(_scene.Host.RunUntil(() => _scene.Bullets().Length == 1, 3));
        Assert.True(Manager._bCanAim);
        Assert.Equal(2, _scene.Bullets()[0].aimLv);
        Assert.Equal(new[] { "BulletCountEventName 4", "ShotOnceEventName 1 2" }, Events());
    }

    [Fact]
    public void A_shot_into_empty_sky_keeps_the_bullet_raises_nothing_and_lets_the_player_aim_again()
    {
        StartStage(5, wall: false);

        // Upwards, over the floor: nothing within reach.
        Manager.OnShootEvent(new Vector2(_scene.Centre.X, _scene.Camera.PixelHeight - 10), 1);
        // Long enough for the held shot to be tried, so that the empty results below are not just
        // a shot still waiting.
        _scene.Host.RunSeconds(0.05);

        Assert.Empty(_scene.Bullets());
        Assert.Equal(5, BattleDataManager.GetInstance().GetBulletCount());
        Assert.Empty(Events());
        Assert.True(Manager._bCanAim && Manager.IsInBattle());
        Assert.Contains(_scene.Host.Log.Lines, l => l.Message == BattleManagerBehaviour.NoTargetMessage);
        // The phone vibrates even for a shot that finds nothing and costs no bullet.
        Assert.Equal(1, _scene.Vibrations);
    }

    [Theory]
    [InlineData(false, "no weapon to shoot with")]
    [InlineData(true, "the bullet Battle/Bullet/Missing could not be loaded")]
    public void A_shot_without_a_weapon_or_its_bullet_template_is_dropped_with_an_error(bool equipped, string error)
    {
        StartStage(5);
        // Changed only after the stage has started, so the weapon model exists and nothing but the
        // bullet template is missing.
        if (equipped) BattleDataManager.GetInstance().GetWeaponItem().bulletPath = "Battle/Bullet/Missing";
        else BattleDataManager.GetInstance().SetWeaponData(null);

        Manager.OnShoot(_scene.Centre, 1);

        Assert.Empty(_scene.Bullets());
        // A dropped shot costs nothing, and the count also stays at 5 when the weapon data has
        // been taken away.
        Assert.Equal(5, BattleDataManager.GetInstance().GetBulletCount());
        Assert.Empty(Events());
        Assert.Contains(_scene.Host.Log.Lines, l => l.Level == LogLevel.Error && l.Message == error);
    }

    [Fact]
    public void The_last_bullet_forbids_aiming_at_once_and_the_stage_is_lost_0_8_s_after_it_ended()
    {
        StartStage(1);
        // Set by hand so that the reset at the end of the lost stage can be seen.
        _scene.Camera.FieldOfView = 50f;

        Manager.OnShoot(_scene.Centre, 1);
        Assert.Equal(0, BattleDataManager.GetInstance().GetBulletCount());
        // Aiming ends with the shot, but the stage runs on, because the bullet in flight may still
        // win it.
        Assert.False(Manager._bCanAim);
        Assert.True(Manager.IsInBattle());
        Assert.Equal(new[] { "BulletCountEventName 0", "ShotOnceEventName 1 1" }, Events());
        // Puts the camera into following by hand, so that finding it idle later shows that the
        // loss stopped it.
        _scene.Pass._step = BattlePassLevelBehaviour.StepFollow;

        // The bullet meets the wall a few frames on: its end loses the stage.
        Assert.True(_scene.Host.RunUntil(() => !Manager.IsInBattle(), 60));
        Assert.Empty(_scene.Bullets());
        Assert.Equal(BattlePassLevelBehaviour.StepIdle, _scene.Pass._step);
        Assert.Equal(2, _scene.Events().Length);
        // The two waits enclose the 0.8 s delay: nothing after 0.75 s, the result by 0.85 s.
        _scene.Host.RunSeconds(0.75);
        Assert.Equal(2, _scene.Events().Length);
        _scene.Host.RunSeconds(0.1);
        // Reads the unfiltered events: with aiming forbidden since the shot, not even the
        // per-frame event may appear among them.
        Assert.Equal(new[] { "BulletCountEventName 0", "ShotOnceEventName 1 1", "BattleResultEventName false 1" }, _scene.Events());
        Assert.Equal(BattleConst.AimStartField, _scene.Camera.FieldOfView);
    }

    /// <summary>
    /// Calls the end-of-bullet check directly, without a bullet. A count below zero loses like
    /// zero, while a bullet left or a stopped stage prevents the loss.
    /// </summary>
    [Theory]
    [InlineData(0, true, true)]
    [InlineData(-1, true, true)]
    [InlineData(2, true, false)]
    [InlineData(0, false, false)]
    public void A_bullets_end_loses_the_stage_only_while_it_runs_with_no_bullet_left(int bulletsLeft, bool running, bool lost)
    {
        StartStage(bulletsLeft);
        if (!running) Manager.StopBattle();

        Manager.OnCheckBulletCount();
        _scene.Host.RunSeconds(1);

        Assert.Equal(lost ? new[] { "BattleResultEventName false 1" } : Array.Empty<string>(), Events());
        Assert.False(Manager.IsInBattle() && lost);
    }

    [Fact]
    public void A_last_bullet_that_kills_the_last_target_wins_and_does_not_also_lose()
    {
        var weapon = _scene.Equip(1);
        // Damage of 50 against 30 hit points, so this one bullet is sure to kill.
        weapon.damage = 50;
        var enemy = new TargetItem { modelPath = BattleScene.Enemy, isTarget = true, staticId = 6, hp = 30, modelScale = 1, position = new Vector3(0, 0, -10) };
        Manager.SetWaveTargetData(1, new List<TargetItem> { enemy });
        Manager.StartBattle(1);
        var role = Manager._destroyTargetList[0];
        // Projects the body onto the screen, so the aim ray runs through the body and the hit is
        // not a head shot.
        var body = _scene.Camera.WorldToScreenPoint(role.Find("Body").Position);

        Manager.OnShoot(new Vector2(body.X, body.Y), 1);
        Assert.True(_scene.Host.RunUntil(() => _scene.Bullets().Length == 0, 60));
        // Passes both the 0.8 s of a loss and the 1 s of a win, so a second result would show up
        // in the list.
        _scene.Host.RunSeconds(1.5);

        Assert.True(role.GetComponent<BattleRoleBehaviour>().IsDead);
        Assert.Equal(new[]
        {
            "BulletCountEventName 0", "ShotOnceEventName 1 1", "BattleHeadShotEventName false",
            "BattleDestroyObjEventName 6 (0.00,0.00,-10.00)", "BattleResultEventName true 1",
        }, Events());
    }

    /// <summary>Down with a quartic ease-out over 32 frames of 1/64 s, then up with a quadratic one over 0.2 s.</summary>
    private static float BulletTimeScale(int frames)
    {
        // Frame 16 gives t = 0.5, so 1 - 0.8 * (1 - 0.0625) = 0.25. Frame 32 gives the lowest
        // value, 0.2.
        if (frames <= 32)
        {
            var t = frames / 32f;
            return 1f - 0.8f * (1f - MathF.Pow(1f - t, 4));
        }
        // Frame 36 gives s = 4 / 64 / 0.2 = 0.3125 and a scale of about 0.622. Frame 44 is still
        // just below 1, and frame 45 passes the end with s = 1.016, so it is held at 1.
        var s = (frames - 32) / 64f / 0.2f;
        return s >= 1f ? 1f : 0.2f + 0.8f * (1f - (1f - s) * (1f - s));
    }

    [Theory]
    [InlineData(4)]
    [InlineData(16)]
    [InlineData(31)]
    [InlineData(32)]
    [InlineData(36)]
    [InlineData(40)]
    [InlineData(44)]
    [InlineData(45)]
    [InlineData(90)]
    public void A_won_stage_slows_the_game_down_and_brings_it_back_on_real_time(int frames)
    {
        // A 64th of a second is exact in binary, so 32 frames add up to exactly half a second and
        // the curve's turn falls on a frame.
        _scene.Host.FrameDelta = 1.0 / 64.0;
        var crate = StartStage(5);

        Manager.OnDestroyEvent(crate);
        _scene.Host.RunFrames(frames);

        Assert.Equal(BulletTimeScale(frames), Time.TimeScale, 4);
    }

    [Fact]
    public void The_win_result_waits_one_real_second_while_bullet_time_slows_the_game()
    {
        var crate = StartStage(5);
        var gameStart = Time.GameTime;

        Manager.OnDestroyEvent(crate);
        // The waits end at 0.95 s and 1.05 s, on either side of the one second.
        _scene.Host.RunSeconds(0.95);
        Assert.Single(Events());
        // By the curve, about 0.18 s pass while slowing, 0.15 s while speeding up and 0.25 s
        // after, near 0.58 s in all. A result timed on game time would still be pending at 1.05 s.
        Assert.True(Time.GameTime - gameStart < 0.7f, $"{Time.GameTime - gameStart} s of game time passed");
        _scene.Host.RunSeconds(0.1);

        Assert.Equal("BattleResultEventName true 1", Events()[^1]);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void A_paused_battle_stops_game_time_and_the_resume_brings_it_back()
    {
        StartStage(5);
        var gameStart = Time.GameTime;

        Manager.PauseBattle();
        // A second pause must not count up, as a single resume has to bring the time back.
        Manager.PauseBattle();
        _scene.Host.RunSeconds(2);

        Assert.True(Manager.IsPaused);
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(gameStart, Time.GameTime);
        Manager.ResumeBattle();
        Assert.False(Manager.IsPaused);
        Assert.Equal(1f, Time.TimeScale);
        _scene.Host.RunSeconds(0.5);
        Assert.InRange(Time.GameTime - gameStart, 0.45f, 0.55f);
    }

    [Fact]
    public void A_pause_in_a_win_s_slow_motion_holds_it_and_the_resume_returns_to_full_speed()
    {
        _scene.Host.FrameDelta = 1.0 / 64.0;
        var crate = StartStage(5);
        Manager.OnDestroyEvent(crate);
        _scene.Host.RunFrames(16);
        var slowed = Time.TimeScale;

        Manager.PauseBattle();
        // One real second, longer than the whole slow motion of 0.7 s. The time scale must stay at
        // zero even though the slow motion would have ended by now.
        _scene.Host.RunFrames(64);
        Assert.Equal(0f, Time.TimeScale);
        Manager.ResumeBattle();
        // The resume first restores exactly the scale the pause found, here about 0.25.
        Assert.Equal(slowed, Time.TimeScale);
        _scene.Host.RunFrames(20);

        // Only 36 frames have run outside the pause, where the curve alone would give about 0.622.
        // Full speed is expected all the same, so the paused second does not lengthen the slow
        // motion.
        Assert.Equal(1f, Time.TimeScale);
    }
}
