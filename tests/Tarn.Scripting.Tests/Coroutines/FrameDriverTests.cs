/*
 * Checks how a LuaLooper whose State is set drives the global Lua functions Update, LateUpdate and
 * FixedUpdate. The scripts count calls and keep their arguments in globals, which are read back
 * after the host has run a number of frames.
 */
using Tarn.Engine;

namespace Tarn.Scripting.Tests.Coroutines;

public class FrameDriverTests
{
    [Fact]
    public void The_driver_calls_the_scripts_per_frame_and_per_fixed_step()
    {
        using var t = new LuaTestHost();
        t.Eval(@"
            frames, lates, fixeds, dt, udt, fdt = 0, 0, 0, 0, 0, 0
            function Update(d, u) frames = frames + 1; dt = d; udt = u end
            function LateUpdate() lates = lates + 1 end
            function FixedUpdate(f) fixeds = fixeds + 1; fdt = f end");
        var go = new GameObject("driver");
        go.AddComponent<LuaLooper>().State = t.Lua;
        // Half speed separates the two deltas: Update gets 0.5/60 scaled and 1/60 unscaled. Sixty
        // frames make 0.5 scaled seconds, or 25 fixed steps of 0.02, and rounding may leave the
        // last one out.
        Time.TimeScale = 0.5f;
        t.Host.RunFrames(60);
        var r = t.Lua.DoString("return frames, lates, fixeds, dt, udt, fdt");
        Assert.Equal(60L, r[0]);
        Assert.Equal(60L, r[1]);
        Assert.InRange((long)r[2], 24L, 25L);
        Assert.Equal(0.5 / 60, (double)r[3], 5);
        Assert.Equal(1.0 / 60, (double)r[4], 5);
        Assert.Equal(0.02, (double)r[5], 5);
    }

    [Fact]
    public void Undefined_driver_functions_are_skipped_and_a_failing_one_is_logged_then_counted()
    {
        using var t = new LuaTestHost();
        var go = new GameObject("driver");
        go.AddComponent<LuaLooper>().State = t.Lua;
        t.Host.RunFrames(3);
        Assert.DoesNotContain(t.Log.Lines, l => l.Level == LogLevel.Error);
        // Defined after the driver has already run, so the function must be picked up although
        // earlier frames found none.
        t.Eval("function LateUpdate() error('late') end");
        t.Host.RunFrames(2);
        Assert.Equal(1, t.Log.Count("late"));
        t.Host.RunFrames(60);
        // The second line is the repeat count, which quotes the error and so matches 'late' too.
        Assert.Equal(2, t.Log.Count("late"));
        Assert.Equal(1, t.Log.Count("repeated"));
    }
}
