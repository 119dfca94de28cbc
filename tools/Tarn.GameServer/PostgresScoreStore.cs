/*
 * Keeps names, owners and best scores in PostgreSQL through one pooled data source. OpenAsync
 * builds that source and migrates the tables before it hands the store out, so no other operation
 * meets an old schema. Each operation passes its work to Run, which borrows a connection and turns
 * database failures into StoreException. SubmitAsync and BoardAsync share Board, which differs
 * only in whether a write goes ahead of the reads. Migration and import hold the same advisory
 * lock inside explicit transactions, so they run one at a time across processes.
 */
using System.Data.Common;
using Npgsql;

namespace Tarn.GameServer;

/// <summary>
/// The shared store: a PostgreSQL database that several server processes use at once. Each operation is one batch
/// (one round trip, one transaction) on a pooled connection. The password never comes from the command line: Npgsql
/// reads PGPASSWORD or the password file (~/.pgpass, or PGPASSFILE).
/// </summary>
public sealed class PostgresScoreStore : IScoreStore
{
    // Taken while the schema is brought up to date, so two servers starting together migrate once.
    private const long MigrationLock = 0x7A_47_53_01;

    /// <summary>
    /// Extra rows read because StoredRows may return null for a stored row: for 10 wanted rows the
    /// query asks for 26, so up to 16 can drop out and the board is still full.
    /// </summary>
    private const int SpareRows = 16;

    /// <summary>
    /// Built once, with the sequence call as PostgreSQL's way to number a score; the unchanging
    /// text also lets automatic preparation recognise the statement.
    /// </summary>
    private static readonly string Upsert = StoreSql.Upsert("nextval('score_seq')"), ImportUpsert = StoreSql.ImportUpsert("nextval('score_seq')");

    private readonly NpgsqlDataSource _source;
    private readonly StoredRows _rows;

    private PostgresScoreStore(NpgsqlDataSource source, string description, ServerLog log)
    {
        _source = source;
        Description = description;
        _rows = new StoredRows(log);
    }

    public string Description { get; }

    /// <summary>
    /// Connects with a connection string that names host, port, database and user, and brings the tables up to date.
    /// A string that holds a password is refused: it would sit in the process list and in shell histories.
    /// </summary>
    public static async Task<PostgresScoreStore> OpenAsync(string connectionString, int maxConnections, ServerLog log, CancellationToken cancel)
    {
        NpgsqlConnectionStringBuilder builder;
        try
        {
            builder = new NpgsqlConnectionStringBuilder(connectionString);
        }
        catch (ArgumentException e)
        {
            throw new StoreException("--database is not a connection string: " + e.Message);
        }
        // Checked before a data source exists, so a refused string never opens a connection.
        if (!string.IsNullOrEmpty(builder.Password))
            throw new StoreException("--database must not hold a password; give it in PGPASSWORD or ~/.pgpass");
        builder.MaxPoolSize = maxConnections;
        // The same few statements run for every result: prepared once per connection, not parsed and planned each time.
        builder.MaxAutoPrepare = 16;
        // A statement is prepared at its second use on a connection, so one-off statements such as
        // the migration steps do not take up the 16 places.
        builder.AutoPrepareMinUsages = 2;
        // A name given in the connection string wins over this default.
        builder.ApplicationName ??= "tarn-game-server";
        // Assembled from chosen fields rather than from the connection string. The first word must
        // stay the store's kind, since the health answer sends the text up to the first space.
        var description = $"postgresql host={builder.Host} port={builder.Port} database={builder.Database} user={builder.Username}";
        var source = NpgsqlDataSource.Create(builder);
        var store = new PostgresScoreStore(source, description, log);
        try
        {
            await store.MigrateAsync(log, cancel);
            return store;
        }
        catch
        {
            // The caller never receives the store when migration fails, so the pool has to be
            // closed here.
            await source.DisposeAsync();
            throw;
        }
    }

