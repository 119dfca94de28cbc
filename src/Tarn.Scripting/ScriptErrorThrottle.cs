using Tarn.Engine;

namespace Tarn.Scripting;

/// <summary>
/// Keeps a script error that fires every frame from flooding the log: each distinct error is logged in full
/// once, then at most one line a second counts its repeats.
/// </summary>
internal sealed class ScriptErrorThrottle
{
    // Errors whose text varies (a counter in the message) would grow the table without end.
    private const int MaxTracked = 64;
    private const double RepeatReportInterval = 1.0;

    private readonly Dictionary<string, Repeat> _seen = new(StringComparer.Ordinal);

    private sealed class Repeat
    {
        public double LastReport;
        public int Pending;
    }

    /// <summary>Logs <paramref name="message"/> unless it repeats an error logged less than a second ago.</summary>
    public void Report(string message)
    {
        var now = EngineWorld.Current?.Time.RealTime ?? 0;
        if (!_seen.TryGetValue(message, out var repeat))
        {
            if (_seen.Count >= MaxTracked) _seen.Clear();
            _seen.Add(message, new Repeat { LastReport = now });
            LuaState.LogError(message);
            return;
        }
        repeat.Pending++;
        if (now - repeat.LastReport < RepeatReportInterval) return;
        LuaState.LogError($"the Lua error above repeated {repeat.Pending} more time(s): {FirstLine(message)}");
        repeat.Pending = 0;
        repeat.LastReport = now;
    }

    private static string FirstLine(string message)
    {
        var end = message.IndexOf('\n');
        return end < 0 ? message : message[..end];
    }
}
