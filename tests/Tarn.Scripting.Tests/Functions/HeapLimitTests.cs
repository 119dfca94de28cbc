/*
 * Checks that LuaState.HeapLimit stops a script that takes too much memory and leaves the state
 * usable. Tests set a small cap, run a greedy chunk, then look at the result, the error log and a
 * later chunk run on the same state.
 */
using Tarn.Engine;

namespace Tarn.Scripting.Tests.Functions;

public class HeapLimitTests
{
    private const long Limit = 32L * 1024 * 1024;

    /// <summary>
    /// The rows reach the cap in different ways: one huge allocation, a growing table, many
    /// separate strings, a string that doubles, and many small tables under new keys.
    /// </summary>
    [Theory]
    [InlineData("local s = string.rep('x', 1 << 30)")]
    [InlineData("local t = {} for i = 1, 1e9 do t[i] = i end")]
    [InlineData("local t = {} for i = 1, 1e9 do t[#t + 1] = string.rep('y', 1000) .. i end")]
    [InlineData("local s = 'z' while true do s = s .. s end")]
    [InlineData("local t = {} for i = 1, 1e9 do t['k' .. i] = {} end")]
    public void A_script_that_takes_memory_without_end_fails_at_the_cap_and_the_state_goes_on(string bomb)
    {
        using var t = new LuaTestHost();
        t.Lua.HeapLimit = Limit;

        Assert.Null(t.Lua.DoString(bomb, "bomb"));

        Assert.True(t.Log.Lines.Any(l => l.Level == LogLevel.Error
            && l.Message.Contains("not enough memory: the script heap reached its limit of 32 MiB")), string.Join("|", t.Log.Lines.Select(l => l.Message)));
        t.Lua.Collect();
        // After a collection at most 8 MiB may remain, so what the failed chunk had built was
        // really given back.
        Assert.InRange(t.Lua.HeapUsed, 1, Limit / 4);
        Assert.Equal(3L, t.Eval("return 1 + 2"));
        Assert.Equal(1000L, t.Eval("local t = {} for i = 1, 1000 do t[i] = i end return #t"));
    }

    [Fact]
    public void A_script_that_catches_the_memory_error_goes_on_in_the_same_call()
    {
        using var t = new LuaTestHost();
        t.Lua.HeapLimit = Limit;
        // A script that catches the error sees Lua's plain message; the text about the 32 MiB
        // limit is expected in the log of an uncaught one.
        Assert.Equal("not enough memory", t.Eval("local ok, e = pcall(string.rep, 'x', 1 << 30) return e"));
        Assert.Equal("after", t.Eval("return 'after'"));
    }

    [Fact]
    public void Another_error_is_not_told_as_the_heap_cap()
    {
        using var t = new LuaTestHost();
        t.Lua.HeapLimit = Limit;

        Assert.Null(t.Lua.DoString("error('the door is locked')", "door"));

        var error = Assert.Single(t.Log.Lines, l => l.Level == LogLevel.Error).Message;
        Assert.StartsWith("door:1: the door is locked", error);
        Assert.DoesNotContain("heap", error);
    }

    [Fact]
    public void The_default_cap_is_256_MiB_and_a_string_that_size_does_not_fit_under_it()
    {
        using var t = new LuaTestHost();

        Assert.Equal(256L * 1024 * 1024, t.Lua.HeapLimit);
        // Refused at the allocation, before a byte of it is taken.
        Assert.Equal("not enough memory", t.Eval("local ok, e = pcall(string.rep, 'x', 256 * 1024 * 1024) return e"));
    }

    [Theory]
    [InlineData(0L)]
    [InlineData(1024L)]
    public void A_cap_below_a_mebibyte_is_refused(long limit)
    {
        using var t = new LuaTestHost();
        Assert.Throws<ArgumentOutOfRangeException>(() => t.Lua.HeapLimit = limit);
        // A refused value leaves the earlier cap in force.
        Assert.Equal(LuaState.DefaultHeapLimit, t.Lua.HeapLimit);
    }
}
