using System.Collections.Concurrent;

namespace Tarn.GameServer;

/// <summary>
/// The embedded store: one SQLite file in write-ahead-log mode. Writes take turns on one connection, one transaction
/// each; reads run at once on a few connections of their own, each in a read transaction that sees every write
/// committed before it began. Several processes may share the file; each waits for the others' writes.
/// </summary>
public sealed class SqliteScoreStore : IScoreStore
{
    public const string FileName = "scores.db";

    // Rows read past the asked number, so that skipped damaged rows still leave a full board.
    private const int SpareRows = 16;
    private const string NextSeq = "(SELECT COALESCE(MAX(seq), 0) + 1 FROM scores)";
    private static readonly string Upsert = StoreSql.Upsert(NextSeq), ImportUpsert = StoreSql.ImportUpsert(NextSeq);

    private readonly SemaphoreSlim _writeGate = new(1, 1);
    private readonly SemaphoreSlim _readGate;
    private readonly int _readerCount;
    private readonly SqliteDatabase _writer;
    private readonly ConcurrentBag<SqliteDatabase> _readers = new();
    private readonly StoredRows _rows;

    private SqliteScoreStore(string path, SqliteDatabase writer, int readers, ServerLog log)
    {
        Description = "sqlite path=" + path;
        _writer = writer;
        _rows = new StoredRows(log);
        for (var i = 0; i < readers; i++) _readers.Add(Connect(path));
        _readGate = new SemaphoreSlim(readers, readers);
        _readerCount = readers;
    }

    public string Description { get; }

    /// <summary>Opens (creating when missing) the store in <paramref name="dataDir"/> and brings its tables up to date.</summary>
    public static SqliteScoreStore Open(string dataDir, ServerLog log, int readers = 4)
    {
        Directory.CreateDirectory(dataDir);
        var path = Path.Combine(dataDir, FileName);
        var writer = Connect(path);
        try
        {
            writer.Exec("PRAGMA journal_mode = WAL");
            Migrate(writer, log);
            return new SqliteScoreStore(path, writer, readers, log);
        }
        catch
        {
            writer.Dispose();
            throw;
        }
    }

    private static SqliteDatabase Connect(string path)
    {
        var db = SqliteDatabase.Open(path, readOnly: false);
        db.BusyTimeout(TimeSpan.FromSeconds(10));
        // In write-ahead-log mode a commit survives a crash of the process; only a power loss can take the last ones back.
        db.Exec("PRAGMA synchronous = NORMAL");
        return db;
    }

    private static void Migrate(SqliteDatabase db, ServerLog log)
    {
        db.Exec("BEGIN IMMEDIATE");
        try
        {
            var current = 0;
            using (var exists = db.Prepare("SELECT 1 FROM sqlite_master WHERE type = 'table' AND name = 'meta'"))
            {
                if (exists.Step())
                {
                    using var version = db.Prepare(StoreSql.MetaGet).Bind("@key", StoreSchema.VersionKey);
                    current = version.Step() && int.TryParse(version.Text(0), out var v) ? v : 0;
                }
            }
            foreach (var (version, sql) in StoreSchema.StepsFrom(current, StoreSchema.Sqlite))
            {
                db.Exec(sql);
                using var mark = db.Prepare(StoreSql.MetaSet).Bind("@key", StoreSchema.VersionKey).Bind("@value", version.ToString());
                mark.Run();
                log.Info("store.migrated", ("kind", "sqlite"), ("version", version));
            }
            db.Exec("COMMIT");
        }
        catch
        {
            db.Exec("ROLLBACK");
            throw;
        }
    }

    public Task<bool> IsTokenKnownAsync(byte[] tokenHash, CancellationToken cancel) =>
        Read(db => db.Statement(StoreSql.TokenKnown).Bind("@token", tokenHash).Step(), cancel);

    public Task<bool> ClaimAsync(PlayerName name, byte[] tokenHash, CancellationToken cancel) => Write(db =>
    {
        db.Statement(StoreSql.Claim).Bind("@key", name.Key).Bind("@display", name.Display).Bind("@token", tokenHash).Run();
        var owner = db.Statement(StoreSql.Owner).Bind("@key", name.Key);
        return owner.Step() && owner.Blob(0) is { } hash && hash.AsSpan().SequenceEqual(tokenHash);
    }, cancel);

