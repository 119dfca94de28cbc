using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tarn.GameServer;

/// <summary>
/// The best-score tables on disk: {"battles":[{"battle":1,"scores":[{"player":"…","score":0,"stars":0}]}]}.
/// Written whole to a temporary file and moved into place, so a crash never leaves half a file; a damaged
/// file is logged and the server starts with empty tables.
/// </summary>
public sealed class ScoreFile
{
    /// <summary>A file larger than this is not a score file this server wrote.</summary>
    public const int MaxFileLength = 16 * 1024 * 1024;

    private readonly string _path;
    private readonly Action<string> _log;
    private readonly object _writeLock = new();

    public ScoreFile(string path, Action<string> log)
    {
        _path = path;
        _log = log;
    }

    public void LoadInto(ScoreBoard board)
    {
        if (!File.Exists(_path)) return;
        try
        {
            if (new FileInfo(_path).Length > MaxFileLength) throw new InvalidDataException($"it is over {MaxFileLength} bytes");
            board.Load(Entries(JsonNode.Parse(File.ReadAllBytes(_path))));
            _log($"scores loaded from {_path}");
        }
        catch (Exception e) when (e is JsonException or InvalidDataException or IOException or UnauthorizedAccessException
                                      or InvalidOperationException or FormatException)
        {
            board.Load(Array.Empty<(int, string, int, int)>());
            _log($"scores file {_path} is unreadable, starting with empty tables: {e.Message}");
        }
    }

    // Rows that are not valid results are left out; the shape itself must be right.
    private static List<(int, string, int, int)> Entries(JsonNode root)
    {
        var entries = new List<(int, string, int, int)>();
        var battles = root?["battles"] as JsonArray ?? throw new InvalidDataException("it has no \"battles\" list");
        foreach (var table in battles)
        {
            var battle = table?["battle"]?.GetValue<int>() ?? 0;
            if (table?["scores"] is not JsonArray scores) continue;
            foreach (var row in scores)
            {
                var player = ResultRules.Player(row?["player"]?.GetValue<string>());
                var score = row?["score"]?.GetValue<int>() ?? -1;
                var stars = row?["stars"]?.GetValue<int>() ?? 0;
                if (player != null && ResultRules.IsResult(battle, score, stars)) entries.Add((battle, player, score, stars));
            }
        }
        return entries;
    }

    public void Save(ScoreBoard board)
    {
        // The snapshot is taken under the write lock, so a later save never loses to an earlier one.
        lock (_writeLock)
        {
            var temp = _path + "." + Guid.NewGuid().ToString("N") + ".tmp";
            try
            {
                File.WriteAllBytes(temp, Serialize(board));
                File.Move(temp, _path, overwrite: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                if (File.Exists(temp)) File.Delete(temp);
                _log($"scores could not be saved to {_path}: {e.Message}");
            }
        }
    }

    private static byte[] Serialize(ScoreBoard board)
    {
        var battles = new JsonArray();
        foreach (var (battle, scores) in board.Tables())
        {
            var rows = new JsonArray();
            foreach (var s in scores) rows.Add(new JsonObject { ["player"] = s.Player, ["score"] = s.Score, ["stars"] = s.Stars });
            battles.Add(new JsonObject { ["battle"] = battle, ["scores"] = rows });
        }
        return JsonSerializer.SerializeToUtf8Bytes(new JsonObject { ["battles"] = battles });
    }
}
