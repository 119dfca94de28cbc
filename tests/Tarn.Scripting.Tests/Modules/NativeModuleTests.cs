/*
 * Checks how OpenNativeModules makes native Lua modules available to require, and what happens
 * when one is missing. Modules that open are listed in OpenedModules in order; a missing one is
 * skipped with a single warning and does not stop the others. The tests use the real cjson, lpeg,
 * bit and socket modules, so these must be present where they run.
 */
namespace Tarn.Scripting.Tests.Modules;

public class NativeModuleTests
{
    [Fact]
    public void Cjson_safe_is_required_without_any_directory_search()
    {
        using var t = new LuaTestHost();
        var asked = new List<string>();
        // Records each request and finds nothing, so the empty list at the end proves that require
        // never went looking for a script.
        t.Lua.FileReader = file => { asked.Add(file); return null; };
        t.Lua.OpenNativeModules(LuaNativeModules.CJson);
        t.Eval("package.path = ''; package.cpath = ''");
        Assert.Equal("{\"a\":1}", t.Eval("return require('cjson.safe').encode({a = 1})"));
        // The safe variant returns nil and a message for bad JSON, where plain cjson raises an
        // error.
        Assert.Equal(true, t.Eval("local v, e = require('cjson.safe').decode('{'); return v == nil and e ~= nil"));
        // Lua arrays start at 1, so index 2 is the second element; decoded numbers arrive as
        // doubles.
        Assert.Equal(2.0, t.Eval("return require('cjson').decode('[1,2]')[2]"));
        Assert.Empty(asked);
    }

    [Fact]
    public void The_system_modules_open_in_order_and_missing_ones_are_skipped_with_one_warning()
    {
        using var t = new LuaTestHost();
        t.Lua.OpenNativeModules(LuaNativeModules.Libraries);
        Assert.Equal(new[] { "lpeg", "bit", "socket.core" }, t.Lua.OpenedModules);
        foreach (var missing in new[] { "pb", "sproto.core", "protobuf.c" })
            Assert.Equal(1, t.Log.Count($"Lua module {missing} skipped"));
        // An lpeg match returns the position after the matched text: 'ab' fills 1 and 2, giving 3.
        Assert.Equal(3L, t.Eval("return require('lpeg').match(require('lpeg').P('ab'), 'abc')"));
        Assert.Equal(6L, t.Eval("return require('bit').bor(2, 4)"));
        Assert.Equal("function", t.Eval("return type(require('socket.core').gettime)"));
    }

    [Fact]
    public void A_module_table_entry_with_a_missing_opener_is_skipped()
    {
        using var t = new LuaTestHost();
        // The entry names an opener that does not exist, and the warning must say which function
        // was not found.
        t.Lua.OpenNativeModules(new[] { new LuaNativeModule("fake", "cjson.so", "luaopen_fake") });
        Assert.Empty(t.Lua.OpenedModules);
        Assert.Equal(1, t.Log.Count("Lua module fake skipped: luaopen_fake not found"));
    }
}
