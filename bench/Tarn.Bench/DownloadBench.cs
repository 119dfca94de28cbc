using System.Diagnostics;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Tarn.Engine;
using TarnCore;

namespace Tarn.Bench;

/// <summary>
/// The download of 200 files of 64 KiB from a loopback server: through the update workers (fetch, size and
/// hash check, safe save, index record per file) against curl fetching the same files, three at a time.
/// The check that lists the files runs before each measured download.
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

    private string UpdateDir => ResourceLoad.GetUpdateResPath();

    private string CurlOut => Path.Combine(_root, "curl");

    [GlobalSetup]
    public void Setup()
    {
        _root = Directory.CreateTempSubdirectory("tarn-download-bench-").FullName;
        // The download's analytics event goes to the services library; keep its files with the rest.
        NativeEnvironment.Set("QELCORE_DATA_DIR", Path.Combine(_root, "qelcore"));
        var files = new Dictionary<string, byte[]>();
        var entries = new JsonArray();
        var curl = new StringBuilder();
        for (var i = 0; i < Files; i++)
        {
            var name = $"Lua/f{i:D3}.lua";
            var bytes = RandomNumberGenerator.GetBytes(FileSize);
            files[name] = bytes;
            entries.Add(new JsonObject { ["bundleName"] = name, ["hash"] = Convert.ToHexStringLower(SHA256.HashData(bytes)), ["fileSize"] = FileSize });
        }
        files["assetinfo.json"] = Encoding.UTF8.GetBytes(new JsonObject { ["allLuaAsset"] = entries }.ToJsonString());
        files["appinfo.json"] = Encoding.UTF8.GetBytes("""{"appVersion":"1.0","assetTotalHash":"next"}""");
        _server = new LoopbackFileServer(files);
        foreach (var name in files.Keys.Where(n => n.StartsWith("Lua/", StringComparison.Ordinal)))
            curl.Append($"url = \"{_server.BaseUrl}{name}\"\noutput = \"{Path.Combine(CurlOut, name)}\"\n");
        _curlConfig = Path.Combine(_root, "curl.cfg");
        File.WriteAllText(_curlConfig, curl.ToString());

        var content = Path.Combine(_root, "StreamingAssets");
        Directory.CreateDirectory(Path.Combine(content, "pkg"));
        File.WriteAllText(Path.Combine(content, "pkg", PathConst.APP_INFO_FILE_NAME), """{"appVersion":"1.0","assetTotalHash":"shipped"}""");
        _world = new EngineWorld(new EngineOptions { PersistentDataPath = Path.Combine(_root, "data"), StreamingAssetsPath = content });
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

    private static void DeleteDir(string dir)
    {
        if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
    }
}
