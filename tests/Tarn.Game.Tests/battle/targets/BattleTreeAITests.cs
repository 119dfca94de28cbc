/*
 * Runs the AI step that makes a battle target jump to a perch and back, and checks it frame by
 * frame against counted timings. AiStage supplies the target, its parent, the host and the runner;
 * a test adds a step, runs frames and reads the position. Tests that need a perch call
 * StartWithTarget and then SetPerchByNearestTree before any frame runs; without them the step
 * jumps to the local origin. Frame counts rest on a stage frame of 1/16 s, except where a test
 * sets Host.FrameDelta.
 */
using System.Numerics;
using Tarn.Engine;
using TarnGame;

namespace Tarn.Game.Tests.battle.targets;

public sealed class BattleTreeAITests : IDisposable
{
    private static readonly Vector3 s_start = new(4, 1, 6);

    private readonly AiStage _stage = new();

    public BattleTreeAITests() => _stage.Target.Transform.LocalPosition = s_start;

    public void Dispose() => _stage.Dispose();

    /// <summary>Notes what the step asks of the target's role, with its phase clock; the target itself has none.</summary>
    private sealed class WatchedTree : BattleTreeAI
    {
        public WatchedTree(TreeAIData data) : base(data) { }

        public List<(string Name, float Clock)> Played { get; } = new();

        public List<bool> HeadShown { get; } = new();

        /// <summary>
        /// The base is not called, so no animation is played. The clock is read at the moment of
        /// the request, which lets a test compare it with the mark that triggers the pose.
        /// </summary>
        protected override void PlayAni(BattleRoleBehaviour role, string aniName, bool isNow) => Played.Add((aniName, _passTime));

        protected override void SetUIVisible(BattleRoleBehaviour role, bool isVisible) => HeadShown.Add(isVisible);
    }

    private WatchedTree AddTree(float jumpTime = 1f, float treeTime = 0.5f) =>
        _stage.Add(new WatchedTree(new TreeAIData { jumpTime = jumpTime, treeTime = treeTime }));

    [Fact]
    public void Without_a_tree_the_target_jumps_to_the_origin_and_back_and_hits_change_nothing()
    {
        var tree = AddTree();
        // Take-off in frame 1 and a 0.1 s hold (frames 2-3); 16 frames of flight; on the perch from frame 20
        // until its clock passes 0.5 s (frame 29); the same hold and flight down; landing in frame 48, done in 49.
        var expected = new Dictionary<int, Vector3>
        {
            [1] = s_start, [3] = s_start, [11] = new(2, 5.25f, 3), [19] = Vector3.Zero, [20] = Vector3.Zero,
            [29] = Vector3.Zero, [31] = Vector3.Zero, [39] = new(2, 5.25f, 3), [48] = s_start,
        };
        for (var frame = 1; frame <= 49; frame++)
        {
            // One hit falls in each phase: frame 5 in the flight out, 25 on the perch, 35 in the
            // flight back. A phase cut short by a hit would shift the positions checked below.
            if (frame is 5 or 25 or 35) _stage.Runner.GetActiveAI().ToBeHitted();
            _stage.Frames(1);
            // Frame 11 is the eighth of 16 flight frames, so t = 0.5 with the control point at (2,
            // 10, 3): x = 0.25 * 4 + 0.5 * 2 = 2, y = 0.25 * 1 + 0.5 * 10 = 5.25, z = 0.25 * 6 +
            // 0.5 * 3 = 3. Frame 39 is the same point on the way back.
            if (expected.TryGetValue(frame, out var position)) Assert.Equal(position, _stage.Position);
            Assert.Equal(frame == 49, tree.IsDone());
        }
        Assert.Equal(new[] { "Jump_1", "Jump_2", "Jump_3", "croush_idle", "JumpTree", "Jump_2", "Jump_3", "stand" },
            tree.Played.Select(p => p.Name));
        Assert.Equal(new[] { false, true, false, true }, tree.HeadShown);
    }

