/*
 * Checks that game state reached through static members belongs to the current EngineHost world
 * and ends with it. The tests change state in one world, dispose that host, and then look at a
 * second world or at the objects left over from the first. GameContext.Current holds the parts
 * made on demand, in the order they were made, and the last test fixes the order in which they are
 * disposed. Hosts are therefore created one after another, never side by side.
 */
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
        /// <summary>
        /// Counts deliveries; the bus finds OnPing by its name, so the handler is public and a
        /// missed or unwanted call shows up here.
        /// </summary>
        public int Calls;

        public void OnPing() => Calls++;
    }

    [Fact]
    public void A_second_world_starts_with_fresh_game_state()
    {
        var listener = new Listener();
        using (new EngineHost())
        {
            // Each value set in this block differs from what the second world is expected to
            // report, so a setting that leaked across would be noticed.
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
        // The same path was added in the first world; true here means the list of search paths no
        // longer remembers it.
        Assert.True(AssetBundleManager.AddFullPath("assets/extra/?", false));
        Assert.Empty(AssetBundleInfo.TestUse);
        Assert.Equal("", ResourceLoad.GetLanguageMark());
        Assert.Equal("", UiConfig.DefaultFont);
        Assert.False(InstanceManager.Instance.ContainManager(InstanceManager.DebugName));
        Assert.Equal(0, listener.Calls);
    }

    [Fact]
    public void A_second_world_gets_a_fresh_battle_store_random_source_and_server_client()
    {
        BattleDataManager store;
        RandomCreator random;
        using (new EngineHost())
        {
            store = BattleDataManager.GetInstance();
            // Neither 1 bullet nor battle 9 is a starting value: the next world must report battle
            // 1 and 5 bullets.
            store.SetBulletCount(1);
            store.SetBattleId(9);
            random = RandomCreator.Instance;
            // Drawing one number moves the generator on, so the four seeds checked in the next
            // world show a new generator and not merely an unused one.
            random.lfsr113();
            var client = new MinaClient();
            Assert.Same(store, BattleDataManager.GetInstance());
            Assert.Same(random, RandomCreator.Instance);
            Assert.Same(client, MinaClient.app);
            // The store and the random source are parts of the context, which is what ties their
            // lifetime to the world.
            Assert.Contains(store, GameContext.Current.Parts);
            Assert.Contains(random, GameContext.Current.Parts);
        }

        using var second = new EngineHost();
        var nextStore = BattleDataManager.GetInstance();
        Assert.NotSame(store, nextStore);
        Assert.Equal((1, 5), (nextStore.GetBattleId(), nextStore.GetBulletCount()));
        var nextRandom = RandomCreator.Instance;
        Assert.NotSame(random, nextRandom);
        Assert.Equal((5UL, 13UL, 29UL, 137UL), (nextRandom.GetZ1(), nextRandom.GetZ2(), nextRandom.GetZ3(), nextRandom.GetZ4()));
        // The first world's client ended with it, so this world may have its own.
        Assert.Null(MinaClient.app);
        var nextClient = new MinaClient();
        Assert.Same(nextClient, MinaClient.app);
        // Destroyed by hand while its world is still alive; the next test covers the client that
        // nobody destroys.
        nextClient.destroy();
    }

    [Fact]
    public void A_server_client_left_open_is_destroyed_when_its_world_ends()
    {
        var host = new EngineHost();
        using var server = new net.GameServerStub();
        var client = new MinaClient();
        client.ConnectServer("127.0.0.1", server.Port);
        server.Accept();
        // The connection completes on real time, outside the frame steps, so the test polls,
        // giving up after ten seconds with a failed assertion and not a hang.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!client.IsConnecting() && DateTime.UtcNow < deadline) Thread.Sleep(1);
        Assert.True(client.IsConnecting());

        host.Dispose();

        Assert.False(client.IsConnecting());
        // The log object stays readable after its host is disposed, which lets the test see what
        // was written during the teardown.
        Assert.True(host.Log.Contains("MinaClient::destroy()"));
    }

    [Fact]
    public void The_end_of_the_world_closes_the_databases_the_run_opened()
    {
        var path = Path.Combine(_box.UpdateDir, DbName);
        StaticDataFile.Create(path, "CREATE TABLE item (id INTEGER);");
        AppliedIndex.Admit(path);
        // Booted only after the database file exists and is admitted. This host belongs to the
        // sandbox, so the test ends the world through the sandbox's Host.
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
        // With no world the try call still reports success and no exceeded bound, so a sender does
        // not take the dropped event for a full queue.
        Assert.True(Event.tryFireOut("ping", 10, out var exceeded));
        Assert.Null(exceeded);

        using var next = new EngineHost();
        // Draining the new world's queue would deliver the event if it had been kept somewhere
        // outside the ended world.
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
        // Start makes no parts by itself; they appear on first use, and asking for one again adds
        // no second entry.
        Assert.Empty(context.Parts);
        var tips = TipCenter.Instance;
        var files = FileUtils.Instance;
        Assert.Same(files, FileUtils.Instance);
        // The order of the list matters, as the parts are disposed from its end.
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
        // After the end a part can no longer be made, since nothing would be left to dispose it.
        Assert.Throws<ObjectDisposedException>(() => context.Get(() => new List<int>()));
    }
}
