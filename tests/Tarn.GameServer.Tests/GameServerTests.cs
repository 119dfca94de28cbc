/*
 * Runs a GameServer on a port picked by the system and talks to it through WireClient sockets, so
 * framing, dispatch, limits and logging are exercised together. A test calls Start first, since
 * Enter and the clients read the port from the _server field that it sets. The server's log goes
 * into a shared queue, which tests search for the reason a connection was closed. Closing happens
 * on the server's side in its own time, so tests either poll the log or dispose the server before
 * reading it. DisposeAsync ends whatever server is left in the field.
 */
using System.Collections.Concurrent;
using System.Text;

namespace Tarn.GameServer.Tests;

/// <summary>The server on 127.0.0.1 with real sockets: what one client sends never reaches another or stops the server.</summary>
public sealed class GameServerTests : IAsyncLifetime
{
    /// <summary>
    /// A concurrent queue, because the server enqueues lines from its own work while the test is
    /// enumerating them.
    /// </summary>
    private readonly ConcurrentQueue<string> _log = new();
    private GameServer _server;

    /// <summary>
    /// Port 0 lets the system choose a free port, so the real one must be read from _server.Port
    /// afterwards. Any port in the passed options is overwritten. A second call replaces the field
    /// without disposing the earlier server, so a test that restarts has to dispose the first one
    /// itself.
    /// </summary>
    private GameServer Start(ServerOptions options = null)
    {
        options ??= new ServerOptions();
        options.Port = 0;
        _server = new GameServer(options, _log.Enqueue);
        _server.Start();
        return _server;
    }

    public Task InitializeAsync() => Task.CompletedTask;

    public async Task DisposeAsync()
    {
        if (_server != null) await _server.DisposeAsync();
    }

    /// <summary>
    /// The name is pasted into the JSON unescaped, so it must not contain quotes or backslashes.
    /// The assertion on the result code means that a returned client is already in the game.
    /// </summary>
    private WireClient Enter(string player)
    {
        var client = new WireClient(_server.Port);
        Assert.Equal(ResultCode.Ok, (int)client.Ask("{\"e\":1,\"c\":1,\"p\":{\"player\":\"" + player + "\"}}")["r"]!);
        return client;
    }

    [Fact]
    public void Two_players_share_the_tables_and_a_large_answer_comes_compressed()
    {
        Start();
        using (var ann = Enter("Ann"))
        {
            var answer = ann.Ask("""{"e":6,"c":2,"p":{"battle":1,"score":420,"stars":3}}""");
            Assert.Equal(0, ann.LastFlag);
            Assert.Equal(1, (int)answer["p"]!["rank"]!);
        }
        // These eight scores run from 0 to 700 in steps of 100. Along with Ann's 420 they make
        // nine rows, enough for the answer to Bo's entry to pass the size at which the server
        // compresses.
        for (var i = 0; i < 8; i++)
        {
            using var other = Enter("Player" + i);
            other.Ask("{\"e\":6,\"c\":2,\"p\":{\"battle\":1,\"score\":" + (i * 100) + ",\"stars\":1}}");
        }

        using var bo = new WireClient(_server.Port);
        var enter = bo.Ask("""{"e":1,"c":1,"p":{"player":"Bo"}}""");
        Assert.NotEqual(0, bo.LastFlag);
        var scores = enter["p"]!["boards"]![0]!["scores"]!.AsArray();
        Assert.Equal(9, scores.Count);
        Assert.Equal("Player7", (string)scores[0]!["player"]!);
        // 700, 600 and 500 beat Ann's 420, which puts her at index 3. Her connection is long
        // closed, so the row comes from the shared tables and not from a live session.
        Assert.Equal("Ann", (string)scores[3]!["player"]!);
    }

    /// <summary>
    /// Pairs a piece of the expected log reason with the bytes that provoke it. The cases fail at
    /// successive depths: a cut header, a length over the limit, a body that does not inflate, text
    /// that is not JSON, and JSON without the integer "e".
    /// </summary>
    public static TheoryData<string, byte[]> Garbage() => new()
    {
        { "not JSON", WireClient.Frame(Encoding.UTF8.GetBytes("hello")) },
        { "integer \"e\"", WireClient.Frame(Encoding.UTF8.GetBytes("{\"r\":1}")) },
        { "not GZIP", WireClient.Frame(Encoding.UTF8.GetBytes("{\"e\":1}"), flag: 1) },
        // Only the header of a 1 GiB frame: the server closes without waiting for the body.
        { "over the limit", WireClient.Frame(Array.Empty<byte>(), length: 1 << 30) },
        { "ended inside a frame header", new byte[] { 1, 2, 3 } },
    };

