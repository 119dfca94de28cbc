/*
 * Follows a target through a flash step frame by frame: it stays visible, vanishes to a far-off
 * point and reappears at the next listed point. AddFlash sets 1 s visible and 0.5 s hidden, and
 * the tests read the stage's position at the frames where a phase ends or begins.
 */
using System.Numerics;
using TarnGame;

namespace Tarn.Game.Tests.battle.targets;

public sealed class BattleFlashAITests : IDisposable
{
    /// <summary>
    /// Vanishing is checked as a position: during a hidden phase the target must stand at exactly
    /// this point.
    /// </summary>
    private static readonly Vector3 s_hidden = new(10000, 10000, 10000);

    private readonly AiStage _stage = new();

    public void Dispose() => _stage.Dispose();

    private BattleFlashAI AddFlash(params Vector3[] points) =>
        _stage.Add(new BattleFlashAI(new FlashAIData
        {
            flashVecList = points.ToList(), spaceTime = 1f, runTime = 0.5f,
            hideEffect = "Battle/Effect/not_shipped", showEffect = "Battle/Effect/not_shipped",
        }));

    [Fact]
    public void Two_points_stay_vanish_appear_stay_vanish_appear_and_hits_change_nothing()
    {
        var spawn = new Vector3(1, 0, 1);
        // The listed points are offsets from this spawn position, so p0 (0, 0, 3) is reached as
        // (1, 0, 4).
        _stage.Target.AddComponent<BattleTargetConfig>().targetItem = new TargetItem { position = spawn };
        var start = new Vector3(5, 0, 0);
        _stage.Target.Transform.LocalPosition = start;
        var p0 = new Vector3(0, 0, 3);
        var p1 = new Vector3(2, 0, 0);
        var flash = AddFlash(p0, p1);

        // Frame 1 begins the visible phase: 16 frames a second, 8 frames hidden.
        var expected = new Dictionary<int, Vector3>
        {
            [16] = start, [17] = s_hidden, [24] = s_hidden, [25] = p0 + spawn,
            [40] = p0 + spawn, [41] = s_hidden, [48] = s_hidden, [49] = p1 + spawn,
        };
        for (var frame = 1; frame <= 49; frame++)
        {
            // Frames 10 and 30 fall in visible phases and 45 in a hidden one, so a hit that
            // delayed either kind would shift the later positions.
            if (frame is 10 or 30 or 45) _stage.Runner.GetActiveAI().ToBeHitted();
            _stage.Frames(1);
            if (expected.TryGetValue(frame, out var position)) Assert.Equal(position, _stage.Position);
            Assert.Equal(frame == 49, flash.IsDone());
        }
        // Effects that cannot be loaded leave nothing behind.
        Assert.Equal(1, _stage.Parent.Transform.ChildCount);
    }

    [Fact]
    public void Later_passes_wait_out_the_last_pause_before_the_visible_time()
    {
        // No BattleTargetConfig is added, so the point is used without an offset.
        AddFlash(new Vector3(0, 0, 3));
        _stage.Runner.SetRepeat(true);

        // Pass 1 ends in frame 25, frame 26 wraps around; then 16 frames of pause and 16 visible.
        _stage.Frames(57);
        // The pause lasts through frame 42 and the visible time through 57, so the target must be
        // gone in 58.
        Assert.Equal(new Vector3(0, 0, 3), _stage.Position);
        _stage.Frames(1);
        Assert.Equal(s_hidden, _stage.Position);
    }

    [Fact]
    public void An_empty_list_ends_in_the_first_frame()
    {
        // The list given is null; the step must be done at once and leave the target at the
        // origin.
        var flash = _stage.Add(new BattleFlashAI(new FlashAIData { flashVecList = null, spaceTime = 1f }));

        Assert.Equal(1, _stage.FramesUntilDone(flash));
        Assert.Equal(Vector3.Zero, _stage.Position);
    }
}
