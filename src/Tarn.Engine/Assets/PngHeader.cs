using System.Buffers.Binary;

namespace Tarn.Engine;

/// <summary>The picture size a PNG file states in its first chunk (IHDR), read without decoding it.</summary>
internal static class PngHeader
{
    private static ReadOnlySpan<byte> Signature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    // The decoder's own limit on a side.
    private const uint MaxSide = 1 << 24;

    public static bool TryReadSize(ReadOnlySpan<byte> png, out int width, out int height)
    {
        width = height = 0;
        // Signature, chunk length, "IHDR", width, height.
        if (png.Length < 24 || !png[..8].SequenceEqual(Signature) || !png.Slice(12, 4).SequenceEqual("IHDR"u8)) return false;
        var w = BinaryPrimitives.ReadUInt32BigEndian(png.Slice(16, 4));
        var h = BinaryPrimitives.ReadUInt32BigEndian(png.Slice(20, 4));
        if (w == 0 || h == 0 || w > MaxSide || h > MaxSide || (ulong)w * h * 4 > (ulong)Array.MaxLength) return false;
        width = (int)w;
        height = (int)h;
        return true;
    }
}