    [Theory]
    [MemberData(nameof(Garbage))]
    public void Garbage_closes_that_connection_with_a_log_line_and_the_server_goes_on(string reason, byte[] bytes)
    {
        Start();
        using var good = Enter("Ann");
        using (var bad = new WireClient(_server.Port))
        {
            bad.SendRaw(bytes);
            // A cut header only shows as such once the client stops sending.
            if (bytes.Length < 6) bad.Dispose();
            else Assert.True(bad.ClosedByServer());
        }
        // The client can see the close before the server has written its line, so the log is
        // polled for up to ten seconds. Both texts must be in the same line, and the whole log is
        // shown on failure.
        Assert.True(SpinWait.SpinUntil(() => _log.Any(l => l.Contains("closed (") && l.Contains(reason)), 10_000), string.Join("\n", _log));
        // The neighbour's open connection must still be served, and the line after it shows that
        // new connections are still accepted.
        Assert.Equal(ResultCode.Ok, (int)good.Ask("""{"e":6,"c":2,"p":{"battle":1,"score":5,"stars":1}}""")["r"]!);
        using var next = Enter("Bo");
    }

    [Fact]
    public void An_unknown_message_is_answered_and_the_connection_stays()
    {
        Start();
        using var client = new WireClient(_server.Port);
        var answer = client.Ask("""{"e":42,"c":1,"p":{"x":1}}""");
        Assert.Equal(42, (int)answer["e"]!);
        Assert.Equal(ResultCode.UnknownEvent, (int)answer["r"]!);
        // This client never entered, so a score is answered with NotInGame. Getting an answer at
        // all shows that the unknown event left the connection open.
        Assert.Equal(ResultCode.NotInGame, (int)client.Ask("""{"e":6,"c":2,"p":{"battle":1,"score":5,"stars":1}}""")["r"]!);
    }

    [Fact]
    public void Connections_over_the_bound_are_refused_until_one_closes()
    {
        Start(new ServerOptions { MaxConnections = 1 });
        var first = Enter("Ann");
        using (var second = new WireClient(_server.Port)) Assert.True(second.ClosedByServer());
        Assert.Contains(_log, l => l.Contains("1 connections are open"));
        first.Dispose();
        // Exactly one closing line is expected, so the refused second connection must not have
        // logged one. Waiting for it also makes sure that the only slot is free before Bo
        // connects.
        Assert.True(SpinWait.SpinUntil(() => _log.Count(l => l.Contains("closed (")) == 1, 10_000));
        using var third = Enter("Bo");
    }

    [Fact]
    public async Task A_silent_connection_is_closed_after_the_idle_time()
    {
        Start(new ServerOptions { IdleTimeout = TimeSpan.FromMilliseconds(1) });
        using var client = new WireClient(_server.Port);
        Assert.True(client.ClosedByServer());
        // Disposing the server first lets the log be read without polling. The field is then
        // cleared so that DisposeAsync does not dispose the same server again.
        await _server.DisposeAsync();
        _server = null;
        Assert.Contains(_log, l => l.Contains("closed (idle"));
    }

    [Fact]
    public async Task The_tables_survive_a_restart_in_the_scores_file()
    {
        var path = Path.Combine(Directory.CreateTempSubdirectory("tarn-scores-").FullName, "scores.json");
        try
        {
            Start(new ServerOptions { ScoresPath = path });
            using (var ann = Enter("Ann")) ann.Ask("""{"e":6,"c":2,"p":{"battle":2,"score":77,"stars":2}}""");
            // The first server has to be fully stopped before the second one starts, as the second
            // reads the scores file while starting.
            await _server.DisposeAsync();

            Start(new ServerOptions { ScoresPath = path });
            var saved = Assert.Single(_server.Board.Table(2));
            Assert.Equal(new ScoreEntry("Ann", 77, 2, 1), saved);
            // The folder may hold the scores file alone, so saving must leave no temporary or
            // backup file beside it.
            Assert.Single(Directory.GetFiles(Path.GetDirectoryName(path)!));
        }
        finally
        {
            Directory.Delete(Path.GetDirectoryName(path)!, true);
        }
    }
}
