namespace Tarn.Engine;

/// <summary>
/// The engine logger: one switch, a minimum level, and sinks. The game may switch it off;
/// a host that was asked to show the log pins it on.
/// </summary>
public sealed class EngineLog
{
    private readonly List<ILogSink> _sinks = new();
    private readonly object _lock = new();

    public bool Enabled { get; set; } = true;

    /// <summary>When true the log writes even after the game switched it off.</summary>
    public bool PinnedOn { get; set; }

    public LogLevel MinimumLevel { get; set; } = LogLevel.Information;

    public void AddSink(ILogSink sink)
    {
        lock (_lock) _sinks.Add(sink);
    }

    public void RemoveSink(ILogSink sink)
    {
        lock (_lock) _sinks.Remove(sink);
    }

    public bool IsWriting(LogLevel level) => (Enabled || PinnedOn) && level >= MinimumLevel;

    /// <summary>Thread-safe: HTTP and native callbacks log from their own threads.</summary>
    public void Write(LogLevel level, string message)
    {
        if (!IsWriting(level)) return;
        lock (_lock)
        {
            foreach (var sink in _sinks) sink.Write(level, message);
        }
    }
}
