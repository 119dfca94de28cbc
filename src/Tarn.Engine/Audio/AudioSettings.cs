namespace Tarn.Engine;

/// <summary>The running world's audio device and clock.</summary>
public static class AudioSettings
{
    private static AudioSystem System => AudioSystem.For(EngineWorld.Require());

    /// <summary>The device sounds go to; headless unless <see cref="UseBackend"/> chose another.</summary>
    public static IAudioBackend Backend => System.Backend;

    /// <summary>Chooses the device; allowed once per world, before the first sound.</summary>
    public static void UseBackend(IAudioBackend backend) => System.UseBackend(backend);

    /// <summary>Seconds on the audio clock (real time, whatever the time scale).</summary>
    public static double DspTime => EngineWorld.Require().Time.RealTime;
}
