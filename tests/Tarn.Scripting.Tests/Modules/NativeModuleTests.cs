/*
 * Checks how a LuaState opens native modules: which ones, in what order, and where they are looked
 * for. Each test makes its own LuaTestHost, passes a list of modules to OpenNativeModules, then
 * looks at OpenedModules, the log or the result of a require in Lua.
 */
namespace Tarn.Scripting.Tests.Modules;

public class NativeModuleTests
{
    [Fact]
    public void Cjson_safe_is_required_without_any_directory_search()
    {
        using var t = new LuaTestHost();
        var asked = new List<string>();
        // Records each file name asked for and finds nothing, so a require that fell back to
        // searching files would show up in the list.
        t.Lua.FileReader = file => { asked.Add(file); return null; };
        t.Lua.OpenNativeModules(LuaNativeModules.CJson);
        t.Eval("package.path = ''; package.cpath = ''");
        Assert.Equal("{\"a\":1}", t.Eval("return require('cjson.safe').encode({a = 1})"));
        Assert.Equal(true, t.Eval("local v, e = require('cjson.safe').decode('{'); return v == nil and e ~= nil"));
        // The decoded number arrives as a double, so the expected value must be 2.0; a boxed
        // integer would not be equal.
        Assert.Equal(2.0, t.Eval("return require('cjson').decode('[1,2]')[2]"));
        Assert.Empty(asked);
    }

    [Fact]
    public void The_modules_open_in_order_and_the_codecs_are_the_layers_own()
    {
        using var t = new LuaTestHost();
        t.Lua.OpenNativeModules(LuaNativeModules.Libraries);
        // Compares the sequence, so a skipped module or a changed order fails here.
        Assert.Equal(new[] { "pb", "sproto.core", "protobuf.c", "lpeg", "bit", "socket.core" }, t.Lua.OpenedModules);
        Assert.Equal(0, t.Log.Count("skipped"));
        // match returns the position after the match: 'ab' covers 1 and 2, so 3.
        Assert.Equal(3L, t.Eval("return require('lpeg').match(require('lpeg').P('ab'), 'abc')"));
        Assert.Equal(6L, t.Eval("return require('bit').bor(2, 4)"));
        Assert.Equal("function", t.Eval("return type(require('socket.core').gettime)"));
        Assert.Equal("function function function function", t.Eval(
            "return type(require('pb').encode) .. ' ' .. type(require('sproto.core').pack) .. ' ' .. " +
            "type(require('sproto').parse) .. ' ' .. type(require('protobuf').decode)"));
    }

    [Fact]
    public void A_same_named_library_on_the_module_paths_does_not_shadow_the_bundled_codecs()
    {
        var dir = Directory.CreateTempSubdirectory("tarn-modules-");
        try
        {
            // Text files under library names: loading one could not give a working module, so the
            // checks below pass only with the bundled codecs.
            foreach (var file in new[] { "pb.so", "sproto.so", "protobuf.so", LuaLibrary.HelperFile })
                File.WriteAllText(Path.Combine(dir.FullName, file), "not a library");
            using var t = new LuaTestHost();
            t.Lua.OpenNativeModules(LuaNativeModules.Libraries.Where(m => m.Bundled), new[] { dir.FullName });
            Assert.Equal(new[] { "pb", "sproto.core", "protobuf.c" }, t.Lua.OpenedModules);
            Assert.Equal("0A 00", t.Eval("return require('pb').tohex('\\10\\0')"));
        }
        finally
        {
            // The state was declared inside the try block, so it is already disposed when its
            // directory is deleted.
            dir.Delete(true);
        }
    }

    [Fact]
    public void A_module_table_entry_with_a_missing_opener_is_skipped()
    {
        using var t = new LuaTestHost();
        // The library name is a known one but the opener does not exist. The entry must be logged
        // and passed over, not throw.
        t.Lua.OpenNativeModules(new[] { new LuaNativeModule("fake", "cjson.so", "luaopen_fake") });
        Assert.Empty(t.Lua.OpenedModules);
        Assert.Equal(1, t.Log.Count("Lua module fake skipped: luaopen_fake not found"));
    }
}
