using Tarn.Engine;

namespace TarnCore;

/// <summary>
/// The two roots every resource path starts from: the writable data root and the content shipped with the
/// application.
/// </summary>
/// <remarks>
/// The desktop ships its content as the engine's streaming-assets folder. When that path names a file, or
/// when no such folder exists but a file of the same name plus ".zip" does, the content is a package archive
/// (entries under "assets/", the folder's layout inside) and the content path takes the archive form
/// "jar:file://" + archive + "!/assets/", which <see cref="ApkReader"/> serves. Otherwise the folder itself
/// is the content and <see cref="ApkReader"/> indexes it under the same entry names.
/// </remarks>
public static class PathUtil
{
    private const string ArchiveScheme = "jar:file://";
    private const string ArchiveAssetsRoot = "!/assets";

    /// <summary>The writable root: the per-user data folder + the game code + "/", created when missing.</summary>
    public static string DataPath
    {
        get
        {
            var path = PersistentDataDir + "/" + GameConst.GameName + "/";
            Directory.CreateDirectory(path);
            return path;
        }
    }

    /// <summary>The content shipped with the application, ending in "/".</summary>
    public static string AppContentPath => BuiltinContentPath + "/";

    /// <summary>The content path without its trailing "/": a folder, or the archive form inside the package file.</summary>
    public static string BuiltinContentPath
    {
        get
        {
            var archive = PackageArchivePath;
            return archive == null ? TrimSlash(Application.StreamingAssetsPath) : ArchiveScheme + archive + ArchiveAssetsRoot;
        }
    }

    /// <summary>The package archive the content is served from, or null when the content is a folder.</summary>
    public static string PackageArchivePath
    {
        get
        {
            var content = TrimSlash(Application.StreamingAssetsPath);
            if (File.Exists(content)) return content;
            if (!Directory.Exists(content) && File.Exists(content + ".zip")) return content + ".zip";
            return null;
        }
    }

    /// <summary>The engine's persistent data folder, with "/" separators and no trailing "/".</summary>
    internal static string PersistentDataDir => TrimSlash(Application.PersistentDataPath);

    /// <summary>Whether <paramref name="path"/> is <paramref name="dir"/> or lies inside it (whole segments only).</summary>
    internal static bool StartsWithDir(string path, string dir) =>
        path.StartsWith(dir, StringComparison.Ordinal) && (path.Length == dir.Length || path[dir.Length] == '/');

    /// <summary>
    /// Where <paramref name="dir"/> occurs in <paramref name="path"/> as whole segments, or -1:
    /// "/a/pkg" is in "/a/pkg/x" but not in "/a/pkg2/x".
    /// </summary>
    internal static int IndexOfDir(string path, string dir)
    {
        for (var at = path.IndexOf(dir, StringComparison.Ordinal); at >= 0; at = path.IndexOf(dir, at + 1, StringComparison.Ordinal))
        {
            var end = at + dir.Length;
            if (end == path.Length || path[end] == '/') return at;
        }
        return -1;
    }

    internal static string TrimSlash(string path) => path.Replace('\\', '/').TrimEnd('/');
}
