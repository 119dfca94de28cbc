/*
 * Checks that the game manager passes the back key, low memory and quitting on to global Lua
 * functions, and that destroying it closes the script host. The scripts are loaded first; reading
 * InstanceManager.Game then brings the manager to life.
 */
using Tarn.Engine;
using TarnCore;

namespace Tarn.Game.Tests.Scripting;

public class GameManagerScriptTests
{
    /// <summary>
    /// Each handler appends its name to calls, so one joined string shows both which handlers ran
    /// and in what order.
    /// </summary>
    private const string Script = @"
        calls = {}
        local function note(name) return function() calls[#calls + 1] = name end end
        OnBackEvent = note('back')
        OnLowMemoryWarning = note('memory')
        OnApplicationQuit = note('quit')";

    private static object Calls() => InstanceManager.Lua.Lua.DoString("return table.concat(calls, ',')")[0];

    [Fact]
    public void Back_key_low_memory_and_quit_call_the_scripts()
    {
        using var f = new ScriptHostFixture(("Main.lua", Script));
        InstanceManager.Lua.DoFile("Main");
        _ = InstanceManager.Game;
        f.Host.Input.Key(KeyCode.Escape);
        // The frames between the two presses let the first be handled, so that they count as two.
        f.Host.RunFrames(3);
        f.Host.Input.Key(KeyCode.Escape);
        f.Host.RunFrames(3);
        f.Host.World.NotifyLowMemory();
        f.Host.World.NotifyQuit();
        Assert.Equal("back,back,memory,quit", Calls());
    }

    [Fact]
    public void Without_the_script_functions_the_reactions_go_on_silently()
    {
        using var f = new ScriptHostFixture(("Main.lua", "x = 1"));
        InstanceManager.Lua.DoFile("Main");
        _ = InstanceManager.Game;
        f.Host.Step();
        f.Host.World.NotifyQuit();
        // A missing handler is logged once and does not throw.
        Assert.Equal(1, f.Host.Log.Count("Lua function OnApplicationQuit does not exist"));
        Assert.True(f.Host.Log.Contains("OnApplicationQuit"));
    }

    [Fact]
    public void Destroying_the_game_manager_closes_the_script_host()
    {
        using var f = new ScriptHostFixture(("Main.lua", Script));
        var lua = InstanceManager.Lua;
        lua.InitStart();
        var game = InstanceManager.Game;
        f.Host.Step();
        // Kept in a local because the test needs the state after the manager has let go of it.
        var state = lua.Lua;
        EngineObject.DestroyImmediate(game);
        Assert.True(state.IsDisposed);
        Assert.Null(lua.Loop);
        f.Host.RunFrames(2);
    }
}
