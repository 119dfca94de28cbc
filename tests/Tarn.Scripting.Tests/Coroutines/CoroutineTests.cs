/*
 * Exercises the coroutine functions that OpenCoroutines adds to a Lua state: timed, frame,
 * fixed-step and end-of-frame waits, stopping, error logging and misuse. A test gets a host from
 * Start, launches a Lua coroutine through Eval, moves the virtual clock with Step, RunFrames or
 * RunSeconds, and reads Lua globals back to see how far the coroutine got.
 */
using Tarn.Engine;

namespace Tarn.Scripting.Tests.Coroutines;

public class CoroutineTests
{
    private static LuaTestHost Start()
    {
        var t = new LuaTestHost();
        // OpenCoroutines takes this component, so it has to exist first. The caller owns the
        // returned host and disposes it.
        var host = new GameObject("host").AddComponent<LuaLooper>();
        t.Lua.OpenCoroutines(host);
        return t;
    }

    [Fact]
    public void Wait_counts_scaled_seconds_and_stops_while_time_is_stopped()
    {
        using var t = Start();
        t.Eval("done = false; coroutine.start(function() coroutine.wait(1) done = true end)");
        t.Host.RunSeconds(0.9);
        Assert.Equal(false, t.Eval("return done"));
        // About 0.1 s of the wait is left; three seconds at scale zero must use none of it, and
        // the later 0.2 s brings the scaled total to 1.1 s.
        Time.TimeScale = 0f;
        t.Host.RunSeconds(3);
        Assert.Equal(false, t.Eval("return done"));
        Time.TimeScale = 1f;
        t.Host.RunSeconds(0.2);
        Assert.Equal(true, t.Eval("return done"));
    }

    [Fact]
    public void Step_waitfixed_and_waitendofframe_resume_at_their_points()
    {
        using var t = Start();
        t.Eval(@"
            marks = {}
            coroutine.start(function(tag)
              marks[#marks + 1] = tag .. 0
              coroutine.step()
              marks[#marks + 1] = 'step'
              coroutine.step(3)
              marks[#marks + 1] = 'step3'
              coroutine.waitfixed()
              marks[#marks + 1] = 'fixed'
              coroutine.waitendofframe()
              marks[#marks + 1] = 'end'
            end, 'go')");
        // The body runs inside start up to its first wait, so this mark exists before any frame.
        Assert.Equal("go0", t.Eval("return table.concat(marks, ',')"));
        t.Host.Step();
        Assert.Equal("go0,step", t.Eval("return table.concat(marks, ',')"));
        t.Host.RunFrames(3);
        Assert.Equal("go0,step,step3", t.Eval("return table.concat(marks, ',')"));
        // A fixed step need not fall in every frame, so several frames are allowed for it and the
        // frame end after it.
        t.Host.RunFrames(3);
        Assert.Equal("go0,step,step3,fixed,end", t.Eval("return table.concat(marks, ',')"));
    }

    [Fact]
    public void A_stopped_coroutine_never_resumes()
    {
        using var t = Start();
        t.Eval("done = false; co = coroutine.start(function() coroutine.wait(0.1) done = true end); coroutine.stop(co)");
        t.Host.RunSeconds(1);
        Assert.Equal(false, t.Eval("return done"));
    }

    [Fact]
    public void An_error_in_a_coroutine_is_logged_with_its_traceback()
    {
        using var t = Start();
        t.Eval("coroutine.start(function() coroutine.step() error('inside') end)");
        t.Host.RunFrames(2);
        // Single also fails the test if the error was logged twice.
        var line = t.Log.Lines.Single(l => l.Message.Contains("inside")).Message;
        Assert.Contains("stack traceback", line);
        Assert.Equal(1L, t.Eval("return 1"));
    }

    [Fact]
    public void Waiting_outside_a_coroutine_is_an_error()
    {
        using var t = Start();
        Assert.Null(t.Lua.DoString("coroutine.wait(1)"));
        Assert.True(t.Log.Contains("coroutine waits work only inside a coroutine started by coroutine.start"));
    }
}
