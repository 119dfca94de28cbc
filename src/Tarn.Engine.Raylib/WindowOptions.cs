namespace Tarn.Engine.Raylib;

public sealed class WindowOptions
{
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;
    public string Title { get; init; } = "Tarn";

    /// <summary>Frames to run before closing (0: until the window closes).</summary>
    public int Frames { get; init; }

    /// <summary>A PNG written from the last frame before closing, or null.</summary>
    public string ScreenshotPath { get; init; }
}
