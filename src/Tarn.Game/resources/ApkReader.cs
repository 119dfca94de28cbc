
namespace TarnCore;

/// <summary>
/// The content shipped with the application: the package archive's entries under "assets/", or, when the
/// content is a folder, its files under the same entry names, so both forms answer the same paths.
/// </summary>
public sealed class ApkReader : PackageReader
{
    internal ApkReader()
    {
        m_assetsPath = PathUtil.BuiltinContentPath;
        var archive = PathUtil.PackageArchivePath;
        if (archive != null) OpenArchive(archive, "apkreader");
        else OpenDirectory(m_assetsPath, "assets/", "apkreader");
    }

    /// <summary>The reader, opened and indexed at first use.</summary>
    public static ApkReader Instance => GameContext.Current.Get(s_make);

    private static readonly Func<ApkReader> s_make = static () => new ApkReader();

    protected override int CopyBlockSize => 16384;

    protected override bool KeepsEntry(string name) => name.Contains("assets/", StringComparison.Ordinal);

    /// <summary>A path under the content path becomes "assets" + the rest; any other name "assets/" + the name.</summary>
    protected override string TransformPath(string path)
    {
        var at = PathUtil.IndexOfDir(path, m_assetsPath);
        return at < 0 ? "assets/" + path : string.Concat("assets", path.AsSpan(at + m_assetsPath.Length));
    }
}
