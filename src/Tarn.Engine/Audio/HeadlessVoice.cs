namespace Tarn.Engine;

/// <summary>What the headless backend's voice is doing, as the device would.</summary>
public sealed class HeadlessVoice
{
    public AudioClip? Clip { get; internal set; }

    public bool Loop { get; internal set; }

    public float Volume { get; internal set; } = 1f;

    public bool Mute { get; internal set; }

    public float Pitch { get; internal set; } = 1f;

    /// <summary>Started and neither stopped nor paused.</summary>
    public bool Sounding { get; internal set; }

    public bool Paused { get; internal set; }

    /// <summary>How many times the voice was started.</summary>
    public int Starts { get; internal set; }

    /// <summary>Offset of the last start, in seconds.</summary>
    public float StartOffset { get; internal set; }
}
