namespace TarnCore;

/// <summary>
/// The event bus of the running game: producers on any thread fire named events, queued once per listener;
/// one consumer per direction drains the queue (the main thread for "out") and calls each listener.
/// Only the out direction can be paused. A producer fed from outside the process fires through
/// <see cref="tryFireOut"/>, which refuses once a direction holds too much undrained. A firing after the world
/// has ended has no listener left and is dropped.
/// </summary>
public static class Event
{
    /// <summary>The most deliveries one direction may hold undrained before a bounded firing is refused.</summary>
    public const int DefaultMaxQueuedEvents = 10_000;

    /// <summary>The most bytes the bounded firings of one direction may hold undrained.</summary>
    public const long DefaultMaxQueuedBytes = 64L * 1024 * 1024;

    private static EventBus Bus => EventBus.Current;

    private static EventChannel s_out => Bus.Out;

    private static EventChannel s_in => Bus.In;

    /// <summary>Bound on the deliveries each direction may hold undrained (tests lower it).</summary>
    public static long MaxQueuedEvents
    {
        get => Bus.MaxQueuedEvents;
        set => Bus.MaxQueuedEvents = value;
    }

    /// <summary>Bound on the bytes each direction's bounded firings may hold undrained (tests lower it).</summary>
    public static long MaxQueuedBytes
    {
        get => Bus.MaxQueuedBytes;
        set => Bus.MaxQueuedBytes = value;
    }

    public static bool registerOut(string eventname, object obj, string funcname) => s_out.Register(eventname, obj, funcname);

    public static bool registerIn(string eventname, object obj, string funcname) => s_in.Register(eventname, obj, funcname);

    public static bool deregisterOut(string eventname, object obj, string funcname) => s_out.Deregister(eventname, obj, funcname);

    public static bool deregisterIn(string eventname, object obj, string funcname) => s_in.Deregister(eventname, obj, funcname);

    public static bool deregisterOut(object obj) => s_out.Deregister(obj);

    public static bool deregisterIn(object obj) => s_in.Deregister(obj);

    public static bool hasRegisterOut(string eventname) => s_out.HasRegister(eventname);

    public static bool hasRegisterIn(string eventname) => s_in.HasRegister(eventname);

    public static void fireOut(string eventname, params object[] args) => EventBus.CurrentOrNone?.Out.Fire(eventname, args);

    public static void fireIn(string eventname, params object[] args) => EventBus.CurrentOrNone?.In.Fire(eventname, args);

    /// <summary>
    /// Fires out an event whose arguments hold <paramref name="bytes"/>, unless the out direction would then hold more
    /// than its bounds undrained: then nothing is queued, the undrained fired deliveries are dropped, and
    /// <paramref name="exceeded"/> names the bound.
    /// </summary>
    public static bool tryFireOut(string eventname, long bytes, out string exceeded, params object[] args)
    {
        exceeded = null;
        var bus = EventBus.CurrentOrNone;
        // After the end there is no bound to keep: the event goes the way of every other late firing.
        return bus == null || bus.Out.TryFire(eventname, bytes, bus.MaxQueuedEvents, bus.MaxQueuedBytes, args, out exceeded);
    }

    public static void fireAll(string eventname, params object[] args)
    {
        fireIn(eventname, args);
        fireOut(eventname, args);
    }

    public static void processOutEvents()
    {
        var bus = Bus;
        bus.Out.Process(bus.PausedOut);
    }

    public static void processInEvents() => s_in.Process(null);

    public static void pause() => Bus._isPauseOut = true;

    public static void resume() => Bus._isPauseOut = false;

    public static bool isPause() => Bus._isPauseOut;

    public static void clearFiredEvents()
    {
        var bus = Bus;
        bus.Out.ClearFired();
        bus.In.ClearFired();
        bus._isPauseOut = false;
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
