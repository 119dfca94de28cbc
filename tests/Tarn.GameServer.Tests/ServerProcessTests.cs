/*
 * Starts the built server as a child process and checks it from outside, through exit codes,
 * printed lines and wire clients. Each test gets a temporary data folder and, when PostgreSQL is
 * available, a schema that both servers can share. Only the test marked StoreFact is skipped
 * without PostgreSQL; the others use just the folder.
 */
namespace Tarn.GameServer.Tests;

/// <summary>The server as operations see it: its command line, its signals, and two processes over one PostgreSQL database.</summary>
public sealed class ServerProcessTests : IUsesPostgres, IAsyncLifetime
{
    private readonly string _dir = Directory.CreateTempSubdirectory("tarn-process-").FullName;
    private string _connection;

    public async Task InitializeAsync()
    {
        // Runs for each test here, including those that need no PostgreSQL, so a missing server
        // must not fail it.
        if (TestPostgres.Unavailable == null) _connection = await TestPostgres.NewSchemaAsync();
    }

    public async Task DisposeAsync()
    {
        Directory.Delete(_dir, true);
        if (_connection != null) await TestPostgres.DropSchemaAsync(_connection);
    }

    [Fact]
    public void SIGTERM_finishes_the_writes_and_leaves_the_database_whole()
    {
        string token;
        using (var server = ServerProcess.Start("--data-dir", _dir))
        {
            using (var ann = new WireClient(server.Port))
            {
                ann.Enter("Ann");
                token = ann.Token;
                Assert.Equal(ResultCode.Ok, (int)ann.Result(1, 90, 2)["r"]!);
                // The client is still connected, so the server has to end a live session and still
                // exit with 0.
                Assert.Equal(0, server.Terminate());
            }
            // Terminate ends with a WaitForExit without a timeout, which also waits for the
            // redirected output to be read to its end. The last log lines are therefore in the
            // queue by now.
            Assert.Contains(server.Lines, l => l.Contains("event=server.stopped"));
            Assert.Contains(server.Lines, l => l.Contains("reason=\"server stopping\""));
            // The token proves who owns a name, so it must not appear in the log.
            Assert.DoesNotContain(server.Lines, l => l.Contains(token));
        }
        // The write-ahead log was folded into the file when the store closed.
        Assert.False(File.Exists(Path.Combine(_dir, SqliteScoreStore.FileName + "-wal")));
        using var again = ServerProcess.Start("--data-dir", _dir);
        using var client = new WireClient(again.Port);
        // Entering with the saved token returns Ann's boards, and her best of 90 shows that the
        // result outlived the first process.
        Assert.Equal(90, (int)client.Enter("Ann", token)["p"]!["boards"]![0]!["best"]!);
    }

    [Fact]
    public void The_command_line_lists_its_options_names_an_unknown_one_and_probes_a_running_server()
    {
        var (code, help) = ServerProcess.Run("--help");
        Assert.Equal(0, code);
        Assert.Contains("--max-per-address N", help);
        (code, var unknown) = ServerProcess.Run("--frobnicate");
        // A bad command line exits with 2, which sets it apart from a failed probe, which exits
        // with 1.
        Assert.Equal((2, true), (code, unknown.Contains("unknown option '--frobnicate'")));

        using var server = ServerProcess.Start("--data-dir", _dir);
        (code, var probe) = ServerProcess.Run("--probe", "127.0.0.1:" + server.Port);
        Assert.Equal(0, code);
        Assert.Contains("\"status\":\"ok\"", probe);
        // Stopping the server leaves its port without a listener, so the same probe now has to
        // fail and print something. The later Dispose finds the process already ended and does not
        // kill it.
        server.Terminate();
        (code, probe) = ServerProcess.Run("--probe", "127.0.0.1:" + server.Port);
        Assert.Equal(1, code);
        Assert.NotEmpty(probe.Trim());
    }

    [StoreFact]
    public void A_result_entered_through_one_process_is_ranked_by_the_other()
    {
        // PGPASSWORD reaches the servers through their environment; the connection string holds none.
        using var first = ServerProcess.Start("--database", _connection, "--data-dir", _dir);
        // Start returns only when the first server is listening, and its migration is logged by
        // then. The second therefore finds the tables ready and must not migrate again.
        using var second = ServerProcess.Start("--database", _connection, "--data-dir", _dir);
        Assert.Contains(first.Lines, l => l.Contains("event=store.migrated"));
        Assert.DoesNotContain(second.Lines, l => l.Contains("event=store.migrated"));

        using var ann = new WireClient(first.Port);
        ann.Enter("Ann");
        ann.Result(2, 150, 2);
        using var bo = new WireClient(second.Port);
        bo.Enter("Bo");
        var answer = bo.Result(2, 100, 1)["p"]!;
        // Bo's 100 ranks second behind the 150 that Ann sent to the other process, so the board is
        // read from the shared database.
        Assert.Equal((2, """[{"player":"Ann","score":150,"stars":2},{"player":"Bo","score":100,"stars":1}]"""),
            ((int)answer["rank"]!, answer["scores"]!.ToJsonString()));

        // The name Ann's token took through the first process is hers through the second as well.
        using var mallory = new WireClient(second.Port);
        // "ann" folds to the same key as "Ann", and this client presents no token, so the name is
        // refused.
        Assert.Equal(ResultCode.NameTaken, (int)mallory.Enter("ann")["r"]!);
        using var annAgain = new WireClient(second.Port);
        Assert.Equal(ResultCode.Ok, (int)annAgain.Enter("Ann", ann.Token)["r"]!);
        Assert.Equal((0, 0), (first.Terminate(), second.Terminate()));
    }
}
