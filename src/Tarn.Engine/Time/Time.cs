namespace Tarn.Engine;

/// <summary>Static view of the running world's clocks.</summary>
public static class Time
{
    private static TimeState State => EngineWorld.Require().Time;

    public static float DeltaTime => State.DeltaTime;

    public static float UnscaledDeltaTime => State.UnscaledDeltaTime;

    public static float FixedDeltaTime => State.FixedDeltaTime;

    /// <summary>Game time in seconds (scaled).</summary>
    public static float GameTime => (float)State.GameTime;

    public static float UnscaledTime => (float)State.UnscaledTime;

    /// <summary>Real seconds since start-up.</summary>
    public static float RealTime => (float)State.RealTime;

    public static float TimeScale
    {
        get => State.TimeScale;
        set => State.TimeScale = value;
    }

    public static int FrameCount => State.FrameCount;
}