    /// <summary>
    /// Applies the missing schema steps in one transaction: a failure at any step rolls back to the
    /// version found at the start. The returned true only gives Run a result type.
    /// </summary>
    private Task MigrateAsync(ServerLog log, CancellationToken cancel) => Run(async (connection, token) =>
    {
        await using var tx = await connection.BeginTransactionAsync(token);
        // Held until the transaction ends. A second server waits here, then reads the version the
        // first one committed and finds nothing left to do.
        await using (var lockCommand = new NpgsqlCommand($"SELECT pg_advisory_xact_lock({MigrationLock})", connection, tx))
            await lockCommand.ExecuteNonQueryAsync(token);
        var current = 0;
        // Asks whether the table exists first, because selecting from a missing table would fail
        // and abort the whole transaction. A new database stays at version 0.
        await using (var exists = new NpgsqlCommand("SELECT to_regclass('meta') IS NOT NULL", connection, tx))
        {
            if ((bool)(await exists.ExecuteScalarAsync(token))!)
            {
                await using var version = new NpgsqlCommand(StoreSql.MetaGet, connection, tx);
                version.Parameters.AddWithValue("key", StoreSchema.VersionKey);
                // A missing or non-numeric version counts as 0.
                current = await version.ExecuteScalarAsync(token) is string text && int.TryParse(text, out var v) ? v : 0;
            }
        }
        foreach (var (version, sql) in StoreSchema.StepsFrom(current, StoreSchema.Postgres))
        {
            await using (var step = new NpgsqlCommand(sql, connection, tx)) await step.ExecuteNonQueryAsync(token);
            // The version is written in the same transaction as its step, so the two cannot
            // disagree.
            await using (var mark = new NpgsqlCommand(StoreSql.MetaSet, connection, tx))
            {
                mark.Parameters.AddWithValue("key", StoreSchema.VersionKey);
                mark.Parameters.AddWithValue("value", version.ToString());
                await mark.ExecuteNonQueryAsync(token);
            }
            log.Info("store.migrated", ("kind", "postgresql"), ("version", version));
        }
        await tx.CommitAsync(token);
        return true;
    }, cancel);

    public Task<bool> IsTokenKnownAsync(byte[] tokenHash, CancellationToken cancel) => Run(async (connection, token) =>
    {
        await using var command = new NpgsqlCommand(StoreSql.TokenKnown, connection);
        command.Parameters.AddWithValue("token", tokenHash);
        // A null scalar means that no row came back, hence that no name has this hash.
        return await command.ExecuteScalarAsync(token) != null;
    }, cancel);

    /// <summary>
    /// Tries the claim, then reads the owner back in the same batch and compares hashes. The answer
    /// therefore does not depend on whether the claim changed anything: a returning owner gets
    /// true, and a name held by another token gives false.
    /// </summary>
    public Task<bool> ClaimAsync(PlayerName name, byte[] tokenHash, CancellationToken cancel) => Run(async (connection, token) =>
    {
        await using var batch = new NpgsqlBatch(connection);
        batch.BatchCommands.Add(Command(StoreSql.Claim, ("key", name.Key), ("display", name.Display), ("token", tokenHash)));
        batch.BatchCommands.Add(Command(StoreSql.Owner, ("key", name.Key)));
        await using var reader = await batch.ExecuteReaderAsync(token);
        return await reader.ReadAsync(token) && !reader.IsDBNull(0) && ((byte[])reader.GetValue(0)).AsSpan().SequenceEqual(tokenHash);
    }, cancel);

    /// <summary>
    /// The write is placed ahead of the reads, so the returned board already reflects this result.
    /// </summary>
    public Task<BoardView> SubmitAsync(int battle, PlayerName name, int score, int stars, int rows, CancellationToken cancel) =>
        Board(battle, name, rows, Command(Upsert, ("battle", battle), ("key", name.Key), ("score", score), ("stars", stars)), cancel);

    public Task<BoardView> BoardAsync(int battle, PlayerName name, int rows, CancellationToken cancel) => Board(battle, name, rows, null, cancel);

    // The write (when there is one) and both reads go in one batch: one round trip, one transaction.
    private Task<BoardView> Board(int battle, PlayerName name, int rows, NpgsqlBatchCommand write, CancellationToken cancel) => Run(async (connection, token) =>
    {
        await using var batch = new NpgsqlBatch(connection);
        if (write != null) batch.BatchCommands.Add(write);
        batch.BatchCommands.Add(Command(StoreSql.Standing, ("battle", battle), ("key", name?.Key ?? "")));
        batch.BatchCommands.Add(Command(StoreSql.Top, ("battle", battle), ("limit", rows + SpareRows)));
        await using var reader = await batch.ExecuteReaderAsync(token);
        int best = 0, rank = 0;
        // Without a name or a standing row, best and rank stay 0.
        if (await reader.ReadAsync(token) && name != null)
        {
            best = reader.GetInt32(0);
            rank = (int)reader.GetInt64(1);
        }
        // Moves on to the top rows whether or not a standing row was read.
        await reader.NextResultAsync(token);
        var top = new List<BoardRow>(rows);
        // The count is tested first, so the spare rows are read only to replace dropped ones.
        while (top.Count < rows && await reader.ReadAsync(token))
        {
            var display = reader.IsDBNull(1) ? null : reader.GetString(1);
            if (_rows.Row(battle, reader.GetString(0), display, reader.GetInt32(2), reader.GetInt32(3)) is { } row) top.Add(row);
        }
        return new BoardView(battle, best, rank, top);
    }, cancel);

