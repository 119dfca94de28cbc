using SQLitePCL;

namespace TarnCore;

/// <summary>
/// One read-only connection to a static-data database, opened by name through the search paths and shared
/// by name, with its one prepared statement. Connections close on application pause and reopen on resume,
/// and with the run that opened them. Main thread only.
/// </summary>
public sealed partial class SQLite
{
    private sqlite3 m_sqlite;
    private sqlite3_stmt m_stmt;
    private int m_openFlag;
    private bool m_isPause;
    private string m_pathOrName;

    static SQLite()
    {
        Batteries_V2.Init();
    }

    private static SQLiteConnections Connections => SQLiteConnections.Current;

    /// <summary>The connection of that name, or a newly opened one; null when it cannot be opened.</summary>
    public static SQLite Create(string pathOrName)
    {
        if (pathOrName != null && Connections.s_allMapSQLite.TryGetValue(pathOrName, out var shared)) return shared;
        var db = new SQLite();
        return db.Init(pathOrName) ? db : null;
    }

    /// <summary>Opens the database read-only; it must resolve to a real file, never to an entry inside a package.</summary>
    public bool Init(string pathOrName)
    {
        Dispose();
        m_openFlag = SQLITE_OPEN_READONLY;
        m_pathOrName = pathOrName;
        var full = FileUtils.Instance.FullPathForFilename(pathOrName);
        if (full.Length == 0 || !File.Exists(full) || !Open(full))
        {
            LogUtil.LogWarning($"SQLite can not open {pathOrName}");
            return false;
        }
        if (!Connections.s_allSQLite.Contains(this)) Connections.s_allSQLite.Add(this);
        Connections.s_allMapSQLite.TryAdd(pathOrName, this);
        return true;
    }

    /// <summary>Whether the connection is open (not closed, paused or disposed).</summary>
    public bool IsOpen => m_sqlite != null;

    public bool IsPaused => m_isPause;

    public string PathOrName => m_pathOrName;

    /// <summary>The native connection, for tests that need a second statement on it.</summary>
    internal sqlite3 Handle => m_sqlite;

    /// <summary>Prepares <paramref name="szSQL"/> as the connection's statement; text after the first statement is logged.</summary>
    public int Prepare(string szSQL)
    {
        if (m_sqlite == null) return SQLITE_MISUSE;
        var rc = raw.sqlite3_prepare_v2(m_sqlite, szSQL, out m_stmt, out string tail);
        if (!string.IsNullOrWhiteSpace(tail)) LogUtil.LogWarning($"SQLite Prepare failed {tail}");
        return rc;
    }

    /// <summary>Binds a text value to parameter <paramref name="index"/> (1-based) of the statement.</summary>
    public int BindText(int index, string value) => m_stmt == null ? SQLITE_MISUSE : raw.sqlite3_bind_text(m_stmt, index, value);

    public int BindLong(int index, long value) => m_stmt == null ? SQLITE_MISUSE : raw.sqlite3_bind_int64(m_stmt, index, value);

    public int Step() => m_stmt == null ? SQLITE_MISUSE : raw.sqlite3_step(m_stmt);

    public int ColumnCount() => m_stmt == null ? 0 : raw.sqlite3_column_count(m_stmt);

    public int ColumnInt(int index) => m_stmt == null ? 0 : raw.sqlite3_column_int(m_stmt, index);

    public long ColumnLong(int index) => m_stmt == null ? 0 : raw.sqlite3_column_int64(m_stmt, index);

    public double ColumnDouble(int index) => m_stmt == null ? 0 : raw.sqlite3_column_double(m_stmt, index);

    /// <summary>The column as text, or null for SQL NULL.</summary>
    public string ColumnText(int index) => m_stmt == null ? null : raw.sqlite3_column_text(m_stmt, index).utf8_to_string();

    /// <summary>Resets and finalizes the statement when there is one.</summary>
    public void Finalized()
    {
        if (m_stmt == null) return;
        raw.sqlite3_reset(m_stmt);
        raw.sqlite3_finalize(m_stmt);
        m_stmt = null;
    }

    /// <summary>Runs SQL text directly; an error message is logged.</summary>
    public int Excute(string szSQL)
    {
        if (m_sqlite == null) return SQLITE_MISUSE;
        var rc = raw.sqlite3_exec(m_sqlite, szSQL, out string errmsg);
        if (!string.IsNullOrEmpty(errmsg)) LogUtil.LogWarning($"SQLite Prepare failed {errmsg}");
        return rc;
    }

    /// <summary>
    /// Finalizes every statement of the connection and closes it. The statements go first: a close that
    /// answers busy leaves the wrapper's handle unusable, so nothing may call into it afterwards.
    /// </summary>
    public void Dispose()
    {
        Finalized();
        if (m_sqlite == null) return;
        for (var open = raw.sqlite3_next_stmt(m_sqlite, null); open != null; open = raw.sqlite3_next_stmt(m_sqlite, null))
        {
            raw.sqlite3_reset(open);
            raw.sqlite3_finalize(open);
        }
        var rc = raw.sqlite3_close(m_sqlite);
        if (rc != SQLITE_OK) LogUtil.LogWarning($"SQLite could not close {m_pathOrName} (code {rc})");
        m_sqlite = null;
    }

    /// <summary>Disposes the connection and forgets it.</summary>
    public void Close()
    {
        Dispose();
        Connections.s_allSQLite.Remove(this);
        RemoveSingleDB(this);
    }

    public void Pause()
    {
        Dispose();
        m_isPause = true;
    }

    /// <summary>Reopens a paused read-only connection; statements of before the pause are gone.</summary>
    public void Resume()
    {
        if (m_isPause && m_openFlag == SQLITE_OPEN_READONLY) Init(m_pathOrName);
        m_isPause = false;
    }

    public static void PauseAll()
    {
        foreach (var db in Connections.s_allSQLite) db.Pause();
    }

    public static void ResumAll()
    {
        foreach (var db in Connections.s_allSQLite) db.Resume();
    }

    public static void CloseAll() => Connections.CloseAll();

    /// <summary>Forgets the name's entry without closing the connection.</summary>
    public static void RemoveSingleDB(SQLite db)
    {
        if (db?.m_pathOrName != null && Connections.s_allMapSQLite.TryGetValue(db.m_pathOrName, out var mapped) && mapped == db)
            Connections.s_allMapSQLite.Remove(db.m_pathOrName);
    }

    private bool Open(string fullPath)
    {
        var rc = raw.sqlite3_open_v2(fullPath, out var db, m_openFlag, null);
        if (rc != SQLITE_OK)
        {
            // A failed open still hands out a connection object that must be released.
            db?.Dispose();
            return false;
        }
        db.enable_sqlite3_next_stmt(true);
        m_sqlite = db;
        return true;
    }
}
