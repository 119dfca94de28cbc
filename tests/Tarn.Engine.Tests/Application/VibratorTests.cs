/*
 * Checks the vibration motor by moving the host's clock to chosen milliseconds after a Vibrate
 * call. A pattern lists durations in ms, off and on in turn, beginning with off; the repeat index
 * says where to loop back to, and -1 plays the pattern once.
 */
using Tarn.Engine;

namespace Tarn.Engine.Tests.Application;

public sealed class VibratorTests : IDisposable
{
    private readonly EngineHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// With the loop back to index 2, the motor is on at 10-30, 60-100, 130-170 and 200-240 ms.
    /// </summary>
    [Theory]
    // Once: no wait, then 20 ms on.
    [InlineData(new long[] { 0, 20 }, -1, new[] { 0, 16, 19 }, true)]
    [InlineData(new long[] { 0, 20 }, -1, new[] { 21, 40, 1000 }, false)]
    // Off 10, on 20, off 30, on 40; looping back to the third entry.
    [InlineData(new long[] { 10, 20, 30, 40 }, 2, new[] { 11, 29, 61, 99, 140, 169, 210 }, true)]
    [InlineData(new long[] { 10, 20, 30, 40 }, 2, new[] { 0, 9, 31, 59, 101, 129, 171 }, false)]
    [InlineData(new long[0], -1, new[] { 0, 5 }, false)]
    public void The_motor_runs_in_the_on_entries_of_the_pattern_on_real_time(long[] pattern, int repeat, int[] atMs, bool on)
    {
        // Time passes before the call, so the pattern must count from the call and not from the
        // host's start.
        _host.Step(0.5);
        _host.World.Vibrator.Vibrate(pattern, repeat);
        var elapsedMs = 0;
        foreach (var ms in atMs)
        {
            // atMs counts from the call and must ascend, since the host is moved on by the
            // difference.
            _host.Step((ms - elapsedMs) / 1000.0);
            elapsedMs = ms;
            Assert.True(on == _host.World.Vibrator.IsVibrating, $"at {ms} ms");
        }
    }

    [Fact]
    public void Each_call_is_counted_and_the_pattern_kept_as_given_then()
    {
        var pattern = new long[] { 0, 20 };
        var vibrator = _host.World.Vibrator;

        vibrator.Vibrate(pattern, -1);
        pattern[1] = 500;
        vibrator.Vibrate(new long[] { 5, 10, 5, 10 }, 0);

        Assert.Equal(2, vibrator.CallCount);
        Assert.Equal(new long[] { 5, 10, 5, 10 }, vibrator.LastPattern);
        Assert.Equal(0, vibrator.LastRepeat);
    }

    /// <summary>
    /// The rows are a negative duration, a repeat index below -1 and one equal to the pattern's
    /// length, just past its last entry.
    /// </summary>
    [Theory]
    [InlineData(new long[] { 0, -1 }, -1)]
    [InlineData(new long[] { 0, 20 }, -2)]
    [InlineData(new long[] { 0, 20 }, 2)]
    public void A_bad_pattern_or_repeat_index_is_refused_and_not_counted(long[] pattern, int repeat)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => _host.World.Vibrator.Vibrate(pattern, repeat));
        Assert.Equal(0, _host.World.Vibrator.CallCount);
    }
}
