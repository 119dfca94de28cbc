namespace Tarn.GameServer;

/// <summary>
/// Holds rows read back from the database to the server's own rules: a row another program wrote or a disk damaged
/// (a name that is not in its shown form, a score that is not an integer or out of range) is left out of the answer
/// with one warning, and the rest of the board is still served.
/// </summary>
internal sealed class StoredRows
{
    private readonly ServerLog _log;
    private readonly HashSet<(int, string)> _warned = new();

    public StoredRows(ServerLog log) => _log = log;

    public BoardRow Row(int battle, string key, string display, long? score, long? stars)
    {
        if (display != null && score is { } s && stars is { } st && ResultRules.IsScore(s) && ResultRules.IsStars(st)
            && PlayerName.Parse(display) is { } name && name.Display == display)
            return new BoardRow(display, (int)s, (int)st);
        lock (_warned)
        {
            if (_warned.Add((battle, key ?? "")))
                _log.Warn("store.row_skipped", ("battle", battle), ("player", display ?? key ?? "(none)"), ("score", score?.ToString() ?? "not an integer"),
                    ("stars", stars?.ToString() ?? "not an integer"));
        }
        return null;
    }
}
