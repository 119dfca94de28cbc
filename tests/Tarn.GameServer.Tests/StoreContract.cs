/*
 * Holds the tests every score store must pass: name ownership, ranking, concurrent writes,
 * imports, damaged rows and schema versions. A derived class supplies the database through
 * OpenStoreAsync and ExecAsync, and may add bad rows of its own kind. Tests open stores through
 * OpenAsync, which records them for closing after the test. Log lines from all stores of a test
 * gather in one queue, so a test can count events across a reopening.
 */
using System.Collections.Concurrent;

namespace Tarn.GameServer.Tests;

/// <summary>What every store does alike; each kind of database runs these facts on a real database of its own.</summary>
public abstract class StoreContract : IAsyncLifetime
{
    protected readonly ConcurrentQueue<string> Log = new();
    /// <summary>
    /// Stores still to be closed at the end. A test that closes one itself removes it from here, so
    /// that it is not disposed twice.
    /// </summary>
    private readonly List<IScoreStore> _open = new();

    /// <summary>
    /// Each read makes a new ServerLog, but they all write to the same queue.
    /// </summary>
    protected ServerLog ServerLog => new(Log.Enqueue);

    /// <summary>The store over this test's database (the same database on every call).</summary>
    protected abstract Task<IScoreStore> OpenStoreAsync();

    /// <summary>Runs SQL on this test's database, as another program would.</summary>
    protected abstract Task ExecAsync(string sql);

    /// <summary>Rows only this kind of database can hold that the server would never write.</summary>
    protected virtual string ForeignRowsOfThisKind => "";

    public virtual Task InitializeAsync() => Task.CompletedTask;

    public virtual async Task DisposeAsync()
    {
        // A derived class that removes its database must call this first, while the database still
        // exists.
        foreach (var store in _open) await store.DisposeAsync();
    }

    private async Task<IScoreStore> OpenAsync()
    {
        var store = await OpenStoreAsync();
        // Reached only if opening succeeded; a store that refuses to open leaves nothing here to
        // close.
        _open.Add(store);
        return store;
    }

    /// <summary>
    /// For names known to be valid; text that Parse refuses would pass on a null.
    /// </summary>
    private static PlayerName Name(string text) => PlayerName.Parse(text)!;

    private static string Rows(BoardView board) => string.Join(", ", board.Top.Select(r => $"{r.Player} {r.Score} {r.Stars}"));

    [StoreFact]
    public async Task A_name_belongs_to_the_token_that_first_took_it()
    {
        var store = await OpenAsync();
        var (_, alice) = IdentityToken.Issue();
        var (_, mallory) = IdentityToken.Issue();
        // A token becomes known through a successful claim, not by being issued.
        Assert.False(await store.IsTokenKnownAsync(alice, default));
        Assert.True(await store.ClaimAsync(Name("Alice"), alice, default));
        Assert.True(await store.IsTokenKnownAsync(alice, default));
        // Claiming again with the owner's token succeeds, in another letter case too, and the next
        // line shows that one token may hold several names.
        Assert.True(await store.ClaimAsync(Name("alice"), alice, default));
        Assert.True(await store.ClaimAsync(Name("Alice B"), alice, default));

        Assert.False(await store.ClaimAsync(Name("Alice"), mallory, default));
        // Full-width letters fold to the key "alice", so a lookalike spelling cannot get round the
        // owner.
        Assert.False(await store.ClaimAsync(Name("ＡＬＩＣＥ"), mallory, default));
        // A refused claim must leave no trace of the token.
        Assert.False(await store.IsTokenKnownAsync(mallory, default));
        Assert.True(await store.ClaimAsync(Name("Mallory"), mallory, default));
    }

