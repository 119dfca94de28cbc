using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tarn.GameServer;

/// <summary>
/// Answers one connection's requests. A request is {"e": event, "c": call id, "p": {parameters}}; the answer is
/// {"e": the same event, "r": result code, "p": payload}. A body that is not such a request is a
/// <see cref="FrameException"/>: the connection is closed, since the client that sent it speaks another protocol.
/// The connection's player is whoever entered on it with a token; results count for that player only.
/// </summary>
public sealed class GameProtocol
{
    /// <summary>How many rows of a battle's board an answer carries.</summary>
    public const int TableRows = 10;

    private readonly IScoreStore _store;
    private readonly StaticBattles _battles;
    private readonly RequestRate _rate;
    private readonly Func<int> _connections;

    internal GameProtocol(IScoreStore store, StaticBattles battles, RequestRate rate, Func<int> connections)
    {
        _store = store;
        _battles = battles;
        _rate = rate;
        _connections = connections;
    }

    /// <summary>The player who entered the game on this connection, or null.</summary>
    public PlayerName Player { get; private set; }

    /// <summary>
    /// The answer to one request. Store calls are not cancelled by <paramref name="cancel"/> once they started writing;
    /// a database that fails answers <see cref="ResultCode.StoreUnavailable"/>.
    /// </summary>
    public async Task<JsonObject> AnswerAsync(ReadOnlyMemory<byte> body, CancellationToken cancel)
    {
        var request = Parse(body.Span);
        var e = request["e"] is JsonValue ev && ev.TryGetValue<int>(out var number)
            ? number
            : throw new FrameException("a request without an integer \"e\"");
        if (!_rate.TryTake()) return Reply(e, ResultCode.TooManyRequests);
        var p = request["p"] as JsonObject;
        try
        {
            return e switch
            {
                GameEvent.EnterGame => await EnterGame(p, cancel),
                GameEvent.Health => await Health(cancel),
                GameEvent.BattleResult => await BattleResult(p, cancel),
                _ => Reply(e, ResultCode.UnknownEvent),
            };
        }
        catch (StoreException ex)
        {
            StoreFailure = ex.Message;
            return Reply(e, ResultCode.StoreUnavailable);
        }
    }

    /// <summary>Why the last answer was <see cref="ResultCode.StoreUnavailable"/>, for the log.</summary>
    public string StoreFailure { get; private set; }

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

    private async Task<JsonObject> EnterGame(JsonObject p, CancellationToken cancel)
    {
        var name = PlayerName.Parse(Text(p, "player"));
        if (name == null) return Reply(GameEvent.EnterGame, ResultCode.BadRequest);
        string issued = null;
        byte[] hash;
        if (p?["token"] is null)
        {
            (issued, hash) = IdentityToken.Issue();
        }
        else
        {
            hash = IdentityToken.Hash(Text(p, "token"));
            if (hash == null) return Reply(GameEvent.EnterGame, ResultCode.BadRequest);
            if (!await _store.IsTokenKnownAsync(hash, cancel)) return Reply(GameEvent.EnterGame, ResultCode.UnknownToken);
        }
        if (!await _store.ClaimAsync(name, hash, CancellationToken.None)) return Reply(GameEvent.EnterGame, ResultCode.NameTaken);
        Player = name;
        var boards = new JsonArray();
        foreach (var battle in _battles.Battles)
        {
            var board = await _store.BoardAsync(battle, name, TableRows, cancel);
            if (board.Top.Count > 0) boards.Add(Board(board));
        }
        var answer = new JsonObject { ["player"] = name.Display };
        if (issued != null) answer["token"] = issued;
        answer["boards"] = boards;
        return Reply(GameEvent.EnterGame, ResultCode.Ok, answer);
    }

    private async Task<JsonObject> BattleResult(JsonObject p, CancellationToken cancel)
    {
        if (Player == null) return Reply(GameEvent.BattleResult, ResultCode.NotInGame);
        if (!Number(p, "battle", out var battle) || !Number(p, "score", out var score) || !Number(p, "stars", out var stars)
            || !ResultRules.IsScore(score) || !ResultRules.IsStars(stars))
            return Reply(GameEvent.BattleResult, ResultCode.BadRequest);
        if (!_battles.Knows(battle)) return Reply(GameEvent.BattleResult, ResultCode.UnknownBattle);
        if (score > _battles.MaxScore(battle)) return Reply(GameEvent.BattleResult, ResultCode.ScoreTooHigh);
        // Once started, a write is finished even when the server is stopping.
        var board = await _store.SubmitAsync(battle, Player, score, stars, TableRows, CancellationToken.None);
        return Reply(GameEvent.BattleResult, ResultCode.Ok, Board(board));
    }

    private async Task<JsonObject> Health(CancellationToken cancel)
    {
        await _store.CheckAsync(cancel);
        return Reply(GameEvent.Health, ResultCode.Ok, new JsonObject
        {
            ["status"] = "ok",
            ["store"] = _store.Description.Split(' ')[0],
            ["connections"] = _connections(),
        });
    }

    private static JsonObject Board(BoardView board)
    {
        var rows = new JsonArray();
        foreach (var row in board.Top) rows.Add(new JsonObject { ["player"] = row.Player, ["score"] = row.Score, ["stars"] = row.Stars });
        return new JsonObject { ["battle"] = board.Battle, ["best"] = board.Best, ["rank"] = board.Rank, ["scores"] = rows };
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
