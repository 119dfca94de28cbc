/*
 * Runs a real server on a loopback port for each test and talks to it through WireClient, checking
 * both the answers and the server's log. A test calls Start with the options it needs; Start keeps
 * the server in _server, where DisposeAsync finds it. The server works on its own threads and may
 * log an event after the client has seen its effect, so such lines are polled for up to 10 seconds
 * instead of being read once.
 */
using System.Text;

namespace Tarn.GameServer.Tests;

/// <summary>The server on 127.0.0.1 with real sockets: what one client sends never reaches another or stops the server.</summary>
public sealed class GameServerTests : IAsyncLifetime
{
    private TestServer _server;

    /// <summary>
    /// Nothing starts here, because the tests need different options and one must write a file
    /// before the server runs.
    /// </summary>
    public Task InitializeAsync() => Task.CompletedTask;

    public async Task DisposeAsync()
    {
        // Null when the start failed or when a test has already disposed the server itself.
        if (_server != null) await _server.DisposeAsync();
    }

    private async Task<TestServer> Start(Action<ServerOptions> configure = null) => _server = await TestServer.StartAsync(configure);

    [Fact]
    public async Task Players_share_the_boards_and_a_large_answer_comes_compressed()
    {
        // Ten players from one address, one after another: the server learns of a closed connection a moment after the
        // client closed it, so under load the default eight per address could still count ones already gone.
        await Start(o => o.MaxPerAddress = 16);
        using (var ann = _server.Enter("Ann"))
        {
            var answer = ann.Result(1, 42, 3);
            // A short answer travels plain with flag 0; Bo's longer one below must arrive with
            // another flag.
            Assert.Equal(0, ann.LastFlag);
            Assert.Equal(1, (int)answer["p"]!["rank"]!);
        }
        for (var i = 0; i < 8; i++)
        {
            using var other = _server.Enter("Player" + i);
            other.Result(1, i * 10, 1);
        }

        using var bo = new WireClient(_server.Port);
        var enter = bo.Enter("Bo");
        Assert.NotEqual(0, bo.LastFlag);
        var scores = enter["p"]!["boards"]![0]!["scores"]!.AsArray();
        // Ann's 42 and the scores 0, 10 up to 70 make nine rows. Sorted downwards they run 70, 60,
        // 50, 42, which puts Player7 first and Ann at index 3.
        Assert.Equal(9, scores.Count);
        Assert.Equal("Player7", (string)scores[0]!["player"]!);
        Assert.Equal("Ann", (string)scores[3]!["player"]!);
        // The token is the player's secret: no log line holds it.
        Assert.DoesNotContain(_server.Log, l => l.Contains(bo.Token));
        Assert.Contains(_server.Log, l => l.Contains("event=connection.closed") && l.Contains("player=Ann"));
    }

    /// <summary>
    /// Each row pairs a piece of the expected log reason with the bytes to send. The log escapes
    /// quotes inside a reason, so the text for the missing "e" carries backslashes of its own.
    /// </summary>
    public static TheoryData<string, byte[]> Garbage() => new()
    {
        { "not JSON", WireClient.Frame(Encoding.UTF8.GetBytes("hello")) },
        { "integer \\\"e\\\"", WireClient.Frame(Encoding.UTF8.GetBytes("{\"r\":1}")) },
        { "not GZIP", WireClient.Frame(Encoding.UTF8.GetBytes("{\"e\":1}"), flag: 1) },
        // Only the header of a 1 GiB frame: the server closes without waiting for the body.
        { "over the limit", WireClient.Frame(Array.Empty<byte>(), length: 1 << 30) },
        { "ended inside a frame header", new byte[] { 1, 2, 3 } },
    };

    [Theory]
    [MemberData(nameof(Garbage))]
    public async Task Garbage_closes_that_connection_with_a_log_line_and_the_server_goes_on(string reason, byte[] bytes)
    {
        await Start();
        // This client connects before the garbage is sent and reports a result afterwards, which
        // shows that an open connection is not disturbed; the later "Bo" shows that new ones are
        // still accepted.
        using var good = _server.Enter("Ann");
        using (var bad = new WireClient(_server.Port))
        {
            bad.SendRaw(bytes);
            // A cut header only shows as such once the client stops sending.
            if (bytes.Length < 6) bad.Dispose();
            else Assert.True(bad.ClosedByServer());
        }
        Assert.True(SpinWait.SpinUntil(() => _server.Log.Any(l => l.Contains("event=connection.closed") && l.Contains(reason)), 10_000),
            string.Join("\n", _server.Log));
        Assert.Equal(ResultCode.Ok, (int)good.Result(1, 5, 1)["r"]!);
        using var next = _server.Enter("Bo");
    }

