/*
 * Checks when an AudioSource counts as playing, where its playback position stands and what
 * reaches its backend voice, using a headless backend in place of a sound device. Tests start a
 * source, move the host's clock with RunTo, then compare the source with the voice found by its
 * VoiceId. Clip lengths and delays are measured in real time, so the time scale must not affect
 * them. The last tests cover the choice of backend and of the world's listener.
 */
using Tarn.Engine;

namespace Tarn.Engine.Tests.Audio;

public sealed class AudioSourceTests : IDisposable
{
    private readonly EngineHost _host = new();
    private readonly HeadlessAudioBackend _backend = new();

    public AudioSourceTests()
    {
        // Field initialisers run before this body, so the host already exists. The backend has to
        // be set before a test plays anything, because a different one is refused later.
        AudioSettings.UseBackend(_backend);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>A clip of <paramref name="seconds"/> at 1 kHz mono.</summary>
    private static AudioClip Clip(float seconds) => new("beep", 1, 1000, new short[(int)(seconds * 1000)]);

    /// <summary>
    /// The clip is assigned only after the component is on an active object, so play-on-awake finds
    /// no clip and the tests start playback themselves.
    /// </summary>
    private static AudioSource Source(AudioClip clip)
    {
        var source = new GameObject("Speaker").AddComponent<AudioSource>();
        source.Clip = clip;
        return source;
    }

    /// <summary>
    /// Steps 0.05 s frames up to an absolute time counted from the host's start, not for a
    /// duration; a time already reached does nothing. The tolerance absorbs rounding: without it, a
    /// sum just under 0.9 would cost another frame and end at 0.95.
    /// </summary>
    private void RunTo(double realSeconds)
    {
        while (_host.World.Time.RealTime < realSeconds - 1e-9) _host.Step(0.05);
    }

    /// <summary>
    /// Scale 0 is the strongest case, since a clip timed by scaled time would not advance at all.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(0.1f)]
    [InlineData(0f)]
    public void A_clip_plays_for_its_length_in_real_time_whatever_the_time_scale(float timeScale)
    {
        var source = Source(Clip(1f));
        Time.TimeScale = timeScale;

        source.Play();

        Assert.True(source.IsPlaying);
        Assert.True(_backend.Voice(source.VoiceId).Sounding);
        RunTo(0.9);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.9f, source.Time, 3);
        RunTo(1.1);
        Assert.False(source.IsPlaying);
        // A clip that has run out goes back to position 0 rather than staying at its end.
        Assert.Equal(0f, source.Time);
        Assert.False(_backend.Voice(source.VoiceId).Sounding);
    }

    [Fact]
    public void A_delayed_play_counts_as_playing_from_the_call_and_sounds_after_the_delay()
    {
        var source = Source(Clip(1f));
        // At half speed a delay in scaled time would last 1 s, so the checks around 0.5 s show
        // that it runs in real time.
        Time.TimeScale = 0.5f;

        source.PlayDelayed(0.5f);

        Assert.True(source.IsPlaying);
        RunTo(0.45);
        Assert.True(source.IsPlaying);
        Assert.Equal(0f, source.Time);
        Assert.False(_backend.Voice(source.VoiceId).Sounding);
        RunTo(0.55);
        Assert.True(_backend.Voice(source.VoiceId).Sounding);
        // The voice starts 0.05 s into the clip, 0.55 minus the 0.5 delay, so a start noticed late
        // does not move the end, which stays at 1.5 s.
        Assert.Equal(0.05f, _backend.Voice(source.VoiceId).StartOffset, 3);
        RunTo(1.45);
        Assert.True(source.IsPlaying);
        RunTo(1.55);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void A_looping_source_plays_until_stopped()
    {
        var source = Source(Clip(1f));
        source.Loop = true;
        source.Play();

        RunTo(5.25);

        Assert.True(source.IsPlaying);
        // After 5.25 s a 1 s clip has looped five times and stands at 0.25.
        Assert.Equal(0.25f, source.Time, 3);
        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.False(_backend.Voice(source.VoiceId).Sounding);
    }

    [Fact]
    public void Pause_holds_the_position_until_unpaused()
    {
        var source = Source(Clip(1f));
        source.Play();
        RunTo(0.5);

        source.Pause();
        // The two paused seconds do not count. Half the clip is left at 2.5, so it ends at 3.0,
        // between the two checks below.
        RunTo(2.5);
        Assert.False(source.IsPlaying);
        Assert.Equal(0.5f, source.Time, 3);
        Assert.True(_backend.Voice(source.VoiceId).Paused);

        source.UnPause();
        RunTo(2.9);
        Assert.True(source.IsPlaying);
        RunTo(3.1);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Pitch_changes_how_long_a_clip_plays()
    {
        var source = Source(Clip(1f));
        // At double pitch the 1 s clip lasts 1 / 2 = 0.5 s.
        source.Pitch = 2f;
        source.Play();

        RunTo(0.45);
        Assert.True(source.IsPlaying);
        RunTo(0.55);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Without_a_clip_nothing_plays()
    {
        var source = Source(null);

        source.Play();
        source.PlayDelayed(1f);

        Assert.False(source.IsPlaying);
        // Neither call even creates a voice when there is no clip.
        Assert.Equal(0, _backend.VoiceCount);
    }

    [Fact]
    public void Volume_mute_and_loop_reach_the_voice()
    {
        var source = Source(Clip(1f));
        source.Volume = 0.3f;
        source.Play();

        // These are set after Play, so they must be passed on to a voice that already exists.
        source.Mute = true;
        source.Volume = 2f;
        source.Loop = true;

        var voice = _backend.Voice(source.VoiceId);
        Assert.True(voice.Mute);
        // The volume of 2 is clamped to 1.
        Assert.Equal(1f, voice.Volume);
        Assert.True(voice.Loop);
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void A_source_plays_on_awake_and_stops_when_disabled()
    {
        var go = new GameObject("Speaker");
        // Keeps the object inactive until it has its clip, so that activation finds something to
        // play.
        go.SetActive(false);
        var source = go.AddComponent<AudioSource>();
        source.Clip = Clip(1f);

        go.SetActive(true);
        Assert.True(source.IsPlaying);
        source.Enabled = false;
        Assert.False(source.IsPlaying);
        Assert.False(_backend.Voice(source.VoiceId).Sounding);

        // Disabling only silenced the voice; destroying the object is what brings the voice count
        // to zero.
        EngineObject.DestroyImmediate(go);
        Assert.Equal(0, _backend.VoiceCount);
    }

    [Fact]
    public void The_backend_is_chosen_once()
    {
        Assert.Same(_backend, AudioSettings.Backend);
        // Setting the same instance again is allowed; only a different one throws.
        AudioSettings.UseBackend(_backend);
        Assert.Throws<InvalidOperationException>(() => AudioSettings.UseBackend(new HeadlessAudioBackend()));
    }

    [Fact]
    public void The_last_enabled_listener_is_the_world_listener()
    {
        var first = new GameObject("Camera").AddComponent<AudioListener>();
        var second = new GameObject("Other").AddComponent<AudioListener>();
        Assert.Same(second, AudioSystem.For(_host.World).Listener);
        second.Enabled = false;
        // The first listener is still enabled, yet it does not take over. It becomes the listener
        // only by being enabled again, which is why it is toggled below.
        Assert.Null(AudioSystem.For(_host.World).Listener);
        first.Enabled = false;
        first.Enabled = true;
        Assert.Same(first, AudioSystem.For(_host.World).Listener);
    }
}
