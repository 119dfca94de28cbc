/*
 * Checks UiTimers with frames of 0.1 s: repeat counts, removal, restarting and per-frame
 * callbacks, all independent of Time.TimeScale. The callback delegate identifies its timer, so a
 * test keeps it in a variable and passes the same one to Exists, Remove or a second add.
 */
using Tarn.Engine;

namespace Tarn.UI.Tests.Timers;

public sealed class UiTimersTests : IDisposable
{
    private readonly EngineHost _host = new() { FrameDelta = 0.1 };
    private readonly List<object> _calls = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_repeating_timer_fires_its_count_on_real_time_under_time_scale_0_2()
    {
        Time.TimeScale = 0.2f;
        TimerHandler cb = p => _calls.Add(p);
        UiTimers.Add(0.5f, 3, cb, "tick");
        _host.RunFrames(4);
        Assert.Empty(_calls);
        Assert.True(UiTimers.Exists(cb));
        // The total is now 2 s, past the firings at 0.5, 1 and 1.5 s. Scaled time would have
        // reached only 0.4 s.
        _host.RunFrames(16);
        Assert.Equal(new object[] { "tick", "tick", "tick" }, _calls);
        Assert.False(UiTimers.Exists(cb));
    }

    [Fact]
    public void A_timer_removed_inside_its_own_callback_fires_no_more()
    {
        // Declared first so that the lambda can refer to itself.
        TimerHandler cb = null;
        cb = _ =>
        {
            _calls.Add("tick");
            if (_calls.Count == 2) UiTimers.Remove(cb);
        };
        // A count of 0 repeats without limit, so only the removal stops it.
        UiTimers.Add(0.1f, 0, cb);
        _host.RunFrames(10);
        Assert.Equal(2, _calls.Count);
        Assert.False(UiTimers.Exists(cb));
    }

    [Fact]
    public void Adding_an_existing_callback_restarts_it()
    {
        TimerHandler cb = p => _calls.Add(p);
        UiTimers.CallLater(0.5f, cb, "first");
        _host.RunFrames(3);
        UiTimers.CallLater(0.5f, cb, "second");
        // Seven frames in, the first schedule would have fired, but only 0.4 s have passed since
        // the restart.
        _host.RunFrames(4);
        Assert.Empty(_calls);
        _host.RunFrames(2);
        Assert.Equal(new object[] { "second" }, _calls);
    }

    [Fact]
    public void An_update_timer_runs_every_frame_even_at_time_scale_zero()
    {
        Time.TimeScale = 0f;
        TimerHandler cb = _ => _calls.Add(Time.FrameCount);
        UiTimers.AddUpdate(cb);
        _host.RunFrames(3);
        Assert.Equal(new object[] { 1, 2, 3 }, _calls);
    }
}
