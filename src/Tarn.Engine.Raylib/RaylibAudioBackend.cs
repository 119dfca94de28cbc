using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Tarn.Engine.Raylib;

/// <summary>
/// Sound through the audio device: one device sound per clip, one alias of it per voice. The device
/// has no looping for sounds, so looping voices are restarted when they run out (a post-update system).
/// The backend owns the device: <see cref="Open"/> opens it and disposing closes it. A voice it no longer knows
/// (released, or the device already closed at quit while sources still stop) is left alone.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend, IPlayerLoopSystem, IDisposable
{
    private sealed class Voice
    {
        public Sound Sound;
        public bool HasSound;
        public bool Loop;
        public bool Sounding;
        public bool Paused;
        public float Volume = 1f;
        public bool Mute;
    }

    private readonly Dictionary<AudioClip, Sound> _clips = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, Voice> _voices = new();
    private int _next;

    private RaylibAudioBackend() { }

    /// <summary>The backend of the opened sound device, or null (with a warning) when none opens: the world then stays silent.</summary>
    public static RaylibAudioBackend Open()
    {
        RL.InitAudioDevice();
        if (RL.IsAudioDeviceReady()) return new RaylibAudioBackend();
        EngineDebug.LogWarning("No sound device: the game runs silent.");
        return null;
    }

    public int CreateVoice()
    {
        var id = ++_next;
        _voices.Add(id, new Voice());
        return id;
    }

    public void ReleaseVoice(int voice)
    {
        if (!_voices.Remove(voice, out var v)) return;
        DropSound(v);
    }

    public void Start(int voice, AudioClip clip, bool loop, float offsetSeconds)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        DropSound(v);
        // The device cannot start a sound part-way; a late start plays from the beginning.
        v.Sound = RL.LoadSoundAlias(BaseSound(clip));
        v.HasSound = true;
        v.Loop = loop;
        v.Sounding = true;
        v.Paused = false;
        ApplyVolume(v);
        RL.PlaySound(v.Sound);
    }

    public void Stop(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        v.Sounding = false;
        v.Paused = false;
        if (v.HasSound) RL.StopSound(v.Sound);
    }

    public void Pause(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        v.Paused = true;
        if (v.HasSound) RL.PauseSound(v.Sound);
    }

    public void Resume(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        v.Paused = false;
        if (v.HasSound) RL.ResumeSound(v.Sound);
    }

    public void SetLoop(int voice, bool loop)
    {
        if (_voices.TryGetValue(voice, out var v)) v.Loop = loop;
    }

    public void SetVolume(int voice, float volume)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        v.Volume = Math.Clamp(volume, 0f, 1f);
        ApplyVolume(v);
    }

    public void SetMute(int voice, bool mute)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        v.Mute = mute;
        ApplyVolume(v);
    }

    public void SetPitch(int voice, float pitch)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        if (v.HasSound) RL.SetSoundPitch(v.Sound, Math.Max(0.01f, pitch));
    }

    public void Run(EngineWorld world, float deltaTime)
    {
        foreach (var v in _voices.Values)
            if (v.Loop && v.Sounding && !v.Paused && v.HasSound && !RL.IsSoundPlaying(v.Sound)) RL.PlaySound(v.Sound);
    }

    private static void ApplyVolume(Voice v)
    {
        if (v.HasSound) RL.SetSoundVolume(v.Sound, v.Mute ? 0f : v.Volume);
    }

    private static void DropSound(Voice v)
    {
        if (!v.HasSound) return;
        RL.StopSound(v.Sound);
        RL.UnloadSoundAlias(v.Sound);
        v.HasSound = false;
    }

    private Sound BaseSound(AudioClip clip)
    {
        if (_clips.TryGetValue(clip, out var sound)) return sound;
        fixed (short* data = clip.Data)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.Samples, // frames, despite the name
                SampleRate = (uint)clip.Frequency,
                SampleSize = 16,
                Channels = (uint)clip.Channels,
                Data = data,
            };
            sound = RL.LoadSoundFromWave(wave);
        }
        _clips[clip] = sound;
        return sound;
    }

    public void Dispose()
    {
        foreach (var v in _voices.Values) DropSound(v);
        _voices.Clear();
        foreach (var s in _clips.Values) RL.UnloadSound(s);
        _clips.Clear();
        RL.CloseAudioDevice();
    }
}
