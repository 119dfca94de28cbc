/*
 * Feeds request bytes to GameProtocol and checks the JSON answer, the score board and the number
 * of saves. A request carries its event in "e" and its data in "p"; the answer repeats "e" and
 * puts a result code in "r". Event 1 enters a player and must succeed before event 6 can submit a
 * battle result. Bad data inside a readable request is answered with a code, while a body that is
 * not a request at all throws FrameException.
 */
using System.Text;
using System.Text.Json.Nodes;

namespace Tarn.GameServer.Tests;

public sealed class GameProtocolTests
{
    private readonly ScoreBoard _board = new();
    private readonly GameProtocol _protocol;
    private int _saves;

    /// <summary>
    /// The callback only counts, so the tests can tell a result that changed the board from one
    /// that did not.
    /// </summary>
    public GameProtocolTests() => _protocol = new GameProtocol(_board, _ => _saves++);

    private JsonObject Answer(string json) => _protocol.Answer(Encoding.UTF8.GetBytes(json));

    private static int R(JsonObject answer) => (int)answer["r"]!;

    [Fact]
    public void Entering_names_the_player_and_a_result_answers_with_the_battles_table()
    {
        // The name is trimmed before it is stored, so "  Ann  " comes back as "Ann"; the board is
        // still empty, so no tables come with it.
        var enter = Answer("""{"e":1,"c":1,"p":{"player":"  Ann  "}}""");
        Assert.Equal(1, (int)enter["e"]!);
        Assert.Equal(ResultCode.Ok, R(enter));
        Assert.Equal("Ann", (string)enter["p"]!["player"]!);
        Assert.Empty(enter["p"]!["boards"]!.AsArray());

        var result = Answer("""{"e":6,"c":2,"p":{"battle":2,"score":340,"stars":3}}""");
        Assert.Equal(6, (int)result["e"]!);
        Assert.Equal(ResultCode.Ok, R(result));
        // The comparison is on the JSON text, so property order counts as well as the values.
        Assert.Equal("""{"battle":2,"best":340,"rank":1,"scores":[{"player":"Ann","score":340,"stars":3}]}""", result["p"]!.ToJsonString());
        Assert.Equal(1, _saves);

        // A worse result leaves the best as it was and saves nothing.
        var worse = Answer("""{"e":6,"c":3,"p":{"battle":2,"score":100,"stars":1}}""");
        Assert.Equal(340, (int)worse["p"]!["best"]!);
        Assert.Equal(1, _saves);
    }

    [Fact]
    public void Entering_later_brings_every_battles_table()
    {
        // Battle 3 is submitted before battle 1, yet the answer lists 1 first: tables are ordered
        // by battle number, not by arrival.
        _board.Submit(3, "Bo", 50, 1, out _);
        _board.Submit(1, "Cy", 70, 2, out _);
        var enter = Answer("""{"e":1,"c":1,"p":{"player":"Ann"}}""");
        Assert.Equal("""[{"battle":1,"scores":[{"player":"Cy","score":70,"stars":2}]},{"battle":3,"scores":[{"player":"Bo","score":50,"stars":1}]}]""",
            enter["p"]!["boards"]!.ToJsonString());
    }

    [Fact]
    public void An_answer_carries_at_most_ten_rows()
    {
        // Fifteen names score 0 to 14, and Ann's 7 makes sixteen entries. The answer is cut to
        // TableRows with the highest score first, so P14 leads.
        for (var i = 0; i < 15; i++) _board.Submit(1, "P" + i, i, 0, out _);
        Answer("""{"e":1,"p":{"player":"Ann"}}""");
        var rows = Answer("""{"e":6,"p":{"battle":1,"score":7,"stars":0}}""")["p"]!["scores"]!.AsArray();
        Assert.Equal(GameProtocol.TableRows, rows.Count);
        Assert.Equal("P14", (string)rows[0]!["player"]!);
    }

