using System.Diagnostics;
using Tarn.Engine;

namespace Tarn.Desktop;

/// <summary>
/// Steps a world on the real clock, paced to the application's target frame rate; unpaced, each frame is one
/// frame of the target rate on a virtual clock, so the game runs as fast as the machine allows (bots, benchmarks).
/// </summary>
public sealed class RealTimeLoop
{
    private readonly EngineWorld _world;

    public RealTimeLoop(EngineWorld world) => _world = world;

    /// <summary>Runs until the application quits, <paramref name="maxFrames"/> frames have run (0: no limit), or the token fires.</summary>
    public void Run(int maxFrames, bool paced, CancellationToken cancel)
    {
        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed.TotalSeconds;
        var frames = 0;
        while (!cancel.IsCancellationRequested && !_world.App.QuitRequested && (maxFrames == 0 || frames < maxFrames))
        {
            var now = clock.Elapsed.TotalSeconds;
            _world.Step(paced ? now - last : VirtualFrame());
            last = now;
            frames++;
            if (paced) Pace(clock, now);
        }
    }

    private double VirtualFrame()
    {
        var fps = _world.App.TargetFrameRate;
        return 1.0 / (fps > 0 ? fps : 60);
    }

    private void Pace(Stopwatch clock, double frameStart)
    {
        var fps = _world.App.TargetFrameRate;
        if (fps <= 0) return;
        var due = frameStart + 1.0 / fps;
        var wait = due - clock.Elapsed.TotalSeconds;
        // Sleep most of the wait, spin the last millisecond for an even cadence.
        if (wait > 0.002) Thread.Sleep(TimeSpan.FromSeconds(wait - 0.001));
        while (clock.Elapsed.TotalSeconds < due) Thread.SpinWait(64);
    }
}
