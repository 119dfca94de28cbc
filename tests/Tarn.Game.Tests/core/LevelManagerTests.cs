/*
 * Drives LevelManager through real scene loads with Lua functions as callbacks. The constructor
 * writes four small scene files, makes them the build list and defines Lua functions that append
 * to a global table named calls. Each test starts a load with LoadLevel, runs frames so that the
 * load can proceed, and then compares the joined table, the current scene name and IsInTransition.
 * A load ends with either the completion or the failure function; without a failure function a bad
 * index leaves the manager in transition.
 */
using Tarn.Engine;
using TarnCore;

namespace Tarn.Game.Tests.core;

public sealed class LevelManagerTests : IDisposable
{
    private readonly string _scenes = Directory.CreateTempSubdirectory("tarn-scenes-").FullName;
    private readonly EngineHost _host = new();
    private readonly LevelManager _level;
    private readonly LuaManager _lua;

    public LevelManagerTests()
    {
        // Each scene holds one root object named after it, so finding that object proves which
        // scene was loaded.
        foreach (var name in new[] { "Main", "Login", "Game", "Battle" })
            File.WriteAllText(Path.Combine(_scenes, name + ".json"), $$"""{ "objects": [ { "name": "{{name}} Root" } ] }""");
        // The order of the names sets the build indices used below: Main 0, Login 1, Game 2,
        // Battle 3. An index such as 9 is therefore invalid.
        SceneManager.Configure(new SceneBuildList("Main", "Login", "Game", "Battle"), new DirectorySceneSource(_scenes));
        _lua = InstanceManager.Lua;
        _lua.Lua.DoString("""
            calls = {}
            function onProgress(p) calls[#calls + 1] = "p" .. p end
            function onLoaded() calls[#calls + 1] = "done" end
            function onLoadedFirst() calls[#calls + 1] = "first done" end
            function onFailed(reason) calls[#calls + 1] = "failed: " .. reason end
            """);
        _level = InstanceManager.Level;
    }

    public void Dispose()
    {
        // The host goes first, so no load is still running when the scene files are deleted.
        _host.Dispose();
        Directory.Delete(_scenes, true);
    }

    /// <summary>
    /// Joins the recorded calls in order, for example "p0.5,done"; an empty table gives an empty
    /// string.
    /// </summary>
    private string Calls() => (string)_lua.Lua.DoString("return table.concat(calls, ',')")[0];

    [Fact]
    public void A_quick_load_reports_completion_once_and_no_progress()
    {
        _level.LoadLevel((int)SceneName.Battle, _lua.GetLuaFunction("onProgress"), _lua.GetLuaFunction("onLoaded"));
        // The target index is visible at once, before a frame has run and before the scene is
        // loaded.
        Assert.Equal(3, _level.currentMapID);
        _host.RunFrames(5);
        // A progress function was passed too, but a load this small completes without reporting
        // progress.
        Assert.Equal("done", Calls());
        Assert.Equal("Battle", _level.GetSceneName());
        Assert.NotNull(GameObject.Find("Battle Root"));
        Assert.False(_level.IsInTransition);
    }

    [Fact]
    public void A_second_load_replaces_the_first_ones_calls_and_null_calls_report_nothing()
    {
        _level.LoadLevel(1, null, _lua.GetLuaFunction("onLoadedFirst"));
        // Started before a frame has run, so the first load is still pending; "first done" must
        // not appear in the result.
        _level.LoadLevel(2, null, _lua.GetLuaFunction("onLoaded"));
        _host.RunFrames(5);
        Assert.Equal("done", Calls());
        Assert.Equal("Game", _level.GetSceneName());

        _level.LoadLevel(1, null, null);
        _host.RunFrames(5);
        // The table is not cleared between the loads, so this is the earlier "done"; the load
        // without functions added nothing but still switched the scene.
        Assert.Equal("done", Calls());
        Assert.Equal("Login", _level.GetSceneName());
    }

    [Fact]
    public void Slow_loads_report_each_frames_progress_before_completing()
    {
        // 2000 objects against 300 steps per frame spread the load over several frames, and the 20
        // frames run below are enough to finish it.
        var big = string.Join(",", Enumerable.Range(0, 2000).Select(i => $$"""{ "name": "o{{i}}" }"""));
        File.WriteAllText(Path.Combine(_scenes, "Game.json"), $$"""{ "objects": [ {{big}} ] }""");
        SceneManager.AsyncStepsPerFrame = 300;
        _level.LoadLevel(2, _lua.GetLuaFunction("onProgress"), _lua.GetLuaFunction("onLoaded"));
        _host.RunFrames(20);
        var calls = Calls().Split(',');
        Assert.Equal("done", calls[^1]);
        // More than three entries means at least three progress calls before the final "done".
        Assert.True(calls.Length > 3);
        Assert.All(calls[..^1], c => Assert.StartsWith("p", c));
        Assert.Equal(1, calls.Count(c => c == "done"));
    }