    [Theory]
    [InlineData(1f / 16f, 1f)]
    [InlineData(1f / 30f, 1f)]
    [InlineData(1f / 60f, 1.5f)]
    [InlineData(1f / 20f, 0.6f)]
    public void Each_flight_plays_Jump_2_once_after_0_4_s_and_Jump_3_once_0_2_s_before_its_end(float dt, float jumpTime)
    {
        _stage.Host.FrameDelta = dt;
        var tree = AddTree(jumpTime);

        _stage.FramesUntilDone(tree);

        var flight = tree.Played.Where(p => p.Name is "Jump_2" or "Jump_3").ToList();
        Assert.Equal(4, flight.Count);
        foreach (var (name, clock) in flight)
        {
            var mark = name == "Jump_2" ? 0.4f : jumpTime - 0.2f;
            Assert.InRange(clock, mark, mark + dt);
            // Pins the request to the first frame at or past the mark: with dt = 1/16 and a jump
            // of 1 s, the marks 0.4 and 0.8 are met at 0.4375 and 0.8125.
            Assert.True(clock - dt < mark, $"{name} played a frame late at {clock}");
        }
        // When both marks fall in one frame the landing pose is asked for first.
        var sameFrame = MathF.Abs(jumpTime - 0.6f) < 1e-6f;
        Assert.Equal(sameFrame ? "Jump_3" : "Jump_2", flight[0].Name);
    }

    /// <summary>
    /// A perch is the chosen tree's position plus (-2, 4.1, -4.8), taken into the parent's space:
    /// in the last row (10, 0, 110) becomes (8, 4.1, 105.2), less the parent's z of 100. In the
    /// second row both trees are 10 away. The tree at 200000 is too far to be chosen and, like the
    /// empty list, leaves the perch at the origin.
    /// </summary>
    public static TheoryData<Vector3[], Vector3, Vector3, Vector3> Trees => new()
    {
        // tree positions, target's parent position, target's local position, expected perch (local)
        { new[] { new Vector3(30, 0, 30), new Vector3(10, 0, 10), new Vector3(-20, 0, 0) }, Vector3.Zero, s_start, new Vector3(8, 4.1f, 5.2f) },
        { new[] { new Vector3(0, 0, 10), new Vector3(10, 0, 0) }, Vector3.Zero, Vector3.Zero, new Vector3(-2, 4.1f, 5.2f) },
        { new[] { new Vector3(200000, 0, 0) }, Vector3.Zero, Vector3.Zero, Vector3.Zero },
        { Array.Empty<Vector3>(), Vector3.Zero, s_start, Vector3.Zero },
        { new[] { new Vector3(10, 0, 110) }, new Vector3(0, 0, 100), s_start, new Vector3(8, 4.1f, 5.2f) },
    };

    [Theory]
    [MemberData(nameof(Trees))]
    public void The_perch_is_beside_the_nearest_tree_the_first_found_on_a_tie(Vector3[] treePositions, Vector3 parentPosition, Vector3 local, Vector3 perch)
    {
        _stage.Parent.Transform.LocalPosition = parentPosition;
        _stage.Target.Transform.LocalPosition = local;
        var trees = new List<Transform>();
        foreach (var position in treePositions)
        {
            var tree = new GameObject("Tree_003");
            tree.Transform.LocalPosition = position;
            trees.Add(tree.Transform);
        }
        var step = new BattleTreeAI(new TreeAIData { jumpTime = 1f, treeTime = 1f });
        // The target has to be known before the search, which measures from its position and gives
        // the perch in its parent's space.
        step.StartWithTarget(_stage.Target);

        step.SetPerchByNearestTree(trees);

        Assert.True(Vector3.Distance(perch, step._endPos) < 1e-4f, $"expected {perch}, got {step._endPos}");
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(2f, 0f)]
    [InlineData(1f, 4.1f)]
    public void Half_way_through_the_flight_the_height_is_five_plus_a_quarter_of_both_ends(float startY, float treeY)
    {
        _stage.Target.Transform.LocalPosition = new Vector3(0, startY, 0);
        var step = new BattleTreeAI(new TreeAIData { jumpTime = 1f, treeTime = 1f });
        step.StartWithTarget(_stage.Target);
        var tree = new GameObject("Tree_003");
        tree.Transform.LocalPosition = new Vector3(6, treeY - 4.1f, 6);
        step.SetPerchByNearestTree(new[] { tree.Transform });
        _stage.Add(step);

        // Take-off, two frames of hold, then eight frames of flight: t = 0.5.
        _stage.Frames(11);

        // The control point lies at height 10 and weighs one half at t = 0.5, each end one
        // quarter: a start at 1 and a perch at 4.1 give 5 + 5.1 / 4 = 6.275.
        Assert.Equal(5f + (startY + treeY) / 4f, _stage.Position.Y, 4);
        Assert.Equal(2f, _stage.Position.X, 4);
        Assert.Equal(0.6f, _stage.Position.Z, 4);
    }

