using System.Text;

namespace TarnCore;

/// <summary>
/// The scripts' cursor over a static-data table: choose rows by index, range, key or key combination, then
/// take the row id and the columns one after another. Row index i is the row with row id i + 1; every row
/// query returns the row id first, then all the table's columns in table order.
/// </summary>
public sealed class SQLiteStaticReader
{
    private SQLite m_sqlite;
    private int m_columnIndex;
    private int m_columnCount;
    private string m_curTableName;
    private readonly Dictionary<string, string> m_comboKey = new(StringComparer.Ordinal);

    /// <summary>A reader on the database of that name; returned even when the database could not be opened.</summary>
    public static SQLiteStaticReader Create(string pathOrName)
    {
        var reader = new SQLiteStaticReader();
        reader.Init(pathOrName);
        return reader;
    }

    public bool Init(string pathOrName)
    {
        m_sqlite = SQLite.Create(pathOrName);
        return m_sqlite != null;
    }

    /// <summary>Closes the shared connection and forgets it.</summary>
    public void Close()
    {
        m_sqlite?.Close();
        m_sqlite = null;
    }

    public bool OpenTable(string tableName)
    {
        if (m_sqlite == null) return false;
        m_sqlite.Finalized();
        m_columnCount = 0;
        m_curTableName = tableName;
        return true;
    }

    /// <summary>The number of rows of the table chosen by <see cref="OpenTable"/>; 0 on any failure.</summary>
    public int GetTableRowCount()
    {
        if (m_curTableName == null || !Query("SELECT COUNT(*) FROM " + QuoteIdentifier(m_curTableName))) return 0;
        var rc = m_sqlite.Step();
        if (rc == SQLite.SQLITE_ROW) return m_sqlite.ColumnInt(0);
        LogUtil.LogWarning($"SQLite could not read on in {m_curTableName} of {m_sqlite.PathOrName} (code {rc}): {m_sqlite.LastError()}");
        return 0;
    }

    /// <summary>Positions on row <paramref name="index"/> (row id index + 1); true when it exists.</summary>
    public bool ReadAtIndex(string tableName, int index)
    {
        if (!QueryRows(tableName, "rowid = ?1")) return false;
        m_sqlite.BindLong(1, index + 1L);
        return ReadNextRow();
    }

    /// <summary>Prepares the rows with row ids index + 1 through index + 1 + num (num + 1 rows); step with <see cref="ReadNextRow"/>.</summary>
    public bool PreReadAtIndex(string tableName, int index, int num)
    {
        if (!QueryRows(tableName, "rowid BETWEEN ?1 AND ?2")) return false;
        m_sqlite.BindLong(1, index + 1L);
        m_sqlite.BindLong(2, index + 1L + num);
        return true;
    }

    /// <summary>Positions on the first row whose column <paramref name="keyName"/> equals <paramref name="keyValue"/>.</summary>
    public bool ReadByKey(string tableName, string keyName, string keyValue)
    {
        if (keyName == null || !QueryRows(tableName, QuoteIdentifier(keyName) + " = ?1")) return false;
        m_sqlite.BindText(1, keyValue);
        return ReadNextRow();
    }

    /// <summary>Sets column <paramref name="key"/> to <paramref name="value"/> in the combination being built.</summary>
    public void AddComboKey(string key, string value) => m_comboKey[key] = value;

    /// <summary>Prepares the rows matching every pair of <paramref name="comboKey"/>; step with <see cref="ReadNextRow"/>.</summary>
    public bool ReadByComboKey(string tableName, Dictionary<string, string> comboKey)
    {
        m_columnIndex = 0;
        if (comboKey == null || comboKey.Count == 0) return false;
        var condition = new StringBuilder();
        var n = 0;
        foreach (var key in comboKey.Keys)
        {
            if (n > 0) condition.Append(" AND ");
            condition.Append(QuoteIdentifier(key)).Append(" = ?").Append(++n);
        }
        if (!QueryRows(tableName, condition.ToString())) return false;
        n = 0;
        foreach (var value in comboKey.Values) m_sqlite.BindText(++n, value);
        return true;
    }

    /// <summary><see cref="ReadByComboKey"/> with the keys added so far, which are then forgotten.</summary>
    public bool ReadByComboKeyEnd(string tableName)
    {
        var prepared = ReadByComboKey(tableName, m_comboKey);
        m_comboKey.Clear();
        return prepared;
    }

    /// <summary>Steps to the next row; true when there is one.</summary>
    public bool ReadNextRow()
    {
        m_columnIndex = 0;
        return m_sqlite != null && m_sqlite.Step() == SQLite.SQLITE_ROW;
    }

    /// <summary>The row id of the current row; only as the first read of a row, else -1.</summary>
    public int GetRow()
    {
        if (m_columnIndex != 0) return -1;
        return NextIntColumn();
    }

    public int NextIntColumn() => HasNextColumn() ? m_sqlite.ColumnInt(m_columnIndex++) : 0;

    public long NextLongColumn() => HasNextColumn() ? m_sqlite.ColumnLong(m_columnIndex++) : 0;

    public double NextDoubleColumn() => HasNextColumn() ? m_sqlite.ColumnDouble(m_columnIndex++) : 0;

    /// <summary>The next column as text; "" for SQL NULL and after the last column.</summary>
    public string NextTextColumn() => HasNextColumn() ? m_sqlite.ColumnText(m_columnIndex++) ?? "" : "";

    public int ColumnCount() => m_sqlite?.ColumnCount() ?? 0;

    private bool HasNextColumn() => m_sqlite != null && m_columnIndex < m_columnCount;

    /// <summary>Finalizes the previous statement and prepares <paramref name="sql"/>; every query starts a fresh row.</summary>
    private bool Query(string sql)
    {
        m_columnIndex = 0;
        if (m_sqlite == null) return false;
        m_sqlite.Finalized();
        m_columnCount = 0;
        var rc = m_sqlite.Prepare(sql);
        if (rc != SQLite.SQLITE_OK)
        {
            LogUtil.LogWarning($"SQLite could not prepare {sql} on {m_sqlite.PathOrName} (code {rc}): {m_sqlite.LastError()}");
            m_sqlite.Finalized();
            return false;
        }
        m_columnCount = m_sqlite.ColumnCount();
        return true;
    }

    /// <summary>The row id and all columns of the rows of <paramref name="tableName"/> that meet <paramref name="condition"/>.</summary>
    private bool QueryRows(string tableName, string condition)
    {
        m_columnIndex = 0;
        return tableName != null && Query("SELECT rowid, * FROM " + QuoteIdentifier(tableName) + " WHERE " + condition);
    }

    /// <summary>A name as an SQL identifier: in double quotes, embedded quotes doubled.</summary>
    internal static string QuoteIdentifier(string name) => "\"" + name.Replace("\"", "\"\"") + "\"";
}
