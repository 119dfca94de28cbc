namespace Tarn.Scripting.Tests.Binding;

public class StackBalanceTests
{
    [Theory]
    [InlineData(2, 3, 1, 1, true)]   // two arguments, one result above them
    [InlineData(2, 2, 0, 0, true)]   // a setter: nothing above its arguments
    [InlineData(1, 3, 2, -1, true)]  // a varying count, as reported
    [InlineData(2, 1, 1, 1, false)]  // popped its arguments before pushing its result
    [InlineData(2, 4, 1, 1, false)]  // left a value behind under its result
    [InlineData(1, 3, 2, 1, false)]  // reported more results than its member has
    [InlineData(0, 0, -1, -1, false)] // a negative count
    public void The_balance_check_accepts_exactly_the_arguments_and_then_the_results(int argumentsIn, int top, int resultsOut, int expected, bool balanced)
    {
        var check = () => LuaStack.VerifyBalance("Test.Member", argumentsIn, top, resultsOut, expected);
        if (balanced)
        {
            check();
            return;
        }
        var e = Assert.Throws<LuaStackException>(check);
        Assert.StartsWith("Lua stack unbalanced by Test.Member: ", e.Message);
    }

    [DebugBuildFact]
    public void A_binding_that_unbalances_the_stack_fails_loudly_naming_it()
    {
        using var t = new LuaTestHost();
        var lua = t.Lua;
        // Pops its argument before pushing its result: Lua would take a wrong value as the result.
        var unbalanced = new LuaCallable(lua, "Test.Unbalanced", (s, L) =>
        {
            LuaStack.Pop(L, 1);
            ClrToLua.PushInteger(L, 7);
            return 1;
        });
        LuaStack.PushGlobals(lua.L);
        lua.PushCallable(unbalanced);
        lua.SetField(-2, "Unbalanced");
        LuaStack.Pop(lua.L, 1);

        var results = lua.DoString("return pcall(function()\n  local v = Unbalanced(1)\n  return v\nend)", "balance");
        Assert.Equal(false, results[0]);
        Assert.Equal("balance:2: Lua stack unbalanced by Test.Unbalanced: 1 argument(s) in and 1 result(s) out should leave 2 value(s), it left 1 and reported 1 result(s)",
            results[1]);
        Assert.Null(lua.DoString("Unbalanced(1)"));
        Assert.Contains("Lua stack unbalanced by Test.Unbalanced", lua.LastError);
    }

    [Fact]
    public void Room_the_stack_cannot_make_is_refused_before_anything_is_pushed()
    {
        using var t = new LuaTestHost();
        var top = LuaStack.Top(t.Lua.L);
        LuaStack.Reserve(t.Lua.L, 100);
        var e = Assert.Throws<LuaStackException>(() => LuaStack.Reserve(t.Lua.L, 2_000_000));
        Assert.Equal("the Lua stack cannot grow by 2000000 values", e.Message);
        Assert.Equal(top, LuaStack.Top(t.Lua.L));
    }
}
