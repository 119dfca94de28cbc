using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Tarn.ContentBuilder;

namespace Tarn.Bench;

/// <summary>
/// The whole start-up of the game executable, headless and unpaced, on the shipped content built by the
/// content builder: from process start to the line "LaunchOk", which the shipped Main.lua logs first thing
/// when the start-up flow calls it (after extraction, the check and every launch step); the game is ended after
/// the measured part. The first run starts on an empty data folder (and extracts); a later run on the folder a
/// previous run left.
/// Needs the Release build of Tarn.Desktop (./tarn prepare).
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 5)]
[MedianColumn]
public class StartupBench
{
    private const string Marker = "LaunchOk";

    private string _root;
    private string _desktop;

    private string Content => Path.Combine(_root, "StreamingAssets");

    private string FirstRunData => Path.Combine(_root, "first");

    private string LaterRunData => Path.Combine(_root, "later");

    [GlobalSetup]
    public void Setup()
    {
        var repo = RepositoryRoot();
        _desktop = Path.Combine(repo, "src", "Tarn.Desktop", "bin", "Release", "net10.0", "Tarn.Desktop.dll");
        if (!File.Exists(_desktop)) throw new InvalidOperationException($"{_desktop} is missing: run ./tarn prepare first.");
        _root = Directory.CreateTempSubdirectory("tarn-startup-bench-").FullName;
        new ContentBuild(Path.Combine(repo, "content"), Content).Run(force: true);
        Stop(RunToMarker(LaterRunData));
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_root, recursive: true);

    [IterationSetup(Target = nameof(FirstRun))]
    public void EmptyDataFolder()
    {
        if (Directory.Exists(FirstRunData)) Directory.Delete(FirstRunData, recursive: true);
    }

    // A set-up makes every iteration one start, so each game is stopped before the next one starts.
    [IterationSetup(Target = nameof(LaterRun))]
    public void KeepDataFolder()
    {
    }

    [Benchmark]
    public void FirstRun() => _running = RunToMarker(FirstRunData);

    [Benchmark]
    public void LaterRun() => _running = RunToMarker(LaterRunData);

    // Ending the game is not its start-up: it is stopped after the measured part.
    [IterationCleanup]
    public void StopGame()
    {
        Stop(_running);
        _running = null;
    }

    private Process _running;

    /// <summary>Starts the game and returns, still running, once it logged the marker.</summary>
    private Process RunToMarker(string dataDir)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in new[] { _desktop, "--headless", "--fast", "--content", Content, "--data-dir", dataDir, "--log" }) psi.ArgumentList.Add(arg);
        var game = Process.Start(psi)!;
        game.ErrorDataReceived += (_, _) => { };
        game.BeginErrorReadLine();
        string line;
        while ((line = game.StandardOutput.ReadLine()) != null)
            if (line == Marker) return game;
        var exit = WaitForExit(game);
        game.Dispose();
        throw new InvalidOperationException($"the game ended (exit {exit}) without logging {Marker}");
    }

    private static void Stop(Process game)
    {
        if (game == null) return;
        if (!game.HasExited) game.Kill();
        game.WaitForExit();
        game.Dispose();
    }

    private static int WaitForExit(Process game)
    {
        game.WaitForExit();
        return game.ExitCode;
    }

    private static string RepositoryRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Tarn.sln"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("run the benchmarks from inside the repository");
    }
}
