using System.IO.Compression;
using System.Text;
using Tarn.Engine;

namespace TarnCore;

/// <summary>
/// The build's scene files inside the content archive ("assets/Scenes/…"), for content shipped as one zip file.
/// Scene loads are rare, so each read opens the archive for itself.
/// </summary>
public sealed class ArchiveSceneSource : ISceneSource
{
    private readonly string _archivePath;
    private readonly string _prefix;

    public ArchiveSceneSource(string archivePath, string folder)
    {
        _archivePath = archivePath;
        _prefix = "assets/" + folder + "/";
    }

    /// <summary>The text of the entry under the scene folder, or null when it is not there. Throws on an unreadable archive.</summary>
    public string ReadFile(string fileName)
    {
        using var zip = ZipFile.OpenRead(_archivePath);
        var entry = zip.GetEntry(_prefix + fileName);
        if (entry == null) return null;
        using var reader = new StreamReader(entry.Open(), Encoding.UTF8);
        return reader.ReadToEnd();
    }

    public string ReadScene(string sceneName)
    {
        return DirectorySceneSource.IsPlainName(sceneName) ? ReadFile(sceneName + ".json") : null;
    }
}
