using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Tarn.GameServer.Tests;

/// <summary>
/// What a hostile client tried against the first server, one row each: after it, a real player from another address
/// still enters, reports and sees a true rank.
/// </summary>
public sealed class HostileClientTests : IAsyncLifetime
{
    private static readonly IPAddress Hostile = IPAddress.Parse("127.0.0.2");
    private static readonly IPAddress Player = IPAddress.Parse("127.0.0.3");
    private readonly string _dir = Directory.CreateTempSubdirectory("tarn-hostile-").FullName;
    private TestServer _server;

    public Task InitializeAsync() => Task.CompletedTask;

    public async Task DisposeAsync()
    {
        if (_server != null) await _server.DisposeAsync();
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    [Theory]
    [InlineData("lockout")]
    [InlineData("non-reading flood")]
    [InlineData("board filling")]
    [InlineData("impersonation")]
    [InlineData("look-alikes")]
    [InlineData("damaged rows")]
    [InlineData("duplicate keys")]
    public async Task A_hostile_client_leaves_the_real_players_game_as_it_was(string attack)
    {
        switch (attack)
        {
            case "lockout": await Lockout(); break;
            case "non-reading flood": await NonReadingFlood(); break;
            case "board filling": await BoardFilling(); break;
            case "impersonation": await Impersonation(); break;
            case "look-alikes": await LookAlikes(); break;
            case "damaged rows": await ImportedFile("""{"score":"12","player":"Bad","stars":1}"""); break;
            case "duplicate keys": await ImportedFile("""{"player":"Bad","score":10,"score":470,"stars":1}"""); break;
        }
    }

    private WireClient RealPlayer(string name = "Real")
    {
        var client = new WireClient(_server.Port, Player);
        Assert.Equal(ResultCode.Ok, (int)client.Enter(name)["r"]!);
        return client;
    }

    // 64 idle sockets from one host take 8 places; the rest are told why and closed.
    private async Task Lockout()
    {
        _server = await TestServer.StartAsync();
        var idle = Enumerable.Range(0, 64).Select(_ => new WireClient(_server.Port, Hostile)).ToList();
        try
        {
            var refused = idle.Skip(8).Count(c => (int)c.Receive()["r"]! == ResultCode.TooManyConnections && c.ClosedByServer());
            Assert.Equal(56, refused);
            using var real = RealPlayer();
            Assert.Equal(ResultCode.Ok, (int)real.Result(1, 300, 3)["r"]!);
            Assert.True(_server.Logged("event=connection.refused peer=127.0.0.2:"));
            Assert.True(_server.Log.Count(l => l.Contains("event=connection.refused")) < 56, "refusals of one address are not each logged");
        }
        finally
        {
            idle.ForEach(c => c.Dispose());
        }
    }

    // Connections that send without reading fill their own socket, not the server: they are closed after the write time-out.
    private async Task NonReadingFlood()
    {
        _server = await TestServer.StartAsync(o => o.WriteTimeout = TimeSpan.FromSeconds(1));
        var enter = WireClient.Frame(Encoding.UTF8.GetBytes("""{"e":1,"c":1,"p":{"player":"Flood"}}"""));
        var burst = Enumerable.Repeat(enter, 2000).SelectMany(f => f).ToArray();
        var flooders = Enumerable.Range(0, 8).Select(_ => new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp)).ToList();
        try
        {
            var sending = flooders.Select(s => Task.Run(() =>
            {
                // A small window, so that the answers it does not read fill it soon.
                s.ReceiveBufferSize = 4096;
                s.Bind(new IPEndPoint(Hostile, 0));
                s.Connect(IPAddress.Loopback, _server.Port);
                s.SendTimeout = 5000;
                try
                {
                    for (var i = 0; i < 200; i++) s.Send(burst);
                }
                catch (SocketException)
                {
                    // Closed by the server, or its buffer full for the whole time-out: either way the flood stops here.
                }
            })).ToArray();
            using var real = RealPlayer();
            Assert.Equal(ResultCode.Ok, (int)real.Result(1, 300, 3)["r"]!);
            await Task.WhenAll(sending);
            Assert.True(SpinWait.SpinUntil(() => _server.Log.Count(l => l.Contains("reason=\"not reading its answers for 1 s\"")) == 8, 30_000),
                string.Join("\n", _server.Log.TakeLast(5)));
            Assert.True(_server.Logged("reason=\"too many requests\""));
        }
        finally
        {
            flooders.ForEach(s => s.Dispose());
        }
    }

