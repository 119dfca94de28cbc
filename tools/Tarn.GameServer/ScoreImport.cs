using System.Security.Cryptography;
using System.Text.Json;

namespace Tarn.GameServer;

/// <summary>
/// Reads the best-score file earlier servers kept ({"battles":[{"battle":1,"scores":[{"player":"…","score":0,"stars":0}]}]})
/// for a one-time import. A row that is damaged (a score that is not an integer, a repeated key, a name no player could
/// enter) or foreign (a battle the game does not ship, a score it cannot yield) is skipped with a warning; the rest is kept.
/// </summary>
public static class ScoreImport
{
    /// <summary>A file larger than this is not a score file a server wrote.</summary>
    public const int MaxFileLength = 64 * 1024 * 1024;

    // Past this many, skipped rows are counted, not each logged.
    private const int WarningsShown = 20;

    /// <summary>The file's results and a mark (its SHA-256) that tells the same file from another.</summary>
    public static (List<ImportedScore> Scores, string Mark, int Skipped) Read(string path, StaticBattles battles, ServerLog log)
    {
        var bytes = File.ReadAllBytes(path);
        if (bytes.Length > MaxFileLength) throw new InvalidDataException($"it is over {MaxFileLength} bytes");
        var scores = new List<ImportedScore>();
        var skipped = 0;
        void Skip(string reason, JsonElement row)
        {
            if (++skipped <= WarningsShown) log.Warn("import.row_skipped", ("file", path), ("reason", reason), ("row", Clip(row.GetRawText())));
        }

        using var doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { MaxDepth = 16 });
        if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("battles", out var tables)
            || tables.ValueKind != JsonValueKind.Array)
            throw new InvalidDataException("it has no \"battles\" list");
        foreach (var table in tables.EnumerateArray())
        {
            if (table.ValueKind != JsonValueKind.Object || HasRepeatedKey(table) || !Integer(table, "battle", out var battle)
                || !table.TryGetProperty("scores", out var rows) || rows.ValueKind != JsonValueKind.Array)
            {
                Skip("a battle's table is damaged", table);
                continue;
            }
            foreach (var row in rows.EnumerateArray())
            {
                var reason = RowProblem(row, battle, battles, out var score);
                if (reason == null) scores.Add(score);
                else Skip(reason, row);
            }
        }
        if (skipped > WarningsShown) log.Warn("import.rows_skipped", ("file", path), ("count", skipped));
        return (scores, Convert.ToHexString(SHA256.HashData(bytes)), skipped);
    }

    private static string RowProblem(JsonElement row, long battle, StaticBattles battles, out ImportedScore score)
    {
        score = null;
        if (row.ValueKind != JsonValueKind.Object || HasRepeatedKey(row)) return "not one object with each key once";
        if (!row.TryGetProperty("player", out var player) || player.ValueKind != JsonValueKind.String) return "no player name";
        if (!Integer(row, "score", out var points) || !Integer(row, "stars", out var stars)) return "score or stars not an integer";
        if (!battles.Knows((int)Math.Clamp(battle, 0, int.MaxValue))) return "a battle the game does not ship";
        if (points < 0 || points > battles.MaxScore((int)battle) || !ResultRules.IsStars(stars)) return "more than the battle can yield";
        var name = PlayerName.Parse(player.GetString());
        if (name == null) return "a name no player could enter";
        score = new ImportedScore((int)battle, name, (int)points, (int)stars);
        return null;
    }

    private static bool Integer(JsonElement obj, string key, out long value)
    {
        value = 0;
        return obj.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out value);
    }

    private static bool HasRepeatedKey(JsonElement obj)
    {
        var seen = new HashSet<string>();
        foreach (var property in obj.EnumerateObject())
            if (!seen.Add(property.Name)) return true;
        return false;
    }

    private static string Clip(string text) => text.Length <= 120 ? text : text[..120] + "…";
}
