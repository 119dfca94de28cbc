using System.Text;
using Tarn.Engine;
using Tarn.Scripting;

namespace TarnCore;

/// <summary>
/// The bound members the last start-up compiled wrappers for, kept in the data folder: the next start compiles them
/// on a worker before its scripts call them. Only time depends on it, so a missing or stale list is no fault.
/// </summary>
public static class ScriptBindingsCache
{
    public const string FolderName = "Cache";
    public const string FileName = "script-bindings.txt";

    public static string PathIn(string dataDir) => Path.Combine(dataDir, FolderName, FileName);

    /// <summary>Compiles the sample wrappers and the listed members (any thread); the count of listed ones compiled.</summary>
    public static int WarmUp(string path) => LuaState.WarmUpBindings(Read(path));

    /// <summary>Keeps the list of what this process compiled, when it differs from the one stored.</summary>
    public static void Save(string path)
    {
        var compiled = LuaState.CompiledBindings();
        if (compiled.Count == 0 || compiled.SequenceEqual(Read(path) ?? Array.Empty<string>())) return;
        try
        {
            SafeFileWriter.Write(path, Encoding.UTF8.GetBytes(string.Join('\n', compiled) + "\n"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            LogUtil.LogWarning($"the script bindings list {path} was not saved: {e.Message}");
        }
    }

    private static string[] Read(string path)
    {
        try
        {
            return File.Exists(path) ? File.ReadAllLines(path) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
