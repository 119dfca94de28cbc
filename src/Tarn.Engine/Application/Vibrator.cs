namespace Tarn.Engine;

/// <summary>
/// The device's vibration motor. Patterns are milliseconds off, on, off, on …; the repeat index is where
/// the pattern loops back to, -1 to play it once. A desktop has no motor: the window backend shows the
/// pulse instead, and the calls are counted so a headless run can see them.
/// </summary>
public sealed class Vibrator
{
    private readonly TimeState _time;
    private long[] _pattern = Array.Empty<long>();
    private int _repeat = -1;
    private double _startedAt;

    internal Vibrator(TimeState time) => _time = time;

    /// <summary>Patterns started since the world began.</summary>
    public int CallCount { get; private set; }

    /// <summary>The pattern started last (empty before the first).</summary>
    public IReadOnlyList<long> LastPattern => _pattern;

    public int LastRepeat => _repeat;

    /// <summary>Starts <paramref name="pattern"/> now, replacing whatever still plays.</summary>
    public void Vibrate(long[] pattern, int repeat)
    {
        ArgumentNullException.ThrowIfNull(pattern);
        foreach (var ms in pattern)
            if (ms < 0) throw new ArgumentOutOfRangeException(nameof(pattern), ms, "Vibration pattern times are 0 ms or more.");
        if (repeat < -1 || repeat >= pattern.Length)
            throw new ArgumentOutOfRangeException(nameof(repeat), repeat, $"The repeat index is -1 or an index of the {pattern.Length}-entry pattern.");
        _pattern = (long[])pattern.Clone();
        _repeat = repeat;
        _startedAt = _time.RealTime;
        CallCount++;
    }

    /// <summary>Whether the motor runs at the current real time: inside an "on" entry of the pattern.</summary>
    public bool IsVibrating
    {
        get
        {
            var t = (_time.RealTime - _startedAt) * 1000.0;
            var total = Sum(_pattern.Length);
            if (t >= total)
            {
                if (_repeat < 0) return false;
                var loopStart = Sum(_repeat);
                var loop = total - loopStart;
                if (loop <= 0) return false;
                t = loopStart + (t - total) % loop;
            }
            for (var i = 0; i < _pattern.Length; i++)
            {
                if (t < _pattern[i]) return (i & 1) == 1;
                t -= _pattern[i];
            }
            return false;
        }
    }

    private double Sum(int count)
    {
        double sum = 0;
        for (var i = 0; i < count; i++) sum += _pattern[i];
        return sum;
    }
}
