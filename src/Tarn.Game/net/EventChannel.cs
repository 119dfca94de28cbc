namespace TarnCore;

/// <summary>
/// One direction of the event bus. The registry map is the lock over the map, its lists and the fired
/// queue; the doing queue belongs to the single consumer. What is queued and not yet run (fired and doing)
/// is counted, in deliveries and in bytes, so a producer that may not outgrow the consumer can be refused.
/// </summary>
internal sealed class EventChannel
{
    private readonly Dictionary<string, List<Pair>> events = new();
    private readonly Queue<EventObj> firedEvents = new();
    private readonly Queue<EventObj> doingEvents = new();
    private readonly string _failureText;
    private readonly string _direction;
    private long _queuedCount;
    private long _queuedBytes;

    public EventChannel(string direction, string failureText)
    {
        _direction = direction;
        _failureText = failureText;
    }

    private long QueuedCount => Interlocked.Read(ref _queuedCount);

    private long QueuedBytes => Interlocked.Read(ref _queuedBytes);

    public bool Register(string eventname, object obj, string funcname)
    {
        Deregister(eventname, obj, funcname);
        var method = obj is IEventTarget target ? target.FindMethod(funcname) : ReflectedEventMethod.Find(obj, funcname);
        if (method == null)
        {
            Dbg.DEBUG_MSG("Event::register: " + obj + " not found method[" + funcname + "]");
            return false;
        }
        lock (events)
        {
            if (!events.TryGetValue(eventname, out var list))
            {
                list = new List<Pair>();
                events.Add(eventname, list);
            }
            list.Add(new Pair(obj, funcname, method));
        }
        return true;
    }

    public bool Deregister(string eventname, object obj, string funcname)
    {
        lock (events)
        {
            if (!events.TryGetValue(eventname, out var list)) return false;
            for (var i = 0; i < list.Count; i++)
            {
                if (!SameObject(list[i].obj, obj) || list[i].funcname != funcname) continue;
                list.RemoveAt(i);
                return true;
            }
            return false;
        }
    }

    public bool Deregister(object obj)
    {
        lock (events)
        {
            foreach (var list in events.Values)
                for (var i = list.Count - 1; i >= 0; i--)
                    if (SameObject(list[i].obj, obj)) list.RemoveAt(i);
        }
        return true;
    }

    public bool HasRegister(string eventname)
    {
        lock (events) return events.ContainsKey(eventname);
    }

    public void Fire(string eventname, object[] args)
    {
        lock (events)
        {
            if (!events.TryGetValue(eventname, out var list)) return;
            Enqueue(list, args, 0);
        }
    }

    /// <summary>
    /// Fires unless that would leave more than <paramref name="maxCount"/> deliveries or <paramref name="maxBytes"/>
    /// bytes queued; then nothing is queued, the fired queue is dropped and <paramref name="exceeded"/> names the bound.
    /// </summary>
    public bool TryFire(string eventname, long bytes, long maxCount, long maxBytes, object[] args, out string exceeded)
    {
        exceeded = null;
        lock (events)
        {
            if (!events.TryGetValue(eventname, out var list) || list.Count == 0) return true;
            if (QueuedCount + list.Count > maxCount)
                exceeded = "undrained " + _direction + " events over the bound of " + maxCount + " messages";
            else if (QueuedBytes + bytes > maxBytes)
                exceeded = "undrained " + _direction + " events over the bound of " + maxBytes + " bytes";
            else
            {
                Enqueue(list, args, bytes);
                return true;
            }
            DropFired();
            return false;
        }
    }

    // Under the lock.
    private void Enqueue(List<Pair> list, object[] args, long bytes)
    {
        for (var i = 0; i < list.Count; i++)
            firedEvents.Enqueue(new EventObj(list[i], args) { bytes = i == 0 ? bytes : 0 });
        Interlocked.Add(ref _queuedCount, list.Count);
        if (bytes != 0) Interlocked.Add(ref _queuedBytes, bytes);
    }

    // Under the lock.
    private void DropFired()
    {
        long bytes = 0;
        foreach (var fired in firedEvents) bytes += fired.bytes;
        Interlocked.Add(ref _queuedCount, -firedEvents.Count);
        Interlocked.Add(ref _queuedBytes, -bytes);
        firedEvents.Clear();
    }

    /// <summary>Runs the queued deliveries on the consumer thread; <paramref name="paused"/> is read between deliveries.</summary>
    public void Process(Func<bool> paused)
    {
        lock (events)
        {
            while (firedEvents.TryDequeue(out var fired)) doingEvents.Enqueue(fired);
        }
        while (doingEvents.Count > 0)
        {
            if (paused != null && paused()) return;
            // Taken before the call, so a listener that drains the bus itself cannot run a delivery twice.
            var delivery = doingEvents.Dequeue();
            Interlocked.Decrement(ref _queuedCount);
            if (delivery.bytes != 0) Interlocked.Add(ref _queuedBytes, -delivery.bytes);
            try
            {
                delivery.info.method.Invoke(delivery.info.obj, delivery.args);
            }
            catch (Exception e)
            {
                Dbg.ERROR_MSG(_failureText + delivery.info.funcname + "\n" + e);
            }
        }
    }

    public void ClearFired()
    {
        lock (events)
        {
            firedEvents.Clear();
            doingEvents.Clear();
            Interlocked.Exchange(ref _queuedCount, 0);
            Interlocked.Exchange(ref _queuedBytes, 0);
        }
    }

    public void Clear()
    {
        lock (events) events.Clear();
    }

    // Script tables come wrapped; two wrappers of one table are the same listener.
    private static bool SameObject(object a, object b) => ReferenceEquals(a, b) || (a is IEventTarget && a.Equals(b));
}
