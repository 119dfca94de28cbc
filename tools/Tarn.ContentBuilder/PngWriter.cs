/*
 * Builds the PNG in memory as the signature followed by IHDR, a single IDAT and IEND. Encode
 * validates the input and fixes the chunk order, Compress filters and deflates the rows, and
 * WriteChunk frames each body with its length and checksum. The checksum table is filled once when
 * the type is initialised and only read afterwards.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Tarn.ContentBuilder;

/// <summary>Encodes RGBA pixels (rows top to bottom) as an 8-bit truecolour-with-alpha PNG; the same pixels give the same bytes.</summary>
public static class PngWriter
{
    private static readonly byte[] s_signature = { 137, 80, 78, 71, 13, 10, 26, 10 };
    private static readonly uint[] s_crcTable = BuildCrcTable();

    public static byte[] Encode(int width, int height, byte[] rgba)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "An image is at least 1 × 1 pixels.");
        ArgumentNullException.ThrowIfNull(rgba);
        if (rgba.Length != width * height * 4) throw new ArgumentException("Pixels must hold width × height × 4 bytes.", nameof(rgba));
        using var png = new MemoryStream();
        png.Write(s_signature);
        // The last three bytes stay zero: deflate compression, the standard filter method and no
        // interlacing.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8; // bits per channel
        header[9] = 6; // RGBA
        WriteChunk(png, "IHDR", header);
        WriteChunk(png, "IDAT", Compress(width, height, rgba));
        WriteChunk(png, "IEND", Array.Empty<byte>());
        return png.ToArray();
    }

    private static byte[] Compress(int width, int height, byte[] rgba)
    {
        using var data = new MemoryStream();
        // The compressor must be disposed before data is read, because disposal writes the final
        // block and checksum; leaveOpen keeps data usable after that.
        using (var z = new ZLibStream(data, CompressionLevel.Optimal, leaveOpen: true))
        {
            var stride = width * 4;
            var row = new byte[stride + 1];
            for (var y = 0; y < height; y++)
            {
                // Filter "sub": flat and gradient areas shrink to runs of small numbers.
                row[0] = 1;
                var line = rgba.AsSpan(y * stride, stride);
                // Subtracts the same channel of the pixel to the left, or 0 for the first pixel.
                // The cast wraps modulo 256: 10 after 250 is stored as 16, and a decoder gets 250
                // + 16 = 266, which wraps back to 10.
                for (var i = 0; i < stride; i++) row[i + 1] = (byte)(line[i] - (i >= 4 ? line[i - 4] : 0));
                z.Write(row);
            }
        }
        return data.ToArray();
    }

    private static void WriteChunk(Stream s, string type, byte[] body)
    {
        Span<byte> word = stackalloc byte[4];
        // The length counts the body only, whereas the checksum covers type and body.
        BinaryPrimitives.WriteInt32BigEndian(word, body.Length);
        s.Write(word);
        var typeBytes = Encoding.ASCII.GetBytes(type);
        s.Write(typeBytes);
        s.Write(body);
        var crc = Crc(Crc(0xFFFFFFFFu, typeBytes), body) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        s.Write(word);
    }

    /// <summary>
    /// Takes and returns the running value, so calls can be chained over several arrays; the caller
    /// does the initial and final inversion.
    /// </summary>
    private static uint Crc(uint crc, byte[] bytes)
    {
        foreach (var b in bytes) crc = s_crcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    private static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            // Eight shift steps, one per bit: 128 shifts down to 1 in seven, and the eighth yields
            // 0xEDB88320.
            var c = n;
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
