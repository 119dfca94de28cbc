using System.Diagnostics;
using Raylib_cs;
using Tarn.Engine;
using RL = Raylib_cs.Raylib;

namespace Tarn.Engine.Raylib;

/// <summary>
/// Owns the desktop window a world runs in: the window's clock drives the frames, closing the window quits,
/// minimising pauses and restoring resumes, and the input focus is told to the world as it comes and goes. Escape
/// never closes the window; it is the back key. The window opens where it was last closed, at its size and in
/// fullscreen if it was (a place off every monitor gives the default one). What draws into it, sounds and reads the
/// input is chosen by the caller, between <see cref="Open"/> and <see cref="Run"/>.
/// </summary>
public sealed class WindowHost : IDisposable
{
    private readonly EngineWorld _world;
    private readonly WindowOptions _options;
    private int _appliedFps = int.MinValue;
    private bool _open;
    // The windowed place, kept while not fullscreen, so that closing in fullscreen remembers where to come back.
    private WindowPlacement _windowed;
    private bool _minimised;
    private bool _focused = true;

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
        var placement = options.SizeGiven ? null : WindowPlacement.Load(options.PlacementPath);
        RL.InitWindow(placement?.Width ?? options.Width, placement?.Height ?? options.Height, options.Title);
        RL.SetExitKey(KeyboardKey.Null);
        RL.SetWindowMinSize(270, 480);
        var host = new WindowHost(world, options) { _open = true };
        if (placement != null) host.Restore(placement);
        host.KeepWindowedPlace();
        return host;
    }

    public bool IsFullscreen => RL.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>Between a window and the whole monitor, without changing the monitor's mode.</summary>
    public void ToggleFullscreen()
    {
        KeepWindowedPlace();
        RL.ToggleBorderlessWindowed();
    }

    private void Restore(WindowPlacement placement)
    {
        if (placement.IsOnAnyMonitor(Monitors())) RL.SetWindowPosition(placement.X, placement.Y);
        else EngineDebug.Log($"the window's last place ({placement.X}, {placement.Y}) is off every monitor; it opens at the default place");
        if (placement.Fullscreen) ToggleFullscreen();
    }

    private static IEnumerable<(int, int, int, int)> Monitors()
    {
        for (var i = 0; i < RL.GetMonitorCount(); i++)
        {
            var at = RL.GetMonitorPosition(i);
            yield return ((int)at.X, (int)at.Y, RL.GetMonitorWidth(i), RL.GetMonitorHeight(i));
        }
    }

    private void KeepWindowedPlace()
    {
        if (IsFullscreen) return;
        var at = RL.GetWindowPosition();
        _windowed ??= new WindowPlacement();
        _windowed.X = (int)at.X;
        _windowed.Y = (int)at.Y;
        _windowed.Width = RL.GetScreenWidth();
        _windowed.Height = RL.GetScreenHeight();
    }

    /// <summary>Steps the world until the window closes, the application quits, the frames ran out or the token fires.</summary>
    public void Run(CancellationToken cancel)
    {
        // The renderer presents each frame and lets the window take its events; without it the window would hang.
        if (_world.Rendering.Backend == null) throw new InvalidOperationException("The window has nothing drawing into it: choose a render backend first.");
        var clock = Stopwatch.StartNew();
        var last = 0.0;
        var frames = 0;
        while (!RL.WindowShouldClose() && !cancel.IsCancellationRequested && !_world.App.QuitRequested)
        {
            var now = clock.Elapsed.TotalSeconds;
            Frame(now - last);
            last = now;
            frames++;
            if (_options.Frames > 0 && frames >= _options.Frames) break;
        }
    }

    /// <summary>One frame of <paramref name="realDeltaSeconds"/>: the window's size, minimising and focus go to the world, then it steps.</summary>
    public void Frame(double realDeltaSeconds)
    {
        ApplyFrameRate();
        _world.App.ScreenWidth = RL.GetScreenWidth();
        _world.App.ScreenHeight = RL.GetScreenHeight();
        var isMin = RL.IsWindowMinimized();
        if (isMin != _minimised)
        {
            _minimised = isMin;
            _world.NotifyPause(isMin);
        }
        var hasFocus = RL.IsWindowFocused();
        if (hasFocus != _focused)
        {
            _focused = hasFocus;
            _world.NotifyFocus(hasFocus);
        }
        KeepWindowedPlace();
        _world.Step(realDeltaSeconds);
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
        if (_windowed != null)
        {
            _windowed.Fullscreen = IsFullscreen;
            _windowed.Save(_options.PlacementPath);
        }
        RL.CloseWindow();
    }
}
