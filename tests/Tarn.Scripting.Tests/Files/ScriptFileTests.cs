/*
 * Covers how a Lua state finds script files: DoFile and require ask the FileReader delegate, and
 * require then tries the SearchPaths directories. It also checks that LuaDirectoryReader serves
 * files only from below its root. Tests that need real files make a temporary directory and delete
 * it in a finally block, so a failed assert leaves nothing behind.
 */
namespace Tarn.Scripting.Tests.Files;

public class ScriptFileTests
{
    [Theory]
    [InlineData("Main")]
    [InlineData("Main.lua")]
    public void Main_and_Main_lua_read_the_same_file(string name)
    {
        using var t = new LuaTestHost();
        var asked = new List<string>();
        t.Lua.FileReader = file =>
        {
            // Recording each request proves that both spellings end in a single request for
            // 'Main.lua', with no first try under the bare name.
            asked.Add(file);
            return file == "Main.lua" ? "loaded = 'main'"u8.ToArray() : null;
        };
        Assert.NotNull(t.Lua.DoFile(name));
        Assert.Equal(new[] { "Main.lua" }, asked);
        Assert.Equal("main", t.Eval("return loaded"));
    }

    [Fact]
    public void Require_reads_modules_through_the_reader_then_the_search_paths()
    {
        using var t = new LuaTestHost();
        var dir = Directory.CreateTempSubdirectory("tarn-lua-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(dir, "game"));
            File.WriteAllText(Path.Combine(dir, "game", "disk.lua"), "return 'from disk'");
            t.Lua.SearchPaths.Add(dir);
            // Null means the reader has no such file, which sends require on to the search paths.
            // Dots in a module name arrive as slashes: 'game.reader' is asked for as
            // 'game/reader.lua'.
            t.Lua.FileReader = file => file == "game/reader.lua" ? "return 'from reader'"u8.ToArray() : null;
            Assert.Equal("from reader", t.Eval("return require 'game.reader'"));
            Assert.Equal("from disk", t.Eval("return require 'game.disk'"));
            Assert.Null(t.Lua.DoString("require 'game.none'"));
            Assert.True(t.Log.Contains("no script 'game/none.lua' in the script reader"));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void The_directory_reader_stays_below_its_root()
    {
        var dir = Directory.CreateTempSubdirectory("tarn-lua-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(dir, "a.lua"), "x");
            var reader = new LuaDirectoryReader(Path.Combine(dir, "sub"));
            Directory.CreateDirectory(Path.Combine(dir, "sub"));
            // The target exists on disk, so null here comes from the root check and not from a
            // missing file. The absolute path below must be refused in the same way.
            Assert.Null(reader.Read("../a.lua"));
            Assert.Null(reader.Read(Path.Combine(dir, "a.lua")));
            // The same file is readable once its own directory is the root.
            Assert.NotNull(new LuaDirectoryReader(dir).Read("a.lua"));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
