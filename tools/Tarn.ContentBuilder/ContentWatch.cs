using TarnCore;

namespace Tarn.ContentBuilder;

/// <summary>
/// Builds a content folder again whenever a file under it changes, for a game started with --watch. Each build goes
/// to a staging folder of its own, and only one that succeeds is copied over the output, its stamp last, so the game
/// never sees half a build or a refused one; the message of a refused build goes to the console and into the output's
/// ".content-error", which the game shows while it goes on with the last good build.
/// </summary>
public sealed class ContentWatch : IDisposable
{
    // Saving a file is often several writes: build once they have stopped for this long.
    private static readonly TimeSpan s_quiet = TimeSpan.FromMilliseconds(30);

    private readonly string _src;
    private readonly string _out;
    private readonly string _staging;
    private readonly SigningKey _key;
    private readonly Action<string> _log;
    private readonly BuildCache _cache = new();

    public ContentWatch(string sourceDir, string outputDir, SigningKey key, Action<string> log)
    {
        _src = Path.GetFullPath(sourceDir);
        _out = Path.GetFullPath(outputDir);
        _key = key;
        _log = log;
        var name = Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(_out)))[..16];
        _staging = Path.Combine(Path.GetTempPath(), "tarn-watch-" + name);
    }

    /// <summary>Builds now, then after every change until <paramref name="cancel"/> is set.</summary>
    public void Run(CancellationToken cancel)
    {
        using var changed = new SemaphoreSlim(0);
        using var watcher = new FileSystemWatcher(_src) { IncludeSubdirectories = true, NotifyFilter = NotifyFilters.LastWrite | NotifyFilters.FileName | NotifyFilters.DirectoryName | NotifyFilters.Size };
        void OnEvent(object sender, FileSystemEventArgs e)
        {
            if (!IsOutput(e.FullPath)) changed.Release();
        }
        watcher.Changed += OnEvent;
        watcher.Created += OnEvent;
        watcher.Deleted += OnEvent;
        watcher.Renamed += (s, e) => OnEvent(s, e);
        watcher.EnableRaisingEvents = true;
        _log($"watching {_src}: every change is built into {_out} (Ctrl+C stops)");
        BuildOnce();
        try
        {
            while (true)
            {
                changed.Wait(cancel);
                while (changed.Wait(s_quiet, cancel)) { }
                BuildOnce();
            }
        }
        catch (OperationCanceledException)
        {
        }
    }

    /// <summary>One build through the staging folder; false when it was refused (the output is then left as it was).</summary>
    public bool BuildOnce()
    {
        var started = System.Diagnostics.Stopwatch.StartNew();
        var errorFile = Path.Combine(_out, ContentReloader.ErrorFile);
        try
        {
            if (!new ContentBuild(_src, _staging, _ => { }, _key, _cache).Run()) return true;
            // The refusal goes before the build comes in, so the game never takes the new stamp for the old refusal.
            if (File.Exists(errorFile)) File.Delete(errorFile);
            var copied = Mirror();
            _log($"built {copied} changed files into {_out} in {started.ElapsedMilliseconds} ms");
            return true;
        }
        catch (BuildError e)
        {
            Directory.CreateDirectory(_out);
            File.WriteAllText(errorFile, e.Message);
            _log($"content: {e.Message} (the output keeps the last good build)");
            return false;
        }
        catch (IOException e)
        {
            // A file held or removed while it was copied: the next save builds again.
            _log($"content: {e.Message} (the build was not copied whole; save again)");
            return false;
        }
    }

    /// <summary>Copies what differs from staging to the output and removes what staging no longer has; the stamp goes last.</summary>
    private int Mirror()
    {
        var copied = 0;
        var stamp = Path.Combine(_staging, ContentLayout.StampFile);
        var kept = new HashSet<string>(StringComparer.Ordinal) { ContentLayout.StampFile, ContentReloader.ErrorFile };
        foreach (var file in Directory.EnumerateFiles(_staging, "*", SearchOption.AllDirectories))
        {
            var rel = Path.GetRelativePath(_staging, file);
            kept.Add(rel);
            if (file == stamp) continue;
            var bytes = File.ReadAllBytes(file);
            var target = Path.Combine(_out, rel);
            if (File.Exists(target) && new FileInfo(target).Length == bytes.Length && File.ReadAllBytes(target).AsSpan().SequenceEqual(bytes)) continue;
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            // Written beside and moved into place: the game may be reading the old file right now.
            var next = target + ".next";
            File.WriteAllBytes(next, bytes);
            File.Move(next, target, overwrite: true);
            copied++;
        }
        // Only the folders a build writes are the build's to empty.
        foreach (var dir in Directory.EnumerateDirectories(_staging).Select(d => Path.Combine(_out, Path.GetFileName(d))).Where(Directory.Exists))
            foreach (var file in Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories))
                if (!kept.Contains(Path.GetRelativePath(_out, file))) File.Delete(file);
        File.Copy(stamp, Path.Combine(_out, ContentLayout.StampFile), overwrite: true);
        return copied;
    }

    /// <summary>Removes the staging folder; the output keeps the last good build.</summary>
    public void Dispose()
    {
        if (Directory.Exists(_staging)) Directory.Delete(_staging, recursive: true);
    }

    private bool IsOutput(string path) => path.StartsWith(_out + Path.DirectorySeparatorChar, StringComparison.Ordinal) || path == _out;
}
