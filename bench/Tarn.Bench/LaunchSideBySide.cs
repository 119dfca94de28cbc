using System.Diagnostics;
using System.Globalization;
using Tarn.ContentBuilder;

namespace Tarn.Bench;

/// <summary>
/// Start-up to "LaunchOk" of several builds of the game, in alternating runs so that a shared machine's drift falls
/// on all of them alike: each round starts every build once on an empty data folder (a first run) and once on the
/// folder its earlier runs left (a later run). Prints the median and the fastest run of each and the load average.
/// Run with "launch-side-by-side ROUNDS GAME...", a GAME being a Tarn.Desktop.dll or a native executable.
/// </summary>
internal static class LaunchSideBySide
{
    public static void Run(int rounds, IReadOnlyList<string> games)
    {
        if (games.Count == 0) throw new ArgumentException("name at least one build of the game");
        var root = Directory.CreateTempSubdirectory("tarn-launch-").FullName;
        try
        {
            var content = Path.Combine(root, "StreamingAssets");
            new ContentBuild(Path.Combine(LaunchToMarker.RepositoryRoot(), "content"), content).Run(force: true);
            var first = games.Select(_ => new List<double>()).ToArray();
            var later = games.Select(_ => new List<double>()).ToArray();
            // An untimed start each makes the later-run folder and warms the disk cache.
            for (var g = 0; g < games.Count; g++) Time(games[g], content, Path.Combine(root, $"later{g}"));
            for (var round = 0; round < rounds; round++)
            {
                for (var g = 0; g < games.Count; g++)
                {
                    var empty = Path.Combine(root, $"first{g}");
                    if (Directory.Exists(empty)) Directory.Delete(empty, recursive: true);
                    first[g].Add(Time(games[g], content, empty));
                    later[g].Add(Time(games[g], content, Path.Combine(root, $"later{g}")));
                }
            }
            Console.WriteLine($"launch-side-by-side: {rounds} rounds, load average {File.ReadAllText("/proc/loadavg").Trim()}");
            for (var g = 0; g < games.Count; g++)
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{games[g]}: first run median {Median(first[g]):0.0} ms (fastest {first[g].Min():0.0}), later runs median {Median(later[g]):0.0} ms (fastest {later[g].Min():0.0})"));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    private static double Time(string game, string content, string dataDir)
    {
        var clock = Stopwatch.StartNew();
        var running = LaunchToMarker.Start(game, content, dataDir);
        var ms = clock.Elapsed.TotalMilliseconds;
        LaunchToMarker.Stop(running);
        return ms;
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToArray();
        var mid = sorted.Length / 2;
        return sorted.Length % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2;
    }
}
