namespace Tarn.Engine;

/// <summary>
/// Main-thread timers on real time, keyed by callback. Adding or removing timers inside a callback
/// is safe: changes made during a tick take effect for the next tick, and a removed timer never fires again.
/// </summary>
public sealed class TimerService
{
    private sealed class Entry
    {
        public TimerHandler? Callback;
        public object? Param;
        public float Interval;
        public int Repeat;
        public float Elapsed;
        public bool Removed;
    }

    private readonly Dictionary<TimerHandler, Entry> _byCallback = new();
    private readonly List<Entry> _entries = new();
    private readonly List<Entry> _added = new();
    private readonly Stack<Entry> _pool = new();
    private bool _ticking;

    /// <summary>Number of timers that will fire at a coming tick.</summary>
    public int Count => _byCallback.Count;

    /// <summary>
    /// Calls <paramref name="callback"/> every <paramref name="interval"/> seconds, <paramref name="repeat"/>
    /// times (0: until removed). Adding a callback that is already registered replaces its settings.
    /// </summary>
    public void Add(float interval, int repeat, TimerHandler callback, object? param = null)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (_byCallback.TryGetValue(callback, out var existing))
        {
            existing.Interval = interval;
            existing.Repeat = repeat;
            existing.Param = param;
            existing.Elapsed = 0f;
            return;
        }
        var e = _pool.Count > 0 ? _pool.Pop() : new Entry();
        e.Callback = callback;
        e.Param = param;
        e.Interval = interval;
        e.Repeat = repeat;
        e.Elapsed = 0f;
        e.Removed = false;
        _byCallback.Add(callback, e);
        if (_ticking) _added.Add(e);
        else _entries.Add(e);
    }

    /// <summary>One call after <paramref name="delay"/> seconds.</summary>
    public void CallLater(float delay, TimerHandler callback, object? param = null) => Add(delay, 1, callback, param);

    /// <summary>A call every tick.</summary>
    public void AddUpdate(TimerHandler callback, object? param = null) => Add(0f, 0, callback, param);

    public bool Exists(TimerHandler callback) => callback != null && _byCallback.ContainsKey(callback);

    public void Remove(TimerHandler callback)
    {
        if (callback == null || !_byCallback.Remove(callback, out var e)) return;
        e.Removed = true;
    }

    internal void Tick(float realDelta)
    {
        _ticking = true;
        try
        {
            var count = _entries.Count;
            for (var i = 0; i < count; i++)
            {
                var e = _entries[i];
                if (e.Removed || e.Callback is not { } callback) continue;
                e.Elapsed += realDelta;
                if (e.Elapsed < e.Interval) continue;
                e.Elapsed -= e.Interval;
                if (e.Elapsed > e.Interval || e.Interval <= 0f) e.Elapsed = 0f;
                var param = e.Param;
                if (e.Repeat > 0 && --e.Repeat == 0) Remove(callback);
                try
                {
                    callback(param);
                }
                catch (Exception ex) when (ex is not CallbackException)
                {
                    EngineWorld.Require().ReportException(ex, $"timer callback {callback.Method.Name}");
                }
            }
        }
        finally
        {
            _ticking = false;
            Sweep();
        }
    }

    private void Sweep()
    {
        var w = 0;
        for (var r = 0; r < _entries.Count; r++)
        {
            var e = _entries[r];
            if (e.Removed) { e.Callback = null; e.Param = null; _pool.Push(e); continue; }
            _entries[w++] = e;
        }
        _entries.RemoveRange(w, _entries.Count - w);
        _entries.AddRange(_added);
        _added.Clear();
    }
}
