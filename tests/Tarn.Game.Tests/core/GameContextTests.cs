using Tarn.Engine;
using Tarn.Game.Tests.resources;
using Tarn.UI;
using TarnCore;
using TarnGame;

namespace Tarn.Game.Tests.core;

public sealed class GameContextTests : IDisposable
{
    private const string DbName = "db/static.db";

    private readonly ResourceSandbox _box = new();

    public void Dispose() => _box.Dispose();

    public sealed class Listener
    {
        public int Calls;

        public void OnPing() => Calls++;
    }

    [Fact]
    public void A_second_world_starts_with_fresh_game_state()
    {
        var listener = new Listener();
        using (new EngineHost())
        {
            SoundUtil.SetSoundOff(0);
            SoundUtil.SetBGMPath("Audio/other");
            VibratetUtil.SetVibrateOff(0);
            Event.registerOut("ping", listener, nameof(Listener.OnPing));
            Event.pause();
            AssetBundleManager.AddFullPath("assets/extra/?", false);
            AssetBundleInfo.TestUse["somewhere"] = 3;
            ResourceLoad.CurLang = LanguageType.En;
            UiConfig.DefaultFont = "other";
            _ = InstanceManager.Debug;
            Assert.True(InstanceManager.Instance.ContainManager(InstanceManager.DebugName));
        }

        using var second = new EngineHost();
        Assert.Equal(1, SoundUtil.GetSoundOff());
        Assert.Equal("Audio/rain", SoundUtil.GetBGMPath());
        Assert.Equal(1, VibratetUtil.GetVibrateOff());
        Assert.False(Event.isPause());
        Assert.False(Event.hasRegisterOut("ping"));
        Assert.True(AssetBundleManager.AddFullPath("assets/extra/?", false));
        Assert.Empty(AssetBundleInfo.TestUse);
        Assert.Equal("", ResourceLoad.GetLanguageMark());
        Assert.Equal("", UiConfig.DefaultFont);
        Assert.False(InstanceManager.Instance.ContainManager(InstanceManager.DebugName));
        Assert.Equal(0, listener.Calls);
    }

    [Fact]
    public void The_end_of_the_world_closes_the_databases_the_run_opened()
    {
        var path = Path.Combine(_box.UpdateDir, DbName);
        StaticDataFile.Create(path, "CREATE TABLE item (id INTEGER);");
        _box.Boot();
        ResourceLoad.InitSearchPaths();
        var db = SQLite.Create(DbName);
        Assert.True(db.IsOpen);

        _box.Host.Dispose();

        Assert.False(db.IsOpen);
        Assert.Equal(0, StaticDataFile.OpenDescriptors(path));
    }

    [Fact]
    public void Events_fired_after_the_world_ended_are_dropped()
    {
        var listener = new Listener();
        using (new EngineHost())
            Event.registerOut("ping", listener, nameof(Listener.OnPing));

        Event.fireOut("ping");
        Assert.True(Event.tryFireOut("ping", 10, out var exceeded));
        Assert.Null(exceeded);

        using var next = new EngineHost();
        Event.processOutEvents();
        Assert.Equal(0, listener.Calls);
    }

    [Fact]
    public void Start_up_makes_the_context_after_the_toolkit_state_and_the_world_ends_both()
    {
        using var host = new EngineHost();
        var context = GameContext.Start(host.World);
        Assert.Same(context, GameContext.Current);
        Assert.NotNull(host.World.GetLayer<UiContext>());
        Assert.Empty(context.Parts);
        var tips = TipCenter.Instance;
        var files = FileUtils.Instance;
        Assert.Same(files, FileUtils.Instance);
        Assert.Equal(new object[] { tips, files }, context.Parts);
    }

    private sealed class First(List<string> ended) : IDisposable
    {
        public void Dispose() => ended.Add("first");
    }

    private sealed class Second(List<string> ended) : IDisposable
    {
        public void Dispose() => ended.Add("second");
    }

    [Fact]
    public void The_parts_end_newest_first_when_the_world_ends_and_a_part_made_inside_another_ends_after_it()
    {
        var ended = new List<string>();
        var host = new EngineHost();
        var context = GameContext.Current;
        // The second part asks for the first while it is made: the first is made, and so ends, before it.
        context.Get(() =>
        {
            context.Get(() => new First(ended));
            return new Second(ended);
        });
        host.Dispose();

        Assert.Equal(new[] { "second", "first" }, ended);
        Assert.Throws<ObjectDisposedException>(() => context.Get(() => new List<int>()));
    }
}