    [StoreFact]
    public async Task The_best_result_counts_a_tie_keeps_the_older_and_a_rank_counts_the_whole_board()
    {
        var store = await OpenAsync();
        var (_, token) = IdentityToken.Issue();
        // Gives P1 to P14 the scores 10 to 140, one star each, all under one token.
        for (var i = 1; i <= 14; i++)
        {
            Assert.True(await store.ClaimAsync(Name("P" + i), token, default));
            await store.SubmitAsync(2, Name("P" + i), i * 10, 1, 10, default);
        }
        Assert.True(await store.ClaimAsync(Name("P15"), token, default));
        // P15 equals P14's 140 with more stars but stays second: the earlier result wins a tie,
        // and stars do not break it. The limit of 3 cuts the list only.
        var tie = await store.SubmitAsync(2, Name("P15"), 140, 3, 3, default);
        Assert.Equal("P14 140 1, P15 140 3, P13 130 1", Rows(tie));
        Assert.Equal((140, 2), (tie.Best, tie.Rank));

        var worse = await store.SubmitAsync(2, Name("P1"), 5, 3, 10, default);
        // The 5 does not replace P1's 10. With 15 names on the board P1 is last, at rank 15,
        // although only 10 rows are returned.
        Assert.Equal((10, 15, 10), (worse.Best, worse.Rank, worse.Top.Count));
        var better = await store.SubmitAsync(2, Name("P1"), 135, 2, 10, default);
        // 135 passes P13's 130 and stays behind the two results of 140, which makes rank 3.
        Assert.Equal((135, 3), (better.Best, better.Rank));

        var board = await store.BoardAsync(2, null, 10, default);
        // Without a name there is no personal result, so best and rank are both 0.
        Assert.Equal((0, 0), (board.Best, board.Rank));
        // P1 shows the 2 stars of its 135, not the 3 sent with the lower score: stars belong to
        // the result that is kept.
        Assert.Equal("P14 140 1, P15 140 3, P1 135 2, P13 130 1", Rows(board).Split(", ").Take(4).Aggregate((a, b) => a + ", " + b));
        // P1 has results in battle 2 only, so the board of battle 3 is empty.
        Assert.Empty((await store.BoardAsync(3, Name("P1"), 10, default)).Top);
    }

    [StoreFact]
    public async Task Results_sent_at_once_are_each_kept()
    {
        var store = await OpenAsync();
        var (_, token) = IdentityToken.Issue();
        for (var i = 0; i < 40; i++) await store.ClaimAsync(Name("N" + i), token, default);
        // Names are claimed beforehand, so only the submissions compete. Task.Run lets them
        // overlap on pool threads.
        await Task.WhenAll(Enumerable.Range(0, 40).Select(i => Task.Run(() => store.SubmitAsync(1, Name("N" + i), 1000 + i, 1, 10, default))));
        // Scores rise with i, so N39 with 1039 ranks 1 and N0 with 1000 ranks 40, well outside the
        // 10 rows returned. The "is var b" pattern matches whatever comes back and only names the
        // awaited board.
        for (var i = 0; i < 40; i++) Assert.Equal((1000 + i, 40 - i), ((await store.BoardAsync(1, Name("N" + i), 10, default)) is var b ? (b.Best, b.Rank) : default));
    }

    [StoreFact]
    public async Task Imported_names_keep_their_scores_for_the_first_token_that_enters_with_them()
    {
        var store = await OpenAsync();
        ImportedScore Row(string player, int score) => new(1, Name(player), score, 2);
        // "Alice" and "alice" share a key, so three rows yield two names, and the higher score of
        // 300 is kept.
        Assert.Equal(2, await store.ImportAsync("file-1", new[] { Row("Alice", 300), Row("alice", 200), Row("Bo", 100) }, default));
        // The first argument identifies the import. A repeated one returns -1 and adds nothing, so
        // Cy is missing from the board below.
        Assert.Equal(-1, await store.ImportAsync("file-1", new[] { Row("Cy", 900) }, default));
        Assert.Equal("Alice 300 2, Bo 100 2", Rows(await store.BoardAsync(1, null, 10, default)));

        var (_, alice) = IdentityToken.Issue();
        var (_, other) = IdentityToken.Issue();
        // An imported name has no owner yet, so the first token to claim it gets it, and the next
        // token is refused.
        Assert.True(await store.ClaimAsync(Name("ALICE"), alice, default));
        Assert.False(await store.ClaimAsync(Name("Alice"), other, default));
        Assert.Equal((300, 1), ((await store.BoardAsync(1, Name("Alice"), 10, default)).Best, 1));

        // A later file cannot add to a name its owner entered with.
        Assert.Equal(1, await store.ImportAsync("file-2", new[] { Row("Alice", 999), Row("Dee", 50) }, default));
        Assert.Equal("Alice 300 2, Bo 100 2, Dee 50 2", Rows(await store.BoardAsync(1, null, 10, default)));
    }

