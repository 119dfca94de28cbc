namespace TarnCore;

/// <summary>The open static-data connections of one run, in order of opening and by name.</summary>
internal sealed class SQLiteConnections
{
    public readonly List<SQLite> All = new();
    public readonly Dictionary<string, SQLite> ByName = new(StringComparer.Ordinal);

    public void CloseAll()
    {
        foreach (var db in All) db.Dispose();
        All.Clear();
        ByName.Clear();
    }
}
