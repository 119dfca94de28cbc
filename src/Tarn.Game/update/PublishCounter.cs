using System.Globalization;
using System.Text;

namespace TarnCore;

/// <summary>
/// The number of the newest publish the update path applied, the replay guard: a published record with a lower one
/// is an old publish replayed. It lives in a file of its own beside the update folder, which only the update path
/// writes (scripts cannot, see <see cref="ScriptWritableAreas"/>), so rewriting or damaging the app record leaves it be.
/// </summary>
public static class PublishCounter
{
    public const string FileName = "publish-number";

    public static string FilePath => PathUtil.DataPath + FileName;

    /// <summary>The applied number: the file's, or the local record's where a game from before kept it, whichever is higher.</summary>
    public static long Read() => Math.Max(ReadFile(), ResourceLoad.GetLocalAppInfo().publishNumber);

    /// <summary>Raises the applied number to <paramref name="number"/>; never lowers it. False when it could not be written.</summary>
    public static bool Raise(long number)
    {
        if (number <= ReadFile()) return true;
        try
        {
            SafeFileWriter.Write(FilePath, Encoding.ASCII.GetBytes(number.ToString(CultureInfo.InvariantCulture)));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            LogUtil.LogWarning($"save {FileName} error {e.Message}");
            return false;
        }
    }

    private static long ReadFile()
    {
        var path = FilePath;
        if (!File.Exists(path)) return 0;
        try
        {
            var text = File.ReadAllText(path, Encoding.ASCII).Trim();
            if (long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var number)) return number;
            LogUtil.LogWarning($"{FileName} is damaged, ignored : {text}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            LogUtil.LogWarning($"{FileName} can not be read : {e.Message}");
        }
        return 0;
    }
}
