namespace Tarn.GameServer;

/// <summary>
/// The battles the game ships and the most score each can yield, read from the game's static data (the SQLite file
/// the client reads, or the SQL it is built from): a won battle pays its reward and the coins of every target once,
/// and the score adds <see cref="HeadShotScore"/> for each head shot, at most one per role target.
/// </summary>
public sealed class StaticBattles
{
    /// <summary>What a head shot adds to a battle's score in the game's own scoring.</summary>
    public const int HeadShotScore = 50;

    // Role targets carry static ids 1000-1999; only they have heads.
    private const int FirstRoleId = 1000, LastRoleId = 1999;

    private readonly SortedDictionary<int, int> _maxScore;

    public StaticBattles(IDictionary<int, int> maxScore) => _maxScore = new SortedDictionary<int, int>(maxScore);

    /// <summary>The battle numbers, in order.</summary>
    public IEnumerable<int> Battles => _maxScore.Keys;

    public bool Knows(int battle) => _maxScore.ContainsKey(battle);

    /// <summary>The most a won battle can score; 0 for a battle the game does not ship.</summary>
    public int MaxScore(int battle) => _maxScore.GetValueOrDefault(battle);

    /// <summary>Reads the static data: an SQLite file, or an .sql script run into a database in memory.</summary>
    public static StaticBattles Load(string path)
    {
        if (!File.Exists(path)) throw new StoreException($"the game's static data {path} does not exist");
        var script = path.EndsWith(".sql", StringComparison.OrdinalIgnoreCase);
        using var db = SqliteDatabase.Open(script ? ":memory:" : path, readOnly: !script);
        if (script) db.Exec(File.ReadAllText(path));

        var reward = new Dictionary<int, long>();
        using (var battles = db.Prepare("SELECT id, reward FROM battle"))
            while (battles.Step()) reward[(int)(battles.Integer(0) ?? 0)] = battles.Integer(1) ?? 0;

        // The battle scripts pay a destroyed target by its kind, so a stage's target pays the most any target of its kind there pays.
        var yield = reward.ToDictionary(b => b.Key, b => b.Value);
        const string targets = """
            SELECT s.battle, t.staticId, (SELECT MAX(o.addCoin) FROM target o WHERE o.stage = t.stage AND o.staticId = t.staticId)
            FROM target t JOIN stage s ON s.id = t.stage
            """;
        using (var rows = db.Prepare(targets))
        {
            while (rows.Step())
            {
                var battle = (int)(rows.Integer(0) ?? 0);
                if (!yield.ContainsKey(battle)) continue;
                var staticId = rows.Integer(1) ?? 0;
                yield[battle] += Math.Max(0, rows.Integer(2) ?? 0) + (staticId is >= FirstRoleId and <= LastRoleId ? HeadShotScore : 0);
            }
        }
        return new StaticBattles(yield.Where(b => b.Key > 0).ToDictionary(b => b.Key, b => (int)Math.Min(b.Value, ResultRules.MaxScore)));
    }
}
