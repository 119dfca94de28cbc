namespace Tarn.Game.Tests.update;

/// <summary>Folders of the repository's own content/ tree, for tests that build the shipped content.</summary>
public static class RepositoryContent
{
    /// <summary>The repository's content folder, found above the test binaries.</summary>
    public static string Root
    {
        get
        {
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            while (!File.Exists(Path.Combine(dir.FullName, "content", "scenes", "SceneList.json"))) dir = dir.Parent!;
            return Path.Combine(dir.FullName, "content");
        }
    }

    /// <summary>Copies content/<paramref name="relativeDir"/> (or all of content/ for "") below <paramref name="source"/>.</summary>
    public static void CopyInto(string relativeDir, string source)
    {
        var from = Path.Combine(Root, relativeDir);
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(source, relativeDir, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, overwrite: true);
        }
    }
}
