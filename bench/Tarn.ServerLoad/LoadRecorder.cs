/*
 * Gathers what many concurrent players report and sums it up for the closing line. Answered and
 * Failed are called from the players' tasks, and the summary members compute their figures on
 * demand. Every access takes the same lock, because the list and dictionaries are not made for
 * concurrent writes.
 */
namespace Tarn.ServerLoad;

/// <summary>What the players saw: each answer's latency and code, and why a player stopped early.</summary>
internal sealed class LoadRecorder
{
    private readonly object _lock = new();
    private readonly List<double> _latencies = new();
    private readonly Dictionary<int, int> _codes = new();
    private readonly Dictionary<string, int> _failures = new();
    private long _rows;

    public void Answered(int code, double milliseconds, int rows)
    {
        lock (_lock)
        {
            _latencies.Add(milliseconds);
            _codes[code] = _codes.GetValueOrDefault(code) + 1;
            _rows += rows;
        }
    }

    public void Failed(string why)
    {
        lock (_lock) _failures[why] = _failures.GetValueOrDefault(why) + 1;
    }

    public int Accepted
    {
        get
        {
            lock (_lock) return _codes.GetValueOrDefault(Tarn.GameServer.ResultCode.Ok);
        }
    }

    public int Refused
    {
        get
        {
            lock (_lock) return _codes.Where(c => c.Key != Tarn.GameServer.ResultCode.Ok).Sum(c => c.Value);
        }
    }

    public long BoardRows
    {
        get
        {
            lock (_lock) return _rows;
        }
    }

    /// <summary>The latency below which this share of the answers came, in milliseconds.</summary>
    public double Percentile(double share)
    {
        lock (_lock)
        {
            // With no answers there is no latency to name, and NaN keeps that apart from a real 0
            // ms.
            if (_latencies.Count == 0) return double.NaN;
            _latencies.Sort();
            // The index is rounded down and capped: of 200 latencies a share of 0.5 takes index
            // 100, and a share of 1 would give 200 but takes 199.
            return _latencies[Math.Min(_latencies.Count - 1, (int)(share * _latencies.Count))];
        }
    }

    public IReadOnlyDictionary<string, int> Failures
    {
        get
        {
            // A copy, so the caller can enumerate it without holding the lock.
            lock (_lock) return new Dictionary<string, int>(_failures);
        }
    }
}
