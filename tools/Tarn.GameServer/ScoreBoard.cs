namespace Tarn.GameServer;

/// <summary>
/// The best score of every player per battle, in memory, shared by all connections. Each battle keeps at most
/// <see cref="MaxEntriesPerBattle"/> players (the lowest drop out) and the board at most <see cref="MaxBattles"/>
/// battles, so no client can grow it without bound.
/// </summary>
public sealed class ScoreBoard
{
    public const int MaxEntriesPerBattle = 100;
    public const int MaxBattles = 1000;

    private readonly object _lock = new();
    private readonly SortedDictionary<int, List<ScoreEntry>> _battles = new();
    private long _order;

    /// <summary>What <see cref="Submit"/> made of a result.</summary>
    public readonly record struct Outcome(bool Accepted, int Best, int Rank);

    /// <summary>
    /// Keeps the result when it beats the player's best in that battle (a tie keeps the older one). The answer is the
    /// player's best and rank afterwards (rank 0: not on the board); not accepted when the board is full of battles.
    /// </summary>
    public Outcome Submit(int battle, string player, int score, int stars, out bool changed)
    {
        lock (_lock)
        {
            changed = false;
            if (!_battles.TryGetValue(battle, out var entries))
            {
                if (_battles.Count >= MaxBattles) return new Outcome(false, 0, 0);
                entries = new List<ScoreEntry>();
                _battles.Add(battle, entries);
            }
            var index = entries.FindIndex(x => x.Player == player);
            if (index < 0 || entries[index].Score < score)
            {
                if (index >= 0) entries.RemoveAt(index);
                Insert(entries, new ScoreEntry(player, score, stars, ++_order));
                changed = entries.Exists(x => x.Player == player);
            }
            index = entries.FindIndex(x => x.Player == player);
            return index < 0 ? new Outcome(true, score, 0) : new Outcome(true, entries[index].Score, index + 1);
        }
    }

    /// <summary>One battle's table, best first (empty for a battle nobody played).</summary>
    public IReadOnlyList<ScoreEntry> Table(int battle)
    {
        lock (_lock) return _battles.TryGetValue(battle, out var entries) ? entries.ToArray() : Array.Empty<ScoreEntry>();
    }

    /// <summary>Every battle's table, by battle number.</summary>
    public IReadOnlyList<(int Battle, IReadOnlyList<ScoreEntry> Scores)> Tables()
    {
        lock (_lock)
        {
            var tables = new List<(int, IReadOnlyList<ScoreEntry>)>(_battles.Count);
            foreach (var (battle, entries) in _battles) tables.Add((battle, entries.ToArray()));
            return tables;
        }
    }

    /// <summary>Restores saved tables; entries that break the board's own rules are skipped.</summary>
    public void Load(IEnumerable<(int Battle, string Player, int Score, int Stars)> saved)
    {
        lock (_lock)
        {
            _battles.Clear();
            _order = 0;
            foreach (var (battle, player, score, stars) in saved) Submit(battle, player, score, stars, out _);
        }
    }

    // Sorted by score, highest first; equal scores keep the earlier one ahead. The list never grows past its bound.
    private static void Insert(List<ScoreEntry> entries, ScoreEntry entry)
    {
        var at = entries.FindIndex(x => x.Score < entry.Score);
        if (at < 0) at = entries.Count;
        entries.Insert(at, entry);
        if (entries.Count > MaxEntriesPerBattle) entries.RemoveAt(entries.Count - 1);
    }
}
