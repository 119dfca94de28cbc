using Tarn.Hostile;

// Gives the built game one hostile input per class and prints what came of each as a Markdown table.
var repo = Directory.GetCurrentDirectory();
var game = Path.Combine(repo, "src/Tarn.Desktop/bin/Release/net10.0/Tarn.Desktop.dll");
var content = Path.Combine(repo, "content");
var only = args.Length > 0 ? args[0] : "";
if (!File.Exists(game) || !Directory.Exists(content))
{
    Console.Error.WriteLine($"Tarn.Hostile: no built game at {game}; run ./tarn prepare in the repository first");
    return 2;
}

var rows = HostileRows.All.Where(r => r.Class.Contains(only, StringComparison.OrdinalIgnoreCase)).ToList();
var results = new string[rows.Count];
// A few at a time: the machine is shared, and the freeze rows mostly wait.
await Parallel.ForEachAsync(Enumerable.Range(0, rows.Count), new ParallelOptions { MaxDegreeOfParallelism = 4 }, async (i, _) =>
{
    var row = rows[i];
    using var work = new Workspace(content);
    row.Damage(work);
    var options = new List<string> { "--headless", "--fast", "--log", "--content", work.Content };
    if (!row.Options.Contains("--data-dir")) options.AddRange(["--data-dir", work.Data]);
    options.AddRange(row.Options);
    using var server = row.GameServer == null ? null : new GameServerReply(row.GameServer());
    if (server != null) options.AddRange(["--game-server", server.Address]);
    var result = await GameRun.RunAsync(game, options, TimeSpan.FromSeconds(row.LimitSeconds));
    // The row's own temporary folders read the same in every run.
    result = result with { Output = result.Output.Replace(work.Content, "CONTENT").Replace(work.Data, "DATA") };
    results[i] = ResultTable.Row(row, result);
    Console.Error.WriteLine($"done: {row.Class}: {row.Input}");
});

Console.WriteLine(ResultTable.Header);
foreach (var line in results) Console.WriteLine(line);
return 0;
