
namespace TarnCore;

/// <summary>
/// Finds every relative file name in one ordered list of search directories (update directory, expansion
/// archive, installed package) and reads it, whether it lies on disk or inside a package. Resolved names are
/// cached. Main thread only.
/// </summary>
public sealed class FileUtils
{
    private const int CopyBlockSize = 8192;

    private readonly List<string> _searchPathArray = new();
    private readonly Dictionary<string, string> _fullPathCache = new(StringComparer.Ordinal);
    private readonly string _persistentDataDir;
    private readonly string _builtinContentPath;

    internal FileUtils()
    {
        _persistentDataDir = PathUtil.PersistentDataDir;
        _builtinContentPath = PathUtil.BuiltinContentPath;
        _updateDir = ResourceLoad.GetUpdateResPath();
        _updateCheck = new UpdateFileCheck(_updateDir);
    }

    // Files found in the update folder are used only as the applied index lists them.
    private readonly string _updateDir;
    private readonly UpdateFileCheck _updateCheck;

    /// <summary>The running game's resolver.</summary>
    public static FileUtils Instance => GameContext.Current.Get(s_make);

    private static readonly Func<FileUtils> s_make = static () => new FileUtils();

    /// <summary>The search directories, in lookup order.</summary>
    public IReadOnlyList<string> SearchPathArray => _searchPathArray;

    /// <summary>Whether an expansion archive is one of the search paths.</summary>
    public bool IsUseObb { get; set; }

    /// <summary>Inserts a search directory first or last (no duplicate check).</summary>
    public void AddSearchPath(string path, bool front)
    {
        if (front) _searchPathArray.Insert(0, path);
        else _searchPathArray.Add(path);
    }

    /// <summary>
    /// The full path under which <paramref name="path"/> is found: itself when it is absolute or inside the
    /// content path, else the first search directory that holds it; "" when found nowhere (not cached).
    /// </summary>
    public string FullPathForFilename(string path)
    {
        if (path == null) return "";
        var name = path.Replace('\\', '/');
        if (_fullPathCache.TryGetValue(name, out var cached)) return cached;
        // The search directories are checked by prefix, so ".." would reach files beside and above them.
        if (WritablePath.HasParentSegment(name))
        {
            LogUtil.LogWarning($"read refused, the name leaves its folder : {path}");
            return "";
        }
        if (Path.IsPathRooted(name) || PathUtil.IndexOfDir(name, _builtinContentPath) >= 0)
            return IsFileInSearchPath(name) ? Remember(name, name) : "";
        foreach (var dir in _searchPathArray)
        {
            var candidate = Path.Combine(dir, name);
            if (!IsFileInSearchPath(candidate)) continue;
            if (dir == _updateDir && !_updateCheck.Trusts(name, candidate)) continue;
            return Remember(name, candidate);
        }
        return "";
    }

    /// <summary>Whether a full path names an existing file, looking into the packages for paths that point into them.</summary>
    public bool IsFileInSearchPath(string fullPath)
    {
        if (string.IsNullOrWhiteSpace(fullPath)) return false;
        // The archive goes first so that an archive kept inside the data folder is still read as one.
        if (IsInObb(fullPath)) return ObbReader.Instance.Contains(fullPath);
        if (PathUtil.StartsWithDir(fullPath, _persistentDataDir)) return File.Exists(fullPath);
        return ApkReader.Instance.Contains(fullPath);
    }

    public bool IsFileExit(string name) => FullPathForFilename(name).Length != 0;

    public bool IsDirectoryExit(string dirPath) => dirPath != null && Directory.Exists(dirPath);

    /// <summary>The whole content of the file that <paramref name="name"/> resolves to, or null.</summary>
    public byte[] GetDataFromFile(string name)
    {
        var full = FullPathForFilename(name);
        return full.Length == 0 ? null : ReadFullPath(full);
    }

