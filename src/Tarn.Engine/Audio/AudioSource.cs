namespace Tarn.Engine;

/// <summary>
/// Plays an <see cref="AudioClip"/> on a voice of the world's audio backend. The play state comes from
/// the clip's length and the audio clock (real time): a source that is not looping stops playing once
/// its clip has run through, and a delayed source counts as playing from the call.
/// </summary>
public sealed class AudioSource : Behaviour, ISystemMember
{
    private enum PlayState { Stopped, Playing, Paused }

    private AudioClip? _clip;
    private bool _loop;
    private bool _mute;
    private float _volume = 1f;
    private float _pitch = 1f;
    private PlayState _state;
    /// <summary>Audio clock at which clip position 0 is (was or will be) heard.</summary>
    private double _startClock;
    private double _pausedPosition;
    private bool _voiceStarted;
    private int _voice;
    private AudioSystem? _system;

    int ISystemMember.SystemSlot { get; set; } = -1;

    /// <summary>Setting another clip stops the source.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (_clip == value) return;
            if (_state != PlayState.Stopped) Stop();
            _clip = value;
        }
    }

    public bool Loop
    {
        get => _loop;
        set
        {
            _loop = value;
            if (_voice != 0) Backend.SetLoop(_voice, value);
        }
    }

    public bool Mute
    {
        get => _mute;
        set
        {
            _mute = value;
            if (_voice != 0) Backend.SetMute(_voice, value);
        }
    }

    /// <summary>0 to 1 (clamped).</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            if (float.IsNaN(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "A volume is a number.");
            _volume = Math.Clamp(value, 0f, 1f);
            if (_voice != 0) Backend.SetVolume(_voice, _volume);
        }
    }

    /// <summary>Playback rate, 0.01 to 3 (clamped); a clip at pitch 2 ends in half its length.</summary>
    public float Pitch
    {
        get => _pitch;
        set
        {
            if (!float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "A pitch is a finite number.");
            var position = _state == PlayState.Playing ? Position(Now) : 0.0;
            _pitch = Math.Clamp(value, 0.01f, 3f);
            // Keep the heard position; a pending delay stays in real seconds.
            if (position > 0) _startClock = Now - position / _pitch;
            if (_voice != 0) Backend.SetPitch(_voice, _pitch);
        }
    }

    /// <summary>Plays the clip whenever the source becomes enabled.</summary>
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>Playing (or waiting out a delay) and not paused; false without a clip.</summary>
    public bool IsPlaying => _state == PlayState.Playing && _clip != null && (_loop || Position(Now) < _clip.Length);

    /// <summary>Seconds into the clip; 0 while stopped or delayed.</summary>
    public float Time
    {
        get
        {
            if (_clip == null || _state == PlayState.Stopped) return 0f;
            var p = _state == PlayState.Paused ? _pausedPosition : Position(Now);
            if (p <= 0) return 0f;
            if (_loop) return (float)(p % _clip.Length);
            return p < _clip.Length ? (float)p : 0f;
        }
    }

    /// <summary>The backend voice (0 before the first play).</summary>
    internal int VoiceId => _voice;

    /// <summary>Plays the clip from its start.</summary>
    public void Play() => Schedule(0.0);

    /// <summary>Plays the clip from its start after <paramref name="delay"/> seconds of real time.</summary>
    public void PlayDelayed(float delay) => Schedule(Math.Max(0f, float.IsFinite(delay) ? delay : 0f));

    public void Stop()
    {
        if (_voiceStarted) Backend.Stop(_voice);
        _voiceStarted = false;
        _state = PlayState.Stopped;
        _system?.Remove(this);
    }

    public void Pause()
    {
        if (_state != PlayState.Playing) return;
        _pausedPosition = Position(Now);
        _state = PlayState.Paused;
        if (_voiceStarted) Backend.Pause(_voice);
    }

    public void UnPause()
    {
        if (_state != PlayState.Paused) return;
        _state = PlayState.Playing;
        _startClock = Now - _pausedPosition / _pitch;
        if (_voiceStarted) Backend.Resume(_voice);
    }

    protected internal override void OnEnable()
    {
        if (PlayOnAwake && _clip != null) Play();
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy()
    {
        if (_voice != 0) Backend.ReleaseVoice(_voice);
        _voice = 0;
    }

    /// <summary>Starts a due voice and ends a finished play; false once there is nothing left to watch.</summary>
    internal bool Tick(double now)
    {
        if (_state == PlayState.Stopped || _clip is not { } clip) return false;
        if (_state == PlayState.Paused) return true;
        var position = Position(now);
        if (!_voiceStarted && position >= 0 && (_loop || position < clip.Length))
        {
            _voiceStarted = true;
            Backend.Start(_voice, clip, _loop, (float)(_loop ? position % clip.Length : position));
        }
        if (_loop || position < clip.Length) return true;
        Stop();
        return false;
    }

    private void Schedule(double delay)
    {
        if (_state != PlayState.Stopped) Stop();
        if (_clip == null) return;
        _system ??= AudioSystem.For(EngineWorld.Require());
        if (_voice == 0)
        {
            _voice = Backend.CreateVoice();
            Backend.SetVolume(_voice, _volume);
            Backend.SetMute(_voice, _mute);
            Backend.SetPitch(_voice, _pitch);
        }
        _state = PlayState.Playing;
        _startClock = Now + delay;
        if (delay <= 0)
        {
            _voiceStarted = true;
            Backend.Start(_voice, _clip, _loop, 0f);
        }
        _system.Add(this);
    }

    private double Position(double now) => (now - _startClock) * _pitch;

    private static double Now => EngineWorld.Require().Time.RealTime;

    private IAudioBackend Backend => (_system ??= AudioSystem.For(EngineWorld.Require())).Backend;
}
