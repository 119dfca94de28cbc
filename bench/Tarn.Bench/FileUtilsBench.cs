/*
 * Measures path lookup by FileUtils against a real directory tree and zip built under a temporary
 * root. Setup puts the wanted files in the package folder alone, then creates the world,
 * initialises the search paths and resolves each name once. One benchmark repeats those lookups;
 * the other purges the cache before each one.
 */
using System.IO.Compression;
using BenchmarkDotNet.Attributes;
using Tarn.Engine;
using TarnCore;

namespace Tarn.Bench;

/// <summary>
/// Name resolution over the three search paths (update directory, expansion archive, package folder):
/// names already resolved, and names resolved afresh that are only found in the last path.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 10)]
public class FileUtilsBench
{
    private const int Names = 1000;

    private string _root;
    private EngineWorld _world;
    private string[] _names;
    private FileUtils _files;

    [GlobalSetup]
    public void Setup()
    {
        _root = Path.Combine(Path.GetTempPath(), "tarn-bench-files-" + Guid.NewGuid().ToString("N"));
        var content = Path.Combine(_root, "StreamingAssets");
        _names = new string[Names];
        for (var i = 0; i < Names; i++)
        {
            _names[i] = $"res/battle/item_{i}.ab";
            var path = Path.Combine(content, "pkg", _names[i]);
            Directory.CreateDirectory(Path.GetDirectoryName(path));
            File.WriteAllText(path, "x");
        }
        var obb = Path.Combine(_root, "main.obb");
        // The archive holds only res/ui names, so no res/battle lookup can match in it. Disposing
        // the zip writes its directory, which must happen before the world is created.
        using (var zip = ZipFile.Open(obb, ZipArchiveMode.Create))
            for (var i = 0; i < Names; i++) zip.CreateEntry($"res/ui/panel_{i}.ab");

        // The device service reports the expansion archive; the desktop stand-in takes it from its settings.
        NativeEnvironment.Set("QELCORE_DEVICE_OBB_PATH", obb);
        _world = new GameComposition { Engine = new EngineOptions { PersistentDataPath = Path.Combine(_root, "data"), StreamingAssetsPath = content } }.CreateWorld();
        _world.Log.Enabled = false;
        ResourceLoad.InitSearchPaths();
        _files = FileUtils.Instance;
        // Proves that each name resolves, since an empty path means not found, and leaves the
        // results cached for Cached.
        foreach (var name in _names)
            if (_files.FullPathForFilename(name).Length == 0) throw new InvalidOperationException("not found: " + name);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _world.Dispose();
        Directory.Delete(_root, recursive: true);
    }

    [Benchmark(OperationsPerInvoke = Names)]
    public int Cached()
    {
        // Summing and returning the lengths keeps the lookups from being optimised away.
        var length = 0;
        foreach (var name in _names) length += _files.FullPathForFilename(name).Length;
        return length;
    }

    [Benchmark(OperationsPerInvoke = Names)]
    public int UncachedThreeSearchPaths()
    {
        var length = 0;
        foreach (var name in _names)
        {
            // Purging inside the loop stops earlier lookups from helping later ones; the purge's
            // own cost is therefore part of the figure.
            _files.PurgeCachedEntries();
            length += _files.FullPathForFilename(name).Length;
        }
        return length;
    }
}
