/*
 * Checks the rules of ScoreBoard directly, with no server or file: one best score per player,
 * ordering, and the bounds on entries and battles. An Outcome holds whether the result was
 * accepted, the player's best and the rank, while the out value tells whether the table changed.
 * Those two can differ, as an accepted score may leave the table as it was.
 */
namespace Tarn.GameServer.Tests;

public sealed class ScoreBoardTests
{
    private readonly ScoreBoard _board = new();

    /// <summary>
    /// Renders a table as "Bo:150 Ann:100", so one comparison covers both order and scores. A
    /// battle with no results gives an empty string.
    /// </summary>
    private string Table(int battle) => string.Join(" ", _board.Table(battle).Select(s => s.Player + ":" + s.Score));

    [Fact]
    public void Each_player_keeps_a_best_and_the_table_is_best_first_with_ties_in_the_order_reached()
    {
        Assert.Equal(new ScoreBoard.Outcome(true, 100, 1), _board.Submit(1, "Ann", 100, 2, out var changed));
        Assert.True(changed);
        _board.Submit(1, "Bo", 150, 3, out _);
        _board.Submit(1, "Cy", 100, 1, out _);
        // A 90 after a 100 is accepted but changes nothing. The outcome reports the standing best
        // of 100, at rank 2 behind Bo's 150.
        Assert.Equal(new ScoreBoard.Outcome(true, 100, 2), _board.Submit(1, "Ann", 90, 3, out changed));
        Assert.False(changed);
        Assert.Equal("Bo:150 Ann:100 Cy:100", Table(1));

        // An equal score is no better; a higher one moves the player up.
        _board.Submit(1, "Cy", 100, 3, out changed);
        Assert.False(changed);
        Assert.Equal(new ScoreBoard.Outcome(true, 160, 1), _board.Submit(1, "Cy", 160, 3, out _));
        Assert.Equal("Cy:160 Bo:150 Ann:100", Table(1));
        Assert.Equal("", Table(2));
    }

    [Fact]
    public void A_full_battle_drops_its_lowest_and_a_score_below_them_all_is_not_kept()
    {
        for (var i = 1; i <= ScoreBoard.MaxEntriesPerBattle; i++) _board.Submit(1, "P" + i, i * 10, 0, out _);
        // The kept scores start at 10, so 5 finds no place: it is accepted with rank 0 and the
        // table stays unchanged.
        Assert.Equal(new ScoreBoard.Outcome(true, 5, 0), _board.Submit(1, "Low", 5, 0, out var changed));
        Assert.False(changed);
        // 15 beats only P1's 10. P1 drops out, the 99 players from P2 upwards stay ahead, and Mid
        // takes rank 100, the last place.
        Assert.Equal(new ScoreBoard.Outcome(true, 15, 100), _board.Submit(1, "Mid", 15, 0, out changed));
        Assert.True(changed);
        var table = _board.Table(1);
        Assert.Equal(ScoreBoard.MaxEntriesPerBattle, table.Count);
        Assert.DoesNotContain(table, s => s.Player == "P1");
    }

    [Fact]
    public void The_board_holds_a_bounded_number_of_battles()
    {
        for (var b = 1; b <= ScoreBoard.MaxBattles; b++) _board.Submit(b, "Ann", 1, 0, out _);
        Assert.False(_board.Submit(ScoreBoard.MaxBattles + 1, "Ann", 1, 0, out var changed).Accepted);
        Assert.False(changed);
        // The bound applies to new battles only. A battle that already has a table goes on taking
        // results when the board is full.
        Assert.True(_board.Submit(1, "Bo", 1, 0, out _).Accepted);
        Assert.Equal(ScoreBoard.MaxBattles, _board.Tables().Count);
    }
}
