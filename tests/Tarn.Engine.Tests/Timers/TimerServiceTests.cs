/*
 * Tests the world's TimerService by stepping a host whose frames last 0.1 seconds, while callbacks
 * log to _calls. A timer is identified by its callback, which is what Exists and Remove take.
 */
namespace Tarn.Engine.Tests.Timers;

public sealed class TimerServiceTests : IDisposable
{
    private readonly EngineHost _host = new() { FrameDelta = 0.1 };
    private readonly TimerService _timers;
    private readonly List<object> _calls = new();

    public TimerServiceTests() => _timers = _host.World.Timers;

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Repeating_timer_fires_its_count_on_real_time_even_at_time_scale_zero()
    {
        Time.TimeScale = 0;
        TimerHandler cb = p => _calls.Add(p);
        // Two frames make 0.2 seconds, short of the 0.25 interval. Twenty more cover the three
        // firings, due by 0.75.
        _timers.Add(0.25f, 3, cb, "p");
        _host.RunFrames(2);
        Assert.Empty(_calls);
        _host.RunFrames(20);
        Assert.Equal(new object[] { "p", "p", "p" }, _calls);
        Assert.False(_timers.Exists(cb));
    }

    [Fact]
    public void Endless_timer_runs_until_removed_inside_its_own_callback()
    {
        // Declared before it is assigned so that the lambda can capture the variable and remove
        // itself.
        TimerHandler cb = null;
        cb = _ =>
        {
            _calls.Add("tick");
            if (_calls.Count == 4) _timers.Remove(cb);
        };
        // A count of 0 means no limit; ten frames leave room for more than four ticks.
        _timers.Add(0.1f, 0, cb);
        _host.RunFrames(10);
        Assert.Equal(4, _calls.Count);
        Assert.False(_timers.Exists(cb));
    }

    [Fact]
    public void Timers_added_and_removed_during_a_tick_take_effect_safely()
    {
        TimerHandler late = _ => _calls.Add("late");
        TimerHandler victim = _ => _calls.Add("victim");
        TimerHandler first = _ =>
        {
            _calls.Add("first");
            _timers.Remove(victim);
            _timers.CallLater(0f, late);
        };
        // Both are due in the same step, and first runs before victim, so removal must work
        // mid-tick.
        _timers.CallLater(0.1f, first);
        _timers.CallLater(0.1f, victim);
        _host.Step();
        Assert.Equal(new[] { "first" }, _calls);
        // Even with zero delay, a timer added during a tick waits for the next step.
        _host.Step();
        Assert.Equal(new[] { "first", "late" }, _calls);
    }

    [Fact]
    public void Adding_the_same_callback_again_replaces_its_settings()
    {
        TimerHandler cb = p => _calls.Add(p);
        _timers.Add(0.1f, 0, cb, "old");
        _timers.Add(0.3f, 1, cb, "new");
        Assert.Equal(1, _timers.Count);
        _host.RunFrames(10);
        Assert.Equal(new object[] { "new" }, _calls);
    }
}
