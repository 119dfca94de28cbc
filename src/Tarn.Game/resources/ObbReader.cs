
namespace TarnCore;

/// <summary>The expansion archive: every entry, addressed by paths that run through the archive's own path.</summary>
public sealed class ObbReader : PackageReader
{
    private readonly string m_obbPath;

    internal ObbReader()
    {
        m_obbPath = ResourceLoad.GetObbResPath() ?? "";
        m_assetsPath = m_obbPath.Replace('\\', '/');
        OpenArchive(m_obbPath, "obbreader");
    }

    /// <summary>The reader, opened and indexed at first use; only used once an archive path was reported.</summary>
    public static ObbReader Instance => GameContext.Current.Get(s_make);

    private static readonly Func<ObbReader> s_make = static () => new ObbReader();

    public string ObbPath => m_obbPath;

    protected override int CopyBlockSize => 81920;

    /// <summary>The text after the archive path and its "/"; a path that does not run through the archive has no name.</summary>
    protected override string TransformPath(string path)
    {
        if (m_assetsPath.Length == 0) return null;
        var at = PathUtil.IndexOfDir(path, m_assetsPath);
        var start = at + m_assetsPath.Length + 1;
        return at < 0 || start > path.Length ? null : path.Substring(start);
    }
}
