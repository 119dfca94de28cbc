namespace TarnCore;

/// <summary>
/// The process-wide event bus: producers on any thread fire named events, queued once per listener;
/// one consumer per direction drains the queue (the main thread for "out") and calls each listener.
/// Only the out direction can be paused. A producer fed from outside the process fires through
/// <see cref="tryFireOut"/>, which refuses once a direction holds too much undrained.
/// </summary>
public static class Event
{
    /// <summary>The most deliveries one direction may hold undrained before a bounded firing is refused.</summary>
    public const int DefaultMaxQueuedEvents = 10_000;

    /// <summary>The most bytes the bounded firings of one direction may hold undrained.</summary>
    public const long DefaultMaxQueuedBytes = 64L * 1024 * 1024;

    private static readonly EventChannel s_out = new("out", "Event::processOutEvents: event=");
    private static readonly EventChannel s_in = new("in", "Event::processInEvents: event=");
    private static readonly Func<bool> s_isPauseOut = isPause;
    private static volatile bool _isPauseOut;

    /// <summary>Bound on the deliveries each direction may hold undrained (tests lower it).</summary>
    public static long MaxQueuedEvents { get; set; } = DefaultMaxQueuedEvents;

    /// <summary>Bound on the bytes each direction's bounded firings may hold undrained (tests lower it).</summary>
    public static long MaxQueuedBytes { get; set; } = DefaultMaxQueuedBytes;

    public static bool registerOut(string eventname, object obj, string funcname) => s_out.Register(eventname, obj, funcname);

    public static bool registerIn(string eventname, object obj, string funcname) => s_in.Register(eventname, obj, funcname);

    public static bool deregisterOut(string eventname, object obj, string funcname) => s_out.Deregister(eventname, obj, funcname);

    public static bool deregisterIn(string eventname, object obj, string funcname) => s_in.Deregister(eventname, obj, funcname);

    public static bool deregisterOut(object obj) => s_out.Deregister(obj);

    public static bool deregisterIn(object obj) => s_in.Deregister(obj);

    public static bool hasRegisterOut(string eventname) => s_out.HasRegister(eventname);

    public static bool hasRegisterIn(string eventname) => s_in.HasRegister(eventname);

    public static void fireOut(string eventname, params object[] args) => s_out.Fire(eventname, args);

    public static void fireIn(string eventname, params object[] args) => s_in.Fire(eventname, args);

    /// <summary>
    /// Fires out an event whose arguments hold <paramref name="bytes"/>, unless the out direction would then hold more
    /// than its bounds undrained: then nothing is queued, the undrained fired deliveries are dropped, and
    /// <paramref name="exceeded"/> names the bound.
    /// </summary>
    public static bool tryFireOut(string eventname, long bytes, out string exceeded, params object[] args) =>
        s_out.TryFire(eventname, bytes, MaxQueuedEvents, MaxQueuedBytes, args, out exceeded);

    public static void fireAll(string eventname, params object[] args)
    {
        fireIn(eventname, args);
        fireOut(eventname, args);
    }

    public static void processOutEvents() => s_out.Process(s_isPauseOut);

    public static void processInEvents() => s_in.Process(null);

    public static void pause() => _isPauseOut = true;

    public static void resume() => _isPauseOut = false;

    public static bool isPause() => _isPauseOut;

    public static void clearFiredEvents()
    {
        s_out.ClearFired();
        s_in.ClearFired();
        _isPauseOut = false;
    }

    public static void clear()
    {
        s_out.Clear();
        s_in.Clear();
        clearFiredEvents();
    }

    public static void monitor_Enter(object obj) => Monitor.Enter(obj);

    public static void monitor_Exit(object obj) => Monitor.Exit(obj);
}
