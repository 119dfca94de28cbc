using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Tarn.Engine;

namespace Tarn.Game.Tests.services;

/// <summary>
/// The real libqelcore.so, pointed at a data folder of this test process before anything loads it;
/// tests change its settings through its config file and read what it did from its log.
/// </summary>
internal static class Qelcore
{
    public static readonly string DataDir = Path.Combine(Path.GetTempPath(), $"tarn-qelcore-tests-{Environment.ProcessId}");

    private static string ConfigFile => Path.Combine(DataDir, "qelcore.conf");

    private static string LogFile => Path.Combine(DataDir, "qelcore.log");

    [ModuleInitializer]
    internal static void PointAtTestFolder()
    {
        if (Directory.Exists(DataDir)) Directory.Delete(DataDir, true);
        Directory.CreateDirectory(DataDir);
        // The library reads its environment natively; the runtime's own copy would not reach it.
        TarnCore.NativeEnvironment.Set("QELCORE_DATA_DIR", DataDir);
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try
            {
                Directory.Delete(DataDir, true);
            }
            catch (IOException)
            {
            }
        };
    }

    /// <summary>Replaces the whole config; answers come at once unless a line says otherwise.</summary>
    public static void Configure(params string[] lines)
    {
        var defaults = new[] { "account.delay_ms = 0", "ads.delay_ms = 0", "voice.delay_ms = 0" };
        var temp = ConfigFile + ".tmp";
        File.WriteAllLines(temp, defaults.Concat(lines));
        // A new file each time, so the library sees the change whatever the clock's resolution.
        File.Move(temp, ConfigFile, true);
    }

    public static string DataFile(string name) => Path.Combine(DataDir, name);

    public static string[] LogLines()
    {
        if (!File.Exists(LogFile)) return [];
        using var stream = new FileStream(LogFile, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }

    /// <summary>Log lines written after a mark taken with <c>LogLines().Length</c>, without their time stamps.</summary>
    public static string[] LogSince(int mark) => LogLines().Skip(mark).Select(line => line[(line.IndexOf(' ') + 1)..]).ToArray();

    /// <summary>
    /// Waits until the library has made <paramref name="count"/> callbacks since the mark (it logs
    /// each one after the callback returned) and gives their log lines in delivery order.
    /// </summary>
    public static string[] WaitForCallbacks(int mark, int count)
    {
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (true)
        {
            var callbacks = LogSince(mark).Where(line => line.Contains(": callback ")).ToArray();
            if (callbacks.Length >= count) return callbacks;
            if (DateTime.UtcNow > deadline) throw new TimeoutException($"the library made {callbacks.Length} of {count} callbacks");
            Thread.Sleep(2);
        }
    }

    /// <summary>A world with the frame-loop manager, as start-up leaves it.</summary>
    public static EngineHost StartHost()
    {
        var host = new EngineHost();
        _ = TarnCore.InstanceManager.Runloop;
        return host;
    }
}
