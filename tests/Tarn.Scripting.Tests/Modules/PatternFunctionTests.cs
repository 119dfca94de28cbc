/*
 * Compares the pattern functions of a sandboxed state with those of a plain LuaState, then checks
 * the limits that the sandboxed ones add. Results runs an expression under pcall and turns its
 * outcome, error or values, into one text, so that failing calls can be compared like successful
 * ones. The limit tests use the same text to find the error, then run another chunk to show that
 * the state still works.
 */
using Tarn.Engine;

namespace Tarn.Scripting.Tests.Modules;

/// <summary>The bounded pattern functions scripts get answer as the string library does, and stop where it would not.</summary>
public class PatternFunctionTests
{
    /// <summary>
    /// The caller owns the host and disposes it. Sandbox comes before any test expression, as it
    /// decides which string functions the expression sees.
    /// </summary>
    private static LuaTestHost Sandboxed()
    {
        var t = new LuaTestHost();
        t.Lua.Sandbox();
        return t;
    }

    /// <summary>Every result of <paramref name="expression"/>, as one text, or the error it raised.</summary>
    private static string Results(LuaState lua, string expression) => (string)lua.DoString($$"""
        local r = table.pack(pcall(function() return {{expression}} end))
        local parts = {}
        for i = 1, r.n do parts[i] = type(r[i]) .. ":" .. tostring(r[i]) end
        return table.concat(parts, " ")
        """)[0];

    /// <summary>
    /// Rows cover ordinary matches, edges and malformed patterns. 'hello' has five letters, so an
    /// empty pattern still matches at 6, one past the end, and gives nil at 7. The row with 33
    /// captures goes one over the library's limit of 32 and must raise the same error. A new
    /// expression must not return a table or function, as tostring would print an address that
    /// differs between the states.
    /// </summary>
    [Theory]
    [InlineData("string.find('hello world', 'o w')")]
    [InlineData("string.find('hello world', 'o', 6)")]
    [InlineData("string.find('hello', 'l', -2)")]
    [InlineData("string.find('hello', 'l', -100)")]
    [InlineData("string.find('hello', 'x', 10)")]
    [InlineData("string.find('hello', '', 6)")]
    [InlineData("string.find('hello', '', 7)")]
    [InlineData("string.find('a.b', '.', 1, true)")]
    [InlineData("string.find('a+b', '+', 1, true)")]
    [InlineData("string.find('key = value', '(%w+)%s*=%s*(%w+)')")]
    [InlineData("string.find('abc', '^b')")]
    [InlineData("string.find('abc', 'c$')")]
    [InlineData("string.find('a$c', '$c')")]
    [InlineData("string.match('2027-01-04', '(%d+)-(%d+)-(%d+)')")]
    [InlineData("string.match('  trim  ', '^%s*(.-)%s*$')")]
    [InlineData("string.match('THE (quick) fox', '%((%a+)%)')")]
    [InlineData("string.match('f(a(b)c)d', '%b()')")]
    [InlineData("string.match('hello', '()ll()')")]
    [InlineData("string.match('xyzzy', '(z)%1')")]
    [InlineData("string.match('THE quick', '%f[%a]%a+', 4)")]
    [InlineData("string.match('abc123', '[%a]+')")]
    [InlineData("string.match('abc123', '[^%a]+')")]
    [InlineData("string.match('a-z', '[a%-z]+')")]
    [InlineData("string.match('x]y', '[]]')")]
    [InlineData("string.match('aaa', 'a-b')")]
    [InlineData("string.match('aaab', 'a-b')")]
    [InlineData("string.match('ab', 'a?b?c?')")]
    [InlineData("string.match('中文abc', '[\\128-\\255]+')")]
    [InlineData("string.match('hello', '.-(l+)(.*)')")]
    [InlineData("string.match('x', '%')")]
    [InlineData("string.match('x', '[a')")]
    [InlineData("string.match('x', '(x')")]
    [InlineData("string.match('x', 'x)')")]
    [InlineData("string.match('x', '%1')")]
    [InlineData("string.match('x', '%f')")]
    [InlineData("string.match('x', '%b')")]
    [InlineData("select('#', string.match('x', string.rep('()', 33)))")]
    [InlineData("string.gsub('hello world', 'o', '0')")]
    [InlineData("string.gsub('hello world', 'o', '0', 1)")]
    [InlineData("string.gsub('hello', '', '-')")]
    [InlineData("string.gsub('abc', '%w', '%0%0')")]
    [InlineData("string.gsub('abc', '(%w)', '[%1]')")]
    [InlineData("string.gsub('a,b', ',', '%%')")]
    [InlineData("string.gsub('abc', 'b', '%2')")]
    [InlineData("string.gsub('abc', 'b', '%')")]
    [InlineData("string.gsub('$name is $age', '%$(%w+)', { name = 'Ann', age = 7 })")]
    [InlineData("string.gsub('$name', '%$(%w+)', { name = true })")]
    [InlineData("string.gsub('$x', '%$(%w+)', { x = false })")]
    [InlineData("string.gsub('a b', '%w', function(c) return c:upper() end)")]
    [InlineData("string.gsub('a b', '%w', function(c) end)")]
    [InlineData("string.gsub('abc', '^a', 'x')")]
    [InlineData("string.gsub('abc', 'x*', '-')")]
    [InlineData("string.gsub('abc', '.', 5)")]
    [InlineData("string.gsub('abc', '.', {})")]
    [InlineData("string.gsub('abc', '.', print == nil)")]
    [InlineData("('x'):rep(3):gsub('x', 'yy')")]
    [InlineData("(function() local r = {} for k, v in string.gmatch('a=1, b=2', '(%w+)=(%w+)') do r[#r + 1] = k .. v end return table.concat(r, ';') end)()")]
    [InlineData("(function() local r = {} for w in ('one two  three'):gmatch('%a+') do r[#r + 1] = w end return table.concat(r, ',') end)()")]
    [InlineData("(function() local r = {} for w in ('abc'):gmatch('') do r[#r + 1] = '.' end return #r end)()")]
    [InlineData("(function() local r = {} for w in ('abcd'):gmatch('.', 3) do r[#r + 1] = w end return table.concat(r) end)()")]
    [InlineData("(function() local r = {} for a, b in ('hello'):gmatch('()(l)') do r[#r + 1] = a .. b end return table.concat(r, ',') end)()")]
    public void A_pattern_call_answers_as_the_string_library_does(string expression)
    {
        using var bounded = Sandboxed();
        using var library = new LuaState();
        // For find('hello world', 'o w') both texts are "boolean:true number:5 number:7". The type
        // prefix tells the number 1 from the string "1", and the count from table.pack keeps nil
        // results in the text.
        Assert.Equal(Results(library, expression), Results(bounded.Lua, expression));
    }