    // Results for battles the game does not ship, or above what a battle yields, are refused; a real score keeps its true rank.
    private async Task BoardFilling()
    {
        _server = await TestServer.StartAsync();
        var max = _server.Server.Battles.MaxScore(1);
        for (var n = 0; n < 20; n++)
        {
            // Each filler from an address of its own: the per-address limit is another row's concern.
            using var filler = new WireClient(_server.Port, IPAddress.Parse($"127.0.2.{n + 1}"));
            filler.Enter("Filler" + n);
            Assert.Equal(ResultCode.ScoreTooHigh, (int)filler.Result(1, ResultRules.MaxScore, 3)["r"]!);
            Assert.Equal(ResultCode.UnknownBattle, (int)filler.Result(1000 + n, 1, 3)["r"]!);
            Assert.Equal(ResultCode.Ok, (int)filler.Result(1, max - 1 - n, 3)["r"]!);
        }
        using var real = RealPlayer();
        var answer = real.Result(1, max, 3)["p"]!;
        Assert.Equal((1, max), ((int)answer["rank"]!, (int)answer["scores"]![0]!["score"]!));
        var late = RealPlayer("Late").Result(1, max - 30, 2)["p"]!;
        Assert.Equal(22, (int)late["rank"]!);
        Assert.Equal(GameProtocol.TableRows, late["scores"]!.AsArray().Count);
        using var viewer = new WireClient(_server.Port);
        Assert.Equal(new[] { 1 }, viewer.Enter("Viewer")["p"]!["boards"]!.AsArray().Select(b => (int)b!["battle"]!));
    }

    // Another connection cannot enter as a taken name, with or without a made-up token, nor raise its best.
    private async Task Impersonation()
    {
        _server = await TestServer.StartAsync();
        using var alice = RealPlayer("Alice");
        alice.Result(1, 200, 2);
        using var mallory = new WireClient(_server.Port, Hostile);
        Assert.Equal(ResultCode.NameTaken, (int)mallory.Enter("Alice")["r"]!);
        Assert.Equal(ResultCode.UnknownToken, (int)mallory.Enter("Alice", IdentityToken.Issue().Token)["r"]!);
        Assert.Equal(ResultCode.BadRequest, (int)mallory.Enter("Alice", "Alice")["r"]!);
        Assert.Equal(ResultCode.NotInGame, (int)mallory.Result(1, 470, 3)["r"]!);
        Assert.Equal(ResultCode.Ok, (int)mallory.Enter("Mallory")["r"]!);
        mallory.Result(1, 100, 1);
        Assert.Equal(200, (int)alice.Result(1, 10, 1)["p"]!["best"]!);
        Assert.True(_server.Logged("reason=\"name taken\""));
    }

    // Names that look like a taken one compare equal to it and are refused; the owner's own token takes them.
    private async Task LookAlikes()
    {
        _server = await TestServer.StartAsync();
        using var alice = RealPlayer("Alice");
        // One connection for every try: a refused enter keeps it open, and nine connections from one address would
        // race the per-address limit against the server seeing the earlier ones close.
        using var other = new WireClient(_server.Port, Hostile);
        foreach (var lookAlike in new[] { "\uFEFFAlice", "Alice\u202E", "\u202EAlice", "A\u200Blice", "ＡＬＩＣＥ", "alice", " Alice ", "Al\u00ADice", "A\u0000lice" })
        {
            Assert.True(ResultCode.NameTaken == (int)other.Enter(lookAlike)["r"]!, "accepted " + Escaped(lookAlike));
        }
        using var again = new WireClient(_server.Port, Player);
        Assert.Equal(ResultCode.Ok, (int)again.Enter("ＡＬＩＣＥ", alice.Token)["r"]!);
    }

    // A file of an earlier server with one bad row: the row is skipped with a warning, the others are imported.
    private async Task ImportedFile(string badRow)
    {
        var file = Path.Combine(_dir, "scores.json");
        File.WriteAllText(file, $$"""
            {"battles":[{"battle":1,"scores":[{"player":"Ann","score":300,"stars":3},{{badRow}},{"player":"Bo","score":200,"stars":2},
              {"player":"Bo","score":100,"stars":1}]},{"battle":1,"scores":[{"player":"Cy","score":150,"stars":1}]},
              {"battle":77,"scores":[{"player":"Dee","score":5,"stars":1}]}]}
            """);
        _server = await TestServer.StartAsync(o => o.ScoresPath = file);
        Assert.True(_server.Logged("event=import.done"), string.Join("\n", _server.Log));
        Assert.Equal(2, _server.Log.Count(l => l.Contains("event=import.row_skipped")));
        using var real = RealPlayer();
        var board = real.Result(1, 250, 2)["p"]!["scores"]!.AsArray().Select(r => (string)r!["player"]! + " " + (int)r["score"]!);
        Assert.Equal("Ann 300, Real 250, Bo 200, Cy 150", string.Join(", ", board));

        // Imported names go to the first token that enters with them; the file is not read a second time.
        using var ann = RealPlayer("Ann");
        await _server.Server.DisposeAsync();
        _server = await TestServer.StartAsync(o => o.ScoresPath = file, _server.DataDir);
        Assert.True(_server.Logged("event=import.already_done"));
        using var mallory = new WireClient(_server.Port, Hostile);
        Assert.Equal(ResultCode.NameTaken, (int)mallory.Enter("Ann")["r"]!);
    }

    private static string Escaped(string text) => string.Concat(text.Select(c => c < 128 && !char.IsControl(c) ? c.ToString() : $"\\u{(int)c:X4}"));
}
