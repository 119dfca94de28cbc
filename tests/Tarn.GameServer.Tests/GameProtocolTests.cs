/*
 * Feeds JSON bytes straight into GameProtocol, with no socket between, and checks the result codes
 * and payloads that come back. xUnit makes a new instance of the class for each test case, so no
 * scores, names or tokens pass from one case to the next. Enter and Result build requests, Answer
 * sends them and waits, and R reads the code from the reply. Protocols from Connection share one
 * store and one set of battles, so a test can play several players against the same boards.
 * Entering comes first: a result sent on a connection without a player is answered NotInGame.
 */
using System.Text;
using System.Text.Json.Nodes;

namespace Tarn.GameServer.Tests;

/// <summary>The protocol of one connection over a real SQLite store and the game's shipped battles.</summary>
public sealed class GameProtocolTests : IAsyncLifetime
{
    private readonly string _dir = Directory.CreateTempSubdirectory("tarn-protocol-").FullName;
    private readonly StaticBattles _battles = StaticBattles.Load(Path.Combine(AppContext.BaseDirectory, "static.sql"));
    private IScoreStore _store;
    private GameProtocol _protocol;

    public Task InitializeAsync()
    {
        _store = SqliteScoreStore.Open(_dir, new ServerLog(_ => { }));
        _protocol = Connection();
        return Task.CompletedTask;
    }

    public async Task DisposeAsync()
    {
        // The store goes before its folder, because an open database file can block the delete on
        // Windows.
        await _store.DisposeAsync();
        Directory.Delete(_dir, true);
    }

    /// <summary>
    /// Each call gives a fresh connection with no player and a rate limit of its own over the
    /// shared store. The default of 1000 a second keeps ordinary tests clear of the limit, and the
    /// constant 1 is the connection count the health test expects.
    /// </summary>
    private GameProtocol Connection(int perSecond = 1000) => new(_store, _battles, new RequestRate(perSecond), () => 1);

    /// <summary>
    /// Without a protocol given, the request goes to the fixture's own connection. GetResult
    /// rethrows a failure as it is, not wrapped in an AggregateException.
    /// </summary>
    private JsonObject Answer(string json, GameProtocol on = null) => (on ?? _protocol).AnswerAsync(Encoding.UTF8.GetBytes(json), default).GetAwaiter().GetResult();

    private BoardView Board(int battle) => _store.BoardAsync(battle, null, 10, default).GetAwaiter().GetResult();

    private static int R(JsonObject answer) => (int)answer["r"]!;

    /// <summary>
    /// Without a token the JSON holds an explicit "token":null, so these tests also show that null
    /// is accepted as no token.
    /// </summary>
    private JsonObject Enter(string player, GameProtocol on = null, string token = null) =>
        Answer(new JsonObject { ["e"] = 1, ["c"] = 1, ["p"] = new JsonObject { ["player"] = player, ["token"] = token } }.ToJsonString(), on);

    private static string Result(int battle, int score, int stars) =>
        "{\"e\":6,\"c\":2,\"p\":{\"battle\":" + battle + ",\"score\":" + score + ",\"stars\":" + stars + "}}";

    [Fact]
    public void Entering_issues_a_token_and_a_result_answers_with_the_battles_board()
    {
        // The spaces around the name are dropped before it is stored and echoed, so "  Ann  "
        // enters as "Ann".
        var enter = Enter("  Ann  ");
        Assert.Equal((1, ResultCode.Ok, "Ann"), ((int)enter["e"]!, R(enter), (string)enter["p"]!["player"]!));
        Assert.Equal(IdentityToken.TextLength, ((string)enter["p"]!["token"]!).Length);
        Assert.Empty(enter["p"]!["boards"]!.AsArray());

        var result = Answer(Result(2, 340, 3));
        Assert.Equal(ResultCode.Ok, R(result));
        Assert.Equal("""{"battle":2,"best":340,"rank":1,"scores":[{"player":"Ann","score":340,"stars":3}]}""", result["p"]!.ToJsonString());
        // A worse result leaves the best as it was.
        Assert.Equal(340, (int)Answer(Result(2, 100, 1))["p"]!["best"]!);
    }

