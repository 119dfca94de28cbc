using System.Diagnostics;
using Raylib_cs;
using Tarn.Engine;
using RL = Raylib_cs.Raylib;

namespace Tarn.Engine.Raylib;

/// <summary>
/// Runs a world in a desktop window: the window's clock drives the frames, closing the window quits,
/// minimising pauses and restoring resumes. Escape never closes the window; it is the back key.
/// </summary>
public sealed class WindowHost
{
    private readonly EngineWorld _world;
    private readonly WindowOptions _options;
    private int _appliedFps = int.MinValue;

    public WindowHost(EngineWorld world, WindowOptions options)
    {
        _world = world;
        _options = options;
    }

    public void Run(CancellationToken cancel)
    {
        RL.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.Msaa4xHint);
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        NativeLogRouting.Install();
        RL.InitWindow(_options.Width, _options.Height, _options.Title);
        RL.SetExitKey(KeyboardKey.Null);
        RL.SetWindowMinSize(270, 480);
        var renderer = new RaylibRenderer();
        renderer.Passes.AddRange(_options.Passes);
        _world.Input.Provider = new RaylibInput();
        _world.Loop.AddSystem(PlayerLoopStage.Render, renderer);
        var audio = OpenAudio();
        try
        {
            Loop(renderer, cancel);
        }
        finally
        {
            _world.Loop.RemoveSystem(PlayerLoopStage.Render, renderer);
            renderer.Dispose();
            if (audio != null)
            {
                _world.Loop.RemoveSystem(PlayerLoopStage.PostUpdate, audio);
                audio.Dispose();
                RL.CloseAudioDevice();
            }
            RL.CloseWindow();
        }
    }

    private void Loop(RaylibRenderer renderer, CancellationToken cancel)
    {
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
            var lastFrame = _options.Frames > 0 && frames + 1 >= _options.Frames;
            var shotFrame = _options.ScreenshotFrame > 0 ? frames + 1 == _options.ScreenshotFrame : lastFrame;
            renderer.ScreenshotPath = shotFrame ? _options.ScreenshotPath : null;
            var now = clock.Elapsed.TotalSeconds;
            _world.Step(now - last);
            last = now;
            frames++;
            if (lastFrame) break;
        }
    }

    /// <summary>The device backend when a sound device opens; otherwise the world keeps its silent one.</summary>
    private RaylibAudioBackend OpenAudio()
    {
        RL.InitAudioDevice();
        if (!RL.IsAudioDeviceReady())
        {
            EngineDebug.LogWarning("No sound device: the game runs silent.");
            return null;
        }
        var audio = new RaylibAudioBackend();
        AudioSettings.UseBackend(audio);
        _world.Loop.AddSystem(PlayerLoopStage.PostUpdate, audio);
        return audio;
    }

    private void ApplyFrameRate()
    {
        var fps = _options.Fast ? 0 : _world.App.TargetFrameRate;
        if (fps == _appliedFps) return;
        _appliedFps = fps;
        RL.SetTargetFPS(fps > 0 ? fps : 0);
    }
}
