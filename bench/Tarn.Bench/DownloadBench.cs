using System.Diagnostics;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Tarn.ContentBuilder;
using Tarn.Engine;
using TarnCore;

namespace Tarn.Bench;

/// <summary>
/// The download of 200 files of 64 KiB from a loopback server: through the update workers (fetch, size and
/// hash check, safe save, index record per file) against curl fetching the same files, three at a time.
/// The check that lists the files runs before each measured download. The flush floor writes the same files
/// with no network at all, as many at a time as the workers flush (two workers of eight saver threads).
/// </summary>
[SimpleJob(RunStrategy.Monitoring, warmupCount: 2, iterationCount: 10)]
public class DownloadBench
{
    private const int Files = 200;
    private const int FileSize = 65536;

    private string _root;
    private EngineWorld _world;
    private LoopbackFileServer _server;
    private ResDownloader _down;
    private string _curlConfig;
    private readonly byte[][] _files = new byte[Files][];

    private static string UpdateDir => ResourceLoad.GetUpdateResPath();

    private const int FlushesInFlight = 16;

    private string CurlOut => Path.Combine(_root, "curl");

    // Inside the data folder: the game's safe writer refuses any other place.
    private string FloorOut => Path.Combine(_world.App.PersistentDataPath, "floor");

    [GlobalSetup]
    public void Setup()
    {
        _root = Directory.CreateTempSubdirectory("tarn-download-bench-").FullName;
        // The download's analytics event goes to the services library; keep its files with the rest.
        var files = new Dictionary<string, byte[]>();
        var entries = new JsonArray();
        var curl = new StringBuilder();
        for (var i = 0; i < Files; i++)
        {
            var name = $"Lua/f{i:D3}.lua";
            var bytes = RandomNumberGenerator.GetBytes(FileSize);
            files[name] = bytes;
            _files[i] = bytes;
            entries.Add(new JsonObject { ["bundleName"] = name, ["hash"] = Convert.ToHexStringLower(SHA256.HashData(bytes)), ["fileSize"] = FileSize });
        }
        using var key = SigningKey.LoadOrCreate(Path.Combine(_root, "keys", SigningKey.DefaultFileName));
        Publish(files, key, new JsonObject { ["allLuaAsset"] = entries }.ToJsonString());
        _server = new LoopbackFileServer(files);
        foreach (var name in files.Keys.Where(n => n.StartsWith("Lua/", StringComparison.Ordinal)))
            curl.Append($"url = \"{_server.BaseUrl}{name}\"\noutput = \"{Path.Combine(CurlOut, name)}\"\n");
        _curlConfig = Path.Combine(_root, "curl.cfg");
        File.WriteAllText(_curlConfig, curl.ToString());

        var content = Path.Combine(_root, "StreamingAssets");
        Directory.CreateDirectory(Path.Combine(content, "pkg"));
        File.WriteAllText(Path.Combine(content, "pkg", PathConst.APP_INFO_FILE_NAME), """{"appVersion":"1.0","assetTotalHash":"shipped"}""");
        File.WriteAllText(Path.Combine(content, "pkg", UpdateSignature.KeyFileName), key.PublicKeyPem);
        _world = new GameComposition { Engine = new EngineOptions { PersistentDataPath = Path.Combine(_root, "data"), StreamingAssetsPath = content } }.CreateWorld();
        _world.Log.Enabled = false;
        ResourceLoad.InitResourceLoad();
        _ = InstanceManager.Loom;
        new UpdateConfig().Override(true, _server.BaseUrl).Apply(InstanceManager.Url);
        _down = new ResDownloader();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _down.Dispose();
        GameConst.UpdateMode = false;
        _world.Dispose();
        _server.Dispose();
        Directory.Delete(_root, recursive: true);
    }

    [IterationSetup]
    public void ListFiles()
    {
        DeleteDir(Path.Combine(UpdateDir, "Lua"));
        File.Delete(Path.Combine(UpdateDir, PathConst.ASSET_INFO_FILE_NAME));
        DeleteDir(CurlOut);
        DeleteDir(FloorOut);
        Directory.CreateDirectory(FloorOut);
        ResourceLoad.UnloadAllResource();
        var checkedMode = (ResDownloader.UpdateMode)(-1);
        string error = null;
        _down.SetCheckHandler((mode, text) => (checkedMode, error) = (mode, text));
        _down.Clear();
        _down.CheckUpdateMode();
        // Frames on the real clock, so the request watchdog sees the time the server really takes.
        var clock = Stopwatch.StartNew();
        var last = 0.0;
        while (checkedMode != ResDownloader.UpdateMode.UpdateRes)
        {
            if ((int)checkedMode >= 0) throw new InvalidOperationException($"the check answered {checkedMode} {error}");
            Thread.Sleep(1);
            var now = clock.Elapsed.TotalSeconds;
            _world.Step(now - last);
            last = now;
        }
        if (_down.GetTotalUpdateSize() != (long)Files * FileSize) throw new InvalidOperationException("the check did not list every file");
    }

    [Benchmark(Baseline = true)]
    public void CurlParallel3()
    {
        using var curl = Process.Start(new ProcessStartInfo("curl", ["--silent", "--fail", "--create-dirs", "--parallel", "--parallel-max", "3", "--config", _curlConfig]))!;
        curl.WaitForExit();
        if (curl.ExitCode != 0) throw new InvalidOperationException("curl failed with " + curl.ExitCode);
    }

    [Benchmark]
    public void UpdateWorkers()
    {
        _down.StartUpdateRes();
        while (!_down.IsDownloadComplete()) Thread.Sleep(1);
        if (_down.IsDownloadError()) throw new InvalidOperationException(string.Join("\n", _down.GetDownloadError().Concat(_down.GetSaveError())));
    }

    [Benchmark]
    public void FlushFloor()
    {
        var bytes = _files;
        Parallel.For(0, Files, new ParallelOptions { MaxDegreeOfParallelism = FlushesInFlight },
            i => SafeFileWriter.Write(Path.Combine(FloorOut, $"f{i:D3}.lua"), bytes[i]));
    }

    /// <summary>The two records as a publish leaves them: numbered, bound to each other and signed.</summary>
    private void Publish(Dictionary<string, byte[]> files, SigningKey key, string index)
    {
        var publish = Directory.CreateDirectory(Path.Combine(_root, "publish")).FullName;
        File.WriteAllText(Path.Combine(publish, PathConst.ASSET_INFO_FILE_NAME), index);
        File.WriteAllText(Path.Combine(publish, PathConst.APP_INFO_FILE_NAME), """{"appVersion":"1.0","assetTotalHash":"next"}""");
        PublishSigner.Seal(publish, key, 0);
        foreach (var record in new[] { PathConst.ASSET_INFO_FILE_NAME, PathConst.APP_INFO_FILE_NAME })
        {
            files[record] = File.ReadAllBytes(Path.Combine(publish, record));
            files[UpdateSignature.SignatureName(record)] = File.ReadAllBytes(Path.Combine(publish, UpdateSignature.SignatureName(record)));
        }
    }

    private static void DeleteDir(string dir)
    {
        if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
    }
}
