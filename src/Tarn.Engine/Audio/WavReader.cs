/*
 * Turns the bytes of a WAVE file into an AudioClip of 16-bit samples. Read walks the chunks in
 * file order, lets ReadFormat check the fmt chunk, and returns at the first data chunk, whose
 * bytes Decode converts using that format. The fmt chunk must therefore come before the data, and
 * whatever follows the data is not looked at. Malformed or unsupported input throws an error
 * naming the chunk or field.
 */
using System.Buffers.Binary;

namespace Tarn.Engine;

/// <summary>
/// Reads RIFF/WAVE files holding PCM (plain or extensible format) at 8 or 16 bits, 1 or 2 channels,
/// any sample rate. Unknown chunks are skipped; 8-bit samples are widened to 16.
/// </summary>
internal static class WavReader
{
    private const ushort FormatPcm = 1;
    private const ushort FormatExtensible = 0xFFFE;

    public static AudioClip Read(ReadOnlySpan<byte> wav, string assetName)
    {
        var json = new AssetJson(assetName);
        // The size field at offset 4 is not checked; bounds come from the span's real length.
        if (wav.Length < 12 || !wav[..4].SequenceEqual("RIFF"u8) || !wav.Slice(8, 4).SequenceEqual("WAVE"u8))
            throw json.Fail("riff", "not a RIFF/WAVE file");

        int channels = 0, rate = 0, bits = 0, blockAlign = 0;
        var pos = 12;
        while (pos + 8 <= wav.Length)
        {
            var id = wav.Slice(pos, 4);
            var declared = BinaryPrimitives.ReadUInt32LittleEndian(wav.Slice(pos + 4, 4));
            var body = pos + 8;
            var isData = id.SequenceEqual("data"u8);
            // Streaming writers leave the data size at 0 or all ones: the data then runs to the end.
            var size = isData && declared is 0 or uint.MaxValue ? (uint)(wav.Length - body) : declared;
            // Comparing as unsigned before the cast keeps a size above int.MaxValue from turning
            // negative in the slice below.
            if (size > (uint)(wav.Length - body)) throw json.Fail(ChunkName(id), $"the chunk claims {declared} bytes but the file ends after {wav.Length - body}");
            var chunk = wav.Slice(body, (int)size);
            if (id.SequenceEqual("fmt "u8))
            {
                (channels, rate, bits, blockAlign) = ReadFormat(chunk, json);
            }
            else if (isData)
            {
                // ReadFormat accepts only 1 or 2 channels, so 0 here means no fmt chunk has been
                // read.
                if (channels == 0) throw json.Fail("data", "the data chunk comes before the fmt chunk");
                return new AudioClip(AssetJson.DefaultName(assetName), channels, rate, Decode(chunk, bits, blockAlign));
            }
            // Chunks are padded to an even length: a size of 5 moves on by 6, the pad byte not
            // being counted in the size.
            pos = body + (int)size + (int)(size & 1);
        }
        throw json.Fail(channels == 0 ? "fmt" : "data", "chunk missing");
    }

    private static (int channels, int rate, int bits, int blockAlign) ReadFormat(ReadOnlySpan<byte> fmt, AssetJson json)
    {
        if (fmt.Length < 16) throw json.Fail("fmt", $"the chunk has {fmt.Length} bytes, 16 at least are needed");
        var format = BinaryPrimitives.ReadUInt16LittleEndian(fmt);
        int channels = BinaryPrimitives.ReadUInt16LittleEndian(fmt[2..]);
        var rate = BinaryPrimitives.ReadInt32LittleEndian(fmt[4..]);
        int blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(fmt[12..]);
        int bits = BinaryPrimitives.ReadUInt16LittleEndian(fmt[14..]);
        // The extensible format keeps its real format code in the first two bytes of the
        // sub-format at offset 24, hence the 26 bytes needed.
        if (format == FormatExtensible && fmt.Length >= 26) format = BinaryPrimitives.ReadUInt16LittleEndian(fmt[24..]);
        if (format != FormatPcm) throw json.Fail("fmt.format", $"format {format} is not PCM");
        if (channels is < 1 or > 2) throw json.Fail("fmt.channels", $"{channels} channels; 1 or 2 are supported");
        if (rate <= 0) throw json.Fail("fmt.sampleRate", $"{rate} is not a sample rate");
        if (bits is not (8 or 16)) throw json.Fail("fmt.bitsPerSample", $"{bits} bits per sample; 8 or 16 are supported");
        // Decode divides by blockAlign and steps through tightly packed samples, so it has to
        // agree: 2 channels of 16 bits give 4.
        if (blockAlign != channels * bits / 8) throw json.Fail("fmt.blockAlign", $"{blockAlign} does not match {channels} channels of {bits} bits");
        return (channels, rate, bits, blockAlign);
    }

    private static short[] Decode(ReadOnlySpan<byte> data, int bits, int blockAlign)
    {
        // A last partial frame is dropped.
        var bytes = data.Length - data.Length % blockAlign;
        // Counts samples over both channels, left interleaved: 10 bytes of 16-bit stereo keep 8
        // and give 4 samples.
        var samples = new short[bytes * 8 / bits];
        if (bits == 8)
        {
            // 8-bit samples are unsigned with silence at 128: 0 becomes -32768, 128 becomes 0 and
            // 255 becomes 32512.
            for (var i = 0; i < samples.Length; i++) samples[i] = (short)((data[i] - 128) << 8);
        }
        else
        {
            for (var i = 0; i < samples.Length; i++) samples[i] = BinaryPrimitives.ReadInt16LittleEndian(data.Slice(i * 2, 2));
        }
        return samples;
    }

    private static string ChunkName(ReadOnlySpan<byte> id) => System.Text.Encoding.ASCII.GetString(id).Trim();
}
