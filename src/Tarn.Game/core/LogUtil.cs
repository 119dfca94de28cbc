using Tarn.Engine;

namespace TarnCore;

/// <summary>The system's logging facade over the engine log (which start-up switches off in the shipped build).</summary>
public static class LogUtil
{
    public static void Log(string message) => EngineDebug.Log(message);

    public static void LogWarning(string message) => EngineDebug.LogWarning(message);

    public static void LogError(string message) => EngineDebug.LogError(message);
}
