using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text.Json.Nodes;
using Tarn.ContentBuilder;
using Tarn.Engine;
using Tarn.GameServer;
using Tarn.UI;
using TarnCore;

namespace Tarn.Integration.Tests;

/// <summary>The shipped game and scripts, headless, against the reference game server on 127.0.0.1.</summary>
public sealed class OnlinePlayTests : IAsyncLifetime
{
    private readonly string _root = Directory.CreateTempSubdirectory("tarn-online-").FullName;
    private readonly ConcurrentQueue<string> _serverLog = new();
    private readonly string _content;
    private EngineHost _host;
    private GameServer.GameServer _server;

    public OnlinePlayTests()
    {
        _content = Path.Combine(_root, "StreamingAssets");
        new ContentBuild(Path.Combine(RepositoryRoot(), "content"), _content).Run(force: true);
        NativeEnvironment.Set("QELCORE_DATA_DIR", Path.Combine(_root, "qelcore"));
        // The desktop account logs in under the name the game enters the server with before the login.
        NativeEnvironment.Set("QELCORE_ACCOUNT_NAME", "Player");
    }

    public Task InitializeAsync() => Task.CompletedTask;

    public async Task DisposeAsync()
    {
        _host?.Dispose();
        if (_server != null) await _server.DisposeAsync();
        Directory.Delete(_root, true);
    }

    private int StartServer()
    {
        _server = new GameServer.GameServer(new ServerOptions { Port = 0 }, _serverLog.Enqueue);
        _server.Start();
        return _server.Port;
    }

    /// <summary>Names the game server in the built gameconfig.json, as a player would edit it.</summary>
    private void ConfigureGameServer(string address)
    {
        var path = Path.Combine(_content, "gameconfig.json");
        var config = JsonNode.Parse(File.ReadAllText(path))!.AsObject();
        config["gameServer"] = address;
        File.WriteAllText(path, config.ToJsonString());
    }

    private void StartGame()
    {
        _host = new EngineHost(new EngineOptions
        {
            RethrowExceptions = true,
            StreamingAssetsPath = _content,
            PersistentDataPath = Path.Combine(_root, "data"),
        });
        _host.World.Log.PinnedOn = true;
        Assert.True(GameBoot.Start(_host.World, out var error), error);
        Assert.True(_host.RunUntil(() => Logged("menu ready"), 3000), "the menu was not reached");
    }

    private bool Logged(string line) => _host.Log.Lines.Any(l => l.Message == line);

