/*
 * Checks AudioClip.FromWav against WAV files built in memory, from ordinary PCM to unusual but
 * readable layouts and broken files. Wav writes the bytes chunk by chunk, and its optional
 * arguments each bend one part of the layout. Readable files are compared by their decoded 16-bit
 * samples or frame counts, while broken ones must throw an AssetFormatException naming the asset
 * and the field at fault.
 */
using System.Text;
using Tarn.Engine;

namespace Tarn.Engine.Tests.Audio;

public sealed class WavReaderTests
{
    /// <summary>A WAV file: header, an optional odd-sized chunk before "fmt ", then the data.</summary>
    private static byte[] Wav(int channels, int rate, int bits, byte[] data, ushort format = 1, bool extensible = false,
        bool oddChunkFirst = false, uint? dataSize = null, bool dataFirst = false)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write(Encoding.ASCII.GetBytes("RIFF"));
        // The RIFF size stays zero, so these files load only if the reader does not depend on it.
        w.Write(0u);
        w.Write(Encoding.ASCII.GetBytes("WAVE"));
        if (oddChunkFirst)
        {
            w.Write(Encoding.ASCII.GetBytes("LIST"));
            // The chunk declares 3 bytes but is followed by 4, because RIFF pads odd chunks to an
            // even length. A reader that skipped only 3 would miss the next chunk header.
            w.Write(3u);
            w.Write(new byte[] { 1, 2, 3, 0 });
        }
        // A local function, so the chunk can go before or after "fmt ". The declared size can be
        // overridden to disagree with the bytes that follow.
        void Data()
        {
            w.Write(Encoding.ASCII.GetBytes("data"));
            w.Write(dataSize ?? (uint)data.Length);
            w.Write(data);
        }
        if (dataFirst) Data();
        w.Write(Encoding.ASCII.GetBytes("fmt "));
        // The extensible form is the 16 basic bytes, a 2-byte extension length and the 22-byte
        // extension, 40 in all.
        w.Write(extensible ? 40u : 16u);
        // 0xFFFE only says that the format is extensible; the actual format code then follows in
        // the extension.
        w.Write(extensible ? (ushort)0xFFFE : format);
        w.Write((ushort)channels);
        w.Write(rate);
        // Bytes per second, then bytes per frame: stereo 16-bit at 48000 gives 192000 and 4.
        w.Write(rate * channels * bits / 8);
        w.Write((ushort)(channels * bits / 8));
        w.Write((ushort)bits);
        if (extensible)
        {
            w.Write((ushort)22);
            w.Write((ushort)bits);
            w.Write(0u);
            // The format code fills the first two bytes of the 16-byte subformat GUID. The other
            // 14 are left zero, so the reader has to go by the code alone.
            w.Write(format);
            w.Write(new byte[14]);
        }
        if (!dataFirst) Data();
        return ms.ToArray();
    }

    private static byte[] Pcm16(params short[] samples) => samples.SelectMany(BitConverter.GetBytes).ToArray();

    [Theory]
    [InlineData(1, 8000, 8)]
    [InlineData(2, 22050, 8)]
    [InlineData(1, 44100, 16)]
    [InlineData(2, 48000, 16)]
    public void Pcm_of_each_width_and_layout_reads_to_its_length(int channels, int rate, int bits)
    {
        // A quarter of a second, rounded down: 22050 / 4 gives 5512 frames. The length is
        // therefore compared with frames / rate and not with 0.25.
        var frames = rate / 4;
        var data = new byte[frames * channels * bits / 8];
        var clip = AudioClip.FromWav(Wav(channels, rate, bits, data), "Audio/shot.wav");

        Assert.Equal("shot", clip.Name);
        Assert.Equal(channels, clip.Channels);
        Assert.Equal(rate, clip.Frequency);
        Assert.Equal(frames, clip.Samples);
        Assert.Equal((float)frames / rate, clip.Length, 5);
    }

    [Fact]
    public void Samples_are_widened_to_sixteen_bits()
    {
        var eight = AudioClip.FromWav(Wav(1, 8000, 8, new byte[] { 0, 128, 255 }), "a.wav");
        var sixteen = AudioClip.FromWav(Wav(2, 8000, 16, Pcm16(-32768, 1000, 32767, -1)), "b.wav");

        // 8-bit WAV samples are unsigned with silence at 128, so each becomes (value - 128) * 256:
        // 0 gives -32768 and 255 gives 127 * 256 = 32512.
        Assert.Equal(new short[] { -32768, 0, 32512 }, eight.Data.ToArray());
        Assert.Equal(new short[] { -32768, 1000, 32767, -1 }, sixteen.Data.ToArray());
    }

    [Fact]
    public void Extensible_headers_odd_chunks_and_streaming_sizes_are_read()
    {
        // A declared data size of 0 is taken to mean that the data runs to the end of the file, so
        // all three samples are still read.
        var clip = AudioClip.FromWav(Wav(1, 1000, 16, Pcm16(1, 2, 3), extensible: true, oddChunkFirst: true, dataSize: 0), "c.wav");

        Assert.Equal(new short[] { 1, 2, 3 }, clip.Data.ToArray());
    }

    [Fact]
    public void A_partial_last_frame_is_dropped()
    {
        // A stereo 16-bit frame takes 4 bytes, so 6 bytes hold one whole frame and 2 bytes that
        // are discarded.
        var clip = AudioClip.FromWav(Wav(2, 1000, 16, new byte[] { 1, 0, 2, 0, 3, 0 }), "d.wav");

        Assert.Equal(1, clip.Samples);
    }

    /// <summary>
    /// Pairs a broken file with the field the error must name. A size of 400 over 4 real bytes is
    /// refused, although a size of 0 is accepted. The last row is cut at 36 bytes, 12 of RIFF
    /// header plus 24 of "fmt ", so no data chunk is left.
    /// </summary>
    public static TheoryData<byte[], string> BadFiles => new()
    {
        { Encoding.ASCII.GetBytes("RIFX0000WAVE"), "riff" },
        { Wav(1, 8000, 32, new byte[8], format: 3), "fmt.format" },
        { Wav(1, 8000, 24, new byte[6]), "fmt.bitsPerSample" },
        { Wav(3, 8000, 16, new byte[6]), "fmt.channels" },
        { Wav(1, 0, 16, new byte[2]), "fmt.sampleRate" },
        { Wav(1, 8000, 16, new byte[4], dataSize: 400), "data" },
        { Wav(1, 8000, 16, new byte[4], dataFirst: true), "data" },
        { Wav(1, 8000, 16, Array.Empty<byte>())[..36], "data" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void Bad_files_name_the_asset_and_the_field(byte[] wav, string field)
    {
        var e = Assert.Throws<AssetFormatException>(() => AudioClip.FromWav(wav, "Audio/bad.wav"));

        Assert.Equal("Audio/bad.wav", e.Asset);
        Assert.Equal(field, e.Field);
    }
}
