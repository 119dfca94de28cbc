/*
 * Checks how a saved window position is judged against a monitor layout, and how it survives a
 * trip through a file. The first test passes the monitor rectangles in as plain numbers, so it
 * needs no real screen. The second works in a temporary folder that xUnit's new instance for each
 * test case creates and Dispose deletes.
 */
using Tarn.Engine.Raylib;

namespace Tarn.Desktop.Tests;

public sealed class WindowPlacementTests : IDisposable
{
    /// <summary>
    /// Each tuple is x, y, width, height: the second monitor covers x 1920 to 3200 but ends at y
    /// 1024, 56 pixels above the first one's bottom.
    /// </summary>
    private static readonly (int, int, int, int)[] TwoMonitors = [(0, 0, 1920, 1080), (1920, 0, 1280, 1024)];

    private readonly string _root = Directory.CreateTempSubdirectory("tarn-placement-").FullName;

    public void Dispose() => Directory.Delete(_root, true);

    [Theory]
    [InlineData(100, 100, true)]
    [InlineData(2500, 500, true)]
    // Its title bar just across the two monitors' seam.
    [InlineData(1880, 10, true)]
    [InlineData(-500, 100, false)]
    [InlineData(100, -200, false)]
    // Left of a monitor that has been unplugged.
    [InlineData(3300, 100, false)]
    // Below the smaller monitor, beside the larger one's bottom edge.
    [InlineData(2200, 1050, false)]
    public void A_place_counts_when_enough_of_its_title_bar_lies_on_a_monitor(int x, int y, bool on)
    {
        var placement = new WindowPlacement { X = x, Y = y, Width = 540, Height = 960 };
        Assert.Equal(on, placement.IsOnAnyMonitor(TwoMonitors));
    }

    [Fact]
    public void A_saved_placement_reads_back_and_a_damaged_or_empty_one_reads_as_none()
    {
        // The data folder does not exist yet, so Load must answer null for it and Save must create
        // it.
        var path = Path.Combine(_root, "data", WindowPlacement.FileName);
        Assert.Null(WindowPlacement.Load(path));
        new WindowPlacement { X = 30, Y = 40, Width = 700, Height = 960, Fullscreen = true }.Save(path);

        var read = WindowPlacement.Load(path);
        Assert.Equal((30, 40, 700, 960, true), (read.X, read.Y, read.Width, read.Height, read.Fullscreen));
        foreach (var damaged in new[] { "{\"x\": 3,", "{}", "[1, 2]", "" })
        {
            File.WriteAllText(path, damaged);
            Assert.Null(WindowPlacement.Load(path));
        }
    }
}