    [Fact]
    public void The_token_enters_again_on_another_connection_and_no_other_enters_under_that_name()
    {
        var token = (string)Enter("Ann")["p"]!["token"]!;
        Answer(Result(1, 120, 2));

        var again = Connection();
        // Names match without regard to case: "ANN" with Ann's token is the same player, and the
        // board below still shows the first spelling.
        var enter = Enter("ANN", again, token);
        Assert.Equal(ResultCode.Ok, R(enter));
        // Only the first entry issues a token; Assert.Null passes whether the key is missing or
        // null.
        Assert.Null(enter["p"]!["token"]);
        Assert.Equal("""[{"battle":1,"best":120,"rank":1,"scores":[{"player":"Ann","score":120,"stars":2}]}]""", enter["p"]!["boards"]!.ToJsonString());

        var other = Connection();
        Assert.Equal(ResultCode.NameTaken, R(Enter("Ann", other)));
        Assert.Equal(ResultCode.NotInGame, R(Answer(Result(1, 130, 3), other)));
        // A freshly issued token is well formed but belongs to nobody in the store, hence
        // UnknownToken; text that is no token at all is a BadRequest. None of these refusals may
        // leave a player on the connection.
        var (unknown, _) = IdentityToken.Issue();
        Assert.Equal(ResultCode.UnknownToken, R(Enter("Bo", other, unknown)));
        Assert.Equal(ResultCode.BadRequest, R(Enter("Bo", other, "not-a-token")));
        Assert.Null(other.Player);
    }

    [Fact]
    public void An_answer_carries_the_top_ten_and_the_players_own_rank_below_them()
    {
        // Fifteen players score 100 to 114, so P14 leads. Ann's single point puts her behind all
        // of them at rank 16, outside the rows sent, yet her own best and rank must still be in
        // the answer.
        for (var i = 0; i < 15; i++)
        {
            var player = Connection();
            Enter("P" + i, player);
            Answer(Result(1, 100 + i, 1), player);
        }
        Enter("Ann");
        var answer = Answer(Result(1, 1, 0))["p"]!;
        var rows = answer["scores"]!.AsArray();
        Assert.Equal(GameProtocol.TableRows, rows.Count);
        Assert.Equal("P14", (string)rows[0]!["player"]!);
        Assert.Equal((1, 16), ((int)answer["best"]!, (int)answer["rank"]!));
    }

    [Theory]
    [InlineData("""{"e":1}""")]
    [InlineData("""{"e":1,"p":{}}""")]
    [InlineData("""{"e":1,"p":{"player":"   "}}""")]
    [InlineData("""{"e":1,"p":{"player":"\u200B\uFEFF"}}""")]
    [InlineData("""{"e":1,"p":{"player":7}}""")]
    [InlineData("""{"e":1,"p":{"player":"abcdefghijklmnopqrstuvwxy"}}""")]
    [InlineData("""{"e":1,"p":{"player":"a\ud800b"}}""")]
    [InlineData("""{"e":1,"p":{"player":"Ann","token":7}}""")]
    [InlineData("""{"e":1,"p":[1,2]}""")]
    public void A_bad_player_name_or_token_is_a_bad_request_and_enters_nothing(string json)
    {
        Assert.Equal(ResultCode.BadRequest, R(Answer(json)));
        Assert.Null(_protocol.Player);
        // A valid result is still refused, which shows that the failed entry left the connection
        // outside the game.
        Assert.Equal(ResultCode.NotInGame, R(Answer(Result(1, 1, 1))));
    }

    [Fact]
    public void A_name_in_chinese_is_a_name()
    {
        Assert.Equal(ResultCode.Ok, R(Enter("狙击手")));
        Assert.Equal("狙击手", _protocol.Player.Display);
    }

    /// <summary>
    /// BadRequest is for missing, mistyped or out-of-range fields: 99999999999 does not fit a
    /// 32-bit integer, and 4 stars are too many. 100000000 does fit, so it gets as far as the
    /// battle's own limit and is answered ScoreTooHigh.
    /// </summary>
    [Theory]
    [InlineData("""{"e":6}""", ResultCode.BadRequest)]
    [InlineData("""{"e":6,"p":{"battle":1,"score":10}}""", ResultCode.BadRequest)]
    [InlineData("""{"e":6,"p":{"battle":1,"score":-1,"stars":1}}""", ResultCode.BadRequest)]
    [InlineData("""{"e":6,"p":{"battle":1,"score":2.5,"stars":1}}""", ResultCode.BadRequest)]
    [InlineData("""{"e":6,"p":{"battle":1,"score":"10","stars":1}}""", ResultCode.BadRequest)]
    [InlineData("""{"e":6,"p":{"battle":1,"score":10,"stars":4}}""", ResultCode.BadRequest)]
    [InlineData("""{"e":6,"p":{"battle":1,"score":99999999999,"stars":1}}""", ResultCode.BadRequest)]
    [InlineData("""{"e":6,"p":{"battle":0,"score":10,"stars":1}}""", ResultCode.UnknownBattle)]
    [InlineData("""{"e":6,"p":{"battle":999,"score":10,"stars":1}}""", ResultCode.UnknownBattle)]
    [InlineData("""{"e":6,"p":{"battle":1,"score":100000000,"stars":3}}""", ResultCode.ScoreTooHigh)]
    public void A_result_the_game_cannot_have_made_is_refused_and_changes_no_board(string json, int expected)
    {
        Enter("Ann");
        Assert.Equal(expected, R(Answer(json)));
        foreach (var battle in _battles.Battles) Assert.Empty(Board(battle).Top);
    }

