namespace Tarn.GameServer;

/// <summary>
/// The embedded store: one SQLite file in write-ahead-log mode, one connection used by one request at a time, one
/// transaction per operation. Several processes may share the file; each waits for the others' writes.
/// </summary>
public sealed class SqliteScoreStore : IScoreStore
{
    public const string FileName = "scores.db";

    // Rows read past the asked number, so that skipped damaged rows still leave a full board.
    private const int SpareRows = 16;

    private readonly SemaphoreSlim _gate = new(1, 1);
    private readonly SqliteDatabase _db;
    private readonly StoredRows _rows;
    private readonly SqliteStatement[] _reads;
    private readonly SqliteStatement _begin, _commit, _rollback, _tokenKnown, _claim, _owner, _upsert, _standing, _top,
        _importName, _metaGet, _metaSet;

    private SqliteScoreStore(string path, SqliteDatabase db, ServerLog log)
    {
        Description = "sqlite path=" + path;
        _db = db;
        _rows = new StoredRows(log);
        _begin = db.Prepare("BEGIN IMMEDIATE");
        _commit = db.Prepare("COMMIT");
        _rollback = db.Prepare("ROLLBACK");
        _tokenKnown = db.Prepare("SELECT 1 FROM names WHERE token_hash = ?1 LIMIT 1");
        _claim = db.Prepare("""
            INSERT INTO names(name_key, display, token_hash) VALUES(?1, ?2, ?3)
            ON CONFLICT(name_key) DO UPDATE SET token_hash = excluded.token_hash WHERE names.token_hash IS NULL
            """);
        _owner = db.Prepare("SELECT token_hash, 1 FROM names WHERE name_key = ?1");
        _upsert = db.Prepare("""
            INSERT INTO scores(battle, name_key, score, stars, seq) VALUES(?1, ?2, ?3, ?4, (SELECT COALESCE(MAX(seq), 0) + 1 FROM scores))
            ON CONFLICT(battle, name_key) DO UPDATE SET score = excluded.score, stars = excluded.stars, seq = excluded.seq
            WHERE excluded.score > scores.score
            """);
        _standing = db.Prepare("""
            SELECT s.score, (SELECT COUNT(*) FROM scores o WHERE o.battle = s.battle AND (o.score > s.score OR (o.score = s.score AND o.seq < s.seq))) + 1
            FROM scores s WHERE s.battle = ?1 AND s.name_key = ?2
            """);
        _top = db.Prepare("""
            SELECT s.name_key, n.display, s.score, s.stars FROM scores s LEFT JOIN names n ON n.name_key = s.name_key
            WHERE s.battle = ?1 ORDER BY s.score DESC, s.seq LIMIT ?2
            """);
        _importName = db.Prepare("INSERT INTO names(name_key, display, token_hash) VALUES(?1, ?2, NULL) ON CONFLICT(name_key) DO NOTHING");
        _metaGet = db.Prepare("SELECT value FROM meta WHERE key = ?1");
        _metaSet = db.Prepare("INSERT INTO meta(key, value) VALUES(?1, ?2) ON CONFLICT(key) DO UPDATE SET value = excluded.value");
        _reads = new[] { _tokenKnown, _owner, _standing, _top, _metaGet };
    }

    public string Description { get; }