    [Fact]
    public void An_invalid_index_is_reported_and_the_manager_stays_loading()
    {
        _level.LoadLevel(9, _lua.GetLuaFunction("onProgress"), _lua.GetLuaFunction("onLoaded"));
        Assert.Equal(9, _level.currentMapID);
        _host.RunFrames(3);
        Assert.Equal("", Calls());
        // With no failure function to call, the invalid index only produces a log error, and the
        // transition never ends by itself within these frames.
        Assert.True(_level.IsInTransition);
        Assert.Contains(_host.Log.Lines, l => l.Level == LogLevel.Error);
    }

    [Theory]
    [InlineData("{ \"objects\": [ { \"name\": \"a\" }, ", "Scene 'Game' (build index 2) cannot be loaded: ")]
    [InlineData(null, "Scene 'Game' (build index 2) cannot be loaded: its file was not found")]
    public void A_scene_that_cannot_be_loaded_ends_the_load_with_one_failure_call_and_the_scene_showing_stays(string text, string reason)
    {
        var file = Path.Combine(_scenes, "Game.json");
        // Null stands for a missing file; the other case writes JSON that breaks off in the middle
        // of the list.
        if (text == null) File.Delete(file);
        else File.WriteAllText(file, text);
        // Puts Login on screen first, so the test can tell that the failed load left the showing
        // scene alone.
        SceneManager.LoadScene(1);

        _level.LoadLevel((int)SceneName.Game, _lua.GetLuaFunction("onProgress"), _lua.GetLuaFunction("onLoaded"), _lua.GetLuaFunction("onFailed"));
        _host.RunFrames(10);

        // The reason may hold commas: the progress calls are what comes before the one failure call.
        var calls = Calls();
        // Splits the record by position. With "p0,failed: x" the index is 3, and the part before
        // it, "p0,", leaves just "p0" once empty entries are removed. With no progress calls the
        // part is empty and the check on it passes.
        var failed = calls.IndexOf("failed: ", StringComparison.Ordinal);
        Assert.True(failed >= 0, calls);
        Assert.StartsWith("failed: " + reason, calls[failed..]);
        Assert.Equal(failed, calls.LastIndexOf("failed: ", StringComparison.Ordinal));
        Assert.All(calls[..failed].Split(',', StringSplitOptions.RemoveEmptyEntries), c => Assert.StartsWith("p", c));
        Assert.False(_level.IsInTransition);
        Assert.Equal("Login", _level.GetSceneName());
        // Bad scene data is logged once, not once per frame.
        Assert.Single(_host.Log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void An_invalid_index_is_reported_to_a_failure_function_and_ends_the_load()
    {
        _level.LoadLevel(9, _lua.GetLuaFunction("onProgress"), _lua.GetLuaFunction("onLoaded"), _lua.GetLuaFunction("onFailed"));
        _host.RunFrames(3);
        // An exact match, so neither progress nor completion was reported for the invalid index.
        Assert.Equal("failed: Scene with build index 9 is not in the build list", Calls());
        Assert.False(_level.IsInTransition);
    }

    [Fact]
    public void A_failure_function_may_start_the_next_load_and_a_loaded_scene_never_calls_it()
    {
        // The function starts a new load from inside the failure call. The manager must have
        // finished with the failed load before calling it; clearing its state afterwards would
        // wipe out the new load's functions and transition.
        _lua.Lua.DoString("""
            function retry(reason)
              calls[#calls + 1] = "failed"
              InstanceManager.Level:LoadLevel(TarnGame.SceneName.Battle:ToInt(), nil, onLoaded, onFailed)
            end
            """);
        File.Delete(Path.Combine(_scenes, "Game.json"));
        _level.LoadLevel((int)SceneName.Game, null, _lua.GetLuaFunction("onLoaded"), _lua.GetLuaFunction("retry"));
        _host.RunFrames(10);

        // One failure from Game and one completion from Battle. Battle was given onFailed as well,
        // and a "failed: " entry would show if it had been called.
        Assert.Equal("failed,done", Calls());
        Assert.Equal("Battle", _level.GetSceneName());
        Assert.False(_level.IsInTransition);
    }
}
