namespace Tarn.Engine;

/// <summary>
/// Drives a world frame by frame on a virtual clock: every frame lasts <see cref="FrameDelta"/> of
/// real time, so seconds of game run in milliseconds and the same way every time.
/// </summary>
public sealed class EngineHost : IDisposable
{
    public EngineHost() : this(new EngineOptions { RethrowExceptions = true }) { }

    public EngineHost(EngineOptions options)
    {
        World = new EngineWorld(options);
        World.Input.Provider = Input;
        World.Log.AddSink(Log);
    }

    public EngineWorld World { get; }

    public ScriptedInput Input { get; } = new();

    /// <summary>Every log line of the world, whatever the game's log switch says.</summary>
    public MemoryLogSink Log { get; } = new();

    /// <summary>Real seconds per frame; 1/60 unless changed.</summary>
    public double FrameDelta { get; set; } = 1.0 / 60.0;

    public void Step() => World.Step(FrameDelta);

    public void Step(double realDelta) => World.Step(realDelta);

    public void RunFrames(int frames)
    {
        for (var i = 0; i < frames; i++) Step();
    }

    /// <summary>Runs frames until <paramref name="realSeconds"/> of virtual real time have passed.</summary>
    public void RunSeconds(double realSeconds)
    {
        var frames = (int)Math.Ceiling(realSeconds / FrameDelta - 1e-9);
        RunFrames(frames);
    }

    /// <summary>Runs frames until the condition holds; false if it did not within <paramref name="maxFrames"/>.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 10_000)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    public void Dispose() => World.Dispose();
}