    /// <summary>Opens (creating when missing) the store in <paramref name="dataDir"/> and brings its tables up to date.</summary>
    public static SqliteScoreStore Open(string dataDir, ServerLog log)
    {
        Directory.CreateDirectory(dataDir);
        var path = Path.Combine(dataDir, FileName);
        var db = SqliteDatabase.Open(path, readOnly: false);
        try
        {
            db.BusyTimeout(TimeSpan.FromSeconds(10));
            db.Exec("PRAGMA journal_mode = WAL; PRAGMA synchronous = NORMAL; PRAGMA foreign_keys = OFF;");
            Migrate(db, log);
            return new SqliteScoreStore(path, db, log);
        }
        catch
        {
            db.Dispose();
            throw;
        }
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
                    using var version = db.Prepare("SELECT value FROM meta WHERE key = '" + StoreSchema.VersionKey + "'");
                    current = version.Step() && int.TryParse(version.Text(0), out var v) ? v : 0;
                }
            }
            foreach (var (version, sql) in StoreSchema.StepsFrom(current, StoreSchema.Sqlite))
            {
                db.Exec(sql);
                db.Exec($"INSERT INTO meta(key, value) VALUES('{StoreSchema.VersionKey}', '{version}') ON CONFLICT(key) DO UPDATE SET value = excluded.value");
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
        Transaction(() => _tokenKnown.Reset().Bind(1, tokenHash).Step(), cancel);

    public Task<bool> ClaimAsync(PlayerName name, byte[] tokenHash, CancellationToken cancel) => Transaction(() =>
    {
        _claim.Reset().Bind(1, name.Key).Bind(2, name.Display).Bind(3, tokenHash).Run();
        return _owner.Reset().Bind(1, name.Key).Step() && _owner.Blob(0) is { } owner && owner.AsSpan().SequenceEqual(tokenHash);
    }, cancel);

    public Task<BoardView> SubmitAsync(int battle, PlayerName name, int score, int stars, int rows, CancellationToken cancel) => Transaction(() =>
    {
        _upsert.Reset().Bind(1, battle).Bind(2, name.Key).Bind(3, score).Bind(4, stars).Run();
        return Board(battle, name, rows);
    }, cancel);

    public Task<BoardView> BoardAsync(int battle, PlayerName name, int rows, CancellationToken cancel) =>
        Transaction(() => Board(battle, name, rows), cancel);

    private BoardView Board(int battle, PlayerName name, int rows)
    {
        int best = 0, rank = 0;
        if (name != null && _standing.Reset().Bind(1, battle).Bind(2, name.Key).Step() && _standing.Integer(0) is { } s && ResultRules.IsScore(s))
        {
            best = (int)s;
            rank = (int)(_standing.Integer(1) ?? 0);
        }
        var top = new List<BoardRow>(rows);
        _top.Reset().Bind(1, battle).Bind(2, rows + SpareRows);
        while (top.Count < rows && _top.Step())
            if (_rows.Row(battle, _top.Text(0), _top.Text(1), _top.Integer(2), _top.Integer(3)) is { } row) top.Add(row);
        return new BoardView(battle, best, rank, top);
    }

    public Task<int> ImportAsync(string mark, IReadOnlyList<ImportedScore> scores, CancellationToken cancel) => Transaction(() =>
    {
        var key = "import:" + mark;
        if (_metaGet.Reset().Bind(1, key).Step()) return -1;
        var taken = 0;
        foreach (var s in scores)
        {
            _importName.Reset().Bind(1, s.Name.Key).Bind(2, s.Name.Display).Run();
            // A name someone already entered with keeps only what its owner scored.
            if (!_owner.Reset().Bind(1, s.Name.Key).Step() || _owner.Blob(0) != null) continue;
            _upsert.Reset().Bind(1, s.Battle).Bind(2, s.Name.Key).Bind(3, s.Score).Bind(4, s.Stars).Run();
            taken += _db.Changes;
        }
        _metaSet.Reset().Bind(1, key).Bind(2, DateTime.UtcNow.ToString("O")).Run();
        return taken;
    }, cancel);

    public Task CheckAsync(CancellationToken cancel) => Transaction(() => _metaGet.Reset().Bind(1, StoreSchema.VersionKey).Step(), cancel);

    private async Task<T> Transaction<T>(Func<T> work, CancellationToken cancel)
    {
        await _gate.WaitAsync(cancel);
        try
        {
            _begin.Reset().Run();
            try
            {
                var result = work();
                // A read left on a row would hold its snapshot past the commit.
                foreach (var read in _reads) read.Reset();
                _commit.Reset().Run();
                return result;
            }
            catch
            {
                foreach (var read in _reads) read.Reset();
                _rollback.Reset().Run();
                throw;
            }
        }
        finally
        {
            _gate.Release();
        }
    }

    public async ValueTask DisposeAsync()
    {
        // Waits for the write under way; the connection's close checkpoints the log into the file.
        await _gate.WaitAsync();
        _db.Dispose();
    }
}
