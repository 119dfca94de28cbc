using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;

namespace Tarn.FrameBench;

/// <summary>
/// Save to seen with --watch: a copy of the scene-script example runs headless and paced, with the content builder
/// watching it; a script and then a material are saved again and again, and each save is timed to the line the
/// example's rebuilt scene logs ("the Turntable scene is up"), which comes after the reloaded files are in use.
/// </summary>
internal static class ReloadBench
{
    private const string SceneUp = "the Turntable scene is up";

    public static void Run(BenchOptions o)
    {
        var root = BenchOptions.RepositoryRoot();
        var game = o.GamePath ?? Path.Combine(root, "src", "Tarn.Desktop", "bin", "Release", "net10.0", "Tarn.Desktop.dll");
        var builder = Path.Combine(root, "tools", "Tarn.ContentBuilder", "bin", "Release", "net10.0", "Tarn.ContentBuilder.dll");
        if (!File.Exists(game) || !File.Exists(builder)) throw new FileNotFoundException("Build first (./tarn prepare).", game);
        var dir = Directory.CreateTempSubdirectory("tarn-reload-").FullName;
        var src = Path.Combine(dir, "scene-script");
        var output = Path.Combine(dir, "build");
        CopyExample(Path.Combine(root, "examples", "scene-script"), src);
        Process watch = null, play = null;
        try
        {
            var lines = new BlockingCollection<(string line, long at)>();
            var clock = Stopwatch.StartNew();
            // The first build happens before the game starts, as ./tarn run builds before it runs.
            watch = Start(builder, lines, clock, "--src", src, "--out", output, "--watch");
            WaitFor(lines, "every change is built into", 120_000);
            WaitFor(lines, "changed files into", 120_000);
            play = Start(game, lines, clock, "--headless", "--watch", "--log", "--content", output, "--data-dir", Path.Combine(dir, "data"));
            WaitFor(lines, SceneUp, 120_000);

            var script = Path.Combine(src, "lua", "Main.lua");
            var material = Path.Combine(src, "assets", "Materials", "Block.mat.json");
            var scriptTimes = Saves(o.Runs, lines, clock, script, i => File.ReadAllText(script).Replace(i % 2 == 0 ? "DEGREES_PER_SECOND = 90" : "DEGREES_PER_SECOND = 91", i % 2 == 0 ? "DEGREES_PER_SECOND = 91" : "DEGREES_PER_SECOND = 90"));
            var originalMaterial = File.ReadAllText(material);
            var materialTimes = Saves(o.Runs, lines, clock, material, i => i % 2 == 0 ? originalMaterial.Replace("0.", "0.0") : originalMaterial);
            var inv = CultureInfo.InvariantCulture;
            Console.WriteLine($"reload: {o.Runs} saves each, scene-script example, headless paced at 60 fps, builder --watch");
            Console.WriteLine(string.Create(inv, $"script saved to rebuilt scene ms: median {FrameStats.Median(scriptTimes):0}, runs {string.Join(" ", scriptTimes.Select(v => v.ToString("0", inv)))}"));
            Console.WriteLine(string.Create(inv, $"material saved to rebuilt scene ms: median {FrameStats.Median(materialTimes):0}, runs {string.Join(" ", materialTimes.Select(v => v.ToString("0", inv)))}"));
        }
        finally
        {
            foreach (var p in new[] { play, watch })
            {
                if (p == null) continue;
                if (!p.HasExited) p.Kill(entireProcessTree: true);
                p.Dispose();
            }
            Directory.Delete(dir, true);
        }
    }

    private static List<double> Saves(int runs, BlockingCollection<(string line, long at)> lines, Stopwatch clock, string file, Func<int, string> next)
    {
        var times = new List<double>();
        for (var i = 0; i < runs; i++)
        {
            var text = next(i);
            while (lines.TryTake(out _)) { }
            var saved = clock.ElapsedMilliseconds;
            File.WriteAllText(file, text);
            WaitFor(lines, "content reloaded", 10_000);
            times.Add(WaitFor(lines, SceneUp, 10_000) - saved);
            // Let the frame loop settle before the next save, as a person between two saves would.
            Thread.Sleep(300);
        }
        return times;
    }

    private static Process Start(string dll, BlockingCollection<(string, long)> lines, Stopwatch clock, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        var p = Process.Start(psi)!;
        p.OutputDataReceived += (_, e) => { if (e.Data != null) lines.Add((e.Data, clock.ElapsedMilliseconds)); };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lines.Add((e.Data, clock.ElapsedMilliseconds)); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    /// <summary>The time of the first line holding <paramref name="text"/>.</summary>
    private static long WaitFor(BlockingCollection<(string line, long at)> lines, string text, int timeoutMs)
    {
        var until = Stopwatch.StartNew();
        while (until.ElapsedMilliseconds < timeoutMs)
        {
            if (lines.TryTake(out var item, 100) && item.line.Contains(text, StringComparison.Ordinal)) return item.at;
        }
        throw new TimeoutException($"no line \"{text}\" within {timeoutMs} ms");
    }

    /// <summary>The example, its shared paths still meaning the examples' neighbours.</summary>
    private static void CopyExample(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var rel = Path.GetRelativePath(from, file);
            if (rel.StartsWith("build", StringComparison.Ordinal)) continue;
            var target = Path.Combine(to, rel);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        var shared = Path.Combine(to, "shared.json");
        File.WriteAllText(shared, File.ReadAllText(shared).Replace("\": \"../", $"\": \"{Path.GetDirectoryName(from)}/"));
    }
}
