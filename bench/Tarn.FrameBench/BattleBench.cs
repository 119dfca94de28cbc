using System.Diagnostics;
using System.Globalization;

namespace Tarn.FrameBench;

/// <summary>
/// A whole five-stage battle played by the bot in the headless host, unpaced (as --headless --fast): wall time,
/// game time per wall second, and managed bytes the main thread allocates per frame in the battle.
/// </summary>
internal static class BattleBench
{
    private const double FrameSeconds = 1.0 / 60.0;
    private const int MaxFrames = 60 * 60 * 10;
    // The battle scene's first second loads and spawns; steady play comes after it.
    private const int SettleFrames = 60;
    private static readonly TimeSpan LoginWait = TimeSpan.FromSeconds(60);

    public static void Run(BenchOptions o)
    {
        using var run = new BattleRun(o.ContentPath);
        var allocated = new List<long>(MaxFrames);
        var wall = Stopwatch.StartNew();
        var frames = 0;
        var toBattle = 0.0;
        // The login answers from the services library's thread in wall time: until it has, frames do not count.
        var played = 0;
        while (!run.World.App.QuitRequested && played < MaxFrames)
        {
            if (BattleRun.LoggingIn && wall.Elapsed > LoginWait) throw new InvalidOperationException($"the bot did not get past the login in {LoginWait.TotalSeconds} s");
            var before = GC.GetAllocatedBytesForCurrentThread();
            run.World.Step(FrameSeconds);
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            frames++;
            if (!BattleRun.LoggingIn) played++;
            if (!BattleRun.InBattle) continue;
            if (allocated.Count == 0) toBattle = wall.Elapsed.TotalSeconds;
            allocated.Add(bytes);
        }
        var seconds = wall.Elapsed.TotalSeconds;
        if (!run.World.App.QuitRequested) throw new InvalidOperationException($"the bot did not finish the battle in {MaxFrames} frames");

        var inv = CultureInfo.InvariantCulture;
        var game = frames * FrameSeconds;
        Console.WriteLine(run.Bot.Summary);
        Console.WriteLine(string.Create(inv, $"battle: {frames} frames = {game:0.0} s of game in {seconds:0.00} s of wall time: {game / seconds:0.0}x real time (start-up to the battle scene {toBattle:0.00} s)"));
        var steady = allocated.Skip(SettleFrames).Select(b => (double)b).ToArray();
        var zero = steady.Count(b => b == 0);
        Console.WriteLine(string.Create(inv,
            $"bytes allocated per battle frame (main thread, {steady.Length} frames after the first second): median {FrameStats.Median(steady):0}, mean {steady.Average():0}, p95 {FrameStats.Percentile(steady, 95):0}, p99 {FrameStats.Percentile(steady, 99):0}, max {steady.Max():0}; {100.0 * zero / steady.Length:0.0} % of frames allocate nothing"));
    }
}
