using System.Net;
using System.Net.Sockets;
using System.Text.Json.Nodes;

namespace Tarn.GameServer;

/// <summary>
/// The reference game server: accepts TCP connections and answers each one's frames in order over one
/// <see cref="IScoreStore"/>. Connections are bounded per remote address, in all, in request rate and in idle time; a
/// connection that breaks the wire format is closed, and nothing a client sends stops the server.
/// </summary>
public sealed class GameServer : IAsyncDisposable
{
    private readonly ServerOptions _options;
    private readonly ServerLog _log;
    private readonly CancellationTokenSource _stop = new();
    private readonly HashSet<Task> _sessions = new();
    private readonly ConnectionGate _gate;
    private TcpListener _listener;
    private Task _accepting;
    private int _nextId;

    public GameServer(ServerOptions options, Action<string> log)
    {
        _options = options;
        _log = new ServerLog(log);
        _gate = new ConnectionGate(options.MaxPerAddress, options.MaxConnections);
    }

    public IScoreStore Store { get; private set; }

    public StaticBattles Battles { get; private set; }

    /// <summary>The port listened on (the one the system chose when the options said 0).</summary>
    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;

    /// <summary>
    /// Reads the game's battles, opens the store (bringing its tables up to date), imports a score file once, and listens.
    /// A <see cref="StoreException"/> or <see cref="SocketException"/> says why the server cannot run.
    /// </summary>
    public async Task StartAsync()
    {
        if (IcuNormalizer.Check() is { } noIcu) throw new StoreException(noIcu);
        Battles = StaticBattles.Load(_options.StaticDataPath);
        _log.Info("battles.loaded", ("file", _options.StaticDataPath), ("battles", string.Join(',', Battles.Battles)));
        Store = _options.Database == null
            ? SqliteScoreStore.Open(_options.DataDir, _log)
            : await PostgresScoreStore.OpenAsync(_options.Database, _options.DatabaseConnections, _log, _stop.Token);
        _log.Info("store.opened", ("store", Store.Description));
        if (_options.ScoresPath != null) await ImportAsync(_options.ScoresPath);
        _listener = new TcpListener(_options.Address, _options.Port);
        _listener.Start(1024);
        _log.Info("server.listening", ("address", _listener.LocalEndpoint), ("max_per_address", _options.MaxPerAddress),
            ("requests_per_second", _options.RequestsPerSecond), ("idle_timeout_s", _options.IdleTimeout.TotalSeconds));
        _accepting = AcceptLoop();
    }

    private async Task ImportAsync(string path)
    {
        if (!File.Exists(path))
        {
            _log.Warn("import.missing", ("file", path));
            return;
        }
        try
        {
            var (scores, mark, skipped) = ScoreImport.Read(path, Battles, _log);
            var taken = await Store.ImportAsync(mark, scores, _stop.Token);
            if (taken < 0) _log.Info("import.already_done", ("file", path));
            else _log.Info("import.done", ("file", path), ("results", taken), ("skipped", skipped));
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or InvalidDataException or IOException or UnauthorizedAccessException)
        {
            _log.Warn("import.unreadable", ("file", path), ("error", e.Message));
        }
    }

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(_stop.Token);
            }
            catch (OperationCanceledException)
            {
                return;
            }
            catch (SocketException e)
            {
                _log.Warn("accept.failed", ("error", e.Message));
                continue;
            }
            var peer = (IPEndPoint)client.Client.RemoteEndPoint;
            var address = peer.Address.IsIPv4MappedToIPv6 ? peer.Address.MapToIPv4() : peer.Address;
            if (_gate.TryEnter(address) is { } refusal)
            {
                Refuse(client, peer, address, refusal);
                continue;
            }
            var protocol = new GameProtocol(Store, Battles, new RequestRate(_options.RequestsPerSecond), () => _gate.Open);
            var session = new ClientSession(Interlocked.Increment(ref _nextId), client, protocol, _options, _log, () => _gate.Leave(address));
            lock (_sessions)
            {
                var running = session.RunAsync(_stop.Token);
                _sessions.Add(running);
                running.ContinueWith(done =>
                {
                    lock (_sessions) _sessions.Remove(done);
                }, TaskScheduler.Default);
            }
        }
    }

    // The client is told why before the connection closes; the frame is small enough for any socket's send buffer.
    private void Refuse(TcpClient client, IPEndPoint peer, IPAddress address, string reason)
    {
        try
        {
            client.Client.Blocking = false;
            client.Client.Send(WireFrame.Encode(new JsonObject { ["e"] = GameEvent.EnterGame, ["r"] = ResultCode.TooManyConnections }));
        }
        catch (SocketException)
        {
            // Gone already.
        }
        client.Dispose();
        if (_gate.ShouldLog(address, out var quiet))
            _log.Info("connection.refused", ("peer", peer), ("reason", reason), ("not_logged_since", quiet));
    }

    /// <summary>Stops accepting, lets each connection finish the request under way, waits for them, then closes the store.</summary>
    public async ValueTask DisposeAsync()
    {
        _stop.Cancel();
        _listener?.Stop();
        if (_accepting != null) await _accepting;
        Task[] open;
        lock (_sessions) open = _sessions.ToArray();
        await Task.WhenAll(open);
        if (Store != null) await Store.DisposeAsync();
        _stop.Dispose();
    }
}
