/*
 * Runs one load test from set-up to clean-up and prints its figures. It prepares a temporary
 * folder and, if asked, a database schema, starts the servers, then runs the players as tasks that
 * share one recorder and one time window. The report is made once every player has ended but while
 * the servers still run, as their peak memory is read from the live processes. The finally block
 * then undoes the set-up in reverse, also when the run fails.
 */
using System.Globalization;
using System.Net;
using Npgsql;
using Tarn.GameServer;
using Tarn.ServerLoad;

// Simulates players against server processes it starts itself on loopback: every player connects from an address of
// 127.0.0.0/8 (eight to an address), enters, and reports results until the measured time is over. The run is bounded:
// it stops by itself after the ramp, the measured seconds and a grace period, whatever the servers do.
var options = LoadOptions.Parse(args, out var error);
if (options == null)
{
    // An empty error means help was asked for, so only the usage is printed.
    if (error.Length > 0) Console.Error.WriteLine("Tarn.ServerLoad: " + error);
    Console.Error.WriteLine(LoadOptions.Usage);
    return 2;
}

// Below the minimum the pool adds threads without delay. A slow growth of the pool would otherwise
// show up in the measured latencies.
ThreadPool.SetMinThreads(Math.Max(64, Environment.ProcessorCount * 4), 64);
var root = RepositoryRoot();
var serverDll = Path.Combine(root, "tools", "Tarn.GameServer", "bin", "Release", "net10.0", "Tarn.GameServer.dll");
var battles = StaticBattles.Load(Path.Combine(root, "content", "data", "static.sql"));
// Prefixes both the player names and the schema name. It starts with letters, so the schema name
// can go into SQL unquoted.
var run = "load" + DateTime.UtcNow.ToString("HHmmss", CultureInfo.InvariantCulture);
var dataDir = Directory.CreateTempSubdirectory("tarn-load-").FullName;
string database = null;
if (options.Database != null) database = await NewSchemaAsync(options.Database, run);

// Port 0 lets the system pick a free port, which is read back from the server's output. The
// servers share this list, and so one data folder and one database. The connection limit lies
// above the 20000 players the options allow.
var common = new List<string> { "--port", "0", "--data-dir", dataDir, "--max-connections", "30000" };
if (database != null) common.AddRange(new[] { "--database", database });
common.AddRange(options.ServerArgs);
var servers = new List<ServerUnderLoad>();
try
{
    for (var i = 0; i < options.Servers; i++)
    {
        servers.Add(new ServerUnderLoad(serverDll, common));
        // One at a time: the first brings the schema up to date.
        servers[i].WaitUntilListening(TimeSpan.FromSeconds(60));
    }
    // Each server has already reported its port in the loop above, so a zero timeout is enough to
    // fetch it.
    var ports = servers.Select(s => s.WaitUntilListening(TimeSpan.Zero)).ToArray();
    var recorder = new LoadRecorder();
    // Counted from now: the window opens a second after the ramp, when the last player has been
    // started.
    var window = new LoadWindow(options.Ramp + TimeSpan.FromSeconds(1), options.Measure);
    // With the defaults the window closes after 16 s and the deadline falls at 45 s, which leaves
    // late answers about 29 s.
    using var deadline = new CancellationTokenSource(options.Ramp + options.Measure + TimeSpan.FromSeconds(30));
    var load = File.ReadAllText("/proc/loadavg").Split(" ")[0];
    // ToArray starts all the players at once; each then waits its own share of the ramp. With 100
    // players over 5 s, player 1 connects after 50 ms and player 99 after 4.95 s. The remainder
    // deals the players out to the servers in turn.
    var players = Enumerable.Range(0, options.Players).Select(i =>
    {
        var player = new SimulatedPlayer(i, run, new IPEndPoint(IPAddress.Loopback, ports[i % ports.Length]), battles, recorder);
        return player.RunAsync(options.Ramp * i / options.Players, window, options.Think, deadline.Token);
    }).ToArray();
    await Task.WhenAll(players);

    var rss = servers.Select(s => s.PeakResidentMiB()).ToList();
    var store = database == null ? "sqlite" : "postgresql";
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"players={options.Players} servers={options.Servers} store={store} think={options.Think.TotalMilliseconds:0}ms " +
        $"results={recorder.Accepted} results/s={recorder.Accepted / options.Measure.TotalSeconds:0.0} refused={recorder.Refused} " +
        $"p50={recorder.Percentile(0.50):0.00}ms p99={recorder.Percentile(0.99):0.00}ms board_rows_read={recorder.BoardRows} " +
        $"server_peak_rss_mib=[{string.Join(", ", rss.Select(r => r.ToString("0", CultureInfo.InvariantCulture)))}] load_before={load} " +
        $"load_after={File.ReadAllText("/proc/loadavg").Split(' ')[0]}"));
    foreach (var (why, count) in recorder.Failures) Console.WriteLine($"  {count} players stopped early: {why}");
    foreach (var warning in servers.SelectMany(s => s.Warnings()).Take(5)) Console.WriteLine("  server: " + warning);
    return 0;
}
finally
{
    // The servers go first, since they hold the schema and the folder removed below.
    foreach (var server in servers)
    {
        server.Stop();
        server.Dispose();
    }
    if (database != null) await DropSchemaAsync(options.Database, database);
    Directory.Delete(dataDir, true);
}

static async Task<string> NewSchemaAsync(string connection, string run)
{
    // The random part keeps apart two runs begun in the same second.
    var schema = run + "_" + Guid.NewGuid().ToString("N")[..8];
    await ExecAsync(connection, $"CREATE SCHEMA {schema}");
    // The search path makes the servers' unqualified table names resolve to this schema, and
    // DropSchemaAsync reads the name back from it.
    return new NpgsqlConnectionStringBuilder(connection) { SearchPath = schema }.ConnectionString;
}

static async Task DropSchemaAsync(string connection, string database) =>
    await ExecAsync(connection, $"DROP SCHEMA IF EXISTS {new NpgsqlConnectionStringBuilder(database).SearchPath} CASCADE");

static async Task ExecAsync(string connection, string sql)
{
    await using var source = NpgsqlDataSource.Create(connection);
    await using var command = source.CreateCommand(sql);
    await command.ExecuteNonQueryAsync();
}

static string RepositoryRoot()
{
    // Climbs from the program's own folder, so the current directory does not matter; Parent is
    // null at the file system's root.
    for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        if (File.Exists(Path.Combine(dir.FullName, "Tarn.sln"))) return dir.FullName;
    throw new InvalidOperationException("the repository (Tarn.sln) is not above " + AppContext.BaseDirectory);
}
