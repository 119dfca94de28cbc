using Tarn.Engine;

namespace Tarn.Desktop;

/// <summary>The log file of the desktop build: Logs/tarn.log in the persistent data folder, the previous run kept as tarn.1.log.</summary>
public static class DesktopLog
{
    public static TextWriterLogSink Open(string dataPath)
    {
        try
        {
            var dir = Path.Combine(dataPath, "Logs");
            Directory.CreateDirectory(dir);
            var file = Path.Combine(dir, "tarn.log");
            if (File.Exists(file)) File.Move(file, Path.Combine(dir, "tarn.1.log"), overwrite: true);
            return new TextWriterLogSink(new StreamWriter(file, append: false), prefixLevel: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Tarn.Desktop: no log file ({e.Message})");
            return null;
        }
    }
}