    [Fact]
    public void A_result_up_to_what_the_battle_yields_is_kept()
    {
        Enter("Ann");
        // The limit is inclusive and comes from the loaded battle data, so the test holds when
        // that data changes: max + 1 is refused, max is kept.
        var max = _battles.MaxScore(3);
        Assert.Equal(ResultCode.ScoreTooHigh, R(Answer(Result(3, max + 1, 3))));
        Assert.Equal(max, (int)Answer(Result(3, max, 3))["p"]!["best"]!);
    }

    [Fact]
    public void Requests_over_the_rate_are_refused_without_closing_the_connection()
    {
        var slow = Connection(perSecond: 5);
        // Only the first code and the presence of a refusal are asserted, since how many of the 40
        // get through at 5 a second depends on timing. An unknown event counts against the rate
        // too.
        var codes = Enumerable.Range(0, 40).Select(_ => R(Answer("""{"e":42}""", slow))).ToList();
        Assert.Equal(ResultCode.UnknownEvent, codes[0]);
        Assert.Contains(ResultCode.TooManyRequests, codes);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(7)]
    [InlineData(-1)]
    public void An_unknown_event_is_answered_as_unknown_under_its_own_number(int e)
    {
        var answer = Answer("{\"e\":" + e + ",\"c\":1}");
        Assert.Equal(e, (int)answer["e"]!);
        Assert.Equal(ResultCode.UnknownEvent, R(answer));
        Assert.False(answer.ContainsKey("p"));
    }

    [Fact]
    public void The_health_event_says_the_store_answers()
    {
        // The whole text is compared, so a new or reordered field breaks this test. The event is
        // answered without entering first.
        Assert.Equal("""{"e":2,"r":1,"p":{"status":"ok","store":"sqlite","connections":1}}""", Answer("""{"e":2,"c":1}""").ToJsonString());
    }

    [Fact]
    public void Zero_bytes_after_the_json_are_ignored()
    {
        // The three zero bytes survive the trip through a string, because U+0000 is a single zero
        // byte in UTF-8.
        var body = Encoding.UTF8.GetBytes("""{"e":1,"p":{"player":"Ann"}}""").Concat(new byte[3]).ToArray();
        Assert.Equal(ResultCode.Ok, R(Answer(Encoding.UTF8.GetString(body))));
    }

    /// <summary>
    /// Unlike a BadRequest, these bodies get no answer object: AnswerAsync throws. That covers text
    /// that does not parse, a root that is no object, an "e" that is missing or no integer, a key
    /// given twice at either level, and nesting that is too deep.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("")]
    [InlineData("[1,2]")]
    [InlineData("\"e\"")]
    [InlineData("{}")]
    [InlineData("""{"e":"1"}""")]
    [InlineData("""{"e":1.5}""")]
    [InlineData("""{"e":1,"p":{"player":"Ann"}""")]
    [InlineData("""{"e":1,"e":6,"p":{"player":"Ann"}}""")]
    [InlineData("""{"e":1,"p":{"player":"Ann","player":"Bo"}}""")]
    [InlineData("""{"e":1,"p":[[[[[[[[[[[[[[[[[[[[1]]]]]]]]]]]]]]]]]]]}""")]
    public async Task A_body_that_is_not_a_request_is_a_frame_error(string json)
    {
        await Assert.ThrowsAsync<FrameException>(() => _protocol.AnswerAsync(Encoding.UTF8.GetBytes(json), default));
    }

    [Fact]
    public async Task Bytes_that_are_not_utf8_are_a_frame_error()
    {
        // The bytes are written out because encoding a string could not produce them: 0xff and
        // 0xfe never occur in UTF-8.
        await Assert.ThrowsAsync<FrameException>(() => _protocol.AnswerAsync(new byte[] { (byte)'{', 0xff, 0xfe, (byte)'}' }, default));
    }
}
