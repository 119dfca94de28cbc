using System.Diagnostics;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Tarn.Desktop.Autoplay;

namespace Tarn.WinRate;

/// <summary>
/// One game process that plays one battle a number of times, headless and unpaced, in a data folder of its own
/// whose save has every battle before it won, so the camp opens it. Its closing line says how many it won.
/// </summary>
internal static partial class GameRuns
{
    [GeneratedRegex(@"^autoplay: battle (\d+) played (\d+) times, (\d+) won")]
    private static partial Regex Summary();

    /// <summary>Wins of <paramref name="runs"/> plays; a process that fails or overruns counts as none won, with a reason.</summary>
    public static async Task<(int won, string problem)> PlayAsync(WinRateOptions o, int battle, int runs, int seed)
    {
        var data = Directory.CreateTempSubdirectory("tarn-winrate-").FullName;
        try
        {
            OpeningSave.Write(data, battle, new JsonObject { ["coins"] = 0, ["weapon"] = 1 });
            var psi = new ProcessStartInfo("dotnet")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            foreach (var a in new[]
                     {
                         o.GamePath, "--headless", "--fast", "--autoplay", o.Skill, "--battle", battle.ToString(), "--runs", runs.ToString(),
                         "--seed", seed.ToString(), "--data-dir", data,
                     })
                psi.ArgumentList.Add(a);
            using var process = Process.Start(psi)!;
            var output = process.StandardOutput.ReadToEndAsync();
            var errors = process.StandardError.ReadToEndAsync();
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(o.TimeoutSeconds));
            try
            {
                await process.WaitForExitAsync(timeout.Token);
            }
            catch (OperationCanceledException)
            {
                process.Kill(entireProcessTree: true);
                return (0, $"battle {battle} seed {seed}: stopped after {o.TimeoutSeconds} s");
            }
            foreach (var line in (await output).Split('\n'))
            {
                var m = Summary().Match(line.Trim());
                if (m.Success && int.Parse(m.Groups[1].Value) == battle && int.Parse(m.Groups[2].Value) == runs)
                    return (int.Parse(m.Groups[3].Value), null);
            }
            return (0, $"battle {battle} seed {seed}: exit {process.ExitCode}, no closing line; {(await errors).Trim()}");
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }
}
