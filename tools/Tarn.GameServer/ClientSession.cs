using System.Net.Sockets;

namespace Tarn.GameServer;

/// <summary>
/// One client connection: reads frames one by one and writes each answer before reading the next, so a client that
/// does not read its answers holds one answer in the server at most, and is closed when it stays so past the write
/// time-out. A stop lets the request under way finish (its write reaches the database) and then closes.
/// </summary>
internal sealed class ClientSession
{
    // A fixed send buffer: the system would grow it to megabytes for a client that does not read, on every connection.
    private const int SendBufferBytes = 64 * 1024;

    private readonly int _id;
    private readonly TcpClient _client;
    private readonly GameProtocol _protocol;
    private readonly ServerOptions _options;
    private readonly ServerLog _log;
    private readonly Action _closed;
    private int _requests, _refused, _throttled;

    /// <param name="closed">Called as the connection closes, before the close is logged.</param>
    public ClientSession(int id, TcpClient client, GameProtocol protocol, ServerOptions options, ServerLog log, Action closed)
    {
        _id = id;
        _client = client;
        _protocol = protocol;
        _options = options;
        _log = log;
        _closed = closed;
    }

    public async Task RunAsync(CancellationToken stop)
    {
        string peer = null;
        var reason = "closed by the client";
        try
        {
            peer = _client.Client.RemoteEndPoint?.ToString();
            _log.Info("connection.opened", ("conn", _id), ("peer", peer));
            _client.NoDelay = true;
            _client.SendBufferSize = SendBufferBytes;
            var stream = _client.GetStream();
            while (true)
            {
                byte[] body;
                using (var idle = CancellationTokenSource.CreateLinkedTokenSource(stop))
                {
                    idle.CancelAfter(_options.IdleTimeout);
                    try
                    {
                        body = await WireFrame.ReadBodyAsync(stream, idle.Token);
                    }
                    catch (OperationCanceledException) when (!stop.IsCancellationRequested)
                    {
                        reason = $"idle for {_options.IdleTimeout.TotalSeconds:0} s";
                        break;
                    }
                }
                if (body == null) break;
                _requests++;
                var answer = await _protocol.AnswerAsync(body, stop);
                Refused(answer);
                using var write = new CancellationTokenSource(_options.WriteTimeout);
                try
                {
                    await stream.WriteAsync(WireFrame.Encode(answer), write.Token);
                }
                catch (OperationCanceledException)
                {
                    reason = $"not reading its answers for {_options.WriteTimeout.TotalSeconds:0} s";
                    break;
                }
            }
        }
        catch (FrameException e)
        {
            reason = e.Message;
        }
        catch (OperationCanceledException)
        {
            reason = "server stopping";
        }
        catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException)
        {
            reason = e.Message;
        }
        finally
        {
            _client.Dispose();
            // The slot is free once the socket is: whoever reads the close in the log may connect again at once.
            _closed();
        }
        _log.Info("connection.closed", ("conn", _id), ("peer", peer), ("player", _protocol.Player?.Display ?? "-"), ("requests", _requests),
            ("refused", _refused), ("reason", reason));
    }

    // Each refusal is a log line, except a flood's: too many requests is logged once a connection and counted.
    private void Refused(System.Text.Json.Nodes.JsonObject answer)
    {
        var r = (int)answer["r"]!;
        if (r == ResultCode.Ok) return;
        _refused++;
        if (r == ResultCode.TooManyRequests && _throttled++ > 0) return;
        var e = (int)answer["e"]!;
        if (r == ResultCode.StoreUnavailable)
            _log.Warn("request.refused", ("conn", _id), ("e", e), ("r", r), ("reason", ResultCode.Reason(r)), ("error", _protocol.StoreFailure));
        else
            _log.Info("request.refused", ("conn", _id), ("e", e), ("r", r), ("reason", ResultCode.Reason(r)));
    }
}