    /// <summary>
    /// None of the subjects has the b that the pattern ends on, so each way to divide the letters
    /// is tried. Five lazy items over 5000 letters can be divided in some 10^16 ways from the first
    /// start alone. In Lua a * after a capture is a plain star, so the second row is only
    /// quadratic, and its 100000 letters still make billions of steps.
    /// </summary>
    [Theory]
    [InlineData("string.find(string.rep('a', 5000), '.-.-.-.-.-b')")]
    [InlineData("string.match(string.rep('a', 100000), '(.-)*(.-)*b')")]
    [InlineData("string.gsub(string.rep('a', 3000), '.-.-.-b', 'x')")]
    [InlineData("(function() for _ in string.gmatch(string.rep('a', 4000), 'a-a-a-a-b') do end end)()")]
    public void A_backtracking_pattern_is_stopped_with_an_error_the_script_can_catch(string expression)
    {
        using var t = Sandboxed();
        // The pcall inside Results catches the error, so it arrives here as text after
        // "boolean:false".
        Assert.Contains("pattern too complex", Results(t.Lua, expression));
        Assert.Equal("after", t.Eval("return 'after'"));
    }

    [Fact]
    public void A_replacement_past_the_heap_cap_is_a_memory_error()
    {
        using var t = Sandboxed();
        // The result would be 2^20 times 100 bytes, about 100 MiB, against a cap of 32 MiB. The
        // subject itself takes 1 MiB, so it fits and the failure comes from building the
        // replacement.
        t.Lua.HeapLimit = 32L * 1024 * 1024;
        Assert.Contains("not enough memory", Results(t.Lua, "string.gsub(string.rep('x', 1 << 20), 'x', string.rep('y', 100))"));
        // The cap stays in force, and a small chunk must still run under it.
        Assert.Equal(3L, t.Eval("return 1 + 2"));
        // The script caught the memory error itself, so nothing may be logged at error level.
        Assert.DoesNotContain(t.Log.Lines, l => l.Level == LogLevel.Error);
    }
}
