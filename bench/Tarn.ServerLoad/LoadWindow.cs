using System.Diagnostics;

namespace Tarn.ServerLoad;

/// <summary>The measured part of a run, in stopwatch ticks: results sent and answered inside it count.</summary>
internal sealed class LoadWindow
{
    private readonly long _from, _to;

    public LoadWindow(TimeSpan startsIn, TimeSpan length)
    {
        var now = Stopwatch.GetTimestamp();
        _from = now + (long)(startsIn.TotalSeconds * Stopwatch.Frequency);
        _to = _from + (long)(length.TotalSeconds * Stopwatch.Frequency);
    }

    public bool IsOver => Stopwatch.GetTimestamp() >= _to;

    public bool Contains(long sent, long answered) => sent >= _from && answered <= _to;
}
