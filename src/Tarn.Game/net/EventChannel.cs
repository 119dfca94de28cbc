namespace TarnCore;

/// <summary>
/// One direction of the event bus. The registry map is the lock over the map, its lists and the fired
/// queue; the doing queue belongs to the single consumer.
/// </summary>
internal sealed class EventChannel
{
    private readonly Dictionary<string, List<Pair>> events = new();
    private readonly Queue<EventObj> firedEvents = new();
    private readonly Queue<EventObj> doingEvents = new();
    private readonly string _failureText;

    public EventChannel(string failureText) => _failureText = failureText;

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
            foreach (var pair in list) firedEvents.Enqueue(new EventObj(pair, args));
        }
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
        }
    }

    public void Clear()
    {
        lock (events) events.Clear();
    }

    // Script tables come wrapped; two wrappers of one table are the same listener.
    private static bool SameObject(object a, object b) => ReferenceEquals(a, b) || (a is IEventTarget && a.Equals(b));
}
