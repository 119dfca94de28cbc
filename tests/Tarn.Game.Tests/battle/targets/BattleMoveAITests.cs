/*
 * Checks a move step that runs a target along a list of points, with an eased leg to each point
 * and a pause between legs. AddMove puts a WatchedMove on the stage, whose Played and Turns lists
 * keep the requested animations and rotations, while the position is read from the stage's target.
 * The stage advances 16 frames a second, and a step spends its first frame starting the leg, so a
 * one-second leg ends in frame 17. A hit interrupts a leg or a pause, and _remainTime shows what
 * is left of it.
 */
using System.Numerics;
using TarnGame;

namespace Tarn.Game.Tests.battle.targets;

public sealed class BattleMoveAITests : IDisposable
{
    private readonly AiStage _stage = new();

    public void Dispose() => _stage.Dispose();

    /// <summary>Notes what the step asks of the target's role; the target itself has none.</summary>
    private sealed class WatchedMove : BattleMoveAI
    {
        public WatchedMove(MoveAIData data) : base(data) { }

        public List<string> Played { get; } = new();

        public List<Quaternion> Turns { get; } = new();

        /// <summary>
        /// Neither override calls its base, so requests are only noted here in the order they come.
        /// </summary>
        protected override void PlayAni(BattleRoleBehaviour role, string aniName, bool isNow) => Played.Add(aniName);

        protected override void SetRotation(BattleRoleBehaviour role, Quaternion rotation) => Turns.Add(rotation);
    }

    private WatchedMove AddMove(float runTime, float spaceTime, int easeType, params Vector3[] points) =>
        _stage.Add(new WatchedMove(new MoveAIData
        {
            moveList = points.ToList(), runTime = runTime, spaceTime = spaceTime, easeType = easeType,
        }));

    [Theory]
    [InlineData(0, 0.5f)]
    [InlineData(4, 0.25f)]
    [InlineData(5, 0.75f)]
    [InlineData(6, 0.5f)]
    [InlineData(31, 0.75f)]
    [InlineData(40, 0.75f)]
    public void Half_the_run_time_covers_the_eased_share_of_the_leg_and_the_end_is_exact(int easeType, float share)
    {
        AddMove(2f, 0.5f, easeType, new Vector3(0, 0, 8));

        // The leg starts in the first frame; one second later is 16 frames on.
        _stage.Frames(17);
        // With ease type 4 the target is at z = 8 × 0.25 = 2 after half the time, and with type 5
        // at 6. The shares are exact binary fractions, which allows a comparison without
        // tolerance.
        Assert.Equal(new Vector3(0, 0, 8 * share), _stage.Position);

        _stage.Frames(16);
        Assert.Equal(new Vector3(0, 0, 8), _stage.Position);
    }

    [Theory]
    [InlineData(0f, 0f, 5f, 25)]
    [InlineData(0f, 0f, 5.5f, 25)]
    [InlineData(0.6f, 0f, 5.6f, 25)]
    [InlineData(0f, 0f, 6f, 41)]
    [InlineData(0f, 0f, 3f, 41)]
    public void A_leg_shorter_than_one_unit_is_not_run_and_the_step_ends_with_it(float x, float y, float z, int framesToDone)
    {
        var second = new Vector3(x, y, z);
        // The first leg arrives in frame 17 and its 8-frame pause ends in 25. A short second leg
        // finishes the step right there, while a full one needs 16 more frames, giving 41. The
        // limit is the straight distance: (0.6, 0, 5.6) is about 0.85 from the first point and is
        // skipped, while exactly 1 is run.
        var move = AddMove(1f, 0.5f, 0, new Vector3(0, 0, 5), second);

        Assert.Equal(framesToDone, _stage.FramesUntilDone(move));

        // Even a leg that is not run leaves the target exactly on its point.
        Assert.Equal(second, _stage.Position);
        var runs = framesToDone > 25;
        Assert.Equal(runs ? new[] { "run", "stand", "run", "stand" } : new[] { "run", "stand", "stand" }, move.Played);
    }

    [Fact]
    public void An_empty_path_ends_in_the_first_frame_without_moving()
    {
        _stage.Target.Transform.LocalPosition = new Vector3(3, 0, 3);
        var move = _stage.Add(new BattleMoveAI(new MoveAIData { moveList = null, runTime = 1f }));

        Assert.Equal(1, _stage.FramesUntilDone(move));
        Assert.Equal(new Vector3(3, 0, 3), _stage.Position);
    }

