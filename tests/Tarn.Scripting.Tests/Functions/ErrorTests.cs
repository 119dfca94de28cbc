/*
 * Pins how errors cross the border between Lua and C#. A failing call from C# returns null or
 * false and logs the error with a traceback, while a C# exception inside a bound member becomes a
 * Lua error that pcall can catch. Tests that need bound classes take their host from LuaBoundHost
 * and use Counter's throwing members. Several end with one more call, to show that the state still
 * works after the failure.
 */
using Tarn.Engine;
using Tarn.Scripting.Tests.Fixtures;

namespace Tarn.Scripting.Tests.Functions;

public class ErrorTests
{
    [Fact]
    public void A_lua_error_in_a_call_from_csharp_is_logged_with_its_traceback()
    {
        using var t = new LuaTestHost();
        t.Eval("function Explode() local x = nil; return x.field end");
        using var f = t.Lua.GetFunction("Explode");
        Assert.Null(f.Invoke());
        // The same failure again, through the call form that returns only success or failure.
        Assert.False(f.Call());
        var error = t.Log.Lines.Last(l => l.Level == LogLevel.Error).Message;
        Assert.Contains("attempt to index a nil value", error);
        Assert.Contains("stack traceback", error);
        Assert.Contains("in function 'Explode'", error);
        Assert.Equal(2L, t.Eval("return 1 + 1"));
    }

    [Fact]
    public void An_error_repeating_every_frame_is_logged_once_in_full_then_counted_once_a_second()
    {
        using var t = new LuaTestHost();
        t.Eval("function Update() local x = nil; return x.field end function Other() error('other') end");
        using var update = t.Lua.GetFunction("Update");
        using var other = t.Lua.GetFunction("Other");
        // Lines logged before the loop are skipped later, so the error indexes below count from
        // the first failing frame.
        var before = t.Log.Lines.Count;

        for (var frame = 0; frame < 150; frame++)
        {
            update.Call();
            // A different error in between must get its own full line and must not restart the
            // count of the first one.
            if (frame == 10) other.Call();
            t.Host.Step();
        }

        var errors = t.Log.Lines.Skip(before).Where(l => l.Level == LogLevel.Error).Select(l => l.Message).ToArray();
        // 150 frames are 2.5 s: one full line, the other error, and a count after each of the two
        // whole seconds.
        Assert.Equal(4, errors.Length);
        Assert.Contains("stack traceback", errors[0]);
        Assert.Contains(": other", errors[1]);
        // 150 calls at 60 frames a second: the full line, then a count after each whole second.
        // (A second of 1/60 steps may add up a hair short of one.)
        Assert.Matches(@"^the Lua error above repeated 6[01] more time\(s\): ", errors[2]);
        Assert.Contains("attempt to index a nil value", errors[2]);
        Assert.DoesNotContain("\n", errors[2]);
        Assert.Matches(@"^the Lua error above repeated 6[01] more time\(s\): ", errors[3]);
    }

    [Fact]
    public void A_csharp_exception_becomes_a_lua_error_at_the_script_line()
    {
        using var t = LuaBoundHost.Create();
        var results = t.Lua.DoString("local ok, e = pcall(function()\n  Test.Counter.New():Fail()\nend)\nreturn ok, e", "errors");
        Assert.Equal(false, results[0]);
        // 'errors' is the chunk name given to DoString, and 2 is the line inside the pcall that
        // calls Fail.
        Assert.Equal("errors:2: InvalidOperationException in Counter.Fail: boom", results[1]);
        // The state goes on working, in both directions.
        Assert.Equal(6.0, t.Eval("return Test.Counter.New(3):Add(1, 2)"));
    }

    [Fact]
    public void A_failing_property_raises_at_the_line_that_read_it()
    {
        using var t = LuaBoundHost.Create();
        // The hook that raised gives back the one it found (the watchdog's, while a call runs).
        var results = t.Lua.DoString("local c = Test.Counter.New()\nlocal ok, e = pcall(function()\n  local v = c.Broken\n  return v\nend)\n" +
                                     "local h, m, n = debug.gethook()\nreturn ok, e, h, m, n, c.Value", "props");
        // The results are ok, e, the three values of debug.gethook, then c.Value. The slices below
        // follow that order, so changing the return list means changing them too.
        Assert.Equal(new object[] { false, "props:3: InvalidOperationException in Counter.Broken: no value" }, results[..2]);
        // A fresh chunk reports the hook that is normal during a call; the one seen after the
        // caught error must equal it.
        Assert.Equal(t.Lua.DoString("return debug.gethook()"), results[2..5]);
        Assert.Equal(0L, results[5]);
        // Without a pcall the same error ends the chunk, so DoString returns null and logs it.
        Assert.Null(t.Lua.DoString("local x = Test.Counter.New().Broken"));
        Assert.True(t.Log.Contains("InvalidOperationException in Counter.Broken: no value"));
        Assert.Equal(6.0, t.Eval("return Test.Counter.New(3):Add(1, 2)"));
    }

    [Fact]
    public void An_uncaught_csharp_exception_fails_the_call_and_is_logged()
    {
        using var t = LuaBoundHost.Create();
        Assert.Null(t.Lua.DoString("Test.Counter.New():Fail()"));
        Assert.True(t.Log.Contains("InvalidOperationException in Counter.Fail: boom"));
        Assert.Equal("ok", t.Eval("return 'ok'"));
    }

    [Fact]
    public void Errors_in_callbacks_made_from_lua_functions_are_logged_and_the_caller_goes_on()
    {
        using var t = LuaBoundHost.Create();
        var results = t.Lua.DoString("local c = Test.Counter.New(); c.Transformer = function(x) error('bad ' .. x) end; return c:Apply(3), 'after'");
        // The failed callback yields 0, the default of its int result, and not the -1 that Apply
        // gives without a Transformer. 'after' shows that the calling chunk ran on.
        Assert.Equal(new object[] { 0L, "after" }, results);
        Assert.True(t.Log.Contains("bad 3"));
    }

    /// <summary>
    /// The first three chunks fail while running and the last one while being parsed; both kinds
    /// make DoString return null and log the reason. In the third, the dot call puts 1 where self
    /// belongs.
    /// </summary>
    [Theory]
    [InlineData("Test.Counter.New().Doubled = 1", "property 'Doubled' of Counter is read-only")]
    [InlineData("Test.Counter.New().Nope = 1", "Counter has no member 'Nope' to set")]
    [InlineData("Test.Counter.New().Add(1, 2)", "Counter expected as self (call with ':')")]
    [InlineData("return 1 +", "unexpected symbol near <eof>")]
    public void Misuse_is_reported(string chunk, string fragment)
    {
        using var t = LuaBoundHost.Create();
        Assert.Null(t.Lua.DoString(chunk));
        // The log is passed as the assert message, so a mismatch shows what was really reported.
        Assert.True(t.Log.Contains(fragment), string.Join(" | ", t.Log.Lines.Select(l => l.Message)));
    }
}
