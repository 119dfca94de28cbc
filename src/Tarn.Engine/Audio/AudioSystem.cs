namespace Tarn.Engine;

/// <summary>
/// The world's audio: the backend (headless unless another was chosen before the first sound), the
/// listener, and the sources whose start or end is due. Audio runs on real time: slowing the game
/// down does not slow sounds or their delays, as with a sound device's own clock.
/// </summary>
internal sealed class AudioSystem : ComponentSystem<AudioSource>
{
    private IAudioBackend? _backend;

    public static AudioSystem For(EngineWorld world) => world.Loop.GetOrAddSystem<AudioSystem>(PlayerLoopStage.PostUpdate);

    public IAudioBackend Backend => _backend ??= new HeadlessAudioBackend();

    public AudioListener? Listener { get; set; }

    public void UseBackend(IAudioBackend backend)
    {
        ArgumentNullException.ThrowIfNull(backend);
        if (_backend != null && _backend != backend)
            throw new InvalidOperationException("The audio backend is chosen once per world, before any sound is made.");
        _backend = backend;
    }

    protected override bool Step(AudioSource source, EngineWorld world, float deltaTime) => source.Tick(world.Time.RealTime);
}