    /// <summary>
    /// The whole content of a file already resolved by <see cref="FullPathForFilename"/>, read from wherever it lies
    /// (the package, the expansion archive or the disk) without resolving it again; null when it cannot be read.
    /// </summary>
    public byte[] ReadFullPath(string full)
    {
        try
        {
            if (PathUtil.StartsWithDir(full, _builtinContentPath)) return ApkReader.Instance.ReadAll(full);
            if (IsInObb(full)) return ObbReader.Instance.ReadAll(full);
            return File.ReadAllBytes(full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            LogUtil.LogWarning($"{full} could not be read: {e.Message}");
            return null;
        }
    }

    /// <summary>Forgets every resolved name, so that names resolve again against replaced files.</summary>
    public void PurgeCachedEntries()
    {
        _fullPathCache.Clear();
        _updateCheck.Forget();
    }

    /// <summary>
    /// Copies one file (from the data folder, or else from the package) into the persistent data folder;
    /// a relative destination is taken relative to it and any destination outside it is refused.
    /// </summary>
    public void Copy(string srcPath, string destPath)
    {
        if (srcPath == null || destPath == null)
        {
            LogUtil.Log("Source path or destination path can not null when copy");
            return;
        }
        if (srcPath == destPath)
        {
            LogUtil.Log($"Source path and destination path can not same when copy : {srcPath}");
            return;
        }
        var dest = WritablePath.Resolve(destPath, "Copy");
        if (dest == null) return;
        try
        {
            using var source = OpenCopySource(srcPath);
            if (source == null) return;
            Directory.CreateDirectory(Path.GetDirectoryName(dest));
            using var target = new FileStream(dest, FileMode.Create, FileAccess.Write, FileShare.None, 1);
            source.CopyTo(target, CopyBlockSize);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            LogUtil.LogWarning($"{srcPath} could not be copied: {e.Message}");
        }
    }

    /// <summary><paramref name="fullPath"/> without its first (length of the content path) characters.</summary>
    public string SubAndroidAssetsPath(string fullPath) =>
        fullPath.Length <= _builtinContentPath.Length ? "" : fullPath.Substring(_builtinContentPath.Length);

    /// <summary>Deletes everything inside a directory, read-only files included, and keeps the directory.</summary>
    public void ClearFolder(string dirPath)
    {
        if (!IsDirectoryExit(dirPath)) return;
        try
        {
            ClearInside(new DirectoryInfo(dirPath));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            LogUtil.LogWarning($"the folder {dirPath} could not be cleared: {e.Message}");
        }
    }

    private static void ClearInside(DirectoryInfo dir)
    {
        foreach (var entry in dir.EnumerateFileSystemInfos())
        {
            // A link is removed as itself: clearing must never reach outside the folder.
            if (entry is DirectoryInfo sub && sub.LinkTarget == null)
            {
                ClearInside(sub);
                sub.Delete();
            }
            else
            {
                if (entry is FileInfo) entry.Attributes = FileAttributes.Normal;
                entry.Delete();
            }
        }
    }

    private Stream OpenCopySource(string srcPath)
    {
        if (!PathUtil.StartsWithDir(srcPath.Replace('\\', '/'), _persistentDataDir))
        {
            var packaged = ApkReader.Instance.GetInputStream(srcPath);
            if (packaged == null) LogUtil.Log($"{srcPath} is not in the package");
            return packaged;
        }
        if (File.Exists(srcPath)) return new FileStream(srcPath, FileMode.Open, FileAccess.Read, FileShare.Read, 1);
        LogUtil.Log($"Source file not exists persistentDataPath : {srcPath}");
        return null;
    }

    private bool IsInObb(string fullPath)
    {
        if (!IsUseObb) return false;
        var obb = ObbReader.Instance.AssetsPath;
        return obb.Length != 0 && PathUtil.IndexOfDir(fullPath, obb) >= 0;
    }

    private string Remember(string name, string fullPath)
    {
        _fullPathCache[name] = fullPath;
        return fullPath;
    }
}
