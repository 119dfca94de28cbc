using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Tarn.Engine;

namespace TarnCore;

/// <summary>
/// The note a freeze leaves for the next start: the game stopped responding, what it was running, and where the
/// crash report went. The start-up tells the player and clears it.
/// </summary>
public static class FreezeRecord
{
    public const string FileName = "last-freeze.json";

    /// <summary>Where the services library keeps its crash reports, beside the game's data.</summary>
    public const string ReportFile = "qelcore/crash-reports.jsonl";

    private static string FilePath => Path.Combine(Application.PersistentDataPath, GameConst.GameName, FileName);

    /// <summary>Writes the note; false when it could not be written (the freeze is still in the log and the report).</summary>
    public static bool Write(string running, TimeSpan stalled)
    {
        var note = new JsonObject
        {
            ["time"] = DateTimeOffset.UtcNow.ToString("O"),
            ["stalledSeconds"] = Math.Round(stalled.TotalSeconds, 1),
            ["running"] = running,
            ["report"] = ReportFile,
        };
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath));
            File.WriteAllText(FilePath, note.ToJsonString(), Encoding.UTF8);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>What the last run was running when it stopped responding, or null when it did not; a damaged note reads as "unknown".</summary>
    public static string Read()
    {
        if (!File.Exists(FilePath)) return null;
        try
        {
            return JsonNode.Parse(File.ReadAllText(FilePath))?["running"]?.GetValue<string>() ?? "unknown";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidOperationException)
        {
            return "unknown";
        }
    }

    public static void Clear()
    {
        try
        {
            File.Delete(FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            LogUtil.LogWarning($"{FileName} can not be removed : {e.Message}");
        }
    }
}
