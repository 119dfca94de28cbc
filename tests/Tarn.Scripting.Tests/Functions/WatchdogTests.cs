/*
 * Checks the time limit on script calls, LuaState.CallTimeLimit: a call that runs too long is
 * stopped, logged under its name, and the state stays usable. Create supplies a host with a short
 * limit and Errors reads what was logged. The tests start calls by frame updates, function handles
 * and chunks, try ways of swallowing the stop, and check nesting, coroutines and the name left for
 * FreezeGuard. They loop until the real clock stops them, so each stop costs about the length of
 * the limit.
 */
using Tarn.Engine;
using Tarn.Scripting.Tests.Fixtures;

namespace Tarn.Scripting.Tests.Functions;

public class WatchdogTests
{
    /// <summary>
    /// The expected messages contain "0.1 s", so changing this means changing them as well.
    /// </summary>
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(0.1);

    private static LuaTestHost Create()
    {
        var t = LuaBoundHost.Create();
        t.Lua.CallTimeLimit = Limit;
        return t;
    }

    private static string[] Errors(LuaTestHost t) =>
        t.Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message).ToArray();

    [Fact]
    public void A_stuck_Update_is_stopped_every_frame_and_the_game_goes_on()
    {
        using var t = Create();
        t.Eval("frames = 0\nfunction Update()\n  frames = frames + 1\n  while true do end\nend");
        new GameObject("driver").AddComponent<LuaLooper>().State = t.Lua;
        t.Host.RunFrames(3);

        // Three frames and a count of 3 show that Update was entered anew in each frame after
        // being stopped in the one before.
        Assert.Equal(3L, t.Eval("return frames"));
        var first = Errors(t)[0];
        Assert.StartsWith("chunk:4: Update was stopped: it ran longer than 0.1 s", first);
        Assert.Contains("stack traceback", first);
    }

    /// <summary>
    /// The name depends on how the call began: a function fetched by name uses that name, a
    /// function value is told by the chunk and line where it was defined, and a chunk uses the name
    /// given to DoString.
    /// </summary>
    [Theory]
    [InlineData("named", "Stuck was stopped: it ran longer than 0.1 s")]
    [InlineData("value", "function at chunk:2 was stopped: it ran longer than 0.1 s")]
    [InlineData("chunk", "loop was stopped: it ran longer than 0.1 s")]
    public void A_call_through_a_handle_or_a_chunk_is_stopped_with_its_name(string kind, string message)
    {
        using var t = Create();
        var anonymous = (LuaFunction)t.Eval("function Stuck() while true do end end\nreturn function() while true do end end");
        using var named = t.Lua.GetFunction("Stuck");
        // Each way of calling reports a stop differently: Call returns false, while Invoke and
        // DoString return null.
        var failed = kind switch
        {
            "named" => !named.Call(),
            "value" => anonymous.Invoke() == null,
            _ => t.Lua.DoString("while true do end", "loop") == null,
        };

        Assert.True(failed);
        Assert.Contains(Errors(t), e => e.Contains(message));
        Assert.Equal(3L, t.Eval("return 1 + 2"));
        anonymous.Dispose();
    }

    /// <summary>
    /// Each row tries to outlive the stop: by catching it again and again, by looping in the error
    /// handler, by moving the loop into a coroutine, or by getting the clock reset through a nested
    /// call or a binding error. The last column says whether Call must report failure.
    /// </summary>
    [Theory]
    [InlineData("catching", "while true do pcall(function() while true do end end) end", true)]
    [InlineData("xpcall", "xpcall(function() while true do end end, function(e) while true do end end)\nlocal after = 1", true)]
    [InlineData("old coroutine", "while true do coroutine.resume(spinner) end", true)]
    [InlineData("new coroutine", "coroutine.wrap(function() while true do end end)()", true)]
    [InlineData("coroutine catching", "coroutine.wrap(function() while true do pcall(function() while true do end end) end end)()", true)]
    [InlineData("nested call", "local c = Test.Counter.New()\nc:Subscribe(function() while true do end end)\nc:Set(1)\nwhile true do end", true)]
    [InlineData("after a raised binding error", "local c = Test.Counter.New()\npcall(function() return c.Broken end)\nwhile true do end", true)]
    // Caught and returned at once: the call ended, and the stop is still in the log.
    [InlineData("caught, then returned", "pcall(function() while true do end end)", false)]
    public void No_way_around_it_keeps_a_call_alive(string kind, string body, bool fails)
    {
        using var t = Create();
        // Created in an earlier call, so the coroutine already exists when Stuck begins and its
        // loop must still be stopped there.
        t.Eval("spinner = coroutine.create(function() while true do end end)");
        t.Eval("function Stuck()\n" + body + "\nend");
        using var stuck = t.Lua.GetFunction("Stuck");

        Assert.True(fails == !stuck.Call(), $"{kind}: the call should {(fails ? "" : "not ")}report failure");
        Assert.Contains(Errors(t), e => e.Contains("Stuck was stopped: it ran longer than 0.1 s"));
        Assert.Equal("after", t.Eval("return 'after'"));
    }

    [Fact]
    public void A_coroutine_waiting_while_a_call_is_stopped_goes_on_in_the_next_call()
    {
        using var t = Create();
        t.Eval(@"
            ticks = 0
            ticker = coroutine.create(function() while true do ticks = ticks + 1; coroutine.yield() end end)
            function Stuck() coroutine.resume(ticker) while true do end end
            function Tick(n) for i = 1, n do coroutine.resume(ticker) end return ticks end");
        using var stuck = t.Lua.GetFunction("Stuck");
        using var tick = t.Lua.GetFunction("Tick");
        Assert.False(stuck.Call());

        // Stuck resumes the ticker once before it hangs, which makes ticks 1; a thousand more
        // resumes give 1001. A ticker that was stopped along with Stuck would be dead and leave
        // the count at 1.
        Assert.Equal(new object[] { 1001L }, tick.Invoke(1000));
        // The second call adds no stop of its own to the log.
        Assert.Single(Errors(t), e => e.Contains("was stopped"));
    }

    [Fact]
    public void A_nested_call_counts_as_part_of_the_outermost_one()
    {
        using var t = Create();
        // Set invokes the subscribed function, which loops inside Outer's call. Once that is
        // stopped, Outer goes on to its own loop and is stopped as well, which makes the two log
        // entries.
        t.Eval(@"
            function Outer(c)
              c:Subscribe(function() while true do end end)
              c:Set(1)
              while true do end
            end");
        using var outer = t.Lua.GetFunction("Outer");
        Assert.False(outer.Call(new Counter()));
        var stopped = Errors(t).Where(e => e.Contains("was stopped")).ToArray();
        // The inner call (a function handed over as a value) is stopped first, under the outer call's name and clock.
        Assert.Equal(2, stopped.Length);
        Assert.All(stopped, e => Assert.Contains("Outer was stopped: it ran longer than 0.1 s", e));
    }

    [Fact]
    public void A_loop_of_costly_library_calls_is_stopped_within_a_few_thousand_iterations_of_the_limit()
    {
        using var t = Create();
        t.Eval("n = 0\nfunction Costly()\n  while true do n = n + 1 local s = string.rep('x', 1 << 20) end\nend");
        using var costly = t.Lua.GetFunction("Costly");

        Assert.False(costly.Call());
        // The clock is read every few thousand instructions, however long each library call takes: a coarser count
        // would let hundreds of thousands of these calls run past the limit.
        Assert.InRange((long)t.Eval("return n"), 1L, 20_000L);
    }

    [Theory]
    // Outside any watched call nothing could stop a looping __index, so the system's own lookups never run one.
    [InlineData("Missing")]
    [InlineData("Game.Missing")]
    [InlineData("Lost.Missing")]
    public void The_systems_lookups_of_script_functions_never_run_a_scripts_index(string name)
    {
        using var t = Create();
        // The counter is set before the metatables, so it is a plain global. Game is an empty
        // table with the counting __index and _G gets the same one, so a lookup that honoured
        // metamethods would raise asked for all three names, including Lost, which doesn't exist.
        t.Eval("""
            asked = 0
            local counting = { __index = function() asked = asked + 1 end }
            Game = setmetatable({}, counting)
            setmetatable(_G, counting)
            """);

        Assert.Null(t.Lua.GetFunction(name, logMissing: false));
        // rawget reads the counter without going through the __index just placed on _G.
        Assert.Equal(0L, t.Eval("return rawget(_G, 'asked')"));
    }

    [Fact]
    public void The_limit_must_be_positive_or_infinite()
    {
        using var t = Create();
        Assert.Throws<ArgumentOutOfRangeException>(() => t.Lua.CallTimeLimit = TimeSpan.Zero);
        // InfiniteTimeSpan is minus one millisecond, so a check for a positive value must let this
        // one through.
        t.Lua.CallTimeLimit = Timeout.InfiniteTimeSpan;
        Assert.Equal(Timeout.InfiniteTimeSpan, t.Lua.CallTimeLimit);
        using var fresh = new LuaState();
        Assert.Equal(TimeSpan.FromSeconds(5), fresh.CallTimeLimit);
    }

    [Fact]
    public void A_long_call_leaves_its_name_and_script_line_for_the_freeze_guard_and_clears_them_when_it_ends()
    {
        using var t = LuaBoundHost.Create();
        // Far above the three seconds Busy can take, so the time limit stays out of the way and
        // only the guard reacts.
        t.Lua.CallTimeLimit = TimeSpan.FromSeconds(30);
        string seen = null;
        // The breadcrumb is copied when the guard fires, because it is cleared once the call ends.
        // The 1.5 s threshold lies below the shortest run of Busy, about two seconds, so the guard
        // has time to fire.
        using var guard = new FreezeGuard(TimeSpan.FromMilliseconds(1500), g => seen = g.Breadcrumb);
        t.Host.World.Freeze = guard;
        // Two to three seconds of the wall clock, whatever else the machine runs.
        t.Eval("function Busy()\n  local t = os.time()\n  while os.time() - t < 3 do end\nend");
        using var busy = t.Lua.GetFunction("Busy");

        // The guard only observes: the call it reported still finishes normally.
        Assert.True(busy.Call());

        Assert.True(guard.Fired);
        Assert.StartsWith("running Busy\nstack traceback:", seen);
        Assert.Contains("chunk:3: in function 'Busy'", seen);
        Assert.Null(guard.Breadcrumb);
    }
}
