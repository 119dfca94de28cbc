/*
 * Runs the inherited store tests on an SQLite file in a temporary folder, adding a badly typed row
 * that SQLite accepts. Raw SQL goes through a second connection to the same file, as another
 * program's would. A further test checks the journal mode left in the file.
 */
namespace Tarn.GameServer.Tests;

/// <summary>The store contract on an SQLite file in a folder of its own.</summary>
public sealed class SqliteStoreTests : StoreContract
{
    private readonly string _dir = Directory.CreateTempSubdirectory("tarn-store-").FullName;

    protected override Task<IScoreStore> OpenStoreAsync() => Task.FromResult<IScoreStore>(SqliteScoreStore.Open(_dir, ServerLog));

    protected override Task ExecAsync(string sql)
    {
        using var db = SqliteDatabase.Open(Path.Combine(_dir, SqliteScoreStore.FileName), readOnly: false);
        // The store under test may have the file open at the same time, so a locked database is
        // waited for, up to ten seconds, before the SQL fails.
        db.BusyTimeout(TimeSpan.FromSeconds(10));
        db.Exec(sql);
        return Task.CompletedTask;
    }

    // SQLite keeps whatever type a row was given: a score written as text.
    protected override string ForeignRowsOfThisKind =>
        "INSERT INTO names VALUES ('text', 'Text', NULL); INSERT INTO scores VALUES (1, 'text', 'lots', 1, 1004);";

    public override async Task DisposeAsync()
    {
        // Stores are closed before the folder is deleted, so their database files are no longer in
        // use.
        await base.DisposeAsync();
        Directory.Delete(_dir, true);
    }

    [Fact]
    public async Task The_file_is_created_in_the_data_folder_in_write_ahead_log_mode()
    {
        // The store is closed before the mode is read. SQLite records write-ahead logging in the
        // file itself, so a new read-only connection still sees it.
        await using (var store = SqliteScoreStore.Open(_dir, ServerLog)) Assert.Contains(SqliteScoreStore.FileName, store.Description);
        using var db = SqliteDatabase.Open(Path.Combine(_dir, SqliteScoreStore.FileName), readOnly: true);
        using var mode = db.Prepare("PRAGMA journal_mode");
        Assert.True(mode.Step());
        Assert.Equal("wal", mode.Text(0));
    }
}
