namespace Tarn.GameServer;

/// <summary>
/// The statements both stores run, in the SQL that SQLite and PostgreSQL share, with named parameters. Only the next
/// tie-break number differs: a sequence in PostgreSQL, the highest one plus one in SQLite (whose writers take turns).
/// </summary>
internal static class StoreSql
{
    public const string TokenKnown = "SELECT 1 FROM names WHERE token_hash = @token LIMIT 1";

    public const string Claim = """
        INSERT INTO names(name_key, display, token_hash) VALUES(@key, @display, @token)
        ON CONFLICT(name_key) DO UPDATE SET token_hash = excluded.token_hash WHERE names.token_hash IS NULL
        """;

    public const string Owner = "SELECT token_hash FROM names WHERE name_key = @key";

    public const string ImportName = "INSERT INTO names(name_key, display, token_hash) VALUES(@key, @display, NULL) ON CONFLICT(name_key) DO NOTHING";

    /// <summary>The rank counts the better scores and the equal ones kept earlier: two ranges of the rank index.</summary>
    public const string Standing = """
        SELECT s.score,
          (SELECT COUNT(*) FROM scores o WHERE o.battle = s.battle AND o.score > s.score)
          + (SELECT COUNT(*) FROM scores o WHERE o.battle = s.battle AND o.score = s.score AND o.seq < s.seq) + 1
        FROM scores s WHERE s.battle = @battle AND s.name_key = @key
        """;

    public const string Top = """
        SELECT s.name_key, n.display, s.score, s.stars FROM scores s LEFT JOIN names n ON n.name_key = s.name_key
        WHERE s.battle = @battle ORDER BY s.score DESC, s.seq LIMIT @limit
        """;

    public const string MetaGet = "SELECT value FROM meta WHERE key = @key";

    public const string MetaSet = "INSERT INTO meta(key, value) VALUES(@key, @value) ON CONFLICT(key) DO UPDATE SET value = excluded.value";

    /// <summary>Keeps a result when it beats the name's best; <paramref name="nextSeq"/> is the dialect's next tie-break number.</summary>
    public static string Upsert(string nextSeq) => $"""
        INSERT INTO scores(battle, name_key, score, stars, seq) VALUES(@battle, @key, @score, @stars, {nextSeq})
        {KeepBest}
        """;

    /// <summary>As <see cref="Upsert"/>, only for a name nobody entered with yet.</summary>
    public static string ImportUpsert(string nextSeq) => $"""
        INSERT INTO scores(battle, name_key, score, stars, seq)
        SELECT @battle, @key, @score, @stars, {nextSeq} WHERE EXISTS (SELECT 1 FROM names WHERE name_key = @key AND token_hash IS NULL)
        {KeepBest}
        """;

    private const string KeepBest = """
        ON CONFLICT(battle, name_key) DO UPDATE SET score = excluded.score, stars = excluded.stars, seq = excluded.seq
        WHERE excluded.score > scores.score
        """;
}
