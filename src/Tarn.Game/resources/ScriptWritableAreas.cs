namespace TarnCore;

/// <summary>
/// The areas of the data folder scripts may write: the save folder and the game's own folder. Everything else
/// there (the update folder above all, whose files run at the next start, and the replay counter) is written by
/// the game's own code only.
/// </summary>
public static class ScriptWritableAreas
{
    /// <summary>The areas, relative to the data folder.</summary>
    public static IReadOnlyList<string> Areas { get; } = [GameConst.GameName + "/save", GameConst.GameName + "/game"];

    /// <summary>
    /// The full path <paramref name="path"/> names inside one of the areas; anything else is refused with a log line
    /// and an <see cref="UnauthorizedAccessException"/>.
    /// </summary>
    public static string Resolve(string path, string operation)
    {
        var full = WritablePath.Resolve(path ?? "", operation)
            ?? throw new UnauthorizedAccessException(operation + " refused, destination outside the data directory");
        var root = PathUtil.PersistentDataDir;
        foreach (var area in Areas)
        {
            var dir = root + "/" + area;
            if (full.Length > dir.Length && PathUtil.StartsWithDir(full, dir)) return full;
        }
        var refusal = $"{operation} refused, scripts write only into {string.Join(" and ", Areas)}";
        LogUtil.LogWarning(refusal + " : " + path);
        throw new UnauthorizedAccessException(refusal);
    }
}
