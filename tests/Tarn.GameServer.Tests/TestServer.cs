using System.Collections.Concurrent;

namespace Tarn.GameServer.Tests;

/// <summary>A server in this process on a free loopback port, with a data folder of its own and the game's static data.</summary>
public sealed class TestServer : IAsyncDisposable
{
    private readonly string _dir;

    private TestServer(GameServer server, string dir, ConcurrentQueue<string> log)
    {
        Server = server;
        _dir = dir;
        Log = log;
    }

    public GameServer Server { get; }

    public ConcurrentQueue<string> Log { get; }

    public int Port => Server.Port;

    public string DataDir => _dir;

    /// <summary>Starts a server; <paramref name="configure"/> changes the options first (the port is always a free one).</summary>
    public static async Task<TestServer> StartAsync(Action<ServerOptions> configure = null, string dataDir = null)
    {
        var dir = dataDir ?? Directory.CreateTempSubdirectory("tarn-server-").FullName;
        var options = new ServerOptions { DataDir = dir };
        configure?.Invoke(options);
        options.Port = 0;
        var log = new ConcurrentQueue<string>();
        var server = new GameServer(options, log.Enqueue);
        await server.StartAsync();
        return new TestServer(server, dir, log);
    }

    /// <summary>A client that entered under <paramref name="player"/> with a new token; the token is in <see cref="WireClient.Token"/>.</summary>
    public WireClient Enter(string player, string token = null)
    {
        var client = new WireClient(Port);
        var answer = client.Enter(player, token);
        Assert.True(ResultCode.Ok == (int)answer["r"]!, answer.ToJsonString());
        return client;
    }

    public bool Logged(string text) => Log.Any(l => l.Contains(text));

    public async ValueTask DisposeAsync()
    {
        await Server.DisposeAsync();
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }
}
