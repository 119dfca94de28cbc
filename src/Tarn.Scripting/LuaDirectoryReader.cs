namespace Tarn.Scripting;

/// <summary>Reads script files below one directory; names that would leave it are refused.</summary>
public sealed class LuaDirectoryReader
{
    private readonly string _root;

    public LuaDirectoryReader(string root)
    {
        ArgumentException.ThrowIfNullOrEmpty(root);
        _root = root;
    }

    /// <summary>The file's bytes, or null when there is no such file below the root.</summary>
    public byte[]? Read(string relativePath) => TryRead(_root, relativePath);

    internal static byte[]? TryRead(string root, string relativePath)
    {
        if (string.IsNullOrEmpty(relativePath) || Path.IsPathRooted(relativePath)) return null;
        var full = Path.GetFullPath(Path.Combine(root, relativePath));
        var rootFull = Path.GetFullPath(root).TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar;
        if (!full.StartsWith(rootFull, StringComparison.Ordinal)) return null;
        try
        {
            return File.Exists(full) ? File.ReadAllBytes(full) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            LuaState.LogWarning($"Lua script file {full} could not be read: {e.Message}");
            return null;
        }
    }
}
