using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Tarn.Hostile;

/// <summary>
/// A game server on 127.0.0.1 that answers every client's first frame (its entry) with one fixed hostile frame,
/// then keeps the connection open reading what comes.
/// </summary>
internal sealed class GameServerReply : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly byte[] _reply;

    public GameServerReply(string json)
    {
        _reply = Frame(Encoding.UTF8.GetBytes(json));
        _listener.Start();
        _ = ServeAsync();
    }

    public string Address => "127.0.0.1:" + ((IPEndPoint)_listener.LocalEndpoint).Port;

    /// <summary>The client's framing: a 4-byte little-endian length, a byte, a compression flag, the body.</summary>
    private static byte[] Frame(byte[] body)
    {
        var frame = new byte[6 + body.Length];
        BinaryPrimitives.WriteInt32LittleEndian(frame, body.Length);
        body.CopyTo(frame, 6);
        return frame;
    }

    private async Task ServeAsync()
    {
        try
        {
            while (!_stop.IsCancellationRequested)
            {
                var client = await _listener.AcceptSocketAsync(_stop.Token);
                _ = AnswerAsync(client);
            }
        }
        catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
        {
            // Stopped.
        }
    }

    private async Task AnswerAsync(Socket client)
    {
        using (client)
        {
            var buffer = new byte[64 * 1024];
            try
            {
                if (await client.ReceiveAsync(buffer, _stop.Token) == 0) return;
                await client.SendAsync(_reply, _stop.Token);
                while (await client.ReceiveAsync(buffer, _stop.Token) > 0)
                {
                    // Whatever the client sends next is read and dropped.
                }
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException)
            {
                // The client hung up or the row is over.
            }
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        _stop.Dispose();
    }
}
