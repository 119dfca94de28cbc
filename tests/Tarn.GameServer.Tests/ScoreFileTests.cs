/*
 * Loads hand-written score files into a ScoreBoard and checks how much of each survives. A file
 * with broken structure is given up as a whole with one log line, while a well-formed file loses
 * only the rows whose values are not valid. Each test works in its own temporary folder, deleted
 * afterwards.
 */
namespace Tarn.GameServer.Tests;

public sealed class ScoreFileTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("tarn-scores-").FullName;
    private readonly List<string> _log = new();

    public void Dispose() => Directory.Delete(_dir, true);

    private ScoreBoard Load(string text)
    {
        var path = Path.Combine(_dir, "scores.json");
        File.WriteAllText(path, text);
        var board = new ScoreBoard();
        // The board starts with a result in battle 9, so the tests also prove that loading
        // replaces what was there, even when the file turns out to be unreadable.
        board.Submit(9, "Old", 1, 0, out _);
        new ScoreFile(path, _log.Add).LoadInto(board);
        return board;
    }

    [Theory]
    [InlineData("{\"battles\":[{\"battle\":1,\"scor")]
    [InlineData("[]")]
    [InlineData("{}")]
    [InlineData("{\"battles\":[{\"battle\":\"one\",\"scores\":[]}]}")]
    [InlineData("{\"battles\":[{\"battle\":1,\"scores\":[{\"player\":[1],\"score\":5}]}]}")]
    [InlineData("\u0000\u0001garbage")]
    public void A_damaged_file_is_logged_once_and_the_tables_start_empty(string text)
    {
        var board = Load(text);
        Assert.Empty(board.Tables());
        Assert.Contains("is unreadable", Assert.Single(_log));
    }

    [Fact]
    public void Rows_that_are_not_valid_results_are_left_out()
    {
        var board = Load("""
            {"battles":[{"battle":1,"scores":[{"player":"Ann","score":5,"stars":1},{"player":"","score":9},{"player":"Bo","score":-3},
                        {"player":"Cy","score":7,"stars":9}]},{"battle":0,"scores":[{"player":"Ann","score":1}]}]}
            """);
        // Only Ann's row in battle 1 is left: the others have an empty name, a negative score,
        // nine stars or battle number 0. Battle 0 must not leave an empty table behind either.
        var entry = Assert.Single(Assert.Single(board.Tables()).Scores);
        Assert.Equal(("Ann", 5, 1), (entry.Player, entry.Score, entry.Stars));
    }
}
