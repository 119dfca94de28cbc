/*
 * Drives start-up and shutdown through the engine host and judges them by the log, the engine
 * settings and the state of the managers. ResourceSandbox supplies the folders and boots the host
 * in the constructor, so the tests begin with a live world. Adding the GameMain component is
 * enough to run start-up; no frame is stepped for it. The GameManager tests do step one frame
 * after Init and then send pause and quit through the world.
 */
using Tarn.Engine;
using Tarn.Game.Tests.resources;
using Tarn.UI;
using TarnCore;

namespace Tarn.Game.Tests.boot;

public sealed class GameMainTests : IDisposable
{
    // Start-up touches the data folder: keep it in a temporary one.
    private readonly ResourceSandbox _box = new();
    private readonly EngineHost _host;

    public GameMainTests() => _host = _box.Boot();

    public void Dispose() => _box.Dispose();

    [Fact]
    public void Start_up_logs_the_version_first_then_silences_the_log_and_creates_the_core_managers()
    {
        new GameObject("GameMain").AddComponent<GameMain>();

        Assert.Equal("Framework version is 190921", _host.Log.Lines[0].Message);
        Assert.False(_host.World.Log.Enabled);
        // The log is already off here, so this line must leave no trace; the version line survives
        // because it was written before the switch.
        LogUtil.Log("after start-up");
        Assert.False(_host.Log.Contains("after start-up"));

        Assert.Equal(SleepTimeout.NeverSleep, Screen.SleepTimeout);
        Assert.Equal(60, Application.TargetFrameRate);
        foreach (var name in new[] { InstanceManager.RunloopName, InstanceManager.LoomName, InstanceManager.DebugName })
            Assert.True(InstanceManager.Instance.ContainManager(name), name);
        Assert.False(InstanceManager.Instance.ContainManager(InstanceManager.GameName));
    }

    [Fact]
    public void Start_up_scales_the_UI_for_a_1080_by_1920_design_and_forgets_the_UI_package_registry()
    {
        // Half the design size on both axes: 540 / 1080 and 960 / 1920 are both 0.5, so the
        // expected factor is 0.5 whichever axis the match mode weighs.
        _host.World.App.ScreenWidth = 540;
        _host.World.App.ScreenHeight = 960;
        // A different design size and match mode are set first, so the later assertions can pass
        // only if start-up replaces them.
        UiRoot.Instance.SetContentScaleFactor(100, 100, UiScreenMatchMode.MatchHeight);
        var data = Path.Combine(_box.ContentDir, "pkg", "Config", "Json", "UI_PackageData.json");
        Directory.CreateDirectory(Path.GetDirectoryName(data)!);
        File.WriteAllText(data, """{ "itemList": [ { "pkgId": "p0", "pkgName": "Main", "publishName": "Main", "relations": [] } ] }""");
        ResourceLoad.InitResourceLoad();
        ExUIPackage.LazyInitData();
        // Proves the registry was filled from the first file; without this, finding p1 later would
        // not show that anything had been forgotten.
        Assert.Equal(["p0"], ExUIPackage.Datas.Keys);
        // The start-up flow loads its package at once, so a forgotten registry shows as one read afresh.
        File.WriteAllText(data, """{ "itemList": [ { "pkgId": "p1", "pkgName": "GameUpdate", "publishName": "GameUpdate", "relations": [] } ] }""");

        new GameObject("GameMain").AddComponent<GameMain>();

        var root = UiRoot.Instance;
        Assert.Equal((1080, 1920, UiScreenMatchMode.MatchWidthOrHeight), (root.DesignWidth, root.DesignHeight, root.MatchMode));
        Assert.Equal(0.5f, root.ContentScaleFactor);
        Assert.Equal(["p1"], ExUIPackage.Datas.Keys);
    }

    [Fact]
    public void GameManager_logs_pause_resume_and_quit_and_its_destruction()
    {
        var game = InstanceManager.Game;
        game.Init();
        _host.Step();
        _host.World.NotifyPause(true);
        _host.World.NotifyPause(false);
        _host.World.NotifyQuit();
        EngineObject.DestroyImmediate(game.GameObject);

        var lines = _host.Log.Lines.Select(l => l.Message).ToArray();
        // Pausing and resuming write the same text, hence the repeated entry. The comparison is
        // exact, so an extra line from Init, the step or the teardown would fail it.
        Assert.Equal(new[] { "OnApplicationPause", "OnApplicationPause", "OnApplicationQuit", "~GameManager was destroyed" }, lines);
    }

    [Theory]
    [InlineData("", false)]
    [InlineData("function OnApplicationQuit() TarnCore.LogUtil.Log('quit called') end", true)]
    public void Quitting_closes_every_database_whether_or_not_the_scripts_define_OnApplicationQuit(string script, bool defined)
    {
        const string name = "db/static.db";
        var path = Path.Combine(_box.UpdateDir, name);
        StaticDataFile.Create(path, "CREATE TABLE t (v INTEGER); INSERT INTO t VALUES (1);");
        // The database file must exist and be admitted before the search paths are set up, and
        // SQLite.Create then finds it by its relative name.
        AppliedIndex.Admit(path);
        ResourceLoad.InitSearchPaths();
        InstanceManager.Lua.Lua.DoString(script);
        InstanceManager.Game.Init();
        _host.Step();
        var db = SQLite.Create(name);
        Assert.True(db.IsOpen);

        _host.World.NotifyQuit();

        Assert.False(db.IsOpen);
        // Checked besides IsOpen, since the flag alone would not show that the file handle was
        // given back.
        Assert.Equal(0, StaticDataFile.OpenDescriptors(path));
        Assert.Equal(defined, _host.Log.Contains("quit called"));
        Assert.Equal(!defined, _host.Log.Contains("Lua function OnApplicationQuit does not exist"));
        Assert.Contains(_host.Log.Lines, l => l.Message == "OnApplicationQuit");
    }
}
