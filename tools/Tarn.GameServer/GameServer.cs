using System.Net;
using System.Net.Sockets;

namespace Tarn.GameServer;

/// <summary>
/// The reference game server: accepts TCP connections, answers each one's frames in order and shares one
/// <see cref="ScoreBoard"/> between them. Connections are bounded in number and in idle time; a connection
/// that breaks the wire format is closed, and nothing a client sends stops the server.
/// </summary>
public sealed class GameServer : IAsyncDisposable
{
    public const int DefaultMaxConnections = 64;

    private readonly TcpListener _listener;
    private readonly ServerOptions _options;
    private readonly Action<string> _log;
    private readonly ScoreFile _file;
    private readonly CancellationTokenSource _stop = new();
    private readonly HashSet<Task> _sessions = new();
    private Task _accepting;
    private int _nextId;

    public GameServer(ServerOptions options, Action<string> log)
    {
        _options = options;
        _log = log;
        Board = new ScoreBoard();
        if (options.ScoresPath != null)
        {
            _file = new ScoreFile(options.ScoresPath, log);
            _file.LoadInto(Board);
        }
        _listener = new TcpListener(options.Address, options.Port);
    }

    public ScoreBoard Board { get; }

    /// <summary>The port listened on (the one the system chose when the options said 0).</summary>
    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;

    public void Start()
    {
        _listener.Start();
        _log($"game server listening on {_listener.LocalEndpoint}");
        _accepting = AcceptLoop();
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
                _log("accept failed: " + e.Message);
                continue;
            }
            lock (_sessions)
            {
                if (_sessions.Count >= _options.MaxConnections)
                {
                    _log($"refused {client.Client.RemoteEndPoint}: {_options.MaxConnections} connections are open");
                    client.Dispose();
                    continue;
                }
                var session = new ClientSession(++_nextId, client, new GameProtocol(Board, Saved), _options.IdleTimeout, _log);
                var running = session.RunAsync(_stop.Token);
                _sessions.Add(running);
                running.ContinueWith(Forget, TaskScheduler.Default);
            }
        }
    }

    private void Forget(Task session)
    {
        lock (_sessions) _sessions.Remove(session);
    }

    private void Saved(ScoreBoard board) => _file?.Save(board);

    /// <summary>Stops accepting, closes every connection and waits for them.</summary>
    public async ValueTask DisposeAsync()
    {
        _stop.Cancel();
        _listener.Stop();
        if (_accepting != null) await _accepting;
        Task[] open;
        lock (_sessions) open = _sessions.ToArray();
        await Task.WhenAll(open);
        _stop.Dispose();
    }
}