    [Fact]
    public void Two_hits_half_a_second_apart_hold_the_leg_a_second_after_the_last_then_it_resumes_where_it_stopped()
    {
        var move = AddMove(2f, 0.5f, 0, new Vector3(0, 0, 16));
        // The leg covers 16 units in 32 frames, half a unit each; the first frame only starts it,
        // so nine frames give 4 units.
        _stage.Frames(9);
        Assert.Equal(new Vector3(0, 0, 4), _stage.Position);

        _stage.Runner.GetActiveAI().ToBeHitted();
        _stage.Frames(8);
        // The second hit restarts the one-second hold: 15 frames later the target is still held,
        // and the 16th resumes the run with 2 - 0.5 = 1.5 s left.
        _stage.Runner.GetActiveAI().ToBeHitted();
        _stage.Frames(15);
        Assert.Equal(new Vector3(0, 0, 4), _stage.Position);
        Assert.Equal(new[] { "run", "hit", "hit" }, move.Played);

        _stage.Frames(1);
        Assert.Equal(new[] { "run", "hit", "hit", "run" }, move.Played);
        Assert.Equal(1.5f, move._remainTime);

        _stage.Frames(1);
        Assert.Equal(new Vector3(0, 0, 4.5f), _stage.Position);
        // The 24 frames that remain of the leg cover the missing 12 units; one of them has just
        // been run.
        Assert.Equal(23, _stage.FramesUntilDone(move));
        Assert.Equal(new Vector3(0, 0, 16), _stage.Position);
    }

    [Fact]
    public void A_hit_while_standing_resumes_the_pause()
    {
        var move = AddMove(1f, 1f, 0, new Vector3(0, 0, 4), new Vector3(0, 0, 8));
        // Frame 17 reaches the first point and starts the 16-frame pause; four frames later 0.75 s
        // of it remain.
        _stage.Frames(17 + 4);
        Assert.Equal(0.75f, move._remainTime);

        move.ToBeHitted();
        _stage.Frames(16);
        Assert.Equal(new[] { "run", "stand", "hit", "stand" }, move.Played);
        Assert.Equal(0.75f, move._remainTime);

        // The rest of the pause, then the second leg.
        _stage.Frames(12);
        Assert.Equal("run", move.Played[^1]);
        Assert.Equal(new Vector3(0, 0, 4), _stage.Position);
    }

    [Fact]
    public void The_role_faces_along_the_leg_while_running_and_towards_the_camera_at_each_point()
    {
        var move = AddMove(1f, 0.5f, 0, new Vector3(8, 0, 0));

        _stage.FramesUntilDone(move);

        Assert.Equal(2, move.Turns.Count);
        // Turning the forward axis and comparing directions avoids comparing quaternions, where
        // two opposite values mean the same rotation.
        AssertNear(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, move.Turns[0]));
        AssertNear(-Vector3.UnitZ, Vector3.Transform(Vector3.UnitZ, move.Turns[1]));
    }

    [Fact]
    public void Points_are_offsets_from_the_spawn_position_and_later_passes_start_where_the_target_stands()
    {
        _stage.Target.AddComponent<BattleTargetConfig>().targetItem = new TargetItem { position = new Vector3(10, 0, 0) };
        _stage.Target.Transform.LocalPosition = new Vector3(10, 0, 0);
        var there = AddMove(1f, 0.5f, 0, new Vector3(0, 0, 8));
        var back = AddMove(1f, 0.5f, 0, new Vector3(8, 0, 8));
        _stage.Runner.SetRepeat(true);

        _stage.FramesUntilDone(there);
        Assert.Equal(new Vector3(10, 0, 8), _stage.Position);
        _stage.FramesUntilDone(back);
        Assert.Equal(new Vector3(18, 0, 8), _stage.Position);

        // Wrap-around leaves the target where it is; the first leg waits out the last pause, then runs from here.
        _stage.Frames(2);
        Assert.Same(there, _stage.Runner.GetActiveAI());
        Assert.Equal(new Vector3(18, 0, 8), _stage.Position);
        // Seven frames finish the 8-frame pause, and eight more cover half of the 16-frame leg
        // from x 18 to x 10, which is 14.
        _stage.Frames(7 + 8);
        Assert.Equal(new Vector3(14, 0, 8), _stage.Position);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-5f, $"expected {expected}, got {actual}");
}
