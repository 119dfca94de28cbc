/*
 * Tests the function handles that GetFunction returns: lookup by plain or dotted name, calls with
 * all results, typed calls and release. Invoke returns the results, or null on failure, while Call
 * returns only whether it succeeded. A handle holds a function in its Lua state, so the tests
 * dispose it before the host.
 */
namespace Tarn.Scripting.Tests.Functions;

public class FunctionHandleTests
{
    /// <summary>
    /// Plain is a number on purpose: it lets the lookup meet a global that is no function, and a
    /// dotted name whose first part is no table.
    /// </summary>
    private const string Script = @"
        function Add(a, b) return a + b, a * b end
        CShartCallUtil = { PlayFlyCoin = function(n, p) return n * 2 end }
        Plain = 5";

    [Theory]
    [InlineData("Add", true)]
    [InlineData("CShartCallUtil.PlayFlyCoin", true)]
    [InlineData("Missing", false)]
    [InlineData("CShartCallUtil.Missing", false)]
    [InlineData("NoTable.PlayFlyCoin", false)]
    [InlineData("Plain", false)]
    [InlineData("Plain.Field", false)]
    public void Functions_are_found_by_global_and_dotted_name(string name, bool found)
    {
        using var t = new LuaTestHost();
        t.Eval(Script);
        // The handle may be null here; using accepts that and disposes nothing.
        using var f = t.Lua.GetFunction(name);
        Assert.Equal(found, f != null);
        // A failed lookup must log its message exactly once, a good one not at all.
        Assert.Equal(found ? 0 : 1, t.Log.Count(LuaState.MissingFunctionMessage(name)));
    }

    [Fact]
    public void A_call_returns_all_results()
    {
        using var t = new LuaTestHost();
        t.Eval(Script);
        using var add = t.Lua.GetFunction("Add");
        Assert.Equal(new object[] { 5L, 6L }, add.Invoke(2, 3));
        using var coin = t.Lua.GetFunction("CShartCallUtil.PlayFlyCoin");
        // The Vector2 checks that a struct can be passed along; the script ignores it and doubles
        // 7.
        Assert.Equal(new object[] { 14L }, coin.Invoke(7, new System.Numerics.Vector2(1, 2)));
    }

    [Fact]
    public void Typed_calls_pass_strings_and_numbers()
    {
        using var t = new LuaTestHost();
        t.Eval("log = {} function OnEvent(name, a, b) log[#log + 1] = name .. ':' .. (a + b) end");
        using var f = t.Lua.GetFunction("OnEvent");
        Assert.True(f.Call("hit", 1.5, 2));
        Assert.True(f.Call("kill", 1, 1));
        // 1.5 + 2 gives 3.5, while 1 + 1 prints as 2 and not 2.0, so whole numbers arrive as Lua
        // integers.
        Assert.Equal("hit:3.5,kill:2", t.Eval("return table.concat(log, ',')"));
    }

    [Fact]
    public void A_released_handle_no_longer_calls()
    {
        using var t = new LuaTestHost();
        t.Eval(Script);
        var f = t.Lua.GetFunction("Add");
        f.Dispose();
        Assert.True(f.IsReleased);
        Assert.Null(f.Invoke(1, 2));
        Assert.False(f.Call(1, 2));
    }
}
