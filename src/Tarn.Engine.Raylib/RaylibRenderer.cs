using RL = Raylib_cs.Raylib;

namespace Tarn.Engine.Raylib;

/// <summary>The window's render backend: the 3D view, then the drawing of the layers above the engine (the UI) over it.</summary>
public sealed class RaylibRenderer : IRenderBackend, IDisposable
{
    private readonly RaylibDevice _device;
    private float _sweepClock;
    private int _frames;

    /// <summary>Needs the open window.</summary>
    public RaylibRenderer(IEnumerable<IRaylibPass> passes)
    {
        if (!RL.IsWindowReady()) throw new InvalidOperationException("The renderer draws into a window: open it first.");
        _device = new RaylibDevice();
        Passes.AddRange(passes);
    }

    /// <summary>Drawing added by the layers above the engine, in order.</summary>
    public List<IRaylibPass> Passes => _device.Scene.Passes;

    /// <summary>When set, frame <see cref="ScreenshotFrame"/> is also written to this PNG file.</summary>
    public string ScreenshotPath { get; set; }

    /// <summary>The frame (counted from 1) whose picture goes to <see cref="ScreenshotPath"/>.</summary>
    public int ScreenshotFrame { get; set; }

    public void Render(EngineWorld world)
    {
        _frames++;
        SweepNow(world.Time.UnscaledDeltaTime);
        RL.BeginDrawing();
        _device.Scene.Draw(world, _device);
        foreach (var pass in Passes) pass.DrawOverlay(world, _device);
        if (world.Vibrator.IsVibrating) DrawVibration();
        // Read back before the swap: afterwards the back buffer is undefined.
        if (ScreenshotPath != null && _frames == ScreenshotFrame) SaveScreenshot(ScreenshotPath);
        RL.EndDrawing();
    }

    // A desktop has no motor: while the device would vibrate, the edge of the view flashes instead.
    private static void DrawVibration()
    {
        var thickness = MathF.Max(4f, RL.GetScreenHeight() / 120f);
        RL.DrawRectangleLinesEx(new Raylib_cs.Rectangle(0, 0, RL.GetScreenWidth(), RL.GetScreenHeight()), thickness, new Raylib_cs.Color(255, 255, 255, 150));
    }

    private static void SaveScreenshot(string path)
    {
        // Flush the batched draws first, or the read-back misses them.
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        var image = RL.LoadImageFromScreen();
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            RL.ExportImage(image, path);
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }

    // Once a second, GPU copies of assets that were unloaded are released.
    private void SweepNow(float deltaTime)
    {
        _sweepClock += deltaTime;
        if (_sweepClock < 1f) return;
        _sweepClock = 0f;
        _device.Gpu.ReleaseUnloaded();
    }

    public void Dispose() => _device.Dispose();
}
