using System.Numerics;
using Tarn.ContentBuilder;
using Tarn.Desktop.Autoplay;
using Tarn.Engine;
using TarnCore;
using TarnGame;

namespace Tarn.Integration.Tests;

/// <summary>
/// Each folder of examples/ built by the real builder and started headless from its scene 0, as the game starts:
/// the script's scene turns, the button's press changes its text, and the bot wins the battle stage.
/// </summary>
public sealed class ExampleTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("tarn-example-").FullName;
    private EngineHost _host;

    public void Dispose()
    {
        _host?.Dispose();
        Directory.Delete(_root, true);
    }

    /// <summary>Builds examples/<paramref name="name"/> into a folder of the test and boots it with updates off.</summary>
    private EngineHost Boot(string name, string gameServer = null) =>
        BootFolder(Path.Combine(GameScreen.RepositoryRoot(), "examples", name), gameServer);

    private EngineHost BootFolder(string source, string gameServer = null)
    {
        // The builder loads the bundles back in a world of its own: the last start's goes first.
        _host?.Dispose();
        _host = null;
        var content = Path.Combine(_root, "StreamingAssets");
        new ContentBuild(source, content).Run(force: true);
        return Start(new GameComposition
        {
            Engine = new EngineOptions { StreamingAssetsPath = content, PersistentDataPath = Path.Combine(_root, "data") },
            UpdateMode = false,
            GameServer = gameServer,
        });
    }

    /// <summary>A fresh host of the composition, on which the game starts from its scene 0.</summary>
    private EngineHost Start(GameComposition composition)
    {
        _host?.Dispose();
        _host = composition.CreateHost();
        _host.World.Log.PinnedOn = true;
        Assert.True(GameBoot.Start(_host.World, out var error), error);
        return _host;
    }

    private bool Logged(string prefix) => _host.Log.Lines.Any(l => l.Message.StartsWith(prefix, StringComparison.Ordinal));

    // A sample reads clean: no error, and no warning but those of the C modules this machine lacks.
    private void AssertNoErrorsOrWarnings() =>
        Assert.DoesNotContain(_host.Log.Lines, l => l.Level == LogLevel.Error
                                                    || (l.Level == LogLevel.Warning && !l.Message.StartsWith("Lua module ", StringComparison.Ordinal)));

    [Fact]
    public void The_scene_script_loads_its_scene_and_turns_the_block_with_the_moon_going_round()
    {
        var host = Boot("scene-script");
        Assert.True(host.RunUntil(() => Logged("scene-script: the Turntable scene is up"), 600), "the scene did not come up");
        var block = GameObject.Find("Block").Transform;
        var moon = GameObject.Find("Moon").Transform;
        var turned = block.Rotation;
        var moonAt = moon.Position;

        host.RunFrames(30);
        Assert.True(Quaternion.Dot(turned, block.Rotation) < 0.99f, "the block did not turn");
        Assert.True(Vector3.Distance(moonAt, moon.Position) > 0.5f, "the moon did not move");
        // 90 degrees a second: a full turn within five seconds of game time.
        Assert.True(host.RunUntil(() => Logged("scene-script: turn 1 done"), 300), "no full turn was logged");
        Assert.Contains(host.Log.Lines, l => l.Message == "scene-script: Main.lua is running");
        AssertNoErrorsOrWarnings();
    }

    [Fact]
    public void A_tap_on_the_ui_buttons_button_changes_the_counters_text()
    {
        var host = Boot("ui-button");
        Assert.True(host.RunUntil(() => Logged("ui-button: the button is up"), 600), "the view did not come up");
        Assert.Equal("Not pressed yet", GameScreen.Text("Txt_Count"));

        GameScreen.TapOn(host, "Btn_Press");
        Assert.Equal("Pressed once", GameScreen.Text("Txt_Count"));
        Assert.True(Logged("ui-button: pressed 1"));
        GameScreen.TapOn(host, "Btn_Press");
        Assert.Equal("Pressed 2 times", GameScreen.Text("Txt_Count"));

        // A tap beside the button presses nothing.
        var button = GameScreen.Find("Btn_Press")!;
        var corner = button.LocalToGlobal(Vector2.Zero);
        GameScreen.Tap(host, corner.X - 40, corner.Y - 40);
        Assert.Equal("Pressed 2 times", GameScreen.Text("Txt_Count"));
        AssertNoErrorsOrWarnings();
    }

    [Fact]
    public void The_bot_wins_the_battle_stage_with_its_two_soldiers_and_it_starts_again()
    {
        var host = Boot("battle-stage");
        Assert.True(host.RunUntil(() => Logged("battle-stage: the stage is up"), 600), "the stage did not come up");
        Assert.Equal("Battle", SceneManager.GetActiveScene().Name);
        Assert.Equal("第 1 / 1 关", GameScreen.Text("Txt_Stage"));
        Assert.Equal("×6", GameScreen.Text("Txt_Bullet"));

        host.World.Input.Provider = new AutoplayBot();
        Assert.True(host.RunUntil(() => Logged("battle-stage: won, "), 6000), "the bot did not win the stage");
        var won = host.Log.Lines.First(l => l.Message.StartsWith("battle-stage: won, ", StringComparison.Ordinal)).Message;
        // Both soldiers pay (10 + 15) and the battle its reward (50); the barrel may be shot too (5).
        Assert.Matches(@"^battle-stage: won, (75|80) coins, \d head shots, [1-3] stars$", won);
        Assert.Contains(host.Log.Lines, l => l.Message == "autoplay: stage 1 won");
        Assert.True(host.RunUntil(() => host.Log.Lines.Count(l => l.Message == "battle-stage: the stage is up") == 2, 600), "the stage did not start again");
        AssertNoErrorsOrWarnings();
    }

    [Fact]
    public void The_static_data_sample_reads_every_row_of_its_own_table_onto_its_card()
    {
        var host = Boot("static-data");
        Assert.True(host.RunUntil(() => Logged("static-data: 5 birds shown"), 600), "the card did not come up");
        Assert.Equal(new[] { "Grey Heron", "Common Buzzard", "Barn Owl", "Kingfisher", "Great Tit" },
            Enumerable.Range(1, 5).Select(i => RowText(i, "Txt_Name")));
        Assert.Equal("185 cm", RowText(1, "Txt_Wingspan"));
        Assert.Equal("5 rows from Release/db/birds.db", GameScreen.Text("Txt_Footer"));
        AssertNoErrorsOrWarnings();
    }

    /// <summary>
    /// The update-publish sample as its README runs it: built with a key of its own, the same content published and
    /// served on 127.0.0.1 ("up to date"), then a changed edition published and downloaded by the same build.
    /// </summary>
    [Fact]
    public async Task The_update_publish_sample_is_up_to_date_then_downloads_and_shows_the_published_edition()
    {
        var source = Path.Combine(GameScreen.RepositoryRoot(), "examples", "update-publish");
        var content = Path.Combine(_root, "StreamingAssets");
        var site = Path.Combine(_root, "site");
        using var key = SigningKey.LoadOrCreate(Path.Combine(_root, "keys", "update-publish-key.pem"));
        new ContentBuild(source, content, signingKey: key).Run(force: true);
        var publish = new ContentBuild(source, Path.Combine(_root, "next"), signingKey: key);
        publish.Run(force: true);
        publish.Publish(site);
        // The next edition is built now: the builder loads its bundles back in a world of its own, one world at a time.
        var next = Path.Combine(_root, "next-src");
        FileTree.Copy(source, next);
        // The copy's shared paths still mean the examples' neighbours.
        File.WriteAllText(Path.Combine(next, SourceTree.SharedFile), File.ReadAllText(Path.Combine(source, SourceTree.SharedFile))
            .Replace("\": \"../", $"\": \"{Path.GetDirectoryName(source)}/"));
        var edition = Path.Combine(next, "lua", "Edition.lua");
        File.WriteAllText(edition, File.ReadAllText(edition).Replace("number = 1", "number = 2").Replace("First edition", "Second edition"));
        var second = new ContentBuild(next, Path.Combine(_root, "next2"), signingKey: key);
        second.Run(force: true);
        await using var server = await Tarn.Game.Tests.net.LoopbackHttpServer.StartAsync();
        server.Handler = ctx => Tarn.Game.Tests.net.StaticFiles.Serve(site, ctx);
        var composition = new GameComposition
        {
            Engine = new EngineOptions { StreamingAssetsPath = content, PersistentDataPath = Path.Combine(_root, "data") },
            UpdateMode = true,
            UpdateUrl = server.BaseUrl + "/",
        };
        Assert.Contains("update-publish: edition 1 shown (First edition)", StartUntilShown(composition));
        Assert.Contains(_lines, l => l.StartsWith("update check: up to date with publish ", StringComparison.Ordinal));

        second.Publish(site);
        Assert.Contains("update-publish: edition 2 shown (Second edition)", StartUntilShown(composition));
        Assert.Contains("download success ", _lines);
        Assert.Equal("2", GameScreen.Text("Txt_Edition"));
    }

    /// <summary>
    /// The game-server sample against the reference server started as its README starts it (its command line and
    /// wire only): it enters, each press of its button reports a result whose answer brings the new table, and a later
    /// start enters under the same name with the identity it kept.
    /// </summary>
    [Fact]
    public void The_game_server_sample_enters_and_a_press_reports_a_result_the_server_ranks()
    {
        var probe = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        probe.Start();
        var port = ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        var psi = new System.Diagnostics.ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Tarn.GameServer.dll"), "--port", port.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", Path.Combine(_root, "server") })
            psi.ArgumentList.Add(a);
        using var server = System.Diagnostics.Process.Start(psi)!;
        try
        {
            WaitForListening(port);
            var host = Boot("game-server", $"127.0.0.1:{port}");
            // The socket works in real time: frames of a virtual millisecond while it does, ten seconds at most.
            host.FrameDelta = 0.001;
            Assert.True(RunRealUntil(host, () => Logged("game-server: entered the game as Sample")), "the sample did not enter the game");
            Assert.Equal("online as Sample", GameScreen.Text("Txt_Status"));
            Assert.Equal("no scores yet", GameScreen.Text("Txt_Rows"));

            GameScreen.TapOn(host, "Btn_Report");
            Assert.True(RunRealUntil(host, () => Logged("game-server: result reported: best 100, rank 1")), "no answer to the result");
            GameScreen.TapOn(host, "Btn_Report");
            Assert.True(RunRealUntil(host, () => Logged("game-server: result reported: best 200, rank 1")), "no answer to the second result");
            Assert.Equal("1.  Sample   200   ★★", GameScreen.Text("Txt_Rows"));
            AssertNoErrorsOrWarnings();

            // A second start enters again under the same name with the identity the first one kept.
            host = Boot("game-server", $"127.0.0.1:{port}");
            host.FrameDelta = 0.001;
            Assert.True(RunRealUntil(host, () => Logged("game-server: entered the game as Sample")), "the second start did not enter");
            Assert.True(RunRealUntil(host, () => GameScreen.Text("Txt_Rows") == "1.  Sample   200   ★★"), "the second start did not show the table");
        }
        finally
        {
            server.Kill();
            server.WaitForExit(10_000);
        }
    }

    private static void WaitForListening(int port)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (true)
        {
            try
            {
                using var c = new System.Net.Sockets.TcpClient();
                c.Connect(System.Net.IPAddress.Loopback, port);
                return;
            }
            catch (System.Net.Sockets.SocketException) when (clock.Elapsed < TimeSpan.FromSeconds(20))
            {
                Thread.Sleep(50);
            }
        }
    }

    /// <summary>Steps frames while real sockets work, until <paramref name="done"/> holds; false after ten seconds.</summary>
    private static bool RunRealUntil(EngineHost host, Func<bool> done)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(10)) return false;
            host.Step();
            Thread.Sleep(1);
        }
        return true;
    }

    private List<string> _lines = new();

    /// <summary>A fresh start of the built folder on the same data folder, until the card is up; gives the log.</summary>
    private List<string> StartUntilShown(GameComposition composition)
    {
        var host = Start(composition);
        // The update check goes over real sockets: frames of a virtual millisecond each while it waits.
        host.FrameDelta = 0.001;
        RunRealUntil(host, () => Logged("update-publish: edition "));
        _lines = _host.Log.Lines.Select(l => l.Message).ToList();
        Assert.DoesNotContain(_host.Log.Lines, l => l.Level == LogLevel.Error);
        return _lines;
    }

    private static string RowText(int row, string child) => ((GameScreen.Find("Row" + row) as Tarn.UI.UiComponent)?.GetChild(child) as Tarn.UI.UiTextField)?.Text;

    /// <summary>
    /// The least a content folder needs: a scene list whose scene 0 holds GameMain (here the game's, shared) and
    /// Main.lua. Without the script the start-up stops with a line naming it, even with no tip table to word it.
    /// </summary>
    [Theory]
    [InlineData(true, "LaunchOk")]
    [InlineData(false, "start-up stopped: 游戏启动失败 · The game could not start: Lua script file Main.lua was not found")]
    public void The_least_content_boots_and_without_its_main_script_stops_saying_so(bool withMain, string line)
    {
        var source = Path.Combine(_root, "least");
        Directory.CreateDirectory(Path.Combine(source, "scenes"));
        File.WriteAllText(Path.Combine(source, "scenes", "SceneList.json"), """["Main"]""");
        File.WriteAllText(Path.Combine(source, SourceTree.SharedFile),
            $$"""{ "scenes/Main.json": "{{Path.Combine(GameScreen.RepositoryRoot(), "content", "scenes", "Main.json")}}" }""");
        if (withMain)
        {
            Directory.CreateDirectory(Path.Combine(source, "lua"));
            File.WriteAllText(Path.Combine(source, "lua", "Main.lua"), """
                function Main() end
                function LaunchOk() TarnCore.LogUtil.Log("LaunchOk") end
                """);
        }

        var host = BootFolder(source);
        Assert.True(host.RunUntil(() => Logged(line), 300), string.Join("\n", host.Log.Lines.Select(l => l.Message)));
        Assert.Equal(!withMain, host.Log.Lines.Any(l => l.Level == LogLevel.Error));
    }
}
