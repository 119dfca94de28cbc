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
    private string _root;
    private string _desktop;

    private string Content => Path.Combine(_root, "StreamingAssets");

    private string FirstRunData => Path.Combine(_root, "first");

    private string LaterRunData => Path.Combine(_root, "later");

    [GlobalSetup]
    public void Setup()
    {
        var repo = LaunchToMarker.RepositoryRoot();
        _desktop = Path.Combine(repo, "src", "Tarn.Desktop", "bin", "Release", "net10.0", "Tarn.Desktop.dll");
        if (!File.Exists(_desktop)) throw new InvalidOperationException($"{_desktop} is missing: run ./tarn prepare first.");
        _root = Directory.CreateTempSubdirectory("tarn-startup-bench-").FullName;
        new ContentBuild(Path.Combine(repo, "content"), Content).Run(force: true);
        LaunchToMarker.Stop(LaunchToMarker.Start(_desktop, Content, LaterRunData));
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
    public void FirstRun() => _running = LaunchToMarker.Start(_desktop, Content, FirstRunData);

    [Benchmark]
    public void LaterRun() => _running = LaunchToMarker.Start(_desktop, Content, LaterRunData);

    // Ending the game is not its start-up: it is stopped after the measured part.
    [IterationCleanup]
    public void StopGame()
    {
        LaunchToMarker.Stop(_running);
        _running = null;
    }

    private Process _running;
}
