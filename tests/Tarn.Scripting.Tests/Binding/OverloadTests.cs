/*
 * Checks which CLR overload a Lua call reaches, using the Counter fixture on a fresh host for each
 * case.
 */
using Tarn.Scripting.Tests.Fixtures;

namespace Tarn.Scripting.Tests.Binding;

public class OverloadTests
{
    /// <summary>
    /// The receiver is Counter.New(4), hence "counter 4"; Describe(1, 2) shows the sum, 3.
    /// Arguments left out of Greet take their defaults.
    /// </summary>
    [Theory]
    [InlineData("c:Describe(3)", "int 3")]
    [InlineData("c:Describe(2.5)", "double 2.5")]
    [InlineData("c:Describe('x')", "string x")]
    [InlineData("c:Describe(c)", "counter 4")]
    [InlineData("c:Describe(1, 2)", "pair 3")]
    [InlineData("c:Greet()", "hi world;")]
    [InlineData("c:Greet('bo')", "hi bo;")]
    [InlineData("c:Greet('bo', 2)", "hi bo;hi bo;")]
    [InlineData("Test.Counter.New(8).Value", 8L)]
    [InlineData("Test.Counter.New().Value", 0L)]
    public void The_overload_is_chosen_by_argument_count_and_types(string expression, object expected)
    {
        using var t = LuaBoundHost.Create();
        Assert.Equal(expected, t.Eval("local c = Test.Counter.New(4); return " + expression));
    }

    [Fact]
    public void No_matching_overload_is_a_script_error()
    {
        using var t = LuaBoundHost.Create();
        // pcall turns the error into a returned string. The listed types begin with the receiver,
        // hence userdata before boolean.
        var message = t.Eval("local ok, e = pcall(function() return Test.Counter.New():Describe(true) end); return e") as string;
        Assert.Contains("no overload of 'Counter.Describe' takes (userdata, boolean)", message);
    }
}
