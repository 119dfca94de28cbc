/*
 * Drives the battle manager with simulated fingers and checks which touches aim, which fire and
 * which are ignored. Each test starts from a new BattleScene with five bullets, a wall ahead and a
 * stage 1 without targets, and calls StartBattle(1) before its touches can count. Results are read
 * from the event texts written down in Lua, the page of the aim indicator's controller and the
 * bullet count in BattleDataManager. Each Touch call also runs one frame, so the order and number
 * of calls matter.
 */
using System.Numerics;
using Tarn.Engine;
using TarnGame;

namespace Tarn.Game.Tests.battle;

public sealed class BattleManagerTouchTests : IDisposable
{
    /// <summary>
    /// Screen turns y around, so this is pixel (540, 720), clear of the pause button.
    /// </summary>
    private static readonly Vector2 OnPanel = BattleScene.Screen(540, 1200);
    /// <summary>
    /// Lies within the pause button's rectangle, which spans 900 to 1060 across and 20 to 140 down.
    /// </summary>
    private static readonly Vector2 OnPauseButton = BattleScene.Screen(950, 60);
    private static readonly Vector2 Drag = new(120, 0);

    private readonly BattleScene _scene = new();

    public BattleManagerTouchTests()
    {
        _scene.Equip(5);
        _scene.Wall();
        Manager.SetWaveTargetData(1, new List<TargetItem>());
    }

    public void Dispose() => _scene.Dispose();

    private BattleManagerBehaviour Manager => _scene.Manager;

    private int AimPage => _scene.AimTipsCom.GetController("Ctrl_Status").SelectedIndex;

    /// <summary>
    /// Events are written as the name and its arguments joined by spaces. The added space keeps a
    /// longer name with the same beginning from being counted.
    /// </summary>
    private int Count(string eventName) => _scene.Events().Count(e => e == eventName || e.StartsWith(eventName + " "));

    private float Yaw => _scene.Camera.Transform.LocalEulerAngles.Y;

    [Theory]
    [InlineData("panel", true)]
    [InlineData("pause button", false)]
    [InlineData("off the UI", true)]
    public void Only_a_touch_beginning_on_the_touch_panel_or_off_the_UI_aims_and_fires(string where, bool aims)
    {
        var at = where == "pause button" ? OnPauseButton : OnPanel;
        // With the view hidden the same screen point has no UI object under it, so this case can
        // reuse OnPanel.
        if (where == "off the UI") _scene.View.Visible = false;
        Manager.StartBattle(1);

        _scene.Touch(at, TouchPhase.Began);
        Assert.Equal(aims ? 1 : 0, Count(BattleManagerBehaviour.BattleTouchBegin));
        Assert.Equal(aims ? 1 : 0, AimPage);
        _scene.Touch(at + Drag, TouchPhase.Moved);
        _scene.Host.RunSeconds(0.5);
        // At rest the yaw is outside this range, and a turn the wrong way would read just below
        // 360 and fail too.
        Assert.Equal(aims, Yaw is > 1f and < 90f);
        _scene.Touch(at + Drag, TouchPhase.Ended);
        _scene.Host.RunSeconds(0.1);

        Assert.Equal(aims ? 4 : 5, BattleDataManager.GetInstance().GetBulletCount());
        Assert.Equal(aims ? 1 : 0, Count(BattleManagerBehaviour.ShotOnceEventName));
    }

    [Fact]
    public void The_per_frame_event_and_the_touches_run_only_while_the_stage_runs_and_aiming_is_allowed()
    {
        _scene.Host.RunFrames(5);
        _scene.Touch(OnPanel, TouchPhase.Began);
        Assert.Empty(_scene.Events());
        Assert.Equal(0, AimPage);
        _scene.Touch(OnPanel, TouchPhase.Ended);

        Manager.StartBattle(1);
        _scene.Host.RunFrames(5);
        Assert.Equal(5, Count(BattleManagerBehaviour.BattleUpdate));

        // Three frames without aiming and three after the stop must add nothing to the five
        // updates counted above.
        Manager._bCanAim = false;
        _scene.Host.RunFrames(3);
        Manager._bCanAim = true;
        Manager.StopBattle();
        _scene.Host.RunFrames(3);
        Assert.Equal(new[] { BattleManagerBehaviour.BattleUpdate }, _scene.Events().Distinct());
        Assert.Equal(5, Count(BattleManagerBehaviour.BattleUpdate));
    }

    [Fact]
    public void Touches_are_ignored_for_the_moment_after_a_shot()
    {
        Manager.StartBattle(1);
        _scene.Touch(OnPanel, TouchPhase.Began);
        _scene.Touch(OnPanel, TouchPhase.Ended);
        Assert.False(Manager._bCanAim);

        _scene.Touch(OnPanel, TouchPhase.Began, finger: 1);
        Assert.Equal(1, Count(BattleManagerBehaviour.BattleTouchBegin));
        Assert.Equal(0, AimPage);
        _scene.Host.RunSeconds(0.05);
        Assert.True(Manager._bCanAim);
        Assert.Equal(1, Count(BattleManagerBehaviour.ShotOnceEventName));
        // This finger began while aiming was blocked, so lifting it fires nothing, even though
        // aiming is allowed again by now.
        _scene.Touch(OnPanel, TouchPhase.Ended, finger: 1);
        Assert.Equal(1, Count(BattleManagerBehaviour.ShotOnceEventName));

        _scene.Touch(OnPanel, TouchPhase.Began, finger: 2);
        Assert.Equal(2, Count(BattleManagerBehaviour.BattleTouchBegin));
        Assert.Equal(1, AimPage);
    }

    [Fact]
    public void A_cancelled_touch_ends_the_aim_without_a_shot_and_the_next_touch_aims_again()
    {
        Manager.StartBattle(1);
        _scene.Touch(OnPanel, TouchPhase.Began);
        _scene.Touch(OnPanel + Drag, TouchPhase.Canceled);
        _scene.Host.RunSeconds(0.5);
        Assert.Equal(0, Count(BattleManagerBehaviour.ShotOnceEventName));
        Assert.Equal(0, AimPage);
        Assert.Equal(5, BattleDataManager.GetInstance().GetBulletCount());

        _scene.Touch(OnPanel, TouchPhase.Began, finger: 3);
        Assert.Equal(1, AimPage);
        _scene.Touch(OnPanel, TouchPhase.Ended, finger: 3);
        _scene.Host.RunSeconds(0.1);
        Assert.Equal(1, Count(BattleManagerBehaviour.ShotOnceEventName));
    }
}
