using System.Diagnostics;
using System.Globalization;
using Tarn.Engine;
using TarnGame;

namespace Tarn.FrameBench;

/// <summary>
/// A whole battle of the camp played by the bot in the headless host, unpaced (as --headless --fast): wall time,
/// game time per wall second, and managed bytes the main thread allocates per frame in the battle — over every
/// battle frame, and over the steady ones (a stage running, after its first second), laid at the loop stage that
/// allocated them. The bot's own bytes (it reads the screen as a player's eye) are not the game's and are left out.
/// </summary>
internal static class BattleBench
{
    private const double FrameSeconds = 1.0 / 60.0;
    private const int MaxFrames = 60 * 60 * 15;
    // A battle scene's first second loads and spawns, and so does a stage's: steady play comes after.
    private const int SettleFrames = 60;
    private static readonly TimeSpan LoginWait = TimeSpan.FromSeconds(60);

    public static void Run(BenchOptions o)
    {
        using var run = new BattleRun(o.ContentPath, o.Battle);
        var input = new MeteredInput(run.Bot);
        run.World.Input.Provider = input;
        var segments = new FrameSegments(run.World);
        var bySegment = new long[FrameSegments.Names.Length];
        var battle = new List<double>(MaxFrames);
        var steady = new List<double>(MaxFrames);
        var wall = Stopwatch.StartNew();
        var frames = 0;
        var toBattle = 0.0;
        var stageFrames = 0;
        BattleManagerBehaviour manager = null;
        // The login answers from the services library's thread in wall time: until it has, frames do not count.
        var played = 0;
        while (!run.World.App.QuitRequested && played < MaxFrames)
        {
            if (BattleRun.LoggingIn && wall.Elapsed > LoginWait) throw new InvalidOperationException($"the bot did not get past the login in {LoginWait.TotalSeconds} s");
            // The stage's state before the frame: a frame that starts or ends a stage is not steady.
            var running = manager is { IsDestroyed: false, _bStartBattle: true };
            stageFrames = running ? stageFrames + 1 : 0;
            var before = GC.GetAllocatedBytesForCurrentThread();
            segments.Begin();
            run.World.Step(FrameSeconds);
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before - input.LastPollBytes;
            frames++;
            if (!BattleRun.LoggingIn) played++;
            if (!BattleRun.InBattle)
            {
                manager = null;
                continue;
            }
            manager ??= GameObject.Find("BattleManager")?.GetComponent<BattleManagerBehaviour>();
            if (battle.Count == 0) toBattle = wall.Elapsed.TotalSeconds;
            battle.Add(bytes);
            if (stageFrames <= SettleFrames || !manager._bStartBattle) continue;
            steady.Add(bytes);
            segments.End(bySegment, input.LastPollBytes);
        }
        var seconds = wall.Elapsed.TotalSeconds;
        if (!run.World.App.QuitRequested) throw new InvalidOperationException($"the bot did not finish the battle in {MaxFrames} frames");

        var inv = CultureInfo.InvariantCulture;
        var game = frames * FrameSeconds;
        Console.WriteLine(run.Bot.Summary);
        Console.WriteLine(string.Create(inv, $"battle: {frames} frames = {game:0.0} s of game in {seconds:0.00} s of wall time: {game / seconds:0.0}x real time (start-up to the battle scene {toBattle:0.00} s)"));
        Console.WriteLine(Describe("every battle frame after the scene's first second", battle.Skip(SettleFrames).ToArray()));
        Console.WriteLine(Describe("steady: a stage running, after its first second", steady.ToArray()));
        var total = Math.Max(1, bySegment.Sum());
        Console.WriteLine("steady bytes by loop stage: " + string.Join(", ", FrameSegments.Names.Select((n, i) => string.Create(inv, $"{n} {bySegment[i]} ({100.0 * bySegment[i] / total:0} %)"))));
    }

    private static string Describe(string window, double[] frames)
    {
        if (frames.Length == 0) return $"bytes allocated per frame ({window}): no such frame";
        var zero = frames.Count(b => b == 0);
        return string.Create(CultureInfo.InvariantCulture,
            $"bytes allocated per frame ({window}, {frames.Length} frames, main thread, the bot's left out): median {FrameStats.Median(frames):0}, mean {frames.Average():0}, p95 {FrameStats.Percentile(frames, 95):0}, p99 {FrameStats.Percentile(frames, 99):0}, max {frames.Max():0}; {100.0 * zero / frames.Length:0.0} % of frames allocate nothing");
    }
}
