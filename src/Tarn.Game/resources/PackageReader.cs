using System.Diagnostics;
using System.IO.Compression;
using Tarn.Engine;

namespace TarnCore;

/// <summary>
/// A read-only package indexed once by entry name: a zip archive, or a folder whose files are indexed under
/// the names they would have inside the archive. Lookups are one map probe; the path-to-name work is memoised.
/// </summary>
public abstract class PackageReader : IDisposable
{
    protected ZipArchive m_zipFile;
    protected readonly Dictionary<string, long> m_nameIndex = new(StringComparer.Ordinal);
    protected readonly Dictionary<string, string> m_pathCache = new(StringComparer.Ordinal);
    protected string m_assetsPath;
    private readonly List<PackageEntry> _entries = new();

    /// <summary>The path prefix that maps to the package's root.</summary>
    public string AssetsPath => m_assetsPath;

    /// <summary>Bytes per block when an entry is copied out.</summary>
    protected abstract int CopyBlockSize { get; }

    /// <summary>The entry name for a "/"-separated path, or null when the path is not in this package.</summary>
    protected abstract string TransformPath(string path);

    /// <summary>Which archive entries the index takes.</summary>
    protected virtual bool KeepsEntry(string name) => true;

    /// <summary>The entry name that a full path or a relative name stands for (memoised per input).</summary>
    public string PathTransform(string pathOrName)
    {
        if (pathOrName == null) return null;
        if (m_pathCache.TryGetValue(pathOrName, out var name)) return name;
        name = TransformPath(pathOrName.Replace('\\', '/'));
        m_pathCache[pathOrName] = name;
        return name;
    }

    public bool Contains(string pathOrName)
    {
        var name = PathTransform(pathOrName);
        return name != null && m_nameIndex.ContainsKey(name);
    }

    public PackageEntry GetEntry(string pathOrName)
    {
        var name = PathTransform(pathOrName);
        return name != null && m_nameIndex.TryGetValue(name, out var index) ? _entries[(int)index] : null;
    }

    /// <summary>A stream of the entry's uncompressed content, or null; the caller closes it.</summary>
    public Stream GetInputStream(string pathOrName) => GetEntry(pathOrName)?.Open();

    /// <summary>The largest entry read or copied out.</summary>
    public const long MaxEntryBytes = ZipEntryLimits.MaxEntryBytes;

    /// <summary>
    /// The whole uncompressed entry, or null when there is none (a directory entry gives an empty array). An entry
    /// whose claimed size is over <see cref="MaxEntryBytes"/> or cannot be true throws <see cref="InvalidDataException"/>.
    /// </summary>
    public byte[] ReadAll(string pathOrName)
    {
        var entry = GetEntry(pathOrName);
        if (entry == null) return null;
        CheckSize(entry);
        var data = new byte[entry.Length];
        using var stream = entry.Open();
        stream.ReadExactly(data);
        return data;
    }

    /// <summary>
    /// Writes one entry to a file inside the persistent data folder (a relative destination is taken relative
    /// to it; any other destination is refused). False for a missing or directory entry or a refused destination;
    /// an entry whose claimed size cannot be believed throws <see cref="InvalidDataException"/>.
    /// </summary>
    public bool CopyFile(string srcName, string dest)
    {
        var entry = GetEntry(srcName);
        if (entry == null || entry.IsDirectory || dest == null) return false;
        var full = WritablePath.Resolve(dest, "CopyFile");
        if (full == null) return false;
        CheckSize(entry);
        Directory.CreateDirectory(Path.GetDirectoryName(full));
        using var source = entry.Open();
        using var target = new FileStream(full, FileMode.Create, FileAccess.Write, FileShare.None, 1);
        source.CopyTo(target, CopyBlockSize);
        return true;
    }

    private static void CheckSize(PackageEntry entry)
    {
        if (entry.SizeProblem(MaxEntryBytes) is { } problem) throw new InvalidDataException(problem);
    }

    public void Dispose()
    {
        m_zipFile?.Dispose();
        m_zipFile = null;
        GC.SuppressFinalize(this);
    }

    /// <summary>Opens and indexes a zip archive; one that cannot be opened leaves the index empty, with a warning.</summary>
    protected void OpenArchive(string archivePath, string logPrefix)
    {
        var clock = Stopwatch.StartNew();
        try
        {
            m_zipFile = ZipFile.OpenRead(archivePath);
            var archiveLength = new FileInfo(archivePath).Length;
            foreach (var entry in m_zipFile.Entries)
            {
                var name = entry.FullName.Replace('\\', '/');
                if (KeepsEntry(name)) Add(new ZipPackageEntry(name, entry, _entries.Count, archiveLength));
            }
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or ArgumentException)
        {
            LogUtil.LogWarning($"{logPrefix} can not open {archivePath} : {e.Message}");
            Dispose();
            m_nameIndex.Clear();
            _entries.Clear();
        }
        LogUtil.Log($"{logPrefix} {clock.Elapsed.TotalSeconds}");
    }

    /// <summary>Indexes every file under <paramref name="dir"/> as <paramref name="namePrefix"/> + its relative path.</summary>
    protected void OpenDirectory(string dir, string namePrefix, string logPrefix)
    {
        var clock = Stopwatch.StartNew();
        if (Directory.Exists(dir))
        {
            var options = new EnumerationOptions { RecurseSubdirectories = true, AttributesToSkip = FileAttributes.None };
            var names = new List<(string Name, string Path)>();
            foreach (var file in Directory.EnumerateFiles(dir, "*", options))
                names.Add((namePrefix + Path.GetRelativePath(dir, file).Replace('\\', '/'), file));
            names.Sort((a, b) => string.CompareOrdinal(a.Name, b.Name));
            foreach (var (name, path) in names) Add(new FilePackageEntry(name, _entries.Count, path));
        }
        else
        {
            LogUtil.LogWarning($"{logPrefix} can not open {dir}");
        }
        LogUtil.Log($"{logPrefix} {clock.Elapsed.TotalSeconds}");
    }

    private void Add(PackageEntry entry)
    {
        // Entry names become file names when the package is extracted: keep only names that stay inside.
        if (!IsSafeEntryName(entry.Name))
        {
            LogUtil.LogWarning($"package entry {entry.Name} skipped: its name leads outside the package");
            return;
        }
        m_nameIndex.TryAdd(entry.Name, entry.Index);
        _entries.Add(entry);
    }

    private static bool IsSafeEntryName(string name)
    {
        if (name.Length == 0 || name[0] == '/' || (name.Length > 1 && name[1] == ':')) return false;
        foreach (var segment in name.Split('/'))
            if (segment == "..") return false;
        return true;
    }
}
