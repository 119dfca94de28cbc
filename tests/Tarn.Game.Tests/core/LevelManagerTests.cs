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
        foreach (var name in new[] { "Main", "Login", "Game", "Battle" })
            File.WriteAllText(Path.Combine(_scenes, name + ".json"), $$"""{ "objects": [ { "name": "{{name}} Root" } ] }""");
        SceneManager.Configure(new SceneBuildList("Main", "Login", "Game", "Battle"), new DirectorySceneSource(_scenes));
        _lua = InstanceManager.Lua;
        _lua.Lua.DoString("""
            calls = {}
            function onProgress(p) calls[#calls + 1] = "p" .. p end
            function onLoaded() calls[#calls + 1] = "done" end
            function onLoadedFirst() calls[#calls + 1] = "first done" end
            """);
        _level = InstanceManager.Level;
    }

    public void Dispose()
    {
        _host.Dispose();
        Directory.Delete(_scenes, true);
    }

    private string Calls() => (string)_lua.Lua.DoString("return table.concat(calls, ',')")[0];

    [Fact]
    public void A_quick_load_reports_completion_once_and_no_progress()
    {
        _level.LoadLevel((int)SceneName.Battle, _lua.GetLuaFunction("onProgress"), _lua.GetLuaFunction("onLoaded"));
        Assert.Equal(3, _level.currentMapID);
        _host.RunFrames(5);
        Assert.Equal("done", Calls());
        Assert.Equal("Battle", _level.GetSceneName());
        Assert.NotNull(GameObject.Find("Battle Root"));
        Assert.False(_level.IsInTransition);
    }

    [Fact]
    public void A_second_load_replaces_the_first_ones_calls_and_null_calls_report_nothing()
    {
        _level.LoadLevel(1, null, _lua.GetLuaFunction("onLoadedFirst"));
        _level.LoadLevel(2, null, _lua.GetLuaFunction("onLoaded"));
        _host.RunFrames(5);
        Assert.Equal("done", Calls());
        Assert.Equal("Game", _level.GetSceneName());

        _level.LoadLevel(1, null, null);
        _host.RunFrames(5);
        Assert.Equal("done", Calls());
        Assert.Equal("Login", _level.GetSceneName());
    }

    [Fact]
    public void Slow_loads_report_each_frames_progress_before_completing()
    {
        var big = string.Join(",", Enumerable.Range(0, 2000).Select(i => $$"""{ "name": "o{{i}}" }"""));
        File.WriteAllText(Path.Combine(_scenes, "Game.json"), $$"""{ "objects": [ {{big}} ] }""");
        SceneManager.AsyncStepsPerFrame = 300;
        _level.LoadLevel(2, _lua.GetLuaFunction("onProgress"), _lua.GetLuaFunction("onLoaded"));
        _host.RunFrames(20);
        var calls = Calls().Split(',');
        Assert.Equal("done", calls[^1]);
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
        Assert.True(_level.IsInTransition);
        Assert.Contains(_host.Log.Lines, l => l.Level == LogLevel.Error);
    }
}
