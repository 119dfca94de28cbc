/*
 * Runs a dodge step on an AiStage and checks its length in frames, the order of the animation
 * states it asks for, and that the target stays in place. WatchedDodge stores the state names in
 * Played instead of playing them, and AddDodge hands the stage a step with fixed times. With
 * repeat switched on, the runner begins the step again after it is done, which the last two tests
 * count through.
 */
using System.Numerics;
using TarnGame;

namespace Tarn.Game.Tests.battle.targets;

public sealed class BattleDodgeAITests : IDisposable
{
    private readonly AiStage _stage = new();

    public void Dispose() => _stage.Dispose();

    /// <summary>Notes the states the step asks the target's role to play; the target itself has none.</summary>
    private sealed class WatchedDodge : BattleDodgeAI
    {
        public WatchedDodge(DodgeAIData data) : base(data) { }

        public List<string> Played { get; } = new();

        protected override void PlayAni(BattleRoleBehaviour role, string aniName, bool isNow) => Played.Add(aniName);
    }

    /// <summary>
    /// At 16 frames a second these times are whole frames: 1 s is 16, 0.5 s is 8 and 0.25 s is 4,
    /// so the tests can demand exact counts.
    /// </summary>
    private WatchedDodge AddDodge(DodgeType type) =>
        _stage.Add(new WatchedDodge(new DodgeAIData { standTime = 1f, dodgeTime = 0.5f, leftRightTime = 0.25f, dodgeType = type }));

    [Theory]
    [InlineData(DodgeType.None, 26, new[] { "stand", "croush_idle" })]
    [InlineData(DodgeType.Left, 29, new[] { "stand", "croush_idle", "croush_L" })]
    [InlineData(DodgeType.Right, 29, new[] { "stand", "croush_idle", "croush_R" })]
    public void Stands_crouches_and_dodges_by_type_without_moving(DodgeType type, int framesToDone, string[] played)
    {
        _stage.Target.Transform.LocalPosition = new Vector3(2, 0, 7);
        var dodge = AddDodge(type);

        // 1 frame to begin, 16 standing, 8 crouching; then the dodge for 4 frames, or one frame without a dodge.
        Assert.Equal(framesToDone, _stage.FramesUntilDone(dodge));

        Assert.Equal(played, dodge.Played);
        Assert.Equal(new Vector3(2, 0, 7), _stage.Position);
    }

    [Fact]
    public void A_random_dodge_draws_afresh_each_pass_and_takes_the_dodge_time()
    {
        var dodge = AddDodge(DodgeType.Random);
        _stage.Runner.SetRepeat(true);

        Assert.Equal(29, _stage.FramesUntilDone(dodge));
        // A repeated pass takes 30 frames, one to wrap around and 29 to run, so 1200 frames add 40
        // dodges to the first one.
        _stage.Frames(40 * 30);

        // The crouching state shares the prefix of the two dodge states and has to be left out by
        // name.
        var sides = dodge.Played.Where(n => n.StartsWith("croush_", StringComparison.Ordinal) && n != "croush_idle").ToList();
        Assert.Equal(41, sides.Count);
        // Both sides must turn up among the 41, which a side drawn once and then kept would fail.
        Assert.Contains("croush_L", sides);
        Assert.Contains("croush_R", sides);
        Assert.All(sides, s => Assert.True(s is "croush_L" or "croush_R"));
    }

    [Fact]
    public void A_repeated_dodge_stands_again_and_begins_at_once()
    {
        var dodge = AddDodge(DodgeType.None);
        _stage.Runner.SetRepeat(true);
        Assert.Equal(26, _stage.FramesUntilDone(dodge));

        // One frame to wrap around (the reset plays "stand"), then the same 26 frames.
        _stage.Frames(1);
        Assert.Equal(new[] { "stand", "croush_idle", "stand" }, dodge.Played);
        Assert.Equal(26, _stage.FramesUntilDone(dodge));
    }
}