    [StoreFact]
    public async Task Damaged_and_foreign_rows_are_skipped_with_a_warning_and_the_rest_is_served()
    {
        var store = await OpenAsync();
        var (_, token) = IdentityToken.Issue();
        await store.ClaimAsync(Name("Ann"), token, default);
        await store.SubmitAsync(1, Name("Ann"), 50, 1, 10, default);
        // Four bad scores: eve's display name holds a direction mark that Parse would strip, zed
        // has 9 stars, and ghost and zed2 have no row in names, zed2 with a negative score as
        // well. All but zed2 would outrank Ann if they were served.
        await ExecAsync($"""
            INSERT INTO names(name_key, display, token_hash) VALUES ('eve', '{'\u202E'}Eve', NULL), ('zed', 'Zed', NULL);
            INSERT INTO scores(battle, name_key, score, stars, seq) VALUES (1, 'eve', 900, 1, 1000), (1, 'zed', 800, 9, 1001),
              (1, 'ghost', 700, 1, 1002), (1, 'zed2', -5, 1, 1003);
            """ + ForeignRowsOfThisKind);
        var board = await store.BoardAsync(1, Name("Ann"), 10, default);
        Assert.Equal("Ann 50 1", Rows(board));
        Assert.Equal(50, board.Best);
        // One warning for each of the four rows, and a fifth where the derived class adds a row of
        // its own.
        Assert.Equal(4 + (ForeignRowsOfThisKind.Length > 0 ? 1 : 0), Log.Count(l => l.Contains("event=store.row_skipped")));
        // Each damaged row is told once, not on every answer.
        await store.BoardAsync(1, Name("Ann"), 10, default);
        Assert.Equal(4 + (ForeignRowsOfThisKind.Length > 0 ? 1 : 0), Log.Count(l => l.Contains("event=store.row_skipped")));
    }

    [StoreFact]
    public async Task The_tables_survive_reopening_and_a_database_of_a_newer_server_is_refused()
    {
        var store = await OpenAsync();
        var (_, token) = IdentityToken.Issue();
        await store.ClaimAsync(Name("Ann"), token, default);
        await store.SubmitAsync(3, Name("Ann"), 77, 2, 10, default);
        await store.DisposeAsync();
        // Already closed by the test, so it must not be closed again at the end.
        _open.Remove(store);

        var again = await OpenAsync();
        Assert.Equal("Ann 77 2", Rows(await again.BoardAsync(3, Name("Ann"), 10, default)));
        Assert.True(await again.IsTokenKnownAsync(token, default));
        // The queue covers both openings, so a single migration event means the second one found
        // the schema up to date.
        Assert.Single(Log, l => l.Contains("event=store.migrated"));
        await again.DisposeAsync();
        _open.Remove(again);

        // Pretends that a server one schema version ahead has written the database. No store is
        // open at this point, so the next opening has to read the changed value.
        await ExecAsync($"UPDATE meta SET value = '{StoreSchema.Version + 1}' WHERE key = 'schema'");
        var e = await Assert.ThrowsAsync<StoreException>(OpenAsync);
        Assert.Contains("newer than this server's", e.Message);
    }
}
