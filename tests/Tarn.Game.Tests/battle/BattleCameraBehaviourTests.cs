/*
 * Plays camera action lists on a bare camera and checks where the camera stands after given
 * stretches of time. The constructor puts the behaviour under test on the camera; Action and Field
 * build linear items, Play starts them, and RunSeconds moves the host on. The tests keep
 * references to the items they play, because the player writes its running state, such as tweener,
 * progress and curValue, back into them.
 */
using System.Numerics;
using Tarn.Engine;
using Tarn.UI;
using TarnGame;

namespace Tarn.Game.Tests.battle;

public sealed class BattleCameraBehaviourTests : IDisposable
{
    private readonly EngineHost _host = new();
    private readonly Camera _camera;
    private readonly BattleCameraBehaviour _player;

    /// <summary>
    /// The field initializer has created the host before this body runs, so the game objects made
    /// here belong to a running world.
    /// </summary>
    public BattleCameraBehaviourTests()
    {
        _camera = new GameObject("Main Camera").AddComponent<Camera>();
        _player = _camera.GameObject.AddComponent<BattleCameraBehaviour>();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// With linear easing the share of the duration that has passed is the share of the way, which
    /// keeps the expected numbers simple.
    /// </summary>
    private static BattleCameraActionItem Action(BattleCameraActionType type, Vector3 start, Vector3 end, float duration, float delay = 0f) => new()
    {
        actionType = type,
        startValue = start,
        endValue = end,
        duration = duration,
        delay = delay,
        easeType = EaseType.Linear,
    };

    /// <summary>
    /// A field of view action uses the X of its vectors only.
    /// </summary>
    private static BattleCameraActionItem Field(float start, float end, float duration, float delay = 0f) =>
        Action(BattleCameraActionType.Field, new Vector3(start, 0, 0), new Vector3(end, 0, 0), duration, delay);

    /// <summary>
    /// ToList makes a new list of the same item objects, so a test can read their state afterwards.
    /// </summary>
    private void Play(params BattleCameraActionItem[] items) => _player.PlayAction(items.ToList(), null);

    /// <summary>
    /// After 1.0 s at full speed the delay has taken 0.5 s and half of the action has run: 60 − 10
    /// = 50. At half speed 1.0 s is only 0.5 s of game time, which the delay uses up, so the field
    /// is still 60.
    /// </summary>
    [Theory]
    // Seconds of game after the start, and the field of view then, for 60 → 40 over 1 s after a 0.5 s delay.
    [InlineData(1.0f, 0.25, 60f)]
    [InlineData(1.0f, 0.5, 60f)]
    [InlineData(1.0f, 1.0, 50f)]
    [InlineData(1.0f, 2.0, 40f)]
    // At half speed the same action takes twice as long.
    [InlineData(0.5f, 1.0, 60f)]
    [InlineData(0.5f, 2.0, 50f)]
    public void An_action_waits_its_delay_then_runs_its_duration_on_game_time(float timeScale, double seconds, float field)
    {
        _camera.FieldOfView = 60f;
        _host.World.Time.TimeScale = timeScale;
        Play(Field(60f, 40f, 1f, delay: 0.5f));

        _host.RunSeconds(seconds);

        Assert.Equal(field, _camera.FieldOfView, 3);
    }

    [Fact]
    public void The_items_of_a_list_run_side_by_side_each_with_its_own_delay()
    {
        var move = Action(BattleCameraActionType.Position, new Vector3(0, 0, 0), new Vector3(10, 0, 0), 1f);
        var zoom = Field(60f, 30f, 1f, delay: 0.5f);
        Play(move, zoom);

        // The move has run 0.75 of its second: 7.5 of 10. The zoom started 0.5 s later and has run
        // 0.25: 60 − 7.5 = 52.5.
        _host.RunSeconds(0.75);
        Assert.Equal(7.5f, _camera.Transform.Position.X, 3);
        Assert.Equal(52.5f, _camera.FieldOfView, 3);
        _host.RunSeconds(0.3);
        Assert.Equal(10f, _camera.Transform.Position.X, 3);
        Assert.Equal(43.5f, _camera.FieldOfView, 3);
        // At 1.05 s the move is over and its tweener is cleared, while the zoom, at 0.55 of its
        // way, still has one. A null tweener is how the tests tell an ended item.
        Assert.Null(move.tweener);
        Assert.NotNull(zoom.tweener);
        Assert.Equal(0.55f, zoom.progress, 3);
        Assert.Equal(43.5f, zoom.curValue.X, 3);

        _host.RunSeconds(0.5);
        Assert.Equal(30f, _camera.FieldOfView, 3);
        Assert.Null(zoom.tweener);
    }

    [Fact]
    public void Playing_a_new_list_stops_the_old_actions_where_they_are()
    {
        var zoom = Field(60f, 40f, 1f);
        Play(zoom);
        _host.RunSeconds(0.5);

        var move = Action(BattleCameraActionType.Position, Vector3.Zero, new Vector3(0, 5, 0), 1f);
        Play(move);
        _host.RunSeconds(2.0);

        // The zoom was halfway when the new list began; it neither runs on to 40 nor goes back to
        // 60.
        Assert.Equal(50f, _camera.FieldOfView, 3);
        Assert.Null(zoom.tweener);
        Assert.Equal(5f, _camera.Transform.Position.Y, 3);
    }

    [Theory]
    [InlineData(true, 40f)]
    [InlineData(false, 50f)]
    public void StopAction_leaves_the_camera_at_the_end_only_when_asked_to_complete(bool complete, float field)
    {
        var zoom = Field(60f, 40f, 1f);
        Play(zoom);
        _host.RunSeconds(0.5);

        _player.StopAction(complete);
        // The extra second would carry the field on to 40 if the stopped action were still
        // running.
        _host.RunSeconds(1.0);

        Assert.Equal(field, _camera.FieldOfView, 3);
        Assert.Null(zoom.tweener);
    }

    [Fact]
    public void A_turn_from_yaw_170_to_minus_170_goes_the_short_way_through_180()
    {
        var turn = Action(BattleCameraActionType.Angles, new Vector3(0, 170, 0), new Vector3(0, -170, 0), 1f);
        Play(turn);

        _host.RunSeconds(0.5);

        // From 170 to −170 is 20 degrees upwards, so halfway is 180; the long way round would pass
        // through 0. The end reads as 190, which is −170 + 360.
        Assert.Equal(180f, _camera.Transform.EulerAngles.Y, 2);
        _host.RunSeconds(1.0);
        Assert.Equal(190f, _camera.Transform.EulerAngles.Y, 2);
    }

    [Fact]
    public void A_scale_action_runs_but_changes_nothing_on_the_camera()
    {
        _camera.Transform.Position = new Vector3(1, 2, 3);
        var scale = Action(BattleCameraActionType.Scale, new Vector3(5, 5, 5), new Vector3(2, 2, 2), 1f);
        Play(scale);

        _host.RunSeconds(0.5);

        // Halfway from 5 to 2 would be 3.5, but curValue of a scale item reads 1 on each axis
        // here. The text after the condition is the message shown on failure.
        Assert.True(Vector3.Distance(new Vector3(1, 1, 1), scale.curValue.Vec3) < 1e-4f, scale.curValue.ToString());
        // Position, rotation, field and scale are compared in one tuple, and exactly, because
        // nothing may have written to them.
        Assert.Equal((new Vector3(1, 2, 3), Quaternion.Identity, 60f, Vector3.One),
            (_camera.Transform.Position, _camera.Transform.Rotation, _camera.FieldOfView, _camera.Transform.LocalScale));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_shake_displaces_the_camera_and_leaves_it_where_it_stood_when_it_ends_or_is_stopped(bool stop)
    {
        var stood = new Vector3(1, 2, 3);
        _camera.Transform.Position = stood;
        var shake = new BattleCameraActionItem { actionType = BattleCameraActionType.Shake, amplitude = 0.5f, duration = 1f };
        Play(shake);

        _host.RunSeconds(0.2);
        var off = _camera.Transform.Position - stood;
        // The amplitude limits each axis and not the length, so the camera may be up to about 0.87
        // away with an amplitude of 0.5.
        Assert.True(off.Length() > 0f && MathF.Abs(off.X) <= 0.5f && MathF.Abs(off.Y) <= 0.5f && MathF.Abs(off.Z) <= 0.5f, off.ToString());
        // A tolerance, not rounding: a random offset near a rounding edge would fail by 1e-7.
        Assert.Equal(off.X, shake.lastOffset.X, 1e-4f);

        // Both ways out have to take the current offset off again. Stopping without completing
        // leaves other actions where they are, but a shake left that way would displace the camera
        // for good.
        if (stop) _player.StopAction(false);
        else _host.RunSeconds(1.0);

        // Adding and removing offsets in floats leaves a rounding error, hence a distance and not
        // equality.
        Assert.True(Vector3.Distance(stood, _camera.Transform.Position) < 1e-5f, _camera.Transform.Position.ToString());
        Assert.Equal(Vector3.Zero, shake.offset);
    }

    [Fact]
    public void InitUUId_gives_each_item_its_own_identifier()
    {
        var a = new BattleCameraActionItem();
        var b = new BattleCameraActionItem();
        a.InitUUId();
        b.InitUUId();

        // The identifier has to be a well-formed GUID as well as a different one for each item.
        Assert.True(Guid.TryParse(a.uuid, out _));
        Assert.NotEqual(a.uuid, b.uuid);
    }
}
