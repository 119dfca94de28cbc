using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Tarn.Hostile;

/// <summary>What one game process did: its output, its exit code and its peak resident memory.</summary>
/// <remarks><see cref="Ending"/> is the exit code, or the signal that ended it.</remarks>
internal sealed record RunResult(string Output, string Ending, bool EndedByTool, long PeakKiB);

/// <summary>
/// Starts the real game under <c>/usr/bin/time</c>, whose rusage gives the child's peak resident memory however it
/// ends, and at the time limit ends it as a player closing the window would (SIGTERM), then for good (SIGKILL).
/// </summary>
internal static partial class GameRun
{
    [GeneratedRegex(@"^Command (exited with non-zero status (?<code>\d+)|terminated by signal (?<signal>\d+))$")]
    private static partial Regex Status();

    private static readonly TimeSpan Grace = TimeSpan.FromSeconds(5);

    public static async Task<RunResult> RunAsync(string game, IEnumerable<string> args, TimeSpan limit)
    {
        var peakFile = Path.GetTempFileName();
        try
        {
            var psi = new ProcessStartInfo("/usr/bin/time") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { "-f", "%M", "-o", peakFile, "dotnet", game }.Concat(args)) psi.ArgumentList.Add(a);
            using var timer = Process.Start(psi)!;
            var output = timer.StandardOutput.ReadToEndAsync();
            var errors = timer.StandardError.ReadToEndAsync();
            var ended = false;
            using (var deadline = new CancellationTokenSource(limit))
            {
                try
                {
                    await timer.WaitForExitAsync(deadline.Token);
                }
                catch (OperationCanceledException)
                {
                    ended = true;
                    await EndAsync(timer);
                }
            }
            var report = (await File.ReadAllTextAsync(peakFile)).Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            var peak = long.TryParse(report.LastOrDefault(), out var kib) ? kib : 0;
            var status = report.Select(l => Status().Match(l)).FirstOrDefault(m => m.Success);
            var ending = status == null ? "0" : status.Groups["code"].Success ? status.Groups["code"].Value : "signal " + status.Groups["signal"].Value;
            return new RunResult((await output) + (await errors), ending, ended, peak);
        }
        finally
        {
            File.Delete(peakFile);
        }
    }

    /// <summary>SIGTERM to the game (time's child), SIGKILL after a grace period; time then still reports.</summary>
    private static async Task EndAsync(Process timer)
    {
        var game = (await File.ReadAllTextAsync($"/proc/{timer.Id}/task/{timer.Id}/children")).Trim();
        await SignalAsync("-TERM", game);
        using var grace = new CancellationTokenSource(Grace);
        try
        {
            await timer.WaitForExitAsync(grace.Token);
        }
        catch (OperationCanceledException)
        {
            await SignalAsync("-KILL", game);
            await timer.WaitForExitAsync();
        }
    }

    private static async Task SignalAsync(string signal, string pid)
    {
        using var kill = Process.Start("kill", [signal, pid]);
        await kill.WaitForExitAsync();
    }
}
