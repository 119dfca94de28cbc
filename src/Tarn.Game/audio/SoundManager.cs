using Tarn.Engine;

namespace TarnCore;

/// <summary>
/// One looping background track and pooled 2D effects. Each effect play gets a new id; a finished
/// effect's source goes back to the pool and its clip's hold is given back. The player's sound and music volumes
/// are master gains over the volumes the plays ask for: music asked at 0.1 plays at 0.1 of the music volume.
/// </summary>
public sealed class SoundManager : BaseManager
{
    private int _automaticId;
    private bool _2dEffectMute;
    private readonly Dictionary<int, AudioSource> _playingAudioSourceDic = new();
    private readonly List<AudioSource> _allAudioSourceList = new();
    private readonly Dictionary<int, AudioClip> _clipCacheDic = new();
    // The volume each playing effect asked for, before the master gain.
    private readonly Dictionary<int, float> _askedVolumeDic = new();
    private float _effectVolume = 1f;
    private float _backgroundVolume = 1f;
    private float _askedBackgroundVolume = 1f;
    private readonly List<int> _tmpList = new();
    private bool _backgroundMute;
    private AudioSource _backgroundAudioSource;
    private string _curBackgroundResName = "";
    private AudioClip _curBackgroundClip;

    public bool Is2dEffectMute
    {
        get => _2dEffectMute;
        set
        {
            // Idle pooled sources are set too; the stored flag covers sources created later.
            _2dEffectMute = value;
            foreach (var source in _allAudioSourceList) source.Mute = value;
        }
    }

    public bool IsBackgroundMute
    {
        get => _backgroundMute;
        set
        {
            _backgroundMute = value;
            if (_backgroundAudioSource != null) _backgroundAudioSource.Mute = value;
        }
    }

    /// <summary>The master gain of the effects, 0 to 1; it applies to the playing ones at once.</summary>
    public float EffectVolume
    {
        get => _effectVolume;
        set
        {
            _effectVolume = Gain(value);
            foreach (var (id, source) in _playingAudioSourceDic) source.Volume = _askedVolumeDic.GetValueOrDefault(id, 1f) * _effectVolume;
        }
    }

    /// <summary>The master gain of the music, 0 to 1; it applies to the playing track at once.</summary>
    public float BackgroundVolume
    {
        get => _backgroundVolume;
        set
        {
            _backgroundVolume = Gain(value);
            if (_backgroundAudioSource != null) _backgroundAudioSource.Volume = _askedBackgroundVolume * _backgroundVolume;
        }
    }

    private static float Gain(float value) => float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;

    public int Play2DEffect(string resName) => Play2DEffect(resName, false, 0f, 1f);

    public int Play2DEffect(string resName, float delay) => Play2DEffect(resName, false, delay, 1f);

    public int Play2DEffect(string resName, bool isLoop, float delay, float volume)
    {
        CheckIsOver();
        var id = _automaticId++;
        var source = FreeSource();
        _playingAudioSourceDic[id] = source;
        var clip = ResourceLoad.LoadAudioClip(resName, ".wav");
        source.Clip = clip;
        _clipCacheDic[id] = clip;
        source.Loop = isLoop;
        source.Mute = _2dEffectMute;
        _askedVolumeDic[id] = volume;
        source.Volume = volume * _effectVolume;
        if (delay > 0f) source.PlayDelayed(delay);
        else source.Play();
        return id;
    }

    public bool Is2DEffectPlaying(int id) => _playingAudioSourceDic.TryGetValue(id, out var source) && source.IsPlaying;

    public AudioSource GetAudioSource(int id) => _playingAudioSourceDic.GetValueOrDefault(id);

    public void Stop2DEffect(int id)
    {
        if (!_playingAudioSourceDic.Remove(id, out var source)) return;
        _askedVolumeDic.Remove(id);
        source.Stop();
        if (_clipCacheDic.Remove(id, out var clip)) ResourceLoad.UnloadResource(clip);
    }

    public void StopAll2DEffect()
    {
        _tmpList.Clear();
        // The keys are copied because Stop2DEffect removes entries from the dictionary being
        // listed.
        _tmpList.AddRange(_playingAudioSourceDic.Keys);
        foreach (var id in _tmpList) Stop2DEffect(id);
    }

    public void PlayBackground(string resName, float volume)
    {
        _backgroundAudioSource ??= CreateSource();
        if (_backgroundAudioSource.IsPlaying && resName == _curBackgroundResName) return;
        StopBackground();
        _curBackgroundResName = resName;
        _curBackgroundClip = ResourceLoad.LoadAudioClip(resName, ".wav");
        _backgroundAudioSource.Clip = _curBackgroundClip;
        _backgroundAudioSource.Loop = true;
        _backgroundAudioSource.Mute = _backgroundMute;
        _askedBackgroundVolume = volume;
        _backgroundAudioSource.Volume = volume * _backgroundVolume;
        _backgroundAudioSource.Play();
    }

    public void StopBackground()
    {
        if (_backgroundAudioSource != null && _backgroundAudioSource.IsPlaying)
        {
            _backgroundAudioSource.Stop();
            _curBackgroundResName = "";
        }
        // Outside the playing check, so the clip is given back even if the source has already
        // stopped by itself.
        if (_curBackgroundClip != null)
        {
            ResourceLoad.UnloadResource(_curBackgroundClip);
            _curBackgroundClip = null;
        }
    }

    /// <summary>Stops the effects that have finished, so their sources and clips are free again.</summary>
    public void CheckIsOver()
    {
        _tmpList.Clear();
        foreach (var (id, source) in _playingAudioSourceDic)
            if (!source.IsPlaying) _tmpList.Add(id);
        foreach (var id in _tmpList) Stop2DEffect(id);
    }

    /// <summary>Effect sources in the pool, in creation order.</summary>
    public int PoolSize => _allAudioSourceList.Count;

    protected override void Update() => CheckIsOver();

    private AudioSource FreeSource()
    {
        // Being silent is not enough: a source still listed under an old id would let that id
        // report on, or stop, the new sound.
        foreach (var source in _allAudioSourceList)
            if (!source.IsPlaying && !_playingAudioSourceDic.ContainsValue(source)) return source;
        var created = CreateSource();
        _allAudioSourceList.Add(created);
        return created;
    }

    private AudioSource CreateSource()
    {
        var source = GameObject.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        return source;
    }
}
