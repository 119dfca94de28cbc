namespace Tarn.Engine;

/// <summary>Where log lines go: the console and a file on the desktop, a buffer in tests.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message);
}
