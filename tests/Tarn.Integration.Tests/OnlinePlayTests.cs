/*
 * Plays the shipped game against a real game server in the same process and compares what the game
 * logs, what the camp's board shows and what the server stores. A test starts the server first,
 * since its port is known only then, writes the address into the built gameconfig.json, starts the
 * game and logs in through EnterCamp; StartOnline does all of this in one call. Server and sockets
 * run on their own threads, so waits step frames while real time passes. Results are reported
 * through the game's Lua module, without fighting a battle.
 */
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
    /// <summary>
    /// The server may log from its own threads while the test searches the lines. Enumerating a
    /// ConcurrentQueue works on a snapshot, so the two need no lock.
    /// </summary>
    private readonly ConcurrentQueue<string> _serverLog = new();
    private readonly string _content;
    /// <summary>
    /// Null until StartGame, which replaces it on each call; a test that closes the host early sets
    /// it back to null.
    /// </summary>
    private EngineHost _host;
    /// <summary>
    /// Null until StartServer, and again after a test has shut the server down itself, so that
    /// DisposeAsync does not do it twice.
    /// </summary>
    private GameServer.GameServer _server;

    public OnlinePlayTests()
    {
        _content = Path.Combine(_root, "StreamingAssets");
        new ContentBuild(Path.Combine(RepositoryRoot(), "content"), _content).Run(force: true);
        // The desktop account logs in under the name the game enters the server with before the login.
        NativeEnvironment.Set("QELCORE_ACCOUNT_NAME", "Player");
    }

    /// <summary>
    /// The constructor has done the set-up; IAsyncLifetime is needed here for DisposeAsync, which
    /// awaits the server.
    /// </summary>
    public Task InitializeAsync() => Task.CompletedTask;

    /// <summary>
    /// The game closes first, then the server, and the folder goes last because it holds the data
    /// of both. Either may be null, if a test failed early or closed it.
    /// </summary>
    public async Task DisposeAsync()
    {
        _host?.Dispose();
        if (_server != null) await _server.DisposeAsync();
        Directory.Delete(_root, true);
    }

    private int StartServer()
    {
        // Port 0 lets the system pick a free port, so the real number can be read only after the
        // start has completed.
        _server = new GameServer.GameServer(new ServerOptions { Port = 0, DataDir = Path.Combine(_root, "server") }, _serverLog.Enqueue);
        _server.StartAsync().GetAwaiter().GetResult();
        return _server.Port;
    }

    /// <summary>A result another player entered with a token of their own.</summary>
    private void Seed(int battle, string player, int score, int stars)
    {
        // Writes straight to the server's store, so StartServer must have run. The name is claimed
        // with the hash of a new token that is then dropped, so the game under test holds no token
        // for it. A false claim means that the name was already taken.
        var name = PlayerName.Parse(player);
        Assert.True(_server.Store.ClaimAsync(name, IdentityToken.Issue().Hash, default).GetAwaiter().GetResult());
        _server.Store.SubmitAsync(battle, name, score, stars, 10, default).GetAwaiter().GetResult();
    }

    /// <summary>
    /// Reads the server's own table, so a test can tell a result that was not stored from one that
    /// is merely not shown.
    /// </summary>
    private IReadOnlyList<BoardRow> Board(int battle) => _server.Store.BoardAsync(battle, null, 10, default).GetAwaiter().GetResult().Top;

    /// <summary>Names the game server in the built gameconfig.json, as a player would edit it.</summary>
    private void ConfigureGameServer(string address)
    {
        // Replaces one key and keeps the other settings. The tests call this before StartGame, so
        // that the launch finds the address.
        var path = Path.Combine(_content, "gameconfig.json");
        var config = JsonNode.Parse(File.ReadAllText(path))!.AsObject();
        config["gameServer"] = address;
        File.WriteAllText(path, config.ToJsonString());
    }

    /// <summary>
    /// Starting again with the same data folder is a restart of the same installation, which keeps
    /// its saved token; another folder name acts as a second installation on the same content.
    /// </summary>
    private void StartGame(string data = "data")
    {
        // The old host must let go before the new one opens, since both may use the same data
        // folder and the tests reach the UI and Lua through statics.
        _host?.Dispose();
        _host = new GameComposition
        {
            Engine = new EngineOptions { RethrowExceptions = true, StreamingAssetsPath = _content, PersistentDataPath = Path.Combine(_root, data) },
        }.CreateHost();
        _host.World.Log.PinnedOn = true;
        Assert.True(GameBoot.Start(_host.World, out var error), error);
        Assert.True(_host.RunUntil(() => Logged("menu ready"), 3000), "the menu was not reached");
    }

    /// <summary>A server, the game configured for it, started, logged in, and entered under the account's name.</summary>
    private void StartOnline()
    {
        // StartServer runs while the argument is built, so the server is already listening when
        // its address is written.
        ConfigureGameServer("127.0.0.1:" + StartServer());
        StartGame();
        EnterCamp();
        Assert.True(RunUntilAnswered(() => Logged("online: entered the game as Player")), "the game did not enter the server");
    }

    /// <summary>
    /// Searches the current host's log only, so after StartGame a line must be logged anew to
    /// count. Within one run an old line keeps matching, and waiting for it again returns after one
    /// frame.
    /// </summary>
    private bool Logged(string line) => _host.Log.Lines.Any(l => l.Message == line);

    /// <summary>Steps frames while the socket works on its own threads, until the condition holds or ten seconds pass.</summary>
    private bool RunUntilAnswered(Func<bool> done)
    {
        // A frame is stepped before the first check, so at least one runs even if the condition
        // already holds. The short sleep gives the socket threads time to answer between frames.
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
        // With the camp already on screen the call does nothing, so tests may repeat it; the board
        // is then not tapped again either.
        if (GameScreen.Find("Btn_Battle1") != null) return;
        GameScreen.TapOn(_host, "Btn_Login");
        Assert.True(RunUntilAnswered(() => GameScreen.Find("Btn_Battle1") != null), "logging in did not lead to the camp");
        OpenBoard();
    }

    private void OpenBoard()
    {
        // The button is missing when no usable server is configured, and that is a valid camp, so
        // nothing is tapped and nothing fails.
        if (GameScreen.Find("Btn_Board") != null) GameScreen.TapOn(_host, "Btn_Board");
    }

    /// <summary>
    /// Null means that the board is not visible, so a waiting condition must allow for it; a child
    /// that is not a text field throws.
    /// </summary>
    private static string BoardText(string child) => GameScreen.Find("Com_ScoreBoard") is UiComponent board ? ((UiTextField)board.GetChild(child)).Text : null;

    /// <summary>
    /// Lua's require returns the module that is already loaded, so the call reaches the running
    /// game's connection. It goes to whichever game is current.
    /// </summary>
    private static void Report(int battle, int coins, int headShots, int stars) =>
        InstanceManager.Lua.Lua.DoString($"require('Online').ReportBattle({battle}, {coins}, {headShots}, {stars})");

    [Fact]
    public void The_game_connects_at_launch_but_enters_only_under_the_name_the_login_gives()
    {
        ConfigureGameServer("127.0.0.1:" + StartServer());
        StartGame();
        // The check that the game has not entered means something only once it is connected, so
        // the test waits for the server's own log line and then gives the game 30 more frames to
        // enter wrongly.
        Assert.True(RunUntilAnswered(() => _serverLog.Any(l => l.Contains("event=connection.opened"))), "the game did not connect");
        _host.RunFrames(30);
        // A name taken before the login would be held by whichever install came first.
        Assert.DoesNotContain(_host.Log.Lines, l => l.Message.StartsWith("online: entered the game as", StringComparison.Ordinal));

        EnterCamp();
        Assert.True(RunUntilAnswered(() => Logged("online: entered the game as Player")), "the login did not enter the server");
    }

    [Fact]
    public void The_game_enters_the_server_reports_a_won_battle_and_the_camp_shows_the_table_it_answers()
    {
        // The steps of StartOnline are written out here because Bo's result must be stored before
        // the game enters, for the first table to contain it.
        var port = StartServer();
        Seed(1, "Bo", 250, 2);
        ConfigureGameServer("127.0.0.1:" + port);
        StartGame();
        EnterCamp();
        Assert.True(RunUntilAnswered(() => Logged("online: entered the game as Player")), "the game did not enter the server");

        EnterCamp();
        Assert.Equal("在线 · Player", BoardText("Txt_Status"));
        Assert.Equal("1.  Bo   250   ★★", BoardText("Txt_Rows"));

        // The battle driver reports a won battle: coins plus 50 a head shot.
        Report(1, 300, 2, 3);
        // The message is built after the wait has ended, so on failure it shows the text the board
        // had last.
        Assert.True(RunUntilAnswered(() => BoardText("Txt_Rows")?.StartsWith("1.  Player   400   ★★★", StringComparison.Ordinal) == true),
            "the board did not show the server's answer: " + BoardText("Txt_Rows"));
        Assert.Equal("1.  Player   400   ★★★\n2.  Bo   250   ★★", BoardText("Txt_Rows"));
        // The same figures are checked in the server's store, so the board cannot pass by showing
        // a sum made only in the game.
        Assert.Equal(new BoardRow("Player", 400, 3), Board(1)[0]);
        Assert.True(Logged("online: battle 1 reported, best 400, rank 1"));

        // The camp built again (back from a battle) shows the table it already has.
        InstanceManager.Lua.Lua.DoString("require('Camp').Show()");
        _host.RunFrames(2);
        OpenBoard();
        Assert.Equal("1.  Player   400   ★★★\n2.  Bo   250   ★★", BoardText("Txt_Rows"));

        // After the login the game enters again under the account's name, and its results count for that name.
        InstanceManager.Lua.Lua.DoString("require('Online').SetPlayer('狙击手')");
        Assert.True(RunUntilAnswered(() => Logged("online: entered the game as 狙击手")));
        // Makes 200 + 1 × 50 = 250, level with Bo's score; the table below expects the new result
        // under Bo's.
        Report(1, 200, 1, 1);
        // Waiting for the store first and the screen second shows, on failure, whether the report
        // was lost or only its display.
        Assert.True(RunUntilAnswered(() => Board(1).Count == 3));
        Assert.True(RunUntilAnswered(() => BoardText("Txt_Rows") == "1.  Player   400   ★★★\n2.  Bo   250   ★★\n3.  狙击手   250   ★"),
            BoardText("Txt_Rows"));
        Assert.Equal("在线 · 狙击手", BoardText("Txt_Status"));
        Assert.DoesNotContain(_host.Log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public async Task A_lost_server_leaves_the_camp_playable_and_marked_offline()
    {
        StartOnline();
        EnterCamp();

        // The connection is cut from the server's side while the game is in the camp, so the game
        // has to notice the loss by itself.
        await _server.DisposeAsync();
        _server = null;
        Assert.True(RunUntilAnswered(() => Logged("online: connection to the game server lost, playing offline")));
        // One more frame lets the status text follow the state that the log line reported.
        _host.RunFrames(1);
        Assert.Equal("离线", BoardText("Txt_Status"));
        GameScreen.TapOn(_host, "Btn_Battle1");
        Assert.True(_host.RunUntil(() => SceneManager.GetActiveScene().Name == "Battle", 600), "the battle did not start offline");
    }

    [Fact]
    public void A_name_the_server_refuses_leaves_the_game_offline_saying_why()
    {
        StartOnline();
        EnterCamp();
        // One character over the limit is the shortest name refused for its length. It holds only
        // letters, so it fits between the quotes of the Lua string.
        var name = new string('x', PlayerName.MaxLength + 1);
        InstanceManager.Lua.Lua.DoString($"require('Online').SetPlayer('{name}')");
        // Here the server is still running; the refusal alone makes the game go on offline, and
        // the status gives the reason.
        Assert.True(RunUntilAnswered(() => Logged($"online: the game server refused to enter as {name} (result 2), playing offline")));
        _host.RunFrames(1);
        Assert.Equal("离线 · 名字不可用", BoardText("Txt_Status"));
        GameScreen.TapOn(_host, "Btn_Battle1");
        Assert.True(_host.RunUntil(() => SceneManager.GetActiveScene().Name == "Battle", 600), "the battle did not start offline");
    }

    [Fact]
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    public void The_servers_token_is_kept_for_the_player_alone_and_another_game_cannot_take_the_name()
    {
        var port = StartServer();
        ConfigureGameServer("127.0.0.1:" + port);
        StartGame();
        EnterCamp();
        Assert.True(RunUntilAnswered(() => Logged("online: entered the game as Player")));
        var file = Path.Combine(_root, "data", "KV", "save", "online.json");
        // Polls without stepping frames, so the file has to appear without further frames of the
        // game.
        Assert.True(SpinWait.SpinUntil(() => File.Exists(file), 5000), "the token was not saved");
        // Tests for equality, so any right for the group or others, or an execute bit, fails it.
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));
        // Tokens are kept by server address, so the key must be exactly the host:port text written
        // into the configuration.
        var token = (string)JsonNode.Parse(File.ReadAllText(file))!["tokens"]!["127.0.0.1:" + port]!;
        Assert.Equal(IdentityToken.TextLength, token.Length);
        // The token proves who owns the name, so neither the game's log nor the server's may
        // contain it, not even inside a longer line.
        Assert.DoesNotContain(_host.Log.Lines, l => l.Message.Contains(token));
        Assert.DoesNotContain(_serverLog, l => l.Contains(token));

        // Another game (another data folder) under the same name is refused, and the player reads why.
        StartGame("other");
        EnterCamp();
        Assert.True(RunUntilAnswered(() => Logged("online: the game server refused to enter as Player (result 5), playing offline")));
        EnterCamp();
        Assert.Equal("离线 · 名字已被他人使用", BoardText("Txt_Status"));
        // The connection is still up: the account's own name, after the login, enters.
        InstanceManager.Lua.Lua.DoString("require('Online').SetPlayer('Other')");
        Assert.True(RunUntilAnswered(() => Logged("online: entered the game as Other")));
        _host.RunFrames(1);
        Assert.Equal("在线 · Other", BoardText("Txt_Status"));

        // The first game enters again with its token, and a result it reports counts for its name.
        StartGame();
        EnterCamp();
        Assert.True(RunUntilAnswered(() => Logged("online: entered the game as Player")));
        Report(1, 100, 1, 2);
        // One row is expected although Other entered too, because entering without reporting a
        // result adds no row.
        Assert.True(RunUntilAnswered(() => Board(1).Count == 1));
        // 100 coins and one head shot make 100 + 1 × 50 = 150.
        Assert.Equal(new BoardRow("Player", 150, 2), Board(1)[0]);
    }

    [Fact]
    public void A_game_waiting_in_the_camp_speaks_before_the_servers_idle_time()
    {
        StartOnline();
        // The requests fall at about 45 and 90 seconds of game time; a third would be due near
        // 135, after the run has ended.
        _host.RunSeconds(100);
        // Closing the game ends the connection, and only then does the server log the line with
        // the request count. There is no host left to step, so the wait below just polls.
        _host.Dispose();
        _host = null;
        // The enter and two health requests, 45 s apart on the game's clock.
        Assert.True(SpinWait.SpinUntil(() => _serverLog.Any(l => l.Contains("event=connection.closed") && l.Contains("requests=3 refused=0")), 10_000),
            string.Join("\n", _serverLog));
    }

    [Fact]
    public void A_result_the_server_refuses_is_shown_in_words_and_the_game_stays_online()
    {
        StartOnline();
        EnterCamp();
        // Far more coins than the battle can yield, with no head shots, so the server turns down
        // the score while the player's entry stays valid.
        Report(1, 100_000, 0, 3);
        Assert.True(RunUntilAnswered(() => Logged("online: the game server refused a battle result (result 8)")));
        _host.RunFrames(1);
        Assert.Equal("在线 · Player · 成绩超出本关所得", BoardText("Txt_Status"));
        // The refusal must also leave the server's table untouched.
        Assert.Empty(Board(1));
    }

    [Fact]
    public void An_unreachable_server_is_one_log_line_and_the_game_plays_offline()
    {
        // Binding to port 0 yields a free port number; once the listener stops, nobody answers
        // there and the connection attempt fails.
        var closed = new TcpListener(IPAddress.Loopback, 0);
        closed.Start();
        var port = ((IPEndPoint)closed.LocalEndpoint).Port;
        closed.Stop();
        ConfigureGameServer("127.0.0.1:" + port);
        StartGame();
        var line = $"online: game server 127.0.0.1:{port} not reachable, playing offline";
        Assert.True(RunUntilAnswered(() => Logged(line)));
        EnterCamp();
        // The board still exists here, marked offline, because the address is well formed; an
        // address that cannot be used gives a camp without a board.
        Assert.Equal("离线", BoardText("Txt_Status"));
        GameScreen.TapOn(_host, "Btn_Battle1");
        Assert.True(_host.RunUntil(() => SceneManager.GetActiveScene().Name == "Battle", 600), "the battle did not start offline");
    }

    /// <summary>
    /// The cases are no address, one without a port, and one whose port is above the highest
    /// possible, 65535.
    /// </summary>
    [Theory]
    [InlineData("", "online: no game server configured, playing offline")]
    [InlineData("localhost", "online: game server address 'localhost' is not host:port, playing offline")]
    [InlineData("127.0.0.1:99999", "online: game server address '127.0.0.1:99999' is not host:port, playing offline")]
    public void Without_a_usable_server_the_camp_has_no_board_and_nothing_is_an_error(string address, string line)
    {
        ConfigureGameServer(address);
        StartGame();
        // Checked without waiting: the address is judged before the menu is ready, with no network
        // involved.
        Assert.True(Logged(line));
        EnterCamp();
        Assert.NotNull(GameScreen.Find("Btn_Battle1"));
        Assert.Null(GameScreen.Find("Btn_Board"));
        Assert.Null(GameScreen.Find("Com_ScoreBoard"));
        // A battle can be won without a server too, so reporting it must pass without an exception
        // or an error line.
        Report(1, 100, 0, 1);
        _host.RunFrames(3);
        Assert.DoesNotContain(_host.Log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void The_camp_s_records_show_the_online_board_of_the_server()
    {
        StartOnline();
        EnterCamp();
        GameScreen.TapOn(_host, "Btn_Records");
        // Nothing has been reported yet, so the window names the battle and says that there are no
        // results.
        Assert.Equal("第 1 场战斗\n暂无成绩", GameScreen.Text("Txt_Online"));
        Assert.Equal(("在线排行 · 在线分数", "在线分数 = 战斗所得金币 + 每次爆头 50 分，由游戏服务器核对"), (GameScreen.Text("Txt_OnlineTitle"), GameScreen.Text("Txt_OnlineNote")));

        // A table that arrives while the window is open is shown at once: the server's figure, 120 coins + 2 × 50.
        Report(1, 120, 2, 3);
        Assert.True(RunUntilAnswered(() => GameScreen.Text("Txt_Online") == "第 1 场战斗\n1.  Player   220   ★★★"), GameScreen.Text("Txt_Online"));
        Assert.DoesNotContain(_host.Log.Lines, l => l.Level == LogLevel.Error);
    }

    /// <summary>
    /// Walks up from the folder of the test binaries, that folder included, to the first one
    /// holding Tarn.sln, so the tests do not depend on the working directory. Past the drive's root
    /// the parent is null, the loop ends and the method throws.
    /// </summary>
    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Tarn.sln"))) return dir.FullName;
        throw new InvalidOperationException("The repository root (Tarn.sln) is not above " + AppContext.BaseDirectory);
    }
}
