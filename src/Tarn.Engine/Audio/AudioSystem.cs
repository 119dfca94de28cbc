namespace Tarn.Engine;

/// <summary>
/// The world's audio: the backend (headless unless another was chosen before the first sound), the
/// listener, and the sources whose start or end is due. Audio runs on real time: slowing the game
/// down does not slow sounds or their delays, as with a sound device's own clock.
/// </summary>
internal sealed class AudioSystem : IPlayerLoopSystem
{
    private readonly SystemMemberList<AudioSource> _sources = new();
    private IAudioBackend _backend;

    public static AudioSystem For(EngineWorld world) => world.Loop.GetOrAddSystem<AudioSystem>(PlayerLoopStage.PostUpdate);

    public IAudioBackend Backend => _backend ??= new HeadlessAudioBackend();

    public AudioListener Listener { get; set; }

    public void UseBackend(IAudioBackend backend)
    {
        ArgumentNullException.ThrowIfNull(backend);
        if (_backend != null && _backend != backend)
            throw new InvalidOperationException("The audio backend is chosen once per world, before any sound is made.");
        _backend = backend;
    }

    /// <summary>Watches <paramref name="source"/> until it has stopped.</summary>
    public void Watch(AudioSource source) => _sources.Add(source);

    public void Forget(AudioSource source) => _sources.Remove(source);

    public void Run(EngineWorld world, float deltaTime)
    {
        var now = world.Time.RealTime;
        var count = _sources.Count;
        for (var i = 0; i < count; i++)
        {
            var source = _sources.Items[i];
            if (source != null && !source.Tick(now)) _sources.Remove(source);
        }
        _sources.Compact();
    }
}
