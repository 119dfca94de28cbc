using System.Diagnostics;
using Raylib_cs;
using Tarn.Engine;
using RL = Raylib_cs.Raylib;

namespace Tarn.Engine.Raylib;

/// <summary>
/// Owns the desktop window a world runs in: the window's clock drives the frames, closing the window quits,
/// minimising pauses and restoring resumes. Escape never closes the window; it is the back key. What draws into
/// it, sounds and reads the input is chosen by the caller, between <see cref="Open"/> and <see cref="Run"/>.
/// </summary>
public sealed class WindowHost : IDisposable
{
    private readonly EngineWorld _world;
    private readonly WindowOptions _options;
    private int _appliedFps = int.MinValue;
    private bool _open;

    private WindowHost(EngineWorld world, WindowOptions options)
    {
        _world = world;
        _options = options;
    }

    /// <summary>Opens the window; disposing the host closes it.</summary>
    public static WindowHost Open(EngineWorld world, WindowOptions options)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(options);
        RL.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.Msaa4xHint);
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        NativeLogRouting.Install();
        RL.InitWindow(options.Width, options.Height, options.Title);
        RL.SetExitKey(KeyboardKey.Null);
        RL.SetWindowMinSize(270, 480);
        return new WindowHost(world, options) { _open = true };
    }

    /// <summary>Steps the world until the window closes, the application quits, the frames ran out or the token fires.</summary>
    public void Run(CancellationToken cancel)
    {
        // The renderer presents each frame and lets the window take its events; without it the window would hang.
        if (_world.Rendering.Backend == null) throw new InvalidOperationException("The window has nothing drawing into it: choose a render backend first.");
        var clock = Stopwatch.StartNew();
        var last = 0.0;
        var frames = 0;
        var minimised = false;
        while (!RL.WindowShouldClose() && !cancel.IsCancellationRequested && !_world.App.QuitRequested)
        {
            ApplyFrameRate();
            _world.App.ScreenWidth = RL.GetScreenWidth();
            _world.App.ScreenHeight = RL.GetScreenHeight();
            var isMin = RL.IsWindowMinimized();
            if (isMin != minimised)
            {
                minimised = isMin;
                _world.NotifyPause(isMin);
            }
            var now = clock.Elapsed.TotalSeconds;
            _world.Step(now - last);
            last = now;
            frames++;
            if (_options.Frames > 0 && frames >= _options.Frames) break;
        }
    }

    private void ApplyFrameRate()
    {
        var fps = _options.Fast ? 0 : _world.App.TargetFrameRate;
        if (fps == _appliedFps) return;
        _appliedFps = fps;
        RL.SetTargetFPS(fps > 0 ? fps : 0);
    }

    public void Dispose()
    {
        if (!_open) return;
        _open = false;
        RL.CloseWindow();
    }
}