    [Theory]
    [InlineData("""{"e":1}""")]
    [InlineData("""{"e":1,"p":{}}""")]
    [InlineData("""{"e":1,"p":{"player":"   "}}""")]
    [InlineData("""{"e":1,"p":{"player":7}}""")]
    [InlineData("""{"e":1,"p":{"player":"abcdefghijklmnopqrstuvwxy"}}""")]
    [InlineData("""{"e":1,"p":{"player":"a\u0007b"}}""")]
    [InlineData("""{"e":1,"p":{"player":"a\ud800b"}}""")]
    [InlineData("""{"e":1,"p":[1,2]}""")]
    public void A_bad_player_name_is_a_bad_request_and_enters_nothing(string json)
    {
        // The rows cover a missing, blank, non-text and 25-letter name, a control character, an
        // unpaired surrogate and data that is not an object.
        Assert.Equal(ResultCode.BadRequest, R(Answer(json)));
        Assert.Null(_protocol.Player);
        // A well-formed result is refused afterwards, which shows that the rejected name did not
        // enter the player.
        Assert.Equal(ResultCode.NotInGame, R(Answer("""{"e":6,"p":{"battle":1,"score":1,"stars":1}}""")));
    }

    [Fact]
    public void A_name_in_chinese_is_a_name()
    {
        Assert.Equal(ResultCode.Ok, R(Answer("""{"e":1,"p":{"player":"狙击手"}}""")));
        Assert.Equal("狙击手", _protocol.Player);
    }

    [Theory]
    [InlineData("""{"e":6}""")]
    [InlineData("""{"e":6,"p":{"battle":1,"score":10}}""")]
    [InlineData("""{"e":6,"p":{"battle":0,"score":10,"stars":1}}""")]
    [InlineData("""{"e":6,"p":{"battle":10000,"score":10,"stars":1}}""")]
    [InlineData("""{"e":6,"p":{"battle":1,"score":-1,"stars":1}}""")]
    [InlineData("""{"e":6,"p":{"battle":1,"score":100000001,"stars":1}}""")]
    [InlineData("""{"e":6,"p":{"battle":1,"score":2.5,"stars":1}}""")]
    [InlineData("""{"e":6,"p":{"battle":1,"score":"10","stars":1}}""")]
    [InlineData("""{"e":6,"p":{"battle":1,"score":10,"stars":4}}""")]
    [InlineData("""{"e":6,"p":{"battle":1,"score":99999999999,"stars":1}}""")]
    public void A_bad_result_is_a_bad_request_and_changes_no_table(string json)
    {
        // Without entering first, each row would be answered NotInGame and its data would not be
        // tested.
        Answer("""{"e":1,"p":{"player":"Ann"}}""");
        // Battles 0 and 10000, score 100000001 and 4 stars are out of range. The score 99999999999
        // does not fit a 32-bit integer and must still give an answer, not an exception.
        Assert.Equal(ResultCode.BadRequest, R(Answer(json)));
        Assert.Empty(_board.Tables());
        Assert.Equal(0, _saves);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(7)]
    [InlineData(-1)]
    public void An_unknown_event_is_answered_as_unknown_under_its_own_number(int e)
    {
        // No player has entered, yet the code is UnknownEvent and not NotInGame, so an unknown
        // event is recognised without a player.
        var answer = Answer("{\"e\":" + e + ",\"c\":1}");
        Assert.Equal(e, (int)answer["e"]!);
        Assert.Equal(ResultCode.UnknownEvent, R(answer));
        Assert.False(answer.ContainsKey("p"));
    }

    [Fact]
    public void Zero_bytes_after_the_json_are_ignored()
    {
        // Three zero bytes follow the closing brace; they must be cut off before parsing, since
        // JSON does not allow them there.
        var body = Encoding.UTF8.GetBytes("""{"e":1,"p":{"player":"Ann"}}""").Concat(new byte[3]).ToArray();
        Assert.Equal(ResultCode.Ok, R(_protocol.Answer(body)));
    }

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
    public void A_body_that_is_not_a_request_is_a_frame_error(string json)
    {
        // Compare the bad requests above: a fractional score is answered with a code, but a
        // fractional or missing "e" leaves no event to answer under, so it throws. Repeated keys
        // are refused too, at the top level and inside "p", so no value can silently win over
        // another.
        Assert.Throws<FrameException>(() => Answer(json));
    }

    [Fact]
    public void Bytes_that_are_not_utf8_are_a_frame_error()
    {
        // The bytes go in directly because encoding a string always yields valid UTF-8, and 0xff
        // can never occur in it.
        Assert.Throws<FrameException>(() => _protocol.Answer(new byte[] { (byte)'{', 0xff, 0xfe, (byte)'}' }));
    }
}
