namespace TarnCore;

/// <summary>The open static-data connections of one run, in order of opening and by name.</summary>
internal sealed class SQLiteConnections : IDisposable
{
    private static readonly Func<SQLiteConnections> s_make = static () => new SQLiteConnections();

    /// <summary>The running world's SQLiteConnections, made on first use.</summary>
    internal static SQLiteConnections Current => GameContext.Current.Get(s_make);

    public void Dispose() => CloseAll();

    public readonly List<SQLite> s_allSQLite = new();
    public readonly Dictionary<string, SQLite> s_allMapSQLite = new(StringComparer.Ordinal);

    public void CloseAll()
    {
        foreach (var db in s_allSQLite) db.Dispose();
        s_allSQLite.Clear();
        s_allMapSQLite.Clear();
    }
}
