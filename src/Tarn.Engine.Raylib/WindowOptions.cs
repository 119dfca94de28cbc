namespace Tarn.Engine.Raylib;

public sealed class WindowOptions
{
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;
    public string Title { get; init; } = "Tarn";

    /// <summary>Drawing of the layers above the engine (the UI), in order.</summary>
    public IReadOnlyList<IRaylibPass> Passes { get; init; } = Array.Empty<IRaylibPass>();

    /// <summary>No frame cap (for benchmarks).</summary>
    public bool Fast { get; init; }

    /// <summary>Frames to run before closing (0: until the window closes).</summary>
    public int Frames { get; init; }

    /// <summary>A PNG of the window's picture, or null.</summary>
    public string ScreenshotPath { get; init; }

    /// <summary>The frame after which the screenshot is taken; 0 means the last of <see cref="Frames"/>.</summary>
    public int ScreenshotFrame { get; init; }

    /// <summary>Where touches and keys come from instead of the mouse and keyboard (a bot), or null.</summary>
    public IInputProvider Input { get; init; }
}
