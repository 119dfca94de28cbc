using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Tarn.GameServer;

/// <summary>
/// The server's log: one line per happening, as key=value pairs after the time, the level and the event's name
/// (<c>time=… level=info event=connection.closed conn=4 reason="idle for 60 s"</c>), so a log reader can filter on any
/// field. Values that are not plain words are JSON-quoted: a player's name cannot break a line or forge a field.
/// </summary>
public sealed class ServerLog
{
    private static readonly JsonSerializerOptions s_quote = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private readonly Action<string> _write;

    public ServerLog(Action<string> write) => _write = write;

    public void Info(string name, params (string Key, object Value)[] fields) => Write("info", name, fields);

    public void Warn(string name, params (string Key, object Value)[] fields) => Write("warn", name, fields);

    private void Write(string level, string name, (string Key, object Value)[] fields)
    {
        var line = new StringBuilder(128);
        line.Append("time=").Append(DateTime.UtcNow.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture))
            .Append(" level=").Append(level).Append(" event=").Append(name);
        foreach (var (key, value) in fields)
        {
            line.Append(' ').Append(key).Append('=');
            var text = Convert.ToString(value, CultureInfo.InvariantCulture) ?? "";
            if (IsPlain(text)) line.Append(text);
            else line.Append(JsonSerializer.Serialize(text, s_quote));
        }
        _write(line.ToString());
    }

    private static bool IsPlain(string text)
    {
        if (text.Length == 0) return false;
        foreach (var c in text)
            if (!(char.IsAsciiLetterOrDigit(c) || c is '.' or ':' or '/' or '-' or '_' or '[' or ']' or '@')) return false;
        return true;
    }
}
