using SQLitePCL;

namespace Tarn.GameServer;

/// <summary>A prepared statement, kept for the connection's life and reset before each use.</summary>
internal sealed class SqliteStatement : IDisposable
{
    private readonly SqliteDatabase _db;
    private readonly sqlite3_stmt _stmt;

    public SqliteStatement(SqliteDatabase db, sqlite3_stmt stmt)
    {
        _db = db;
        _stmt = stmt;
    }

    /// <summary>Ready for new parameters.</summary>
    public SqliteStatement Reset()
    {
        raw.sqlite3_reset(_stmt);
        raw.sqlite3_clear_bindings(_stmt);
        return this;
    }

    public SqliteStatement Bind(string name, long value) => Check(raw.sqlite3_bind_int64(_stmt, Index(name), value));

    public SqliteStatement Bind(string name, string value) => Check(raw.sqlite3_bind_text(_stmt, Index(name), value));

    public SqliteStatement Bind(string name, byte[] value) =>
        Check(value == null ? raw.sqlite3_bind_null(_stmt, Index(name)) : raw.sqlite3_bind_blob(_stmt, Index(name), value));

    private int Index(string name)
    {
        var index = raw.sqlite3_bind_parameter_index(_stmt, name);
        return index > 0 ? index : throw new StoreException($"the statement has no parameter {name}");
    }

    /// <summary>True while there is a row to read.</summary>
    public bool Step()
    {
        var rc = raw.sqlite3_step(_stmt);
        if (rc == raw.SQLITE_ROW) return true;
        if (rc == raw.SQLITE_DONE) return false;
        throw new StoreException(_db.Error);
    }

    /// <summary>Runs a statement that returns no rows.</summary>
    public void Run()
    {
        while (Step())
        {
        }
    }

    /// <summary>An integer column, or null when the row holds something else there (text, a real, nothing).</summary>
    public long? Integer(int column) =>
        raw.sqlite3_column_type(_stmt, column) == raw.SQLITE_INTEGER ? raw.sqlite3_column_int64(_stmt, column) : null;

    public string Text(int column) =>
        raw.sqlite3_column_type(_stmt, column) == raw.SQLITE_TEXT ? raw.sqlite3_column_text(_stmt, column).utf8_to_string() : null;

    public byte[] Blob(int column) =>
        raw.sqlite3_column_type(_stmt, column) == raw.SQLITE_BLOB ? raw.sqlite3_column_blob(_stmt, column).ToArray() : null;

    private SqliteStatement Check(int rc) => rc == raw.SQLITE_OK ? this : throw new StoreException(_db.Error);

    public void Dispose() => _stmt.Dispose();
}
