/*
 * Serves one connected client until it hangs up, stays idle too long, breaks the frame format or
 * the server stops. RunAsync loops over reading a frame, asking the protocol for the answer and
 * writing it, so a client's requests are never handled in parallel. Every way out of the loop sets
 * or keeps the reason that the closing log line reports.
 */
using System.Net.Sockets;

namespace Tarn.GameServer;

/// <summary>One client connection: reads frames one by one and writes each answer before reading the next.</summary>
internal sealed class ClientSession
{
    private readonly int _id;
    private readonly TcpClient _client;
    private readonly GameProtocol _protocol;
    private readonly TimeSpan _idleTimeout;
    private readonly Action<string> _log;

    public ClientSession(int id, TcpClient client, GameProtocol protocol, TimeSpan idleTimeout, Action<string> log)
    {
        _id = id;
        _client = client;
        _protocol = protocol;
        _idleTimeout = idleTimeout;
        _log = log;
    }

    public async Task RunAsync(CancellationToken stop)
    {
        var peer = _client.Client.RemoteEndPoint;
        _log($"#{_id} connected from {peer}");
        var reason = "closed by the client";
        try
        {
            _client.NoDelay = true;
            var stream = _client.GetStream();
            while (true)
            {
                // Made anew for each frame, so the limit covers waiting for and reading one whole
                // frame, not the connection's lifetime.
                using var idle = CancellationTokenSource.CreateLinkedTokenSource(stop);
                idle.CancelAfter(_idleTimeout);
                byte[] body;
                try
                {
                    body = await WireFrame.ReadBodyAsync(stream, idle.Token);
                }
                catch (OperationCanceledException) when (!stop.IsCancellationRequested)
                {
                    // The filter above lets only the timeout in; a server stop passes on to the
                    // outer handler and gets its own reason.
                    reason = $"idle for {_idleTimeout.TotalSeconds:0} s";
                    break;
                }
                // A null body ends the loop with the initial reason, that the client closed.
                if (body == null) break;
                var answer = _protocol.Answer(body);
                await stream.WriteAsync(WireFrame.Encode(answer), stop);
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
        catch (Exception e)
        {
            // The connection's edge: whatever a client provokes ends its own connection only.
            reason = e.Message;
        }
        finally
        {
            _client.Dispose();
        }
        _log($"#{_id} closed ({reason})");
    }
}
