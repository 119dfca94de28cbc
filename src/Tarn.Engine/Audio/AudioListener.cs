namespace Tarn.Engine;

/// <summary>Where sounds are heard from; the last one enabled is the world's listener.</summary>
public sealed class AudioListener : Behaviour
{
    protected internal override void OnEnable() => AudioSystem.For(EngineWorld.Require()).Listener = this;

    protected internal override void OnDisable()
    {
        var system = EngineWorld.Current?.Loop.GetSystem<AudioSystem>();
        if (system != null && system.Listener == this) system.Listener = null;
    }
}
