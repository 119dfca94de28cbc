using System.Buffers.Binary;
using System.IO.Compression;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tarn.GameServer;

/// <summary>
/// One frame of the game's socket protocol: a 4-byte little-endian body length, a reserved byte, a compression
/// flag (non-zero: the body is GZIP) and a UTF-8 JSON body. Reading is bounded: a client never makes the server
/// hold more than <see cref="MaxBodyLength"/> bytes of one frame, compressed or not.
/// </summary>
public static class WireFrame
{
    public const int HeaderLength = 6;

    /// <summary>Far above any request the game sends (a few hundred bytes).</summary>
    public const int MaxBodyLength = 64 * 1024;

    /// <summary>Answers from this size on go out compressed.</summary>
    public const int CompressFrom = 256;

    private static readonly JsonSerializerOptions s_json = new()
    {
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        WriteIndented = false,
    };

    /// <summary>The whole frame of a message, its body compressed when it is large.</summary>
    public static byte[] Encode(JsonObject message) => Encode(JsonSerializer.SerializeToUtf8Bytes(message, s_json));

    public static byte[] Encode(byte[] body)
    {
        var compressed = body.Length >= CompressFrom;
        if (compressed) body = Gzip(body);
        var frame = new byte[HeaderLength + body.Length];
        BinaryPrimitives.WriteInt32LittleEndian(frame, body.Length);
        frame[5] = compressed ? (byte)1 : (byte)0;
        body.CopyTo(frame, HeaderLength);
        return frame;
    }

    /// <summary>
    /// The next frame's body, decompressed; null when the peer closed the stream between frames.
    /// A frame over the bound, a stream cut inside a frame or a broken GZIP body is a <see cref="FrameException"/>.
    /// </summary>
    public static async Task<byte[]> ReadBodyAsync(Stream stream, CancellationToken cancel)
    {
        var header = new byte[HeaderLength];
        var got = await stream.ReadAtLeastAsync(header, HeaderLength, throwOnEndOfStream: false, cancel);
        if (got == 0) return null;
        if (got < HeaderLength) throw new FrameException("the stream ended inside a frame header");
        var length = BinaryPrimitives.ReadUInt32LittleEndian(header);
        if (length > MaxBodyLength) throw new FrameException($"a frame of {length} bytes is over the limit of {MaxBodyLength}");
        var body = new byte[length];
        if (await stream.ReadAtLeastAsync(body, body.Length, throwOnEndOfStream: false, cancel) < body.Length)
            throw new FrameException("the stream ended inside a frame body");
        return header[5] != 0 ? Gunzip(body) : body;
    }

    private static byte[] Gzip(byte[] body)
    {
        using var output = new MemoryStream();
        using (var gzip = new GZipStream(output, CompressionLevel.Fastest, leaveOpen: true)) gzip.Write(body);
        return output.ToArray();
    }

    // Decompressed size is bounded too, so a small bomb cannot grow past the frame limit.
    private static byte[] Gunzip(byte[] body)
    {
        try
        {
            using var gzip = new GZipStream(new MemoryStream(body, writable: false), CompressionMode.Decompress);
            var output = new byte[MaxBodyLength + 1];
            var total = 0;
            int n;
            while ((n = gzip.Read(output, total, output.Length - total)) > 0)
            {
                total += n;
                if (total > MaxBodyLength) throw new FrameException($"a compressed frame inflates past the limit of {MaxBodyLength} bytes");
            }
            return output.AsSpan(0, total).ToArray();
        }
        catch (InvalidDataException e)
        {
            throw new FrameException("a compressed frame is not GZIP: " + e.Message);
        }
    }
}
