namespace Tarn.Engine;

/// <summary>
/// Watches the main thread from a thread of its own: when no frame begins for <see cref="Limit"/>, it calls its
/// handler once, on the watching thread, with what the main thread said it was running (<see cref="Breadcrumb"/>).
/// A main thread stuck where nothing can stop it (a script finalizer, a long C call) still holds the window, so
/// ending the process is the handler's part.
/// </summary>
public sealed class FreezeGuard : IDisposable
{
    /// <summary>How long the main thread may go without a frame by default.</summary>
    public static readonly TimeSpan DefaultLimit = TimeSpan.FromSeconds(10);

    private readonly Action<FreezeGuard> _handler;
    private readonly long _limitMs;
    private readonly Thread _watcher;
    private readonly ManualResetEventSlim _stop = new();
    private long _lastBeat;
    private string? _breadcrumb;
    private int _fired;

    public FreezeGuard(TimeSpan limit, Action<FreezeGuard> handler)
    {
        ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(limit, TimeSpan.Zero);
        ArgumentNullException.ThrowIfNull(handler);
        Limit = limit;
        _limitMs = (long)limit.TotalMilliseconds;
        _handler = handler;
        Beat();
        _watcher = new Thread(Watch) { IsBackground = true, Name = "freeze guard" };
        _watcher.Start();
    }

    public TimeSpan Limit { get; }

    /// <summary>What the main thread is running, for the report (a script call and where it is, when known); null: engine code.</summary>
    public string? Breadcrumb
    {
        get => Volatile.Read(ref _breadcrumb);
        set => Volatile.Write(ref _breadcrumb, value);
    }

    /// <summary>How long the main thread has gone without a frame.</summary>
    public TimeSpan Stalled => TimeSpan.FromMilliseconds(Environment.TickCount64 - Volatile.Read(ref _lastBeat));

    /// <summary>Whether the handler was called.</summary>
    public bool Fired => Volatile.Read(ref _fired) != 0;

    /// <summary>A frame began; the main thread calls this once a frame.</summary>
    public void Beat() => Volatile.Write(ref _lastBeat, Environment.TickCount64);

    private void Watch()
    {
        var interval = TimeSpan.FromMilliseconds(Math.Clamp(_limitMs / 10, 10, 1000));
        while (!_stop.Wait(interval))
        {
            if (Environment.TickCount64 - Volatile.Read(ref _lastBeat) <= _limitMs) continue;
            Interlocked.Exchange(ref _fired, 1);
            _handler(this);
            return;
        }
    }

    public void Dispose()
    {
        _stop.Set();
        if (Thread.CurrentThread != _watcher) _watcher.Join();
        _stop.Dispose();
    }
}
