/*
 * Collects log lines in a list that also serves as the lock, so threads can write while another
 * searches or reads.
 */
namespace Tarn.Engine;

/// <summary>Keeps log lines in memory, for tests and for the in-game debug view.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly List<(LogLevel Level, string Message)> _lines = new();

    public IReadOnlyList<(LogLevel Level, string Message)> Lines
    {
        // Returns a copy taken under the lock, so the caller can enumerate it while other threads
        // keep writing.
        get { lock (_lines) return _lines.ToArray(); }
    }

    public void Write(LogLevel level, string message)
    {
        lock (_lines) _lines.Add((level, message));
    }

    public bool Contains(string fragment)
    {
        lock (_lines) return _lines.Exists(l => l.Message.Contains(fragment, StringComparison.Ordinal));
    }

    public int Count(string fragment)
    {
        // Counts matching lines, not occurrences: a line holding the fragment twice adds one.
        lock (_lines) return _lines.Count(l => l.Message.Contains(fragment, StringComparison.Ordinal));
    }

    public void Clear()
    {
        lock (_lines) _lines.Clear();
    }
}
