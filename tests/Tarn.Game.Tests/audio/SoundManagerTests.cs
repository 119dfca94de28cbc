/*
 * Checks how the sound manager hands out audio sources, restarts or keeps the music, and mixes
 * volumes, on a headless host with three small synthesized sounds. The constructor builds and
 * boots the content and takes the manager from InstanceManager; the tests then move time on with
 * Step or RunSeconds, because finished effects are collected only as frames pass. Bundle reference
 * counts, read through Open, show whether a stopped sound has let go of its content.
 */
using Tarn.Engine;
using Tarn.Game.Tests.resources;
using TarnCore;

namespace Tarn.Game.Tests.audio;

public sealed class SoundManagerTests : IDisposable
{
    private readonly BuiltContent _content = new();
    private readonly EngineHost _host;
    private readonly SoundManager _sound;

    /// <summary>
    /// The order matters: the files have to be in the content before Boot builds it, and the
    /// resource paths have to exist before the sound manager loads anything through them.
    /// </summary>
    public SoundManagerTests()
    {
        // The beep lasts 0.2 s, so the 0.5 s run in the first test is well past its end.
        const string beep = """{ "duration": 0.2, "layers": [ { "wave": "sine", "freq": 440 } ] }""";
        const string loop = """{ "duration": 1.0, "layers": [ { "wave": "noise", "lowpass": 800 } ] }""";
        _content.File("assets/Audio/shot.synth.json", beep).File("assets/Audio/bgm.synth.json", loop).File("assets/Audio/rain.synth.json", loop);
        _host = _content.Boot();
        ResourceLoad.InitResourceLoad();
        _sound = InstanceManager.Sound;
    }

    public void Dispose() => _content.Dispose();

    /// <summary>
    /// A bundle that is missing from the table and one whose count has dropped to zero both read as
    /// closed.
    /// </summary>
    private static bool Open(string group) => AssetBundleManager.LoadedBundles.TryGetValue($"res/assetbundle_{group}.bundle", out var b) && b.RefCount > 0;

    [Fact]
    public void Effects_of_one_frame_take_their_own_sources_and_finished_ones_are_reused_with_rising_ids()
    {
        var ids = new[] { _sound.Play2DEffect("Audio/shot"), _sound.Play2DEffect("Audio/shot"), _sound.Play2DEffect("Audio/shot") };
        Assert.Equal(new[] { 0, 1, 2 }, ids);
        Assert.Equal(3, _sound.PoolSize);
        // The source is kept now because its id no longer leads to it once the effect has ended.
        var first = _sound.GetAudioSource(ids[0]);
        Assert.True(_sound.Is2DEffectPlaying(ids[1]));

        _host.RunSeconds(0.5);
        Assert.Null(_sound.GetAudioSource(ids[0]));
        Assert.False(Open("audio"));

        // Ids count the plays while sources come from the pool: the fourth play gets id 3 but the
        // source that id 0 had, and the pool stays at three.
        var fourth = _sound.Play2DEffect("Audio/shot");
        Assert.Equal(3, fourth);
        Assert.Same(first, _sound.GetAudioSource(fourth));
        Assert.Equal(3, _sound.PoolSize);
    }

    [Fact]
    public void A_missing_sound_plays_silently_and_is_collected_next_frame()
    {
        var id = _sound.Play2DEffect("Audio/none");
        // Even a sound that cannot be found gets an id and a source; the next frame takes them
        // back.
        Assert.NotNull(_sound.GetAudioSource(id));
        _host.Step();
        Assert.Null(_sound.GetAudioSource(id));
    }

    [Fact]
    public void Muting_applies_to_running_and_new_effects()
    {
        var a = _sound.Play2DEffect("Audio/shot", true, 0f, 1f);
        var b = _sound.Play2DEffect("Audio/shot", true, 0f, 1f);
        _sound.Is2dEffectMute = true;
        Assert.True(_sound.GetAudioSource(a).Mute && _sound.GetAudioSource(b).Mute);
        var c = _sound.Play2DEffect("Audio/shot");
        Assert.True(_sound.GetAudioSource(c).Mute);
        _sound.StopAll2DEffect();
        Assert.False(_sound.Is2DEffectPlaying(a));
    }

    [Fact]
    public void Music_is_not_restarted_for_the_same_name_and_the_switch_stops_and_replays_it()
    {
        _sound.PlayBackground("Audio/bgm", 0.3f);
        _host.RunSeconds(0.25);
        _sound.PlayBackground("Audio/bgm", 0.9f);
        var music = _sound.GameObject.GetComponents<AudioSource>().Single(s => s.Loop && s.IsPlaying);
        // A restart would have put the time back near zero. The volume stays at 0.3 as well, so a
        // repeated call for the running name changes nothing.
        Assert.True(music.Time > 0.2f);
        Assert.Equal(0.3f, music.Volume);

        SoundUtil.SetBGMPath("Audio/rain");
        SoundUtil.SetBgVolume(0.1f);
        // Here 0 switches the music off and 1 switches it on. The path and volume set just before
        // do not touch the running music; they are what the switch plays when it comes back on.
        SoundUtil.SetBGMOff(0);
        Assert.False(music.IsPlaying);
        Assert.False(Open("audio"));
        SoundUtil.SetBGMOff(1);
        Assert.True(music.IsPlaying);
        Assert.Equal("rain", music.Clip.Name);
        Assert.Equal(0.1f, music.Volume);
    }

    [Fact]
    public void The_players_volumes_are_master_gains_over_what_the_plays_ask_for()
    {
        _sound.PlayBackground("Audio/bgm", 0.1f);
        var effect = _sound.Play2DEffect("Audio/shot", true, 0f, 0.5f);
        var music = _sound.GameObject.GetComponents<AudioSource>().Single(s => s.Loop && s.Clip?.Name == "bgm");

        _sound.BackgroundVolume = 0.5f;
        _sound.EffectVolume = 0.4f;

        // The heard volume is the asked one times the gain: 0.1 × 0.5 = 0.05 for the music, 0.5 ×
        // 0.4 = 0.2 for the effect, and 1 × 0.4 for a play that asks for nothing.
        Assert.Equal(0.05f, music.Volume, 5);
        Assert.Equal(0.2f, _sound.GetAudioSource(effect).Volume, 5);
        Assert.Equal(0.4f, _sound.GetAudioSource(_sound.Play2DEffect("Audio/shot")).Volume, 5);
        // A gain of 2 acts as 1: the music is at 0.1, not 0.2.
        _sound.BackgroundVolume = 2f;
        Assert.Equal(0.1f, music.Volume, 5);
        _sound.PlayBackground("Audio/rain", 0.3f);
        Assert.Equal(0.3f, music.Volume, 5);
    }
}
