using RL = Raylib_cs.Raylib;

namespace Tarn.Engine.Raylib;

/// <summary>Draws the frame at the render stage of the player loop: the 3D view, then the UI over it.</summary>
public sealed class RaylibRenderer : IPlayerLoopSystem, IDisposable
{
    private readonly GpuCache _cache = new();
    private readonly ScenePass _scene;

    public RaylibRenderer()
    {
        _scene = new ScenePass(_cache);
    }

    /// <summary>When set, the drawn frame is also written to this PNG file.</summary>
    public string ScreenshotPath { get; set; }

    public void Run(EngineWorld world, float deltaTime)
    {
        RL.BeginDrawing();
        _scene.Draw(world);
        // Read back before the swap: afterwards the back buffer is undefined.
        if (ScreenshotPath != null) SaveScreenshot(ScreenshotPath);
        RL.EndDrawing();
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

    public void Dispose()
    {
        _scene.Dispose();
        _cache.Dispose();
    }
}
