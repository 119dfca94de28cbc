/*
 * Maps each voice id to a HeadlessVoice record and turns every device command into field writes on
 * it, with no clock, so a clip never ends by itself here. Create a voice before commanding it and
 * stop commanding it once released: commands index the table directly and throw
 * KeyNotFoundException for an unknown id. Voice and ReleaseVoice accept one.
 */
namespace Tarn.Engine;

/// <summary>The backend of headless worlds: no sound, but each voice's commands are kept, so a test can see them.</summary>
public sealed class HeadlessAudioBackend : IAudioBackend
{
    private readonly Dictionary<int, HeadlessVoice> _voices = new();
    private int _next;

    public int VoiceCount => _voices.Count;

    /// <summary>The voice's state, or null for an unknown or released voice.</summary>
    public HeadlessVoice? Voice(int voice) => _voices.GetValueOrDefault(voice);

    public int SoundingCount => _voices.Values.Count(v => v.Sounding);

    public int CreateVoice()
    {
        // Ids count up from 1 and a release does not give one back.
        var id = ++_next;
        _voices.Add(id, new HeadlessVoice());
        return id;
    }

    public void ReleaseVoice(int voice) => _voices.Remove(voice);

    public void Start(int voice, AudioClip clip, bool loop, float offsetSeconds)
    {
        var v = _voices[voice];
        v.Clip = clip;
        v.Loop = loop;
        v.Sounding = true;
        v.Paused = false;
        v.Starts++;
        v.StartOffset = offsetSeconds;
    }

    public void Stop(int voice)
    {
        var v = _voices[voice];
        v.Sounding = false;
        v.Paused = false;
    }

    public void Pause(int voice)
    {
        var v = _voices[voice];
        // A stopped voice stays unpaused, so a later Resume cannot start it.
        if (!v.Sounding) return;
        v.Sounding = false;
        v.Paused = true;
    }

    public void Resume(int voice)
    {
        var v = _voices[voice];
        if (!v.Paused) return;
        v.Paused = false;
        v.Sounding = true;
    }

    public void SetLoop(int voice, bool loop) => _voices[voice].Loop = loop;

    public void SetVolume(int voice, float volume) => _voices[voice].Volume = volume;

    public void SetMute(int voice, bool mute) => _voices[voice].Mute = mute;

    public void SetPitch(int voice, float pitch) => _voices[voice].Pitch = pitch;
}
