namespace TarnCore;

/// <summary>
/// Destinations of file copies: packaged and downloaded names become file paths here, so a name may only
/// ever land inside the persistent data folder.
/// </summary>
internal static class WritablePath
{
    /// <summary>
    /// The full path that <paramref name="dest"/> names inside the persistent data folder (a relative name is
    /// taken relative to it), or null with a log line when it would lie anywhere else or has ".." segments.
    /// </summary>
    public static string Resolve(string dest, string operation)
    {
        var root = PathUtil.PersistentDataDir;
        var normalised = dest.Replace('\\', '/');
        string full = null;
        // A drive letter names another root, wherever this runs.
        if (!HasParentSegment(normalised) && !(normalised.Length >= 2 && normalised[1] == ':'))
        {
            try
            {
                full = PathUtil.TrimSlash(Path.GetFullPath(Path.IsPathRooted(normalised) ? normalised : root + "/" + normalised));
            }
            catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
            {
                full = null;
            }
        }
        if (full != null && full.Length > root.Length && PathUtil.StartsWithDir(full, root)) return full;
        LogUtil.LogWarning($"{operation} refused: {dest} lies outside the data folder");
        return null;
    }

    /// <summary>Whether a '/'-separated name has a ".." segment anywhere.</summary>
    internal static bool HasParentSegment(string path)
    {
        for (var at = path.IndexOf("..", StringComparison.Ordinal); at >= 0; at = path.IndexOf("..", at + 1, StringComparison.Ordinal))
        {
            var end = at + 2;
            if ((at == 0 || path[at - 1] == '/') && (end == path.Length || path[end] == '/')) return true;
        }
        return false;
    }
}