    public async Task<BoardView> SubmitAsync(int battle, PlayerName name, int score, int stars, int rows, CancellationToken cancel)
    {
        await Write(db =>
        {
            db.Statement(Upsert).Bind("@battle", battle).Bind("@key", name.Key).Bind("@score", score).Bind("@stars", stars).Run();
            return true;
        }, cancel);
        // Read after the commit, on a reader: the board the answer carries holds this result.
        return await BoardAsync(battle, name, rows, CancellationToken.None);
    }

    public Task<BoardView> BoardAsync(int battle, PlayerName name, int rows, CancellationToken cancel) => Read(db =>
    {
        int best = 0, rank = 0;
        var standing = db.Statement(StoreSql.Standing).Bind("@battle", battle).Bind("@key", name?.Key ?? "");
        if (standing.Step() && standing.Integer(0) is { } s && ResultRules.IsScore(s))
        {
            best = (int)s;
            rank = (int)(standing.Integer(1) ?? 0);
        }
        var top = new List<BoardRow>(rows);
        var rowsRead = db.Statement(StoreSql.Top).Bind("@battle", battle).Bind("@limit", rows + SpareRows);
        while (top.Count < rows && rowsRead.Step())
            if (_rows.Row(battle, rowsRead.Text(0), rowsRead.Text(1), rowsRead.Integer(2), rowsRead.Integer(3)) is { } row) top.Add(row);
        return new BoardView(battle, best, rank, top);
    }, cancel);

    public Task<int> ImportAsync(string mark, IReadOnlyList<ImportedScore> scores, CancellationToken cancel) => Write(db =>
    {
        var key = "import:" + mark;
        if (db.Statement(StoreSql.MetaGet).Bind("@key", key).Step()) return -1;
        var taken = 0;
        foreach (var s in scores)
        {
            db.Statement(StoreSql.ImportName).Bind("@key", s.Name.Key).Bind("@display", s.Name.Display).Run();
            db.Statement(ImportUpsert).Bind("@battle", s.Battle).Bind("@key", s.Name.Key).Bind("@score", s.Score).Bind("@stars", s.Stars).Run();
            taken += db.Changes;
        }
        db.Statement(StoreSql.MetaSet).Bind("@key", key).Bind("@value", DateTime.UtcNow.ToString("O")).Run();
        return taken;
    }, cancel);

    public Task CheckAsync(CancellationToken cancel) => Read(db => db.Statement(StoreSql.MetaGet).Bind("@key", StoreSchema.VersionKey).Step(), cancel);

    private async Task<T> Write<T>(Func<SqliteDatabase, T> work, CancellationToken cancel)
    {
        await _writeGate.WaitAsync(cancel);
        try
        {
            return InTransaction(_writer, "BEGIN IMMEDIATE", work);
        }
        finally
        {
            _writeGate.Release();
        }
    }

    private async Task<T> Read<T>(Func<SqliteDatabase, T> work, CancellationToken cancel)
    {
        await _readGate.WaitAsync(cancel);
        _readers.TryTake(out var reader);
        try
        {
            return InTransaction(reader, "BEGIN", work);
        }
        finally
        {
            _readers.Add(reader);
            _readGate.Release();
        }
    }

    private static T InTransaction<T>(SqliteDatabase db, string begin, Func<SqliteDatabase, T> work)
    {
        db.Statement(begin).Run();
        try
        {
            var result = work(db);
            // A read left on a row would hold its snapshot past the end of the transaction.
            db.ResetStatements();
            db.Statement("COMMIT").Run();
            return result;
        }
        catch
        {
            db.ResetStatements();
            db.Statement("ROLLBACK").Run();
            throw;
        }
    }

    public async ValueTask DisposeAsync()
    {
        // Waits for the write under way and every read; the last connection's close folds the log into the file.
        await _writeGate.WaitAsync();
        for (var i = 0; i < _readerCount; i++) await _readGate.WaitAsync();
        foreach (var reader in _readers) reader.Dispose();
        _writer.Dispose();
    }
}
