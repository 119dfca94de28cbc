using System.Buffers.Binary;
using System.IO.Compression;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json.Nodes;
using Tarn.GameServer;

namespace Tarn.GameServer.Tests;

/// <summary>A plain socket speaking the wire format to a server on 127.0.0.1, written apart from the server's own codec.</summary>
public sealed class WireClient : IDisposable
{
    /// <summary>
    /// After ten seconds without data a receive throws, so a silent server fails the test instead
    /// of hanging it.
    /// </summary>
    private readonly Socket _socket = new(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { ReceiveTimeout = 10000 };

    /// <summary>Connects to the server's port, from <paramref name="from"/> (another address of 127.0.0.0/8) when given.</summary>
    public WireClient(int port, IPAddress from = null)
    {
        if (from != null) _socket.Bind(new IPEndPoint(from, 0));
        _socket.Connect(IPAddress.Loopback, port);
    }

    /// <summary>The token the server issued on this connection's enter, or the one it entered with.</summary>
    public string Token { get; private set; }

    /// <summary>Enters the game and keeps the token the answer issues.</summary>
    public JsonObject Enter(string player, string token = null)
    {
        var p = new JsonObject { ["player"] = player };
        if (token != null) p["token"] = token;
        var answer = Ask(new JsonObject { ["e"] = 1, ["c"] = 1, ["p"] = p }.ToJsonString());
        if ((int)answer["r"]! == 1) Token = (string)answer["p"]!["token"] ?? token;
        return answer;
    }

    /// <summary>Sends a battle result and answers the server's answer.</summary>
    public JsonObject Result(int battle, int score, int stars) =>
        Ask("{\"e\":6,\"c\":2,\"p\":{\"battle\":" + battle + ",\"score\":" + score + ",\"stars\":" + stars + "}}");

    /// <summary>The flag byte of the last frame received.</summary>
    public byte LastFlag { get; private set; }

    public void Send(string json) => SendRaw(Frame(Encoding.UTF8.GetBytes(json)));

    public void SendRaw(byte[] bytes) => _socket.Send(bytes);

    /// <summary>
    /// Bytes 0 to 3 hold the body length in little-endian order, byte 4 stays zero, byte 5 is the
    /// flag and the body starts at 6. Passing length makes the header claim a size other than the
    /// body's own, as needed for cut or oversized frames. The body is sent as given: setting the
    /// flag does not compress it.
    /// </summary>
    public static byte[] Frame(byte[] body, byte flag = 0, int? length = null)
    {
        var frame = new byte[6 + body.Length];
        BinaryPrimitives.WriteInt32LittleEndian(frame, length ?? body.Length);
        frame[5] = flag;
        body.CopyTo(frame, 6);
        return frame;
    }

    public JsonObject Ask(string json)
    {
        Send(json);
        return Receive();
    }

    public JsonObject Receive()
    {
        var header = ReadExactly(6) ?? throw new Xunit.Sdk.XunitException("the server closed the connection");
        LastFlag = header[5];
        var body = ReadExactly(BinaryPrimitives.ReadInt32LittleEndian(header));
        // Any flag other than zero means GZIP. The length in the header counts the compressed
        // bytes, so the body is read whole before it is inflated.
        if (LastFlag != 0)
        {
            using var gzip = new GZipStream(new MemoryStream(body), CompressionMode.Decompress);
            using var plain = new MemoryStream();
            gzip.CopyTo(plain);
            body = plain.ToArray();
        }
        return (JsonObject)JsonNode.Parse(body);
    }

    /// <summary>True when the server ends the connection without sending anything more.</summary>
    public bool ClosedByServer()
    {
        try
        {
            // Zero bytes received means an orderly close, and a reset counts as closed too. A byte
            // of data gives false, while a timeout is not caught and fails the test.
            return _socket.Receive(new byte[1]) == 0;
        }
        catch (SocketException e) when (e.SocketErrorCode == SocketError.ConnectionReset)
        {
            return true;
        }
    }

    /// <summary>
    /// TCP may deliver a frame in pieces, so this loops until count bytes are in. It returns null
    /// if the connection ends first, and an empty array for a count of zero.
    /// </summary>
    private byte[] ReadExactly(int count)
    {
        var buffer = new byte[count];
        for (var read = 0; read < count;)
        {
            var n = _socket.Receive(buffer, read, count - read, SocketFlags.None);
            if (n == 0) return null;
            read += n;
        }
        return buffer;
    }

    public void Dispose() => _socket.Dispose();
}
