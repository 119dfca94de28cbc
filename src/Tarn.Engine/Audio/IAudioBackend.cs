namespace Tarn.Engine;

/// <summary>
/// The sound device, one voice per audio source. The engine keeps the play state (delays, clip ends,
/// pauses) on its own clock and only tells the device what to sound; chosen once per world.
/// </summary>
public interface IAudioBackend
{
    /// <summary>A new voice id, silent until started.</summary>
    int CreateVoice();

    void ReleaseVoice(int voice);

    /// <summary>Starts <paramref name="clip"/> <paramref name="offsetSeconds"/> into it (restarting a sounding voice).</summary>
    void Start(int voice, AudioClip clip, bool loop, float offsetSeconds);

    void Stop(int voice);

    void Pause(int voice);

    void Resume(int voice);

    void SetLoop(int voice, bool loop);

    /// <summary>0 to 1.</summary>
    void SetVolume(int voice, float volume);

    void SetMute(int voice, bool mute);

    /// <summary>Playback rate: 1 is the clip's own speed.</summary>
    void SetPitch(int voice, float pitch);
}
