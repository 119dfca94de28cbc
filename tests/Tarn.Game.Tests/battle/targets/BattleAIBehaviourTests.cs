/*
 * Pins down, frame by frame, how the AI runner moves through its list of steps. Tests add steps to
 * a stage whose runner is already switched on, advance a known number of frames, then look at the
 * active step, the index and each step's state. A small counting step records when it was started
 * and stepped, and real delay steps show how elapsed time follows the game clock.
 */
using Tarn.Engine;
using TarnGame;

namespace Tarn.Game.Tests.battle.targets;

public sealed class BattleAIBehaviourTests : IDisposable
{
    private readonly AiStage _stage = new();

    public void Dispose() => _stage.Dispose();

    /// <summary>A step that finishes after a given number of its own frames and notes the frames it was stepped in.</summary>
    private sealed class FrameStep : BattleAI
    {
        private readonly int _length;
        private int _steps;

        public FrameStep(int length) => _length = length;

        /// <summary>
        /// Holds absolute frame counts, so tests subtract the count at their start to get frames
        /// numbered from 1.
        /// </summary>
        public List<int> SteppedIn { get; } = new();

        public int Starts { get; private set; }

        public override void StartWithTarget(GameObject target)
        {
            base.StartWithTarget(target);
            Starts++;
        }

        public override void Reset()
        {
            base.Reset();
            // Only the progress goes back to zero; SteppedIn and Starts are kept, so a test can
            // look across several passes.
            _steps = 0;
        }

        public override void Step(float dt)
        {
            base.Step(dt);
            SteppedIn.Add(Time.FrameCount);
            // The count goes up before the comparison, so a length of 1 finishes in its first
            // step.
            if (++_steps >= _length) _isDone = true;
        }
    }

    [Fact]
    public void A_repeating_zero_delay_takes_two_frames_per_pass()
    {
        var delay = _stage.Add(new BattleDelayAI(new DelayAIData { delay = 0f }));
        _stage.Runner.SetRepeat(true);

        var doneAfter = new List<int>();
        for (var frame = 1; frame <= 8; frame++)
        {
            _stage.Frames(1);
            if (delay.IsDone()) doneAfter.Add(frame);
        }

        // The delay finishes in frame 1, frame 2 is spent wrapping round and resetting it, and
        // frame 3 finishes it again.
        Assert.Equal(new[] { 1, 3, 5, 7 }, doneAfter);
        Assert.Same(delay, _stage.Runner.GetActiveAI());
    }

    [Fact]
    public void The_next_step_begins_the_frame_after_its_predecessor_finished_and_starts_once_in_its_life()
    {
        var first = _stage.Add(new FrameStep(2));
        var second = _stage.Add(new FrameStep(1));
        _stage.Runner.SetRepeat(true);
        var start = Time.FrameCount;

        _stage.Frames(9);

        // Pass 1: first in frames 1-2, a frame to move on, second in 4, a frame to wrap; pass 2 from frame 6.
        Assert.Equal(new[] { 1, 2, 6, 7 }, first.SteppedIn.Select(f => f - start));
        Assert.Equal(new[] { 4, 9 }, second.SteppedIn.Select(f => f - start));
        // The second pass resets the steps but does not start them again, so StartWithTarget runs
        // once even with repeat on.
        Assert.Equal(1, first.Starts);
        Assert.Equal(1, second.Starts);
        Assert.Same(_stage.Target, second.GetTarget());
    }

    [Fact]
    public void Wrap_around_resets_every_step_at_once()
    {
        var first = _stage.Add(new FrameStep(1));
        var second = _stage.Add(new FrameStep(1));
        _stage.Runner.SetRepeat(true);

        // Frame 1 steps the first, frame 2 moves on, and frame 3 steps the second, so both are
        // done. Frame 4 only wraps, resetting both before either is stepped again.
        _stage.Frames(3);
        Assert.True(first.IsDone());
        Assert.True(second.IsDone());

        _stage.Frames(1);
        Assert.False(first.IsDone());
        Assert.False(second.IsDone());
        Assert.Equal(0f, second._elapsed);
        Assert.Same(first, _stage.Runner.GetActiveAI());
    }

    [Fact]
    public void Without_repeat_the_runner_stays_idle_once_the_last_step_finished()
    {
        var only = _stage.Add(new FrameStep(1));

        _stage.Frames(5);

        Assert.Single(only.SteppedIn);
        Assert.True(only.IsDone());
        Assert.Null(_stage.Runner.GetActiveAI());
        // The index rests one past the end of the list, which is why there is no active step.
        Assert.Equal(1, _stage.Runner._aiIndex);
    }

    [Fact]
    public void With_the_run_flag_off_no_step_is_started_or_stepped()
    {
        var delay = _stage.Add(new BattleDelayAI(new DelayAIData { delay = 1f }));
        _stage.Runner.SetRun(false);

        _stage.Frames(10);
        // The target is handed over at the start, so null shows that the step was not even
        // started.
        Assert.Null(delay.GetTarget());
        Assert.Equal(0f, delay._elapsed);

        _stage.Runner.SetRun(true);
        // The first of these frames both starts and steps the delay, so two frames give two full
        // deltas. Multiples of 1/16 are exact in binary, which allows the exact comparison.
        _stage.Frames(2);
        Assert.Same(_stage.Target, delay.GetTarget());
        Assert.Equal(2 * AiStage.Dt, delay._elapsed);
    }

    [Theory]
    [InlineData(1f, 16)]
    [InlineData(0.5f, 32)]
    [InlineData(0.25f, 64)]
    public void Steps_run_on_scaled_game_time(float timeScale, int frames)
    {
        var delay = _stage.Add(new BattleDelayAI(new DelayAIData { delay = 1f }));
        // Each frame adds 1/16 s times the scale: at 0.25 that is 1/64 s, so 1 s of delay takes 64
        // frames.
        Time.TimeScale = timeScale;

        Assert.Equal(frames, _stage.FramesUntilDone(delay));
    }

    [Fact]
    public void A_stopped_clock_holds_every_step()
    {
        var delay = _stage.Add(new BattleDelayAI(new DelayAIData { delay = 0.5f }));
        Time.TimeScale = 0f;

        _stage.Frames(100);

        Assert.False(delay.IsDone());
        Assert.Equal(0f, delay._elapsed);
    }

    [Fact]
    public void An_empty_runner_has_no_active_step()
    {
        _stage.Frames(3);

        Assert.Null(_stage.Runner.GetActiveAI());
        // An empty list does not move the index, so it stays at 0.
        Assert.Equal(0, _stage.Runner._aiIndex);
    }

    [Fact]
    public void A_delay_is_done_in_the_first_frame_its_time_is_reached()
    {
        _stage.Host.FrameDelta = 0.25;
        var delay = _stage.Add(new BattleDelayAI(new DelayAIData { delay = 1.5f }));

        // Six frames of 0.25 s make exactly 1.5 s, and reaching the delay is enough; a strict
        // comparison would need a seventh.
        Assert.Equal(6, _stage.FramesUntilDone(delay));
    }

    [Fact]
    public void A_start_step_is_done_in_its_first_frame()
    {
        var start = _stage.Add(new BattleStartAI());

        Assert.Equal(1, _stage.FramesUntilDone(start));
    }
}
