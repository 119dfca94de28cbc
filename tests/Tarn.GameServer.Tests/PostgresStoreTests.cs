/*
 * Runs the inherited store tests on PostgreSQL, with a new schema created before each test and
 * dropped after it. Its own test covers a connection string that carries a password.
 */
namespace Tarn.GameServer.Tests;

/// <summary>The store contract on PostgreSQL, in a schema of its own on the test server.</summary>
public sealed class PostgresStoreTests : StoreContract, IUsesPostgres
{
    private string _connection;

    public override async Task InitializeAsync()
    {
        // Without a server the field stays null, and disposal relies on that to know there is no
        // schema to drop.
        if (TestPostgres.Unavailable == null) _connection = await TestPostgres.NewSchemaAsync();
    }

    protected override async Task<IScoreStore> OpenStoreAsync() => await PostgresScoreStore.OpenAsync(_connection, 8, ServerLog, default);

    protected override Task ExecAsync(string sql) => TestPostgres.ExecAsync(_connection, sql);

    public override async Task DisposeAsync()
    {
        // The base class closes the stores first, so no store is still using the schema when it is
        // dropped.
        await base.DisposeAsync();
        if (_connection != null) await TestPostgres.DropSchemaAsync(_connection);
    }

    [StoreFact]
    public async Task A_password_in_the_connection_string_is_refused_and_never_echoed()
    {
        var e = await Assert.ThrowsAsync<StoreException>(() => PostgresScoreStore.OpenAsync(_connection + ";Password=hunter2", 8, ServerLog, default));
        Assert.DoesNotContain("hunter2", e.Message);
        Assert.DoesNotContain(Log, l => l.Contains("hunter2"));
    }
}
