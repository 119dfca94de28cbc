using System.Text.Json;
using System.Text.Json.Serialization;
using Tarn.Engine;

namespace Tarn.Engine.Raylib;

/// <summary>
/// Where the window was when the game last closed: its windowed position and size, and whether it was fullscreen.
/// Kept as a small JSON file in the data folder; a missing or damaged file gives no placement.
/// </summary>
public sealed class WindowPlacement
{
    /// <summary>The file name in the data folder.</summary>
    public const string FileName = "window.json";

    // Enough of the title bar on a monitor to take hold of the window.
    private const int GripWidth = 64;
    private const int GripHeight = 24;

    [JsonPropertyName("x")] public int X { get; set; }
    [JsonPropertyName("y")] public int Y { get; set; }
    [JsonPropertyName("width")] public int Width { get; set; }
    [JsonPropertyName("height")] public int Height { get; set; }
    [JsonPropertyName("fullscreen")] public bool Fullscreen { get; set; }

    /// <summary>The placement saved at <paramref name="path"/>, or null (none yet, or a file the game did not write).</summary>
    public static WindowPlacement Load(string path)
    {
        if (path == null || !File.Exists(path)) return null;
        try
        {
            var placement = JsonSerializer.Deserialize(File.ReadAllText(path), WindowPlacementJson.Default.WindowPlacement);
            if (placement is { Width: > 0, Height: > 0 }) return placement;
            EngineDebug.LogWarning($"window placement {path} holds no size; the default window is used");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            EngineDebug.LogWarning($"window placement {path} cannot be read, the default window is used: {e.Message}");
        }
        return null;
    }

    /// <summary>Writes the placement; a failure is logged and the game goes on.</summary>
    public void Save(string path)
    {
        if (path == null) return;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var temporary = path + ".new";
            File.WriteAllText(temporary, JsonSerializer.Serialize(this, WindowPlacementJson.Default.WindowPlacement));
            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineDebug.LogWarning($"window placement {path} not saved: {e.Message}");
        }
    }

    /// <summary>True when the window's title bar at this position lies enough on one of <paramref name="monitors"/> (x, y, width, height).</summary>
    public bool IsOnAnyMonitor(IEnumerable<(int x, int y, int width, int height)> monitors)
    {
        foreach (var (mx, my, mw, mh) in monitors)
        {
            var across = Math.Min(X + Width, mx + mw) - Math.Max(X, mx);
            var down = Math.Min(Y + GripHeight, my + mh) - Math.Max(Y, my);
            if (across >= Math.Min(GripWidth, Width) && down >= GripHeight) return true;
        }
        return false;
    }
}
