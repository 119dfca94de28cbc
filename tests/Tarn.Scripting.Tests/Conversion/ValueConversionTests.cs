/*
 * Checks how values cross between Lua and CLR in both directions: plain values, tables, vectors,
 * collections and delegates. Tests that need the Counter fixture create a LuaBoundHost, the others
 * a plain LuaTestHost. Values a script returns as tables or functions come back as handles, which
 * the tests dispose of.
 */
using System.Numerics;
using Tarn.Scripting.Tests.Fixtures;

namespace Tarn.Scripting.Tests.Conversion;

public class ValueConversionTests
{
    [Theory]
    [InlineData("return nil", null)]
    [InlineData("return true", true)]
    [InlineData("return 42", 42L)]
    [InlineData("return 4.5", 4.5)]
    [InlineData("return '\u00e9t\u00e9 \u4e2d\u6587'", "\u00e9t\u00e9 \u4e2d\u6587")]
    public void Lua_values_become_clr_values(string chunk, object expected)
    {
        using var t = new LuaTestHost();
        Assert.Equal(expected, t.Eval(chunk));
    }

    /// <summary>
    /// Each value goes out as an argument, through Echo on a bound object, and back as a result.
    /// </summary>
    [Theory]
    [InlineData(null, "nil")]
    [InlineData(true, "boolean")]
    [InlineData(7, "number")]
    [InlineData(2.5f, "number")]
    [InlineData("\u4e2d", "string")]
    public void Clr_values_become_lua_values_and_come_back(object value, string luaType)
    {
        using var t = LuaBoundHost.Create();
        using var f = Assert.IsType<LuaFunction>(t.Eval("return function(v) return type(v), Test.Counter.New():Echo(v) end"));
        var results = f.Invoke(value);
        Assert.Equal(luaType, results[0]);
        // Numbers are compared as double, since the CLR type may change on the way: 7 leaves as
        // int, and a long that comes back is widened to 7.0. Other values must return equal as
        // they are.
        Assert.Equal(value is int or float ? Convert.ToDouble(value) : value, results[1] is long l ? (double)l : results[1]);
    }

    [Fact]
    public void A_table_where_any_value_goes_is_a_table_handle()
    {
        using var t = new LuaTestHost();
        using var table = Assert.IsType<LuaTable>(t.Eval("return { 'a', 'b', name = 'n', n = 3 }"));
        // Length counts only the sequence 'a', 'b'; the named keys are left out. A missing key
        // reads as null.
        Assert.Equal(2, table.Length);
        Assert.Equal("b", table[2]);
        Assert.Equal("n", table["name"]);
        Assert.Equal(3L, table["n"]);
        Assert.Null(table["missing"]);
    }

    [Fact]
    public void A_typed_result_is_read_as_asked()
    {
        using var t = new LuaTestHost();
        t.Eval("function Count() return 12 end function Word() return 'w' end");
        using var count = t.Lua.GetFunction("Count");
        Assert.True(count.TryInvoke(out int n));
        Assert.Equal(12, n);
        using var word = t.Lua.GetFunction("Word");
        // A result of the wrong type makes TryInvoke return false and log the reason, with no
        // exception.
        Assert.False(word.TryInvoke(out int _));
        Assert.True(t.Log.Contains("number expected, got string"));
    }

    [Fact]
    public void Vectors_and_quaternions_are_value_tables_with_arithmetic()
    {
        using var t = LuaBoundHost.Create();
        // Scale gives (2, 4, 6), and adding one gives (3, 5, 7). The identity rotation leaves
        // forward at (0, 0, 1), and (3, 4, 0) has length 5.
        var results = t.Lua.DoString(@"
            local c = Test.Counter.New()
            local v = c:Scale(Vector3(1, 2, 3), 2) + Vector3.one
            local q = c:Identity() * Vector3.forward
            return v, v.y, getmetatable(v) == Vector3, q, Vector3.Magnitude(Vector3(3, 4, 0))");
        Assert.Equal(new Vector3(3, 5, 7), results[0]);
        Assert.Equal(5.0, results[1]);
        Assert.Equal(true, results[2]);
        Assert.Equal(new Vector3(0, 0, 1), results[3]);
        Assert.Equal(5.0, results[4]);
    }

    [Fact]
    public void Quaternion_euler_matches_the_engine()
    {
        using var t = new LuaTestHost();
        var q = (Quaternion)t.Eval("return Quaternion.Euler(30, 45, 60)");
        var expected = Tarn.Engine.EulerMath.FromEuler(30, 45, 60);
        // A dot product near 1 compares all four components at once. The negated quaternion,
        // though the same rotation, would give -1 and fail.
        Assert.True(Quaternion.Dot(q, expected) > 0.99999f, $"{q} vs {expected}");
    }

    /// <summary>
    /// Lua tables are passed where Counter takes collections, and Range goes the other way. Its
    /// result is indexed from 1, so [4] is the last of four elements.
    /// </summary>
    [Theory]
    [InlineData("c:Sum({1, 2, 3})", 6L)]
    [InlineData("c:CountAll({'a', 'b'})", 2L)]
    [InlineData("c:Total({a = 1, b = 2, c = 4})", 7L)]
    [InlineData("#c:Range(4)", 4L)]
    [InlineData("c:Range(4)[4]", 4L)]
    public void Tables_convert_to_arrays_lists_and_dictionaries(string expression, object expected)
    {
        using var t = LuaBoundHost.Create();
        Assert.Equal(expected, t.Eval("local c = Test.Counter.New(); return " + expression));
    }

    [Fact]
    public void A_lua_function_becomes_the_same_delegate_each_time()
    {
        using var t = LuaBoundHost.Create();
        // Unsubscribe works only if the function converts to a delegate equal to the subscribed
        // one. Otherwise Set(2) would be recorded too, #seen would be 2 and Changed would not be
        // nil. Apply(4) goes through the assigned function and gives 40.
        var results = t.Lua.DoString(@"
            local c = Test.Counter.New()
            local seen = {}
            local function on(v) seen[#seen + 1] = v end
            c:Subscribe(on)
            c:Set(1)
            c:Unsubscribe(on)
            c:Set(2)
            c.Transformer = function(x) return x * 10 end
            return #seen, seen[1], c:Apply(4), c.Changed == nil");
        Assert.Equal(new object[] { 1L, 1L, 40L, true }, results);
    }

    [Fact]
    public void A_delegate_made_from_a_function_goes_back_to_scripts_as_that_function()
    {
        using var t = LuaBoundHost.Create();
        // Reading the property must unwrap the delegate to the original function, as == on Lua
        // functions compares identity.
        Assert.Equal(true, t.Eval("local c = Test.Counter.New(); local f = function(x) return x end; c.Transformer = f; return c.Transformer == f"));
    }

    [Fact]
    public void Numbers_of_the_wrong_kind_are_argument_errors()
    {
        using var t = LuaBoundHost.Create();
        // The receiver counts as argument 1, so the first value in the parentheses is reported as
        // #2.
        var message = (string)t.Eval("local ok, e = pcall(function() Test.Counter.New():Add('x', 1) end); return e");
        Assert.Contains("bad argument #2 to 'Counter.Add' (number expected, got string)", message);
        // 1.5 is refused for an integer property and not rounded.
        message = (string)t.Eval("local ok, e = pcall(function() Test.Counter.New().Value = 1.5 end); return e");
        Assert.Contains("number has no integer representation", message);
    }
}