    [Fact]
    public void A_repeated_jump_uses_the_same_perch_and_starts_its_arc_from_the_remembered_spot()
    {
        var tree = new WatchedTree(new TreeAIData { jumpTime = 1f, treeTime = 0.5f });
        tree.StartWithTarget(_stage.Target);
        var scenery = new GameObject("Tree_003");
        scenery.Transform.LocalPosition = new Vector3(12, -4.1f, 24.8f);
        tree.SetPerchByNearestTree(new[] { scenery.Transform });
        var perch = new Vector3(10, 0, 20);
        Assert.Equal(perch, tree._endPos);
        _stage.Add(tree);
        var move = _stage.Add(new BattleMoveAI(new MoveAIData { moveList = new() { new Vector3(0, 0, -20) }, runTime = 1f }));
        _stage.Runner.SetRepeat(true);
        _stage.FramesUntilDone(move);
        // The move ends on its listed point, not at an offset from s_start, so the second jump
        // begins with the target away from the remembered spot.
        Assert.Equal(new Vector3(0, 0, -20), _stage.Position);

        // Wrap-around; take-off and hold; the first frame of flight is on the arc from the remembered spot.
        _stage.Frames(1 + 4);
        var control = new Vector3((s_start.X + perch.X) / 2, 10, (s_start.Z + perch.Z) / 2);
        Assert.Equal(BattleTreeAI.CalculateCubicBezierPoint(1f / 16f, s_start, control, perch), _stage.Position);
        // Fifteen more frames of flight, then the one that puts the target on the perch.
        _stage.Frames(16);
        Assert.Equal(perch, _stage.Position);
        // The same distance as from frame 20 to frame 49 of a single run.
        Assert.Equal(29, _stage.FramesUntilDone(tree));
        Assert.Equal(s_start, _stage.Position);
    }

    [Fact]
    public void The_trail_under_the_body_shows_during_the_flights_only()
    {
        var body = new GameObject("Body");
        body.Transform.SetParent(_stage.Target.Transform, false);
        var trail = new GameObject("jump_trail");
        trail.Transform.SetParent(body.Transform, false);
        AddTree();

        var shown = new List<int>();
        for (var frame = 1; frame <= 50; frame++)
        {
            _stage.Frames(1);
            if (trail.ActiveSelf) shown.Add(frame);
        }

        // Up: take-off (frame 1) until the perch is reached (20); down: from 29 until the landing (48).
        Assert.Equal(Enumerable.Range(1, 19).Concat(Enumerable.Range(29, 19)), shown);
        Assert.Single(body.Transform.Children);
    }

    [Fact]
    public void A_zero_length_jump_under_a_stopped_clock_keeps_the_target_at_a_real_position()
    {
        AddTree(jumpTime: 0f);
        _stage.Frames(3);

        // Take-off and hold are over, so the next frame is one of flight in which both the elapsed
        // time and the jump length are 0. A plain 0 / 0 gives NaN, which would spread into the
        // position; the target has to stand on the end point instead.
        Time.TimeScale = 0f;
        _stage.Frames(2);

        Assert.Equal(Vector3.Zero, _stage.Position);
    }

    [Fact]
    public void The_arc_is_a_quadratic_curve_through_its_ends()
    {
        var p0 = new Vector3(1, 2, 3);
        var p1 = new Vector3(5, 10, -1);
        var p2 = new Vector3(-4, 0, 8);

        Assert.Equal(p0, BattleTreeAI.CalculateCubicBezierPoint(0f, p0, p1, p2));
        Assert.Equal(p2, BattleTreeAI.CalculateCubicBezierPoint(1f, p0, p1, p2));
        // There is one control point, whatever the method's name says: the weights are (1 - t)^2,
        // 2t(1 - t) and t^2, which here give (1.75, 5.5, 2.25).
        Assert.Equal(0.25f * p0 + 0.5f * p1 + 0.25f * p2, BattleTreeAI.CalculateCubicBezierPoint(0.5f, p0, p1, p2));
    }
}
