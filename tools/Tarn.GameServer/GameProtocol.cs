using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tarn.GameServer;

/// <summary>
/// Answers one connection's requests. A request is {"e": event, "c": call id, "p": {parameters}}; the answer is
/// {"e": the same event, "r": result code, "p": payload}. A body that is not such a request is a
/// <see cref="FrameException"/>: the connection is closed, since the client that sent it speaks another protocol.
/// </summary>
public sealed class GameProtocol
{
    /// <summary>How many rows of a battle's table an answer carries.</summary>
    public const int TableRows = 10;

    private readonly ScoreBoard _board;
    private readonly Action<ScoreBoard> _changed;

    public GameProtocol(ScoreBoard board, Action<ScoreBoard> changed = null)
    {
        _board = board;
        _changed = changed;
    }

    /// <summary>The player who entered the game on this connection, or null.</summary>
    public string Player { get; private set; }

    public JsonObject Answer(ReadOnlySpan<byte> body)
    {
        var request = Parse(body);
        var e = request["e"] is JsonValue ev && ev.TryGetValue<int>(out var number)
            ? number
            : throw new FrameException("a request without an integer \"e\"");
        var p = request["p"] as JsonObject;
        return e switch
        {
            GameEvent.EnterGame => EnterGame(p),
            GameEvent.BattleResult => BattleResult(p),
            _ => Reply(e, ResultCode.UnknownEvent),
        };
    }

    private static JsonObject Parse(ReadOnlySpan<byte> body)
    {
        try
        {
            return JsonNode.Parse(body.TrimEnd((byte)0), documentOptions: new JsonDocumentOptions { MaxDepth = 16, AllowDuplicateProperties = false }) as JsonObject
                   ?? throw new FrameException("a request that is not a JSON object");
        }
        catch (JsonException e)
        {
            throw new FrameException("a request that is not JSON: " + e.Message);
        }
        catch (ArgumentException e)
        {
            // Bytes that are not UTF-8.
            throw new FrameException("a request that is not UTF-8 text: " + e.Message);
        }
    }

    private JsonObject EnterGame(JsonObject p)
    {
        var player = ResultRules.Player(Text(p, "player"));
        if (player == null) return Reply(GameEvent.EnterGame, ResultCode.BadRequest);
        Player = player;
        var boards = new JsonArray();
        foreach (var (battle, scores) in _board.Tables())
            boards.Add(new JsonObject { ["battle"] = battle, ["scores"] = Rows(scores) });
        return Reply(GameEvent.EnterGame, ResultCode.Ok, new JsonObject { ["player"] = player, ["boards"] = boards });
    }

    private JsonObject BattleResult(JsonObject p)
    {
        if (Player == null) return Reply(GameEvent.BattleResult, ResultCode.NotInGame);
        if (!Number(p, "battle", out var battle) || !Number(p, "score", out var score) || !Number(p, "stars", out var stars)
            || !ResultRules.IsResult(battle, score, stars))
            return Reply(GameEvent.BattleResult, ResultCode.BadRequest);
        var outcome = _board.Submit(battle, Player, score, stars, out var changed);
        if (!outcome.Accepted) return Reply(GameEvent.BattleResult, ResultCode.BadRequest);
        if (changed) _changed?.Invoke(_board);
        return Reply(GameEvent.BattleResult, ResultCode.Ok, new JsonObject
        {
            ["battle"] = battle,
            ["best"] = outcome.Best,
            ["rank"] = outcome.Rank,
            ["scores"] = Rows(_board.Table(battle)),
        });
    }

    private static JsonArray Rows(IReadOnlyList<ScoreEntry> scores)
    {
        var rows = new JsonArray();
        for (var i = 0; i < scores.Count && i < TableRows; i++)
            rows.Add(new JsonObject { ["player"] = scores[i].Player, ["score"] = scores[i].Score, ["stars"] = scores[i].Stars });
        return rows;
    }

    private static string Text(JsonObject p, string key)
    {
        try
        {
            return p?[key] is JsonValue v && v.TryGetValue<string>(out var text) ? text : null;
        }
        catch (InvalidOperationException)
        {
            // An escaped lone surrogate: not text this server will keep.
            return null;
        }
    }

    private static bool Number(JsonObject p, string key, out int value)
    {
        value = 0;
        return p?[key] is JsonValue v && v.TryGetValue(out value);
    }

    private static JsonObject Reply(int e, int r, JsonObject p = null)
    {
        var answer = new JsonObject { ["e"] = e, ["r"] = r };
        if (p != null) answer["p"] = p;
        return answer;
    }
}