    [Fact]
    public async Task An_unknown_message_is_answered_and_the_connection_stays()
    {
        await Start();
        using var client = new WireClient(_server.Port);
        var answer = client.Ask("""{"e":42,"c":1,"p":{"x":1}}""");
        Assert.Equal((42, ResultCode.UnknownEvent), ((int)answer["e"]!, (int)answer["r"]!));
        // A second answer on the same socket proves it is still open; NotInGame is right, since
        // this client never entered.
        Assert.Equal(ResultCode.NotInGame, (int)client.Result(1, 5, 1)["r"]!);
        Assert.True(SpinWait.SpinUntil(() => _server.Logged("event=request.refused conn=1 e=6 r=3 reason=\"not in the game\""), 10_000));
    }

    [Fact]
    public async Task Connections_over_the_bound_are_told_so_and_refused_until_one_closes()
    {
        await Start(o => o.MaxConnections = 1);
        // Not a using declaration, because the test must close this client midway to free the only
        // place.
        var first = _server.Enter("Ann");
        using (var second = new WireClient(_server.Port))
        {
            // The refusal arrives without the client having sent anything.
            Assert.Equal(ResultCode.TooManyConnections, (int)second.Receive()["r"]!);
            Assert.True(second.ClosedByServer());
        }
        Assert.True(SpinWait.SpinUntil(() => _server.Logged("reason=\"1 connections are open\""), 10_000));
        first.Dispose();
        // The third client must wait for this line: until the server notices the close, the place
        // still counts as taken and "Bo" would be refused.
        Assert.True(SpinWait.SpinUntil(() => _server.Log.Count(l => l.Contains("event=connection.closed")) == 1, 10_000));
        using var third = _server.Enter("Bo");
    }

    [Fact]
    public async Task A_silent_connection_is_closed_after_the_idle_time()
    {
        await Start(o => o.IdleTimeout = TimeSpan.FromMilliseconds(1));
        using var client = new WireClient(_server.Port);
        Assert.True(client.ClosedByServer());
        // The reason gives whole seconds, so a time-out of 1 ms reads as 0 s.
        Assert.True(SpinWait.SpinUntil(() => _server.Logged("reason=\"idle for 0 s\""), 10_000));
    }

    [Fact]
    public async Task The_boards_and_the_names_owners_survive_a_restart_in_scores_db()
    {
        await Start();
        string token;
        using (var ann = _server.Enter("Ann"))
        {
            ann.Result(2, 77, 2);
            // The token is kept beyond the client's life, as it is the only way to enter as Ann
            // again after the restart.
            token = ann.Token;
        }
        var dir = _server.DataDir;
        // The server is shut down first, then a second one opens the same data folder. Replacing
        // _server makes DisposeAsync close the new one.
        await _server.Server.DisposeAsync();
        Assert.True(File.Exists(Path.Combine(dir, SqliteScoreStore.FileName)));

        _server = await TestServer.StartAsync(dataDir: dir);
        using var again = new WireClient(_server.Port);
        var enter = again.Enter("Ann", token);
        Assert.Equal("""[{"battle":2,"best":77,"rank":1,"scores":[{"player":"Ann","score":77,"stars":2}]}]""", enter["p"]!["boards"]!.ToJsonString());
        using var other = new WireClient(_server.Port);
        // Without the token the name is still taken, so ownership was stored along with the
        // scores.
        Assert.Equal(ResultCode.NameTaken, (int)other.Enter("Ann")["r"]!);
    }

    [Fact]
    public async Task The_health_probe_asks_a_running_server_and_names_a_dead_one()
    {
        await Start();
        var (healthy, text) = await HealthProbe.AskAsync("127.0.0.1:" + _server.Port, TimeSpan.FromSeconds(10));
        Assert.True(healthy, text);
        Assert.Contains("\"store\":\"sqlite\"", text);

        // The port is read while the server is still there, and the field is cleared after
        // disposal so that DisposeAsync does not dispose it again.
        var port = _server.Port;
        await _server.DisposeAsync();
        _server = null;
        (healthy, text) = await HealthProbe.AskAsync("127.0.0.1:" + port, TimeSpan.FromSeconds(10));
        Assert.False(healthy);
        Assert.NotEmpty(text);
    }

    /// <summary>
    /// The rows are JSON cut off midway, a root that is no object, and an object without "battles".
    /// </summary>
    [Theory]
    [InlineData("{\"battles\":[{\"battle\":1,\"scores\":[")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"tables\":[]}")]
    public async Task An_unreadable_score_file_is_one_warning_and_the_server_starts_with_its_own_tables(string text)
    {
        var file = Path.Combine(Directory.CreateTempSubdirectory("tarn-import-").FullName, "scores.json");
        File.WriteAllText(file, text);
        await Start(o => o.ScoresPath = file);
        Assert.Single(_server.Log, l => l.Contains("level=warn event=import.unreadable"));
        using var ann = _server.Enter("Ann");
        // Rank 1 with a low score shows that the board started empty and that the server works
        // normally after the warning.
        Assert.Equal(1, (int)ann.Result(1, 10, 1)["p"]!["rank"]!);
        // The unreadable file must stay exactly as it was, neither rewritten nor removed.
        Assert.Equal(text, File.ReadAllText(file));
        Directory.Delete(Path.GetDirectoryName(file)!, true);
    }
}
