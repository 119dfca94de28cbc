/*
 * Plays the server side of the game protocol over a real loopback socket. The port is picked by
 * the system and read from Port. The client must start connecting before Accept is called, and
 * ReadFrame, Send and CloseClient all use the socket Accept stores. A frame is a 4-byte
 * little-endian body length, a byte left at zero, a compression flag byte and then the body.
 */
using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Tarn.Game.Tests.net;

/// <summary>A game server on 127.0.0.1 that accepts one client and reads and writes raw frames.</summary>
public sealed class GameServerStub : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private Socket _peer;

    public GameServerStub() => _listener.Start();

    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;

    public void Accept()
    {
        var accept = _listener.AcceptSocketAsync();
        Assert.True(accept.Wait(TimeSpan.FromSeconds(10)), "no client connected");
        _peer = accept.Result;
        // In milliseconds: a client that sends nothing makes Receive throw instead of hanging the
        // test.
        _peer.ReceiveTimeout = 10000;
    }

    /// <summary>The next frame: its 6 header bytes and its body text.</summary>
    public (byte[] Header, string Body) ReadFrame()
    {
        var header = ReadExactly(6);
        var body = ReadExactly(BinaryPrimitives.ReadInt32LittleEndian(header));
        return (header, Encoding.UTF8.GetString(body));
    }

    private byte[] ReadExactly(int count)
    {
        var buffer = new byte[count];
        var read = 0;
        // TCP may hand over any part of a frame per call, so this loops until count bytes are in.
        while (read < count)
        {
            var n = _peer.Receive(buffer, read, count - read, SocketFlags.None);
            Assert.True(n > 0, "the client closed the connection");
            read += n;
        }
        return buffer;
    }

    public void Send(byte[] bytes) => _peer.Send(bytes);

    public static byte[] Frame(byte[] body, bool compressed = false)
    {
        var frame = new byte[6 + body.Length];
        BinaryPrimitives.WriteInt32LittleEndian(frame, body.Length);
        frame[5] = compressed ? (byte)1 : (byte)0;
        body.CopyTo(frame, 6);
        return frame;
    }

    public static byte[] Frame(string json) => Frame(Encoding.UTF8.GetBytes(json));

    public void CloseClient() => _peer.Close();

    public void Dispose()
    {
        _peer?.Dispose();
        _listener.Stop();
    }
}
