using System.IO.Compression;
using System.Net.Sockets;

namespace TarnCore;

public partial class MinaClient
{
    /// <summary>Frames longer than this (before or after decompression) close the connection instead of growing buffers.</summary>
    public const int MaxFrameLength = 16 * 1024 * 1024;

    /// <summary>The most JSON values (objects, arrays and scalars) one message may hold; real ones hold a few hundred.</summary>
    public const int MaxJsonValues = 100_000;

    /// <summary>The deepest nesting of objects and arrays one message may have.</summary>
    public const int MaxJsonDepth = 64;

    private const int HeaderLength = 6;

    // What the queue bound charges a decoded message per JSON token, besides the length of its text.
    private const int BytesPerJsonToken = 12;

    // Guards the accumulation buffer between the read loop and the main thread's connect and destroy.
    private readonly object _receiveLock = new();
    private readonly MemoryStream _inflated = new();
    private readonly byte[] _inflateChunk = new byte[81920];
    private readonly JsonCheck _messageCheck = ServerMessageReader.NewCheck();

    /// <summary>One outstanding read at a time; any failure, a closed stream or an undecodable message ends the connection.</summary>
    private async Task OnRead(TcpClient connection, NetworkStream stream)
    {
        try
        {
            while (IsCurrent(connection))
            {
                var n = await stream.ReadAsync(byteBuffer.AsMemory(0, MAX_READ)).ConfigureAwait(false);
                if (n <= 0)
                {
                    LoseConnection(connection, "bytesRead < 1");
                    return;
                }
                lock (_receiveLock)
                {
                    if (!IsCurrent(connection)) return;
                    OnReceive(byteBuffer, n);
                }
            }
        }
        catch (Exception e)
        {
            LoseConnection(connection, e.Message);
        }
    }

    /// <summary>Appends received bytes and hands on every whole frame; a partial frame stays buffered.</summary>
    internal void OnReceive(byte[] bytes, int n)
    {
        memStream.Seek(0, SeekOrigin.End);
        memStream.Write(bytes, 0, n);
        memStream.Position = 0;
        while (RemainingBytes() > HeaderLength)
        {
            var length = reader.ReadUInt32();
            reader.ReadByte();
            var compressed = reader.ReadByte() != 0;
            if (length > MaxFrameLength) throw new InvalidDataException("frame of " + length + " bytes is over the limit of " + MaxFrameLength + " bytes");
            if (RemainingBytes() < length)
            {
                memStream.Position -= HeaderLength;
                break;
            }
            var body = new ArraySegment<byte>(memStream.GetBuffer(), (int)memStream.Position, (int)length);
            memStream.Position += length;
            OnReceivedMessage(body, false, compressed);
        }
        var rest = (int)RemainingBytes();
        var buffer = memStream.GetBuffer();
        Buffer.BlockCopy(buffer, (int)memStream.Position, buffer, 0, rest);
        memStream.SetLength(rest);
    }

    private long RemainingBytes() => memStream.Length - memStream.Position;

    private void OnReceivedMessage(ArraySegment<byte> body, bool bEncrypt, bool bCompess)
    {
        ReadOnlySpan<byte> json = bCompess ? Inflate(body) : body;
        json = json.TrimEnd((byte)0);
        // Checked whole here, on the read thread, so a damaged message ends the connection before anything is queued.
        var p = ServerMessageReader.Read(_messageCheck, json, out var e, out var r, out var tokens);
        var cost = json.Length + tokens * BytesPerJsonToken;
        if ((e == 1 || e == 3) && r == 1) m_isEnterGame = true;
        // A server faster than the scripts drain must not grow the queue without end.
        if (!Event.tryFireOut("onEventBackFromServer", cost, out var exceeded, e, r, p))
            throw new InvalidDataException(exceeded);
    }

    private ReadOnlySpan<byte> Inflate(ArraySegment<byte> body)
    {
        _inflated.SetLength(0);
        using var gzip = new GZipStream(new MemoryStream(body.Array!, body.Offset, body.Count, writable: false), CompressionMode.Decompress);
        int n;
        while ((n = gzip.Read(_inflateChunk, 0, _inflateChunk.Length)) > 0)
        {
            if (_inflated.Length + n > MaxFrameLength) throw new InvalidDataException("decompressed frame is over the limit of " + MaxFrameLength + " bytes");
            _inflated.Write(_inflateChunk, 0, n);
        }
        return new ReadOnlySpan<byte>(_inflated.GetBuffer(), 0, (int)_inflated.Length);
    }
}
