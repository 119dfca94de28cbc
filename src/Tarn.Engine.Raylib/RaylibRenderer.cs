using Raylib_cs;
using Tarn.Engine;
using RL = Raylib_cs.Raylib;

namespace Tarn.Engine.Raylib;

/// <summary>Draws the frame at the render stage of the player loop.</summary>
public sealed class RaylibRenderer : IPlayerLoopSystem, IDisposable
{
    /// <summary>When set, the drawn frame is also written to this PNG file.</summary>
    public string ScreenshotPath { get; set; }

    public void Run(EngineWorld world, float deltaTime)
    {
        RL.BeginDrawing();
        RL.ClearBackground(new Raylib_cs.Color(24, 28, 36, 255));
        // Read back before the swap: afterwards the back buffer is undefined.
        if (ScreenshotPath != null) SaveScreenshot(ScreenshotPath);
        RL.EndDrawing();
    }

    private static void SaveScreenshot(string path)
    {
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
    }
}