    /// <summary>
    /// Lock, mark check, scores and mark share one transaction, so a failed import leaves neither
    /// scores nor mark and can be run again. The lock makes a second process with the same mark
    /// wait, then see it and answer -1.
    /// </summary>
    public Task<int> ImportAsync(string mark, IReadOnlyList<ImportedScore> scores, CancellationToken cancel) => Run(async (connection, token) =>
    {
        await using var tx = await connection.BeginTransactionAsync(token);
        await using (var lockCommand = new NpgsqlCommand($"SELECT pg_advisory_xact_lock({MigrationLock})", connection, tx))
            await lockCommand.ExecuteNonQueryAsync(token);
        var key = "import:" + mark;
        await using (var done = new NpgsqlCommand(StoreSql.MetaGet, connection, tx))
        {
            done.Parameters.AddWithValue("key", key);
            // Leaving without a commit rolls back and releases the lock; nothing was written yet.
            if (await done.ExecuteScalarAsync(token) != null) return -1;
        }
        var taken = 0;
        foreach (var s in scores)
        {
            await using var batch = new NpgsqlBatch(connection, tx);
            batch.BatchCommands.Add(Command(StoreSql.ImportName, ("key", s.Name.Key), ("display", s.Name.Display)));
            // A name someone already entered with keeps only what its owner scored.
            batch.BatchCommands.Add(Command(ImportUpsert, ("battle", s.Battle), ("key", s.Name.Key), ("score", s.Score), ("stars", s.Stars)));
            await batch.ExecuteNonQueryAsync(token);
            // Index 1 is the score statement, so the name statement is not counted and a score
            // that changes no row adds 0.
            taken += batch.BatchCommands[1].RecordsAffected;
        }
        await using (var set = new NpgsqlCommand(StoreSql.MetaSet, connection, tx))
        {
            set.Parameters.AddWithValue("key", key);
            // The time is informative only: the check above tests just that the key exists.
            set.Parameters.AddWithValue("value", DateTime.UtcNow.ToString("O"));
            await set.ExecuteNonQueryAsync(token);
        }
        await tx.CommitAsync(token);
        return taken;
    }, cancel);

    /// <summary>
    /// Opening the connection is part of the check, so an unreachable server fails here as well as
    /// a failing query.
    /// </summary>
    public Task CheckAsync(CancellationToken cancel) => Run(async (connection, token) =>
    {
        await using var command = new NpgsqlCommand("SELECT 1", connection);
        return await command.ExecuteScalarAsync(token);
    }, cancel);

    /// <summary>
    /// Each batch command carries its own parameters, so two commands in one batch can both use
    /// "key" with their own values.
    /// </summary>
    private static NpgsqlBatchCommand Command(string sql, params (string Name, object Value)[] parameters)
    {
        var command = new NpgsqlBatchCommand(sql);
        foreach (var (parameter, value) in parameters) command.Parameters.AddWithValue(parameter, value);
        return command;
    }

    /// <summary>
    /// Lends a connection for one piece of work and returns it to the pool even when the work
    /// throws. Cancellation is not among the translated exceptions, so it reaches the caller as
    /// OperationCanceledException and is not mistaken for a database failure.
    /// </summary>
    private async Task<T> Run<T>(Func<NpgsqlConnection, CancellationToken, Task<T>> work, CancellationToken cancel)
    {
        try
        {
            await using var connection = await _source.OpenConnectionAsync(cancel);
            return await work(connection, cancel);
        }
        catch (Exception e) when (e is DbException or TimeoutException or System.Net.Sockets.SocketException or InvalidOperationException)
        {
            throw new StoreException("postgresql: " + e.Message, e);
        }
    }

    /// <summary>
    /// Closes the pool, so it belongs after the last operation has finished; GameServer waits for
    /// its sessions first.
    /// </summary>
    public ValueTask DisposeAsync() => _source.DisposeAsync();
}
