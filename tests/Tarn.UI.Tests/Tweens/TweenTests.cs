/*
 * Checks tweens by running an EngineHost in frames of 0.1 s and reading values and callbacks in
 * between. A Tween call returns a Tweener, which is set up through chained setters and then
 * advanced by the host's frames. Its clock follows Time.TimeScale unless
 * SetIgnoreEngineTimeScale(true) puts it on real time, and the delay counts on that same clock.
 * Where linear easing is set, the expected value is simply the elapsed time divided by the
 * duration, applied to the range.
 */
using System.Numerics;
using Tarn.Engine;

namespace Tarn.UI.Tests.Tweens;

public sealed class TweenTests : IDisposable
{
    private readonly EngineHost _host = new() { FrameDelta = 0.1 };

    public void Dispose() => _host.Dispose();

    // Frames of 0.1 s real time; a margin of one frame either side absorbs float rounding of the sums.
    [Theory]
    [InlineData(0.2f, false, 50)]
    [InlineData(0.2f, true, 10)]
    [InlineData(1f, false, 10)]
    public void A_one_second_tween_completes_after_the_frames_its_clock_needs(float timeScale, bool realTime, int frames)
    {
        // At scale 0.2 a frame adds 0.02 s, so one second takes 50 frames; on real time, or at
        // scale 1, it takes 10.
        Time.TimeScale = timeScale;
        var completed = 0;
        Tween.To(0f, 1f, 1f).SetEase(EaseType.Linear).SetIgnoreEngineTimeScale(realTime).OnComplete(_ => completed++);
        _host.RunFrames(frames - 1);
        Assert.Equal(0, completed);
        _host.RunFrames(2);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void At_time_scale_zero_engine_tweens_stand_still_and_real_time_tweens_run()
    {
        Time.TimeScale = 0f;
        var game = Tween.To(0f, 10f, 1f).SetEase(EaseType.Linear);
        var real = Tween.To(0f, 10f, 1f).SetEase(EaseType.Linear).SetIgnoreEngineTimeScale(true);
        _host.RunFrames(5);
        Assert.Equal(0f, game.Value.X);
        Assert.Equal(5f, real.Value.X, 3);
        // Eleven frames in all, one more than the second needs, so rounding cannot leave the tween
        // just short.
        _host.RunFrames(6);
        Assert.True(real.Completed);
        Assert.True(game.IsActive);
    }

    [Fact]
    public void The_delay_holds_the_start_and_counts_on_the_same_clock()
    {
        Time.TimeScale = 0.5f;
        var started = 0;
        var tween = Tween.To(new Vector2(0, 0), new Vector2(4, 8), 1f).SetEase(EaseType.Linear).SetDelay(1f).OnStart(_ => started++);
        // Each frame adds 0.05 s, so the 1 s delay needs 20 frames and 19 fall short.
        _host.RunFrames(19);
        Assert.Equal(0, started);
        Assert.Equal(Vector2.Zero, tween.Value.Vec2);
        // Thirty frames make 1.5 s. Less the delay, that is half the duration, hence half of (4,
        // 8).
        _host.RunFrames(11);
        Assert.Equal(1, started);
        Assert.Equal(2f, tween.Value.X, 3);
        Assert.Equal(4f, tween.Value.Y, 3);
        Assert.Equal(0.5f, tween.NormalizedTime, 3);
    }

    [Fact]
    public void A_tween_counts_from_the_frame_after_it_was_made()
    {
        var tween = Tween.To(0f, 1f, 0.25f).SetEase(EaseType.Linear);
        _host.Step();
        // One frame is 0.1 of 0.25 s, which is 0.4, so making the tween adds no time of its own.
        Assert.Equal(0.4f, tween.Value.X, 3);
    }

    [Fact]
    public void Update_reports_the_eased_fraction_and_the_current_value()
    {
        var seen = new List<(float fraction, Vector3 value)>();
        Tween.To(Vector3.Zero, new Vector3(10, 20, 30), 0.4f).SetEase(EaseType.QuadOut).OnUpdate(t => seen.Add((t.NormalizedTime, t.Value.Vec3)));
        _host.RunFrames(6);
        // The duration is four frames, or five if the rounded sum ends just below 0.4.
        Assert.InRange(seen.Count, 4, 5);
        // NormalizedTime is the eased fraction, not the time: a quarter of the way QuadOut gives 1
        // - 0.75² = 0.4375. Halfway it gives 0.75, hence 15 of 20 below.
        Assert.Equal(0.4375f, seen[0].fraction, 3);
        Assert.Equal(15f, seen[1].value.Y, 3);
        // The last update lands exactly on the end value, with no rounding left over.
        Assert.Equal((1f, new Vector3(10, 20, 30)), seen[^1]);
    }

    [Fact]
    public void Kill_without_completing_stops_where_it_is_and_reports_nothing()
    {
        var completed = false;
        var tween = Tween.To(0f, 1f, 1f).SetEase(EaseType.Linear).OnComplete(_ => completed = true);
        _host.RunFrames(3);
        tween.Kill();
        _host.RunFrames(20);
        Assert.False(completed);
        Assert.False(tween.Completed);
        // The value stays readable after the kill and keeps what three frames had reached.
        Assert.Equal(0.3f, tween.Value.X, 3);
    }

    [Fact]
    public void Kill_with_completing_jumps_to_the_end_updates_and_reports_completion()
    {
        var events = new List<string>();
        var tween = Tween.To(new Vector4(0), new Vector4(1, 2, 3, 4), 1f).SetDelay(5f)
            .OnStart(_ => events.Add("start"))
            .OnUpdate(t => events.Add($"update {t.Value.W}"))
            .OnComplete(_ => events.Add("complete"));
        // The tween is still in its 5 s delay, so Kill(true) has to raise the start callback
        // itself before the update and completion.
        _host.Step();
        tween.Kill(true);
        // A second kill has no effect; the event list would show repeats otherwise.
        tween.Kill(true);
        Assert.Equal(new[] { "start", "update 4", "complete" }, events);
        Assert.True(tween.Completed);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void Killing_by_target_stops_only_that_target_s_tweens()
    {
        var a = new object();
        var b = new object();
        var ta1 = Tween.To(0f, 1f, 1f).SetTarget(a);
        var ta2 = Tween.To(0f, 1f, 1f).SetTarget(a);
        var tb = Tween.To(0f, 1f, 1f).SetTarget(b);
        // With two tweens on one target, this returns the one made first.
        Assert.Same(ta1, Tween.GetTween(a));
        Tween.Kill(a);
        Assert.False(ta1.IsActive || ta2.IsActive);
        Assert.True(tb.IsActive);
        Assert.False(Tween.IsTweening(a));
        Assert.True(Tween.IsTweening(b));
    }

    [Fact]
    public void A_tween_may_kill_itself_and_start_others_from_its_callbacks()
    {
        Tweener second = null;
        Tweener first = null;
        first = Tween.To(0f, 1f, 1f).OnUpdate(t =>
        {
            // Runs while tweens are being advanced, so both the kill and the new tween change the
            // set of running tweens during the update.
            t.Kill();
            second = Tween.To(0f, 1f, 0.1f);
        });
        _host.Step();
        Assert.False(first.IsActive);
        // The second tween lasts exactly one frame and is done after this step.
        _host.Step();
        Assert.True(second.Completed);
    }

    [Fact]
    public void A_shake_stays_within_its_amplitude_and_ends_at_its_start()
    {
        var start = new Vector3(1, 2, 3);
        var offsets = new List<Vector3>();
        // DeltaValue is the offset from the start, so it can be compared with the amplitude
        // directly.
        var shake = Tween.Shake(start, 0.5f, 1f).OnUpdate(t => offsets.Add(t.DeltaValue.Vec3));
        _host.RunFrames(11);
        Assert.True(shake.Completed);
        Assert.All(offsets, o => Assert.True(Math.Abs(o.X) <= 0.5f && Math.Abs(o.Y) <= 0.5f && Math.Abs(o.Z) <= 0.5f));
        Assert.Contains(offsets, o => o != Vector3.Zero);
        // The last offset is zero, so the shaken object ends where it began.
        Assert.Equal(Vector3.Zero, offsets[^1]);
        Assert.Equal(start, shake.Value.Vec3);
    }

    [Fact]
    public void Time_scale_of_a_tween_multiplies_its_clock()
    {
        var tween = Tween.To(0f, 1f, 1f).SetEase(EaseType.Linear).SetTimeScale(2f);
        _host.RunFrames(3);
        // Three frames of 0.1 s at double speed make 0.6 s.
        Assert.Equal(0.6f, tween.Value.X, 3);
    }

    [Fact]
    public void A_delayed_call_fires_once_after_its_delay_on_real_time()
    {
        Time.TimeScale = 0.2f;
        var calls = 0;
        Tween.DelayedCall(0.5f).SetIgnoreEngineTimeScale(true).OnComplete(_ => calls++);
        _host.RunFrames(4);
        Assert.Equal(0, calls);
        // The 24 frames come to 2.4 s of real time but only 0.48 s scaled, so on engine time the
        // call would not have come.
        _host.RunFrames(20);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Object_property_tweens_drive_scale_fill_and_progress_value()
    {
        var image = new UiImage { FillMethod = UiFillMethod.Radial360, FillAmount = 0f };
        var com = new UiComponent();
        image.TweenFill(1f, 1f).SetEase(EaseType.Linear);
        com.TweenScale(new Vector2(1.5f, 1.5f), 0.5f).SetEase(EaseType.Linear);
        // After 0.6 s the fill is at 0.6, while the scale tween of 0.5 s has finished.
        _host.RunFrames(6);
        Assert.Equal(0.6f, image.FillAmount, 3);
        Assert.Equal(new Vector2(1.5f, 1.5f), com.Scale);
        // TweenFill makes the image its tween's target, so it can be killed without a SetTarget
        // call.
        Tween.Kill(image);
        _host.RunFrames(5);
        Assert.Equal(0.6f, image.FillAmount, 3);
    }

    [Fact]
    public void Tweens_of_a_disposed_object_end()
    {
        var image = new UiImage();
        var tween = image.TweenFade(0f, 1f);
        image.Dispose();
        // The tween is checked after a frame has run with its target disposed.
        _host.Step();
        Assert.False(tween.IsActive);
    }
}
