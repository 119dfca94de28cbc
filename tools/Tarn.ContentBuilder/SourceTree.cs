using System.Text.Json;

namespace Tarn.ContentBuilder;

/// <summary>
/// The files of a content folder as the build steps see them: the folder's own files, plus the paths its
/// "shared.json" takes from other folders (another content folder's fonts, say) instead of holding copies.
/// shared.json is an object of path inside this folder → file or folder it stands for, relative to this folder.
/// A shared path may not also exist here, nor lie inside another shared path; a UI package is shared whole.
/// The output folder, when it lies inside the content folder, is not part of the tree.
/// </summary>
public sealed class SourceTree
{
    public const string SharedFile = "shared.json";

    private readonly string _root;
    private readonly string _excluded;
    private readonly List<(string key, string target)> _shared = new();

    public SourceTree(string root, string excludedDir = null)
    {
        _root = Path.GetFullPath(root);
        _excluded = excludedDir == null ? null : Path.GetFullPath(excludedDir).TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar;
        var file = Path.Combine(_root, SharedFile);
        if (File.Exists(file)) ReadShared(file);
    }

    public string Root => _root;

    /// <summary>The file at a path inside the tree (own or shared), or null.</summary>
    public string FindFile(string relativePath)
    {
        var path = Resolve(relativePath);
        return path != null && File.Exists(path) ? path : null;
    }

    /// <summary>Whether the tree has a folder at that path, own or shared, or a shared path below it.</summary>
    public bool HasFolder(string relativeDir)
    {
        var path = Resolve(relativeDir);
        if (path != null && Directory.Exists(path)) return true;
        var prefix = relativeDir + "/";
        return _shared.Exists(s => s.key.StartsWith(prefix, StringComparison.Ordinal));
    }

    /// <summary>The files under a folder of the tree, with their paths relative to that folder, in ordinal order.</summary>
    public List<(string relative, string file)> Files(string relativeDir, bool recursive)
    {
        var files = new List<(string relative, string file)>();
        var option = recursive ? SearchOption.AllDirectories : SearchOption.TopDirectoryOnly;
        var dir = Resolve(relativeDir);
        if (dir != null && Directory.Exists(dir))
            foreach (var file in Directory.EnumerateFiles(dir, "*", option))
                if (!IsExcluded(file)) files.Add((Path.GetRelativePath(dir, file).Replace('\\', '/'), file));
        var prefix = relativeDir.Length == 0 ? "" : relativeDir + "/";
        foreach (var (key, target) in _shared)
        {
            if (!key.StartsWith(prefix, StringComparison.Ordinal)) continue;
            var rest = key[prefix.Length..];
            if (!recursive && rest.Contains('/')) continue;
            if (File.Exists(target)) files.Add((rest, target));
            else if (recursive)
                foreach (var file in Directory.EnumerateFiles(target, "*", SearchOption.AllDirectories))
                    files.Add((rest + "/" + Path.GetRelativePath(target, file).Replace('\\', '/'), file));
        }
        files.Sort((a, b) => string.CompareOrdinal(a.relative, b.relative));
        return files;
    }

    /// <summary>The folders right under a folder of the tree (own and shared): name and where they are.</summary>
    public List<(string name, string dir)> Folders(string relativeDir)
    {
        var folders = new List<(string name, string dir)>();
        var dir = Resolve(relativeDir);
        if (dir != null && Directory.Exists(dir))
            foreach (var sub in Directory.EnumerateDirectories(dir))
                if (!IsExcluded(sub + Path.DirectorySeparatorChar)) folders.Add((Path.GetFileName(sub), sub));
        var prefix = relativeDir + "/";
        foreach (var (key, target) in _shared)
            if (key.StartsWith(prefix, StringComparison.Ordinal) && !key[prefix.Length..].Contains('/') && Directory.Exists(target))
                folders.Add((key[prefix.Length..], target));
        folders.Sort((a, b) => string.CompareOrdinal(a.name, b.name));
        return folders;
    }

    /// <summary>Where a path of the tree is on disk: inside a shared path, or in the folder itself. It may not exist.</summary>
    private string Resolve(string relativePath)
    {
        foreach (var (key, target) in _shared)
        {
            if (relativePath == key) return target;
            if (relativePath.StartsWith(key + "/", StringComparison.Ordinal)) return Path.Combine(target, relativePath[(key.Length + 1)..]);
        }
        return relativePath.Length == 0 ? _root : Path.Combine(_root, relativePath);
    }

    private bool IsExcluded(string path) => _excluded != null && path.StartsWith(_excluded, StringComparison.Ordinal);

    private void ReadShared(string file)
    {
        Dictionary<string, string> entries;
        try
        {
            entries = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllBytes(file), SourceJson.Lenient);
        }
        catch (JsonException e)
        {
            throw new BuildError(file, "must be an object of path in this folder → file or folder it takes, relative to this folder: " + e.Message);
        }
        foreach (var (rawKey, value) in entries ?? new Dictionary<string, string>())
        {
            var key = rawKey.Replace('\\', '/').Trim('/');
            if (key.Length == 0 || key == SharedFile || key.Split('/').Any(part => part is "" or "." or ".."))
                throw new BuildError(file, $"'{rawKey}' is not a path inside the content folder");
            if (string.IsNullOrWhiteSpace(value)) throw new BuildError(file, $"'{rawKey}' names nothing to take");
            var target = Path.GetFullPath(Path.Combine(_root, value)).TrimEnd(Path.DirectorySeparatorChar);
            if (!File.Exists(target) && !Directory.Exists(target)) throw new BuildError(file, $"'{rawKey}' takes {target}, which does not exist");
            var own = Path.Combine(_root, key);
            if (File.Exists(own) || Directory.Exists(own)) throw new BuildError(file, $"'{rawKey}' is shared and also in the folder itself: keep one");
            if (key.StartsWith(ContentLayout.UiDir + "/", StringComparison.Ordinal) && (key.Count(c => c == '/') != 1 || !Directory.Exists(target)))
                throw new BuildError(file, $"'{rawKey}': a UI package is shared whole, as ui/<package> → its folder");
            foreach (var (other, _) in _shared)
                if (key.StartsWith(other + "/", StringComparison.Ordinal) || other.StartsWith(key + "/", StringComparison.Ordinal))
                    throw new BuildError(file, $"'{rawKey}' and '{other}' overlap");
            _shared.Add((key, target));
        }
    }
}
