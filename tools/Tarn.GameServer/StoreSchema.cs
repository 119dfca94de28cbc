namespace Tarn.GameServer;

/// <summary>
/// The tables, as steps from one schema version to the next, for each kind of database. The server brings a database
/// up to <see cref="Version"/> when it opens it and refuses one written by a newer server.
/// </summary>
internal static class StoreSchema
{
    public const int Version = 1;

    /// <summary>The meta row that holds the schema version.</summary>
    public const string VersionKey = "schema";

    public static readonly string[] Sqlite =
    {
        """
        CREATE TABLE meta(key TEXT PRIMARY KEY, value TEXT NOT NULL);
        CREATE TABLE names(name_key TEXT PRIMARY KEY, display TEXT NOT NULL, token_hash BLOB);
        CREATE INDEX names_by_token ON names(token_hash);
        CREATE TABLE scores(battle INTEGER NOT NULL, name_key TEXT NOT NULL, score INTEGER NOT NULL, stars INTEGER NOT NULL,
          seq INTEGER NOT NULL, PRIMARY KEY(battle, name_key));
        CREATE INDEX scores_by_rank ON scores(battle, score DESC, seq);
        CREATE INDEX scores_by_seq ON scores(seq);
        """,
    };

    public static readonly string[] Postgres =
    {
        """
        CREATE TABLE meta(key TEXT PRIMARY KEY, value TEXT NOT NULL);
        CREATE TABLE names(name_key TEXT PRIMARY KEY, display TEXT NOT NULL, token_hash BYTEA);
        CREATE INDEX names_by_token ON names(token_hash);
        CREATE SEQUENCE score_seq;
        CREATE TABLE scores(battle INTEGER NOT NULL, name_key TEXT NOT NULL, score INTEGER NOT NULL, stars INTEGER NOT NULL,
          seq BIGINT NOT NULL, PRIMARY KEY(battle, name_key));
        CREATE INDEX scores_by_rank ON scores(battle, score DESC, seq);
        """,
    };

    /// <summary>The steps a database at <paramref name="current"/> needs; a newer database than this server knows is refused.</summary>
    public static IEnumerable<(int Version, string Sql)> StepsFrom(int current, string[] steps)
    {
        if (current > Version) throw new StoreException($"the database has schema version {current}, newer than this server's {Version}; use a newer server");
        for (var v = current + 1; v <= Version; v++) yield return (v, steps[v - 1]);
    }
}
