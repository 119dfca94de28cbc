/*
 * Checks the vibration switch and the call it guards, using the world's recorded vibrator. Despite
 * the name SetVibrateOff, a non-zero value lets the phone vibrate and 0 silences it.
 * GameComposition supplies the Java helper, so the cases differ in whether it is attached.
 */
using Tarn.Engine;
using TarnCore;
using TarnGame;

namespace Tarn.Game.Tests.battle;

public sealed class VibratetUtilTests : IDisposable
{
    private readonly EngineHost _host = new();

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(1, 1)]
    [InlineData(5, 1)]
    [InlineData(0, 0)]
    public void Only_a_non_zero_switch_calls_the_java_helper_with_the_20_ms_pattern_once(int off, int calls)
    {
        new GameComposition().Attach(_host.World);
        VibratetUtil.SetVibrateOff(off);

        VibratetUtil.Vibratet();

        Assert.Equal(off, VibratetUtil.GetVibrateOff());
        Assert.Equal(calls, _host.World.Vibrator.CallCount);
        if (calls == 0) return;
        Assert.Equal(new long[] { 0, 20 }, _host.World.Vibrator.LastPattern);
        // In Android's vibrator a repeat of −1 plays the pattern once: no wait, then 20 ms.
        Assert.Equal(-1, _host.World.Vibrator.LastRepeat);
        Assert.Empty(_host.Log.Lines);
    }

    /// <summary>
    /// With the switch at 0 nothing is logged either, so the switch is tested before the helper is
    /// looked up.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(0, 0)]
    public void Without_the_java_helper_the_bridge_reports_it_and_nothing_vibrates(int off, int logged)
    {
        VibratetUtil.SetVibrateOff(off);

        VibratetUtil.Vibratet();

        Assert.Equal(logged, _host.Log.Count("class 'com.android.vibrate.VibrateUtil' not found"));
        Assert.Equal(0, _host.World.Vibrator.CallCount);
    }

    [Fact]
    public void The_switch_starts_on_in_every_world()
    {
        // The switch is reached through static methods, so a 0 left by one world must not carry
        // over into the next.
        VibratetUtil.SetVibrateOff(0);
        _host.Dispose();

        using var next = new EngineHost();
        Assert.Equal(1, VibratetUtil.GetVibrateOff());
    }
}
