using SQLitePCL;

namespace Tarn.GameServer;

/// <summary>One SQLite connection through SQLite's C interface; a failing call is a <see cref="StoreException"/>.</summary>
internal sealed class SqliteDatabase : IDisposable
{
    private static readonly Lazy<bool> s_init = new(() =>
    {
        Batteries_V2.Init();
        return true;
    });

    private readonly sqlite3 _db;
    private readonly Dictionary<string, SqliteStatement> _statements = new();

    private SqliteDatabase(sqlite3 db) => _db = db;

    public static SqliteDatabase Open(string path, bool readOnly)
    {
        _ = s_init.Value;
        var flags = readOnly ? raw.SQLITE_OPEN_READONLY : raw.SQLITE_OPEN_READWRITE | raw.SQLITE_OPEN_CREATE;
        var rc = raw.sqlite3_open_v2(path, out var db, flags | raw.SQLITE_OPEN_NOMUTEX, null);
        if (rc != raw.SQLITE_OK)
        {
            var message = db == null ? raw.sqlite3_errstr(rc).utf8_to_string() : raw.sqlite3_errmsg(db).utf8_to_string();
            db?.Dispose();
            throw new StoreException($"cannot open {path}: {message}");
        }
        return new SqliteDatabase(db);
    }

    public void Exec(string sql)
    {
        if (raw.sqlite3_exec(_db, sql, out var error) != raw.SQLITE_OK) throw new StoreException(error);
    }

    /// <summary>A statement to run once; the caller disposes it.</summary>
    public SqliteStatement Prepare(string sql)
    {
        if (raw.sqlite3_prepare_v2(_db, sql, out var stmt) != raw.SQLITE_OK) throw new StoreException(Error);
        return new SqliteStatement(this, stmt);
    }

    /// <summary>The statement for this SQL, prepared on first use and kept for the connection's life, reset for new parameters.</summary>
    public SqliteStatement Statement(string sql)
    {
        if (!_statements.TryGetValue(sql, out var statement)) _statements.Add(sql, statement = Prepare(sql));
        return statement.Reset();
    }

    /// <summary>Lets go of every kept statement's rows, so a transaction can end.</summary>
    public void ResetStatements()
    {
        foreach (var statement in _statements.Values) statement.Reset();
    }

    /// <summary>Rows the last statement inserted or changed.</summary>
    public int Changes => raw.sqlite3_changes(_db);

    public void BusyTimeout(TimeSpan wait) => raw.sqlite3_busy_timeout(_db, (int)wait.TotalMilliseconds);

    public string Error => raw.sqlite3_errmsg(_db).utf8_to_string();

    public void Dispose()
    {
        foreach (var statement in _statements.Values) statement.Dispose();
        _db.Dispose();
    }
}
