using Npgsql;

namespace Tarn.GameServer.Tests;

/// <summary>
/// The PostgreSQL server the tests use: the one TARN_TEST_POSTGRES names (a connection string without a password; the
/// password is in PGPASSWORD), as `.ci/run` and `tools/pg-scratch` set them. Each test works in a schema of its own.
/// </summary>
public static class TestPostgres
{
    public const string Variable = "TARN_TEST_POSTGRES";

    public static string ConnectionString => Environment.GetEnvironmentVariable(Variable);

    /// <summary>Why the PostgreSQL tests cannot run here, or null when they can.</summary>
    public static string Unavailable => string.IsNullOrEmpty(ConnectionString)
        ? $"no PostgreSQL server was started for the tests: {Variable} is not set (.ci/run starts one; by hand: eval \"$(tools/pg-scratch start)\")"
        : null;

    /// <summary>A new empty schema and the connection string that works in it.</summary>
    public static async Task<string> NewSchemaAsync()
    {
        var schema = "t_" + Guid.NewGuid().ToString("N");
        await ExecAsync(ConnectionString, $"CREATE SCHEMA {schema}");
        return new NpgsqlConnectionStringBuilder(ConnectionString) { SearchPath = schema, Pooling = false }.ConnectionString;
    }

    public static async Task DropSchemaAsync(string connectionString)
    {
        var schema = new NpgsqlConnectionStringBuilder(connectionString).SearchPath;
        await ExecAsync(ConnectionString, $"DROP SCHEMA IF EXISTS {schema} CASCADE");
    }

    public static async Task ExecAsync(string connectionString, string sql)
    {
        await using var connection = new NpgsqlConnection(connectionString);
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand(sql, connection);
        await command.ExecuteNonQueryAsync();
    }
}
