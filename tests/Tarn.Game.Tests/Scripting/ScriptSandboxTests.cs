/*
 * Runs short Lua chunks through the game's script host and checks which library functions they can
 * reach. Each test builds a ScriptHostFixture before it evaluates anything, because Eval goes
 * through the InstanceManager singleton and relies on the engine and search paths the fixture has
 * started. A chunk joins its conditions with "and" and returns one boolean, so a failing row names
 * the chunk but not the condition.
 */
using Tarn.Engine;
using TarnCore;

namespace Tarn.Game.Tests.Scripting;

public class ScriptSandboxTests
{
    /// <summary>
    /// Only the first value a chunk returns is looked at. Lua booleans arrive as bool and integers
    /// as long, hence the comparisons with true and 0L.
    /// </summary>
    private static object Eval(string chunk) => InstanceManager.Lua.Lua.DoString(chunk)[0];

    /// <summary>
    /// A removed function has to be nil, not merely fail when called. In the last two rows pcall
    /// turns the error of require into false, so the chunk is true only when the changed search
    /// path finds nothing.
    /// </summary>
    [Theory]
    [InlineData("return io == nil and package.loaded.io == nil")]
    [InlineData("return os.execute == nil and os.remove == nil and os.rename == nil and os.tmpname == nil")]
    [InlineData("return os.getenv == nil and os.exit == nil")]
    [InlineData("return package.loadlib == nil and package.cpath == ''")]
    [InlineData("return dofile == nil and loadfile == nil")]
    [InlineData("return debug.getinfo == nil and debug.sethook == nil and debug.getregistry == nil and debug.getlocal == nil")]
    [InlineData("return load(string.dump(function() return 1 end)) == nil")]
    // A binary chunk however it is asked for: its mode named, an environment given, or handed over by a reader.
    [InlineData("return load(string.dump(function() return 1 end), 'b', 'b') == nil")]
    [InlineData("return load(string.dump(function() return 1 end), 'b', 'bt', {}) == nil")]
    [InlineData("local s = string.dump(function() return 1 end) return load(function() local p = s s = nil return p end) == nil")]
    [InlineData("package.path = '/etc/?'; return not pcall(require, 'passwd')")]
    [InlineData("package.path = '/usr/share/lua/5.4/?.lua'; return not pcall(require, 'socket')")]
    public void Scripts_cannot_reach_the_operating_system(string chunk)
    {
        using var f = new ScriptHostFixture();
        Assert.Equal(true, Eval(chunk));
    }

    /// <summary>
    /// The counterpart of the test above: a change that closes off more of the libraries has to
    /// keep these rows true. Helper is found through the package's Lua folder, where the fixture
    /// writes it.
    /// </summary>
    [Theory]
    [InlineData("return type(os.time()) == 'number' and type(os.clock()) == 'number' and type(os.date('%Y')) == 'string' and os.difftime(2, 1) == 1")]
    [InlineData("return load('return 1 + 1')() == 2 and load('return x', 'c', 't', { x = 5 })() == 5")]
    [InlineData("return type(debug.traceback()) == 'string'")]
    [InlineData("return string.format('%d', 3) == '3' and math.floor(2.5) == 2 and utf8.len('中文') == 2 and #table.pack(1, 2) == 2")]
    [InlineData("return require('cjson.safe').encode({ 1 }) == '[1]' and type(require('lpeg').P) == 'function'")]
    [InlineData("return coroutine.wrap(function() coroutine.yield(7) end)() == 7")]
    [InlineData("return require('Helper').value == 42")]
    public void What_the_game_needs_stays_reachable(string chunk)
    {
        using var f = new ScriptHostFixture(("Helper.lua", "return { value = 42 }"));
        Assert.Equal(true, Eval(chunk));
    }

    [Fact]
    public void Print_goes_to_the_game_log()
    {
        using var f = new ScriptHostFixture();
        // As Lua's own print, it gives the script nothing back.
        Assert.Equal(0L, Eval("return select('#', print('hello', 1, nil, true))"));
        // One call of print makes one log line, with the arguments turned into text and joined by
        // tabs; the nil in the middle keeps its place.
        Assert.Contains((LogLevel.Information, "hello\t1\tnil\ttrue"), f.Host.Log.Lines);
    }
}
