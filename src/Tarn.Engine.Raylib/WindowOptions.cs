namespace Tarn.Engine.Raylib;

public sealed class WindowOptions
{
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;
    public string Title { get; init; } = "Tarn";

    /// <summary>The size was asked for: it wins over the remembered one.</summary>
    public bool SizeGiven { get; init; }

    /// <summary>Where the window's placement is remembered between runs, or null to forget it.</summary>
    public string PlacementPath { get; init; }

    /// <summary>No frame cap (for benchmarks).</summary>
    public bool Fast { get; init; }

    /// <summary>Frames to run before closing (0: until the window closes).</summary>
    public int Frames { get; init; }
}
