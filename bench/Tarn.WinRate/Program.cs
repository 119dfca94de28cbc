using System.Diagnostics;
using System.Globalization;
using Tarn.WinRate;

// Plays each battle of the camp a number of times with the bot (the novice by default) and prints the win rate of
// each, in game processes run side by side.
var o = WinRateOptions.Parse(args, out var error);
if (o == null)
{
    Console.Error.WriteLine($"Tarn.WinRate: {error}");
    Console.Error.WriteLine(WinRateOptions.Usage);
    return 2;
}
if (o.Help)
{
    Console.WriteLine(WinRateOptions.Usage);
    return 0;
}

var wall = Stopwatch.StartNew();
var gate = new SemaphoreSlim(o.Jobs);
var battles = Enumerable.Range(o.FirstBattle, o.LastBattle - o.FirstBattle + 1).ToArray();
var work = new List<(int battle, Task<(int won, string problem)> task)>();
foreach (var battle in battles)
{
    for (int start = 0, chunk = 0; start < o.Runs; start += o.Chunk, chunk++)
    {
        var runs = Math.Min(o.Chunk, o.Runs - start);
        // A seed per battle and chunk: the same command measures the same games.
        var seed = battle * 1000 + chunk;
        work.Add((battle, Gated(battle, runs, seed)));
    }
}
await Task.WhenAll(work.Select(w => w.task));

async Task<(int, string)> Gated(int battle, int runs, int seed)
{
    await gate.WaitAsync();
    try
    {
        return await GameRuns.PlayAsync(o, battle, runs, seed);
    }
    finally
    {
        gate.Release();
    }
}

var inv = CultureInfo.InvariantCulture;
Console.WriteLine($"{o.Skill} bot, {o.Runs} runs per battle, {o.Jobs} game processes at once");
Console.WriteLine("| battle | won | win rate |");
Console.WriteLine("|---:|---:|---:|");
var rates = new List<double>();
foreach (var battle in battles)
{
    var won = work.Where(w => w.battle == battle).Sum(w => w.task.Result.won);
    var rate = 100.0 * won / o.Runs;
    rates.Add(rate);
    Console.WriteLine(string.Create(inv, $"| {battle} | {won} / {o.Runs} | {rate:0.0} % |"));
}
foreach (var problem in work.Select(w => w.task.Result.problem).Where(p => p != null)) Console.WriteLine("problem: " + problem);
for (var i = 1; i < rates.Count; i++)
{
    if (rates[i] > rates[i - 1] + 7)
        Console.WriteLine(string.Create(inv, $"note: battle {battles[i]} is easier than battle {battles[i - 1]} by {rates[i] - rates[i - 1]:0.0} points"));
}
Console.WriteLine(string.Create(inv, $"wall time {wall.Elapsed.TotalSeconds:0} s"));
return 0;
