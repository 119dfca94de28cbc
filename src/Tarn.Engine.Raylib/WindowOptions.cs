namespace Tarn.Engine.Raylib;

public sealed class WindowOptions
{
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;
    public string Title { get; init; } = "Tarn";

    /// <summary>No frame cap (for benchmarks).</summary>
    public bool Fast { get; init; }

    /// <summary>Frames to run before closing (0: until the window closes).</summary>
    public int Frames { get; init; }
}