    /// <summary>Steps frames while the socket works on its own threads, until the condition holds or ten seconds pass.</summary>
    private bool RunUntilAnswered(Func<bool> done)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(10))
        {
            _host.RunFrames(1);
            if (done()) return true;
            Thread.Sleep(1);
        }
        return false;
    }

    /// <summary>Logs in as the desktop account ("Player") and opens the camp's best-score board when it has one.</summary>
    private void EnterCamp()
    {
        GameScreen.TapOn(_host, "Btn_Login");
        Assert.True(RunUntilAnswered(() => GameScreen.Find("Btn_Battle1") != null), "logging in did not lead to the camp");
        OpenBoard();
    }

    private void OpenBoard()
    {
        if (GameScreen.Find("Btn_Board") != null) GameScreen.TapOn(_host, "Btn_Board");
    }

    private static string BoardText(string child) => GameScreen.Find("Com_ScoreBoard") is UiComponent board ? ((UiTextField)board.GetChild(child)).Text : null;

    private void Report(int battle, int score, int stars) =>
        InstanceManager.Lua.Lua.DoString($"require('Online').ReportBattle({battle}, {score}, {stars})");

    [Fact]
    public void The_game_enters_the_server_reports_a_won_battle_and_the_camp_shows_the_table_it_answers()
    {
        var port = StartServer();
        _server.Board.Submit(1, "Bo", 250, 2, out _);
        ConfigureGameServer("127.0.0.1:" + port);
        StartGame();
        Assert.True(RunUntilAnswered(() => Logged("online: entered the game as Player")), "the game did not enter the server");

        EnterCamp();
        Assert.Equal("在线 Online · Player", BoardText("Txt_Status"));
        Assert.Equal("1.  Bo   250   ★★", BoardText("Txt_Rows"));

        // The battle driver reports a won battle with its score.
        Report(1, 400, 3);
        Assert.True(RunUntilAnswered(() => BoardText("Txt_Rows")?.StartsWith("1.  Player   400   ★★★", StringComparison.Ordinal) == true),
            "the board did not show the server's answer: " + BoardText("Txt_Rows"));
        Assert.Equal("1.  Player   400   ★★★\n2.  Bo   250   ★★", BoardText("Txt_Rows"));
        Assert.Equal(new ScoreEntry("Player", 400, 3, 2), _server.Board.Table(1)[0]);
        Assert.True(Logged("online: battle 1 reported, best 400, rank 1"));

        // The camp built again (back from a battle) shows the table it already has.
        InstanceManager.Lua.Lua.DoString("require('Camp').Show()");
        _host.RunFrames(2);
        OpenBoard();
        Assert.Equal("1.  Player   400   ★★★\n2.  Bo   250   ★★", BoardText("Txt_Rows"));

        // After the login the game enters again under the account's name, and its results count for that name.
        InstanceManager.Lua.Lua.DoString("require('Online').SetPlayer('狙击手')");
        Assert.True(RunUntilAnswered(() => Logged("online: entered the game as 狙击手")));
        Report(1, 250, 1);
        Assert.True(RunUntilAnswered(() => _server.Board.Table(1).Count == 3));
        Assert.True(RunUntilAnswered(() => BoardText("Txt_Rows") == "1.  Player   400   ★★★\n2.  Bo   250   ★★\n3.  狙击手   250   ★"),
            BoardText("Txt_Rows"));
        Assert.Equal("在线 Online · 狙击手", BoardText("Txt_Status"));
        Assert.DoesNotContain(_host.Log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public async Task A_lost_server_leaves_the_camp_playable_and_marked_offline()
    {
        ConfigureGameServer("127.0.0.1:" + StartServer());
        StartGame();
        Assert.True(RunUntilAnswered(() => Logged("online: entered the game as Player")));
        EnterCamp();

        await _server.DisposeAsync();
        _server = null;
        Assert.True(RunUntilAnswered(() => Logged("online: connection to the game server lost, playing offline")));
        _host.RunFrames(1);
        Assert.Equal("离线 Offline", BoardText("Txt_Status"));
        GameScreen.TapOn(_host, "Btn_Battle1");
        Assert.True(_host.RunUntil(() => SceneManager.GetActiveScene().Name == "Battle", 600), "the battle did not start offline");
    }

    [Fact]
    public void A_name_the_server_refuses_leaves_the_game_offline()
    {
        ConfigureGameServer("127.0.0.1:" + StartServer());
        StartGame();
        Assert.True(RunUntilAnswered(() => Logged("online: entered the game as Player")));
        var name = new string('x', ResultRules.MaxPlayerLength + 1);
        InstanceManager.Lua.Lua.DoString($"require('Online').SetPlayer('{name}')");
        Assert.True(RunUntilAnswered(() => Logged($"online: the game server refused to enter as {name} (result 2), playing offline")));
        EnterCamp();
        Assert.Equal("离线 Offline", BoardText("Txt_Status"));
    }

    [Fact]
    public void An_unreachable_server_is_one_log_line_and_the_game_plays_offline()
    {
        var closed = new TcpListener(IPAddress.Loopback, 0);
        closed.Start();
        var port = ((IPEndPoint)closed.LocalEndpoint).Port;
        closed.Stop();
        ConfigureGameServer("127.0.0.1:" + port);
        StartGame();
        var line = $"online: game server 127.0.0.1:{port} not reachable, playing offline";
        Assert.True(RunUntilAnswered(() => Logged(line)));
        EnterCamp();
        Assert.Equal("离线 Offline", BoardText("Txt_Status"));
        GameScreen.TapOn(_host, "Btn_Battle1");
        Assert.True(_host.RunUntil(() => SceneManager.GetActiveScene().Name == "Battle", 600), "the battle did not start offline");
    }

    [Theory]
    [InlineData("", "online: no game server configured, playing offline")]
    [InlineData("localhost", "online: game server address 'localhost' is not host:port, playing offline")]
    [InlineData("127.0.0.1:99999", "online: game server address '127.0.0.1:99999' is not host:port, playing offline")]
    public void Without_a_usable_server_the_camp_has_no_board_and_nothing_is_an_error(string address, string line)
    {
        ConfigureGameServer(address);
        StartGame();
        Assert.True(Logged(line));
        EnterCamp();
        Assert.NotNull(GameScreen.Find("Btn_Battle1"));
        Assert.Null(GameScreen.Find("Btn_Board"));
        Assert.Null(GameScreen.Find("Com_ScoreBoard"));
        Report(1, 100, 1);
        _host.RunFrames(3);
        Assert.DoesNotContain(_host.Log.Lines, l => l.Level == LogLevel.Error);
    }

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Tarn.sln"))) return dir.FullName;
        throw new InvalidOperationException("The repository root (Tarn.sln) is not above " + AppContext.BaseDirectory);
    }
}
