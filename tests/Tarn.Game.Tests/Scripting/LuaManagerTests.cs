/*
 * Exercises the Lua script host reached through the static InstanceManager.Lua, from opening its
 * modules to closing its state. Each test first builds a ScriptHostFixture from file name and
 * source pairs, since the manager is then read from that static and the fixture's Host supplies
 * the log and the frames. The scripts leave their results in Lua globals, which the tests read
 * back by running a further chunk with DoString.
 */
using Tarn.Engine;
using Tarn.Scripting;
using TarnCore;

namespace Tarn.Game.Tests.Scripting;

public class LuaManagerTests
{
    /// <summary>
    /// The two counters are set when the file is loaded, so started reads nil before the file has
    /// run, 0 once it is loaded and 1 after Main has been called.
    /// </summary>
    private const string MainScript = @"
        local json = require 'cjson.safe'
        started = 0
        frames = 0
        function Main() started = started + 1 end
        function Update(dt, udt) frames = frames + 1 end
        CShartCallUtil = { PlayFlyCoin = function(count, point) return count, point.x + point.y end }";

    [Fact]
    public void Creation_opens_the_modules_and_binds_the_classes_without_running_a_script()
    {
        using var f = new ScriptHostFixture(("Main.lua", MainScript));
        AssertOpenedAndBound(f);
    }

    /// <summary>
    /// Takes the fixture only for its log; the Lua state comes from InstanceManager. It must run
    /// before anything loads Main.lua, because it expects the global Main to be nil.
    /// </summary>
    internal static void AssertOpenedAndBound(ScriptHostFixture f)
    {
        var lua = InstanceManager.Lua.Lua;
        // Compares the order as well as the names, so opening the modules in another sequence
        // fails here.
        Assert.Equal(new[] { "pb", "sproto.core", "protobuf.c", "lpeg", "bit", "socket.core", "cjson", "cjson.safe" }, lua.OpenedModules);
        Assert.Equal(0, f.Host.Log.Count("skipped"));
        // The C# string is verbatim, so Lua itself reads the decimal escapes \10\0 as the bytes 10
        // and 0, which tohex gives as 0A 00.
        Assert.Equal(new object[] { "0A 00", "Ann", "function" }, lua.DoString(@"
            local sp = require('sproto').parse('.P { name 0 : string }')
            return require('pb').tohex('\10\0'), sp:decode('P', sp:encode('P', { name = 'Ann' })).name, type(require('protobuf').register)"));
        Assert.Equal(new object[] { null, "table", "table", "table" },
            lua.DoString("return Main, type(package.loaded['cjson.safe']), type(TarnCore.LogUtil), type(InstanceManager)"));
        Assert.Null(InstanceManager.Lua.Loop);
    }

    /// <summary>
    /// Both spellings must lead to the same script, so a name that already ends in .lua must not
    /// get the extension a second time.
    /// </summary>
    [Theory]
    [InlineData("Main")]
    [InlineData("Main.lua")]
    public void DoFile_reads_Lua_slash_name_dot_lua_from_the_package(string name)
    {
        using var f = new ScriptHostFixture(("Main.lua", MainScript));
        var manager = InstanceManager.Lua;
        manager.DoFile(name);
        Assert.Equal(new object[] { "function" }, manager.Lua.DoString("return type(Main)"));
    }

    [Fact]
    public void InitStart_runs_Main_once_and_then_drives_the_scripts_every_frame()
    {
        using var f = new ScriptHostFixture(("Main.lua", MainScript));
        var manager = InstanceManager.Lua;
        manager.InitStart();
        Assert.NotNull(manager.Loop);
        Assert.Same(manager.GameObject, manager.Loop.GameObject);
        f.Host.RunFrames(5);
        // Lua integers come back as long, hence 1L and 5L: one call of Main and one Update for
        // each of the five frames.
        Assert.Equal(new object[] { 1L, 5L }, manager.Lua.DoString("return started, frames"));
    }

    [Fact]
    public void A_Main_lua_without_Main_reports_the_missing_function_and_goes_no_further()
    {
        // This script loads without error but defines only x, so the single log line comes from
        // the lookup of Main and not from loading.
        using var f = new ScriptHostFixture(("Main.lua", "x = 1"));
        InstanceManager.Lua.StartMain();
        Assert.Equal(1, f.Host.Log.Count(LuaState.MissingFunctionMessage("Main")));
    }

    [Fact]
    public void Functions_are_looked_up_and_called_by_global_and_dotted_name()
    {
        using var f = new ScriptHostFixture(("Main.lua", MainScript));
        var manager = InstanceManager.Lua;
        manager.DoFile("Main");
        using (var coin = manager.GetLuaFunction("CShartCallUtil.PlayFlyCoin")) Assert.NotNull(coin);
        // A missing last part and a missing leading table both give null instead of an error.
        Assert.Null(manager.GetLuaFunction("CShartCallUtil.Missing"));
        Assert.Null(manager.GetLuaFunction("Nothing.PlayFlyCoin"));
        // The int 3 returns as the integer 3L, while the vector's float components add up to the
        // double 30.0.
        Assert.Equal(new object[] { 3L, 30.0 }, manager.CallFunction("CShartCallUtil.PlayFlyCoin", 3, new System.Numerics.Vector2(10, 20)));
        Assert.Null(manager.CallFunction("GetLaunchStepCount"));
        Assert.Equal(1, f.Host.Log.Count(LuaState.MissingFunctionMessage("GetLaunchStepCount")));
    }

    [Fact]
    public void LuaGC_collects_and_Close_releases_the_state_and_the_driver()
    {
        using var f = new ScriptHostFixture(("Main.lua", MainScript));
        var manager = InstanceManager.Lua;
        manager.InitStart();
        // Held in a local because Close sets manager.Lua to null, and the disposed state is still
        // inspected afterwards.
        var lua = manager.Lua;
        lua.DoString("garbage = {} for i = 1, 10000 do garbage[i] = {i} end garbage = nil");
        var before = lua.MemoryKb;
        manager.LuaGC();
        Assert.True(lua.MemoryKb < before);
        manager.Close();
        Assert.Null(manager.Lua);
        Assert.Null(manager.Loop);
        Assert.True(lua.IsDisposed);
        Assert.Null(manager.GetLuaFunction("Main"));
        // Nothing is asserted after this: the test passes if frames can still run once the driver
        // is gone.
        f.Host.RunFrames(2);
    }

    [Fact]
    public void Start_up_creates_the_script_host_after_the_dispatchers_and_before_the_debug_manager()
    {
        using var f = new ScriptHostFixture(("Main.lua", MainScript));
        new GameObject("GameMain").AddComponent<GameMain>();
        var holder = GameObject.Find(InstanceManager.GameName);
        var order = holder.Components.OfType<BaseManager>().Select(m => m.GetType().Name).ToArray();
        Assert.Equal(new[] { "Runloop", "LoomManager", "LuaManager", "DebugManager", "UrlManager" }, order);
        // A nil counter shows that adding GameMain creates the manager but does not yet run
        // Main.lua.
        Assert.Equal(new object[] { null }, InstanceManager.Lua.Lua.DoString("return started"));
    }
}
