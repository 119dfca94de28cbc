namespace Tarn.Engine;

/// <summary>A sound asset: 16-bit PCM frames, interleaved by channel.</summary>
public sealed class AudioClip : Asset
{
    private readonly short[] _data;

    /// <param name="data">Interleaved 16-bit samples, <paramref name="channels"/> per frame.</param>
    public AudioClip(string name, int channels, int frequency, short[] data)
    {
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), channels, "A clip has 1 or 2 channels.");
        if (frequency <= 0) throw new ArgumentOutOfRangeException(nameof(frequency), frequency, "A sample rate is more than 0.");
        ArgumentNullException.ThrowIfNull(data);
        if (data.Length % channels != 0) throw new ArgumentException("The samples do not fill whole frames.", nameof(data));
        Name = name ?? "";
        Channels = channels;
        Frequency = frequency;
        _data = data;
    }

    public int Channels { get; }

    /// <summary>Frames per second.</summary>
    public int Frequency { get; }

    /// <summary>Frames (one sample per channel each).</summary>
    public int Samples => _data.Length / Channels;

    /// <summary>Seconds.</summary>
    public float Length => (float)Samples / Frequency;

    public ReadOnlySpan<short> Data => _data;

    /// <summary>Reads a WAV file (PCM, 8 or 16 bits, mono or stereo); throws <see cref="AssetFormatException"/> on anything else.</summary>
    public static AudioClip FromWav(ReadOnlySpan<byte> wav, string assetName) => WavReader.Read(wav, assetName);

    public override string ToString() => $"{Name} ({Length:0.###}s, {Channels}ch, {Frequency}Hz)";
}
