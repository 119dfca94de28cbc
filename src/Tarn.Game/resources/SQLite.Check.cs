using SQLitePCL;

namespace TarnCore;

public sealed partial class SQLite
{
    /// <summary>The connection's last error text, for the log.</summary>
    public string LastError() => m_sqlite == null ? "not open" : raw.sqlite3_errmsg(m_sqlite).utf8_to_string();

    /// <summary>
    /// Null when the file at <paramref name="fullPath"/> is a sound database (an empty file is one), else why
    /// not: a torn or foreign file otherwise reads as empty tables without a word.
    /// </summary>
    public static string CheckFile(string fullPath)
    {
        if (!File.Exists(fullPath)) return "it is missing";
        if (new FileInfo(fullPath).Length == 0) return null;
        var rc = raw.sqlite3_open_v2(fullPath, out var db, SQLITE_OPEN_READONLY, null);
        using (db)
        {
            if (rc != SQLITE_OK) return "it cannot be opened: " + raw.sqlite3_errstr(rc).utf8_to_string();
            rc = raw.sqlite3_prepare_v2(db, "PRAGMA quick_check", out var stmt);
            using (stmt)
            {
                if (rc != SQLITE_OK) return raw.sqlite3_errmsg(db).utf8_to_string();
                rc = raw.sqlite3_step(stmt);
                if (rc != SQLITE_ROW) return raw.sqlite3_errmsg(db).utf8_to_string();
                var verdict = raw.sqlite3_column_text(stmt, 0).utf8_to_string();
                return verdict == "ok" ? null : verdict;
            }
        }
    }
}
