namespace Tarn.Engine;

/// <summary>Scene files in one directory, named after the scene ("Battle" → "Battle.json").</summary>
public sealed class DirectorySceneSource : ISceneSource
{
    private readonly string _directory;
    private readonly string _extension;

    public DirectorySceneSource(string directory, string extension = ".json")
    {
        ArgumentException.ThrowIfNullOrEmpty(directory);
        _directory = Path.GetFullPath(directory);
        _extension = extension ?? "";
    }

    public string? ReadScene(string sceneName)
    {
        if (!IsPlainName(sceneName)) return null;
        var path = Path.Combine(_directory, sceneName + _extension);
        return File.Exists(path) ? File.ReadAllText(path) : null;
    }

    /// <summary>Only plain names: a scene name must not reach outside the folder (or archive folder) it is read from.</summary>
    public static bool IsPlainName(string sceneName) =>
        !string.IsNullOrEmpty(sceneName) && !sceneName.Contains('/') && !sceneName.Contains('\\') && !sceneName.Contains("..")
        && sceneName.IndexOfAny(Path.GetInvalidFileNameChars()) < 0;
}
