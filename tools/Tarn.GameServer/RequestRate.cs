using System.Diagnostics;

namespace Tarn.GameServer;

/// <summary>A token bucket: a connection may send <c>perSecond</c> requests a second on average and as many at once.</summary>
internal sealed class RequestRate
{
    private readonly double _perSecond;
    private double _tokens;
    private long _last = Stopwatch.GetTimestamp();

    public RequestRate(int perSecond)
    {
        _perSecond = perSecond;
        _tokens = perSecond;
    }

    public bool TryTake()
    {
        var now = Stopwatch.GetTimestamp();
        _tokens = Math.Min(_perSecond, _tokens + Stopwatch.GetElapsedTime(_last, now).TotalSeconds * _perSecond);
        _last = now;
        if (_tokens < 1) return false;
        _tokens -= 1;
        return true;
    }
}
