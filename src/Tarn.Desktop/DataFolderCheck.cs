namespace Tarn.Desktop;

/// <summary>
/// Whether a folder can be the game's persistent data folder: not a system root (the game writes its own folders
/// straight into it) and writable, so a mistyped --data-dir fails at once with one line instead of scattering files
/// over the system or failing later on the loading view.
/// </summary>
public static class DataFolderCheck
{
    // Folders of the system itself; the data folder may be neither one of them nor inside the kernel's views.
    private static readonly string[] s_systemFolders =
        ["/", "/bin", "/boot", "/dev", "/etc", "/lib", "/lib32", "/lib64", "/opt", "/proc", "/root", "/run", "/sbin", "/srv", "/sys", "/usr", "/var", "/home", "/tmp", "/mnt", "/media"];

    private static readonly string[] s_systemTrees = ["/proc", "/sys", "/dev"];

    /// <summary>Null when <paramref name="folder"/> (a full path) can hold the game's data, else why not.</summary>
    public static string Problem(string folder)
    {
        var path = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));
        if (path.Length == 0) path = "/";
        if (Array.IndexOf(s_systemFolders, path) >= 0 || s_systemTrees.Any(t => path.StartsWith(t + "/", StringComparison.Ordinal)))
            return $"--data-dir {path} is a system folder; name a folder of its own for the game's data";
        try
        {
            Directory.CreateDirectory(path);
            var probe = Path.Combine(path, ".tarn-write-check-" + Guid.NewGuid().ToString("N"));
            File.WriteAllBytes(probe, []);
            File.Delete(probe);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"--data-dir {folder} is not writable: {e.Message}";
        }
    }
}
