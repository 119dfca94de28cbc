using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;

namespace Tarn.FrameBench;

/// <summary>
/// Save to seen with --watch: a copy of the scene-script example (its ground given a texture) runs headless and paced,
/// with the content builder watching it; a script, a material and the texture are saved again and again, and each save
/// is timed to the line the example's rebuilt scene logs ("the Turntable scene is up"), which comes after the reloaded
/// files are in use.
/// </summary>
internal static class ReloadBench
{
    private const string SceneUp = "the Turntable scene is up";
    private const string TexturePath = "assets/Textures/Stripes.png";

    /// <summary>A 64 × 64 picture of stripes, their light rows at <paramref name="level"/>.</summary>
    private static byte[] Stripes(int level)
    {
        var rgba = new byte[64 * 64 * 4];
        for (var i = 0; i < 64 * 64; i++)
        {
            var v = (byte)((i / 64 / 8) % 2 == 0 ? level : 0xff);
            rgba[i * 4] = rgba[i * 4 + 1] = rgba[i * 4 + 2] = v;
            rgba[i * 4 + 3] = 0xff;
        }
        return Tarn.ContentBuilder.PngWriter.Encode(64, 64, rgba);
    }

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
            // The copy's ground gets a texture of its own, so that saving a picture can be timed too.
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(src, TexturePath))!);
            File.WriteAllBytes(Path.Combine(src, TexturePath), Stripes(0xd0));
            File.WriteAllText(Path.Combine(src, "assets", "Materials", "Grass.mat.json"),
                """{ "color": [0.42, 0.62, 0.36, 1], "texture": "assets/runresource/assetbundle/textures/stripes.png" }""");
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
            var textureTimes = Saves(o.Runs, lines, clock, Path.Combine(src, TexturePath), i => Stripes(i % 2 == 0 ? 0x30 : 0xd0));
            var inv = CultureInfo.InvariantCulture;
            Console.WriteLine($"reload: {o.Runs} saves each, scene-script example, headless paced at 60 fps, builder --watch");
            Report("script", scriptTimes);
            Report("material", materialTimes);
            Report("texture", textureTimes);

            void Report(string what, List<double> times) =>
                Console.WriteLine(string.Create(inv, $"{what} saved to rebuilt scene ms: median {FrameStats.Median(times):0}, runs {string.Join(" ", times.Select(v => v.ToString("0", inv)))}"));
        }
        finally
        {
            foreach (var p in new[] { play, watch })
            {
                if (p == null) continue;
                // Stopped as ./tarn run stops them: the builder then takes its staging folder with it.
                if (!p.HasExited)
                {
                    using (var term = Process.Start("kill", ["-TERM", p.Id.ToString(CultureInfo.InvariantCulture)])) term.WaitForExit();
                    if (!p.WaitForExit(10_000)) p.Kill(entireProcessTree: true);
                }
                p.Dispose();
            }
            Directory.Delete(dir, true);
        }
    }

    private static List<double> Saves(int runs, BlockingCollection<(string line, long at)> lines, Stopwatch clock, string file, Func<int, string> next) =>
        Saves(runs, lines, clock, file, i => System.Text.Encoding.UTF8.GetBytes(next(i)));

    private static List<double> Saves(int runs, BlockingCollection<(string line, long at)> lines, Stopwatch clock, string file, Func<int, byte[]> next)
    {
        var times = new List<double>();
        for (var i = 0; i < runs; i++)
        {
            var bytes = next(i);
            while (lines.TryTake(out _)) { }
            var saved = clock.ElapsedMilliseconds;
            File.WriteAllBytes(file, bytes);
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
