/*
 * Forwards to the log of the current EngineWorld, so callers need no reference to it.
 */
namespace Tarn.Engine;

/// <summary>Static view of the engine logger.</summary>
public static class EngineDebug
{
    public static bool LogEnabled
    {
        get => EngineWorld.Require().Log.Enabled;
        set => EngineWorld.Require().Log.Enabled = value;
    }

    /// <summary>
    /// Without a current world the message is dropped silently, whereas LogEnabled goes through
    /// Require.
    /// </summary>
    public static void Log(string message) => EngineWorld.Current?.Log.Write(LogLevel.Information, message);

    public static void LogWarning(string message) => EngineWorld.Current?.Log.Write(LogLevel.Warning, message);

    public static void LogError(string message) => EngineWorld.Current?.Log.Write(LogLevel.Error, message);
}
