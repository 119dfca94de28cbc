/*
 * Formats each log line, optionally with the local time and a one-letter level, for a text writer
 * that is disposed together with the sink.
 */
namespace Tarn.Engine;

/// <summary>Writes log lines to a text writer (stdout, a log file).</summary>
public sealed class TextWriterLogSink : ILogSink, IDisposable
{
    private readonly TextWriter _writer;
    private readonly bool _prefixLevel;

    public TextWriterLogSink(TextWriter writer, bool prefixLevel = false)
    {
        _writer = writer;
        _prefixLevel = prefixLevel;
    }

    public void Write(LogLevel level, string message)
    {
        if (_prefixLevel)
        {
            // A warning "low memory" at 14:03:07.250 becomes "14:03:07.250 W low memory".
            var tag = level switch { LogLevel.Warning => "W", LogLevel.Error => "E", _ => "I" };
            _writer.WriteLine($"{DateTime.Now:HH:mm:ss.fff} {tag} {message}");
        }
        else
        {
            _writer.WriteLine(message);
        }
        // Flushed per line, so recent lines do not linger in the writer's buffer if the process
        // dies.
        _writer.Flush();
    }

    public void Dispose() => _writer.Dispose();
}
