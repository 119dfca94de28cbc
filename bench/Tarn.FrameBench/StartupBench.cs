using System.Diagnostics;
using System.Globalization;
using RL = Raylib_cs.Raylib;

namespace Tarn.FrameBench;

/// <summary>
/// Times the game executable from process start to its first drawn frame. The marker is the screenshot
/// of frame 1 (`--frames 1 --screenshot FILE`): the game reads the finished frame back and writes the PNG
/// just before presenting it, so the file's write time is the first frame plus its PNG encoding, which is
/// measured on the same picture and printed beside it.
/// </summary>
internal static class StartupBench
{
    public static void Run(BenchOptions o)
    {
        var game = o.GamePath ?? Path.Combine(BenchOptions.RepositoryRoot(), "src", "Tarn.Desktop", "bin", "Release", "net10.0", "Tarn.Desktop.dll");
        if (!File.Exists(game)) throw new FileNotFoundException("Build the game first (./tarn prepare), or pass --game.", game);
        var dir = Directory.CreateTempSubdirectory("tarn-startup-").FullName;
        try
        {
            var data = Path.Combine(dir, "data");
            // One untimed run first: it creates the data folder and warms the disk cache, as any earlier start would.
            Start(game, data, Path.Combine(dir, "warm.png"));
            var firstFrame = new List<double>();
            var exit = new List<double>();
            string shot = null;
            for (var run = 0; run < o.Runs; run++)
            {
                shot = Path.Combine(dir, $"first{run}.png");
                var (first, done) = Start(game, data, shot);
                firstFrame.Add(first);
                exit.Add(done);
            }
            var inv = CultureInfo.InvariantCulture;
            Console.WriteLine($"startup: {game} --frames 1, {o.Runs} runs after one untimed run");
            var encode = EncodeMs(shot, Path.Combine(dir, "encode.png"));
            Console.WriteLine(string.Create(inv, $"process start to first frame (screenshot written) ms: median {FrameStats.Median(firstFrame):0}, runs {string.Join(" ", firstFrame.Select(v => v.ToString("0", inv)))}"));
            Console.WriteLine(string.Create(inv, $"  of which PNG encoding of that frame ms: {encode:0}; first frame drawn, without it: median {FrameStats.Median(firstFrame) - encode:0}"));
            Console.WriteLine(string.Create(inv, $"process start to exit ms: median {FrameStats.Median(exit):0}, runs {string.Join(" ", exit.Select(v => v.ToString("0", inv)))}"));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>Runs the game for one frame; milliseconds from start to the screenshot's write and to the exit.</summary>
    private static (double firstFrame, double exit) Start(string game, string data, string shot)
    {
        // An assembly runs on the JIT; anything else is a native executable (the published game) that runs itself.
        var assembly = game.EndsWith(".dll", StringComparison.Ordinal);
        var psi = new ProcessStartInfo(assembly ? "dotnet" : game) { RedirectStandardOutput = true, RedirectStandardError = true };
        if (assembly) psi.ArgumentList.Add(game);
        foreach (var a in new[] { "--data-dir", data, "--frames", "1", "--screenshot", shot }) psi.ArgumentList.Add(a);
        var started = DateTime.UtcNow;
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(psi)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(120_000))
        {
            process.Kill();
            throw new TimeoutException("the game did not stop after one frame");
        }
        var exit = clock.Elapsed.TotalMilliseconds;
        if (process.ExitCode != 0) throw new InvalidOperationException($"the game exited with {process.ExitCode}: {stderr.Result}{stdout.Result}");
        if (!File.Exists(shot)) throw new InvalidOperationException("the game wrote no screenshot of its first frame");
        return ((File.GetLastWriteTimeUtc(shot) - started).TotalMilliseconds, exit);
    }

    /// <summary>Milliseconds to encode and write the picture again as the game does (best of three).</summary>
    private static double EncodeMs(string png, string copy)
    {
        RL.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        var image = RL.LoadImage(png);
        try
        {
            var best = double.MaxValue;
            for (var i = 0; i < 3; i++)
            {
                var clock = Stopwatch.StartNew();
                RL.ExportImage(image, copy);
                best = Math.Min(best, clock.Elapsed.TotalMilliseconds);
            }
            return best;
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }
}
