namespace TarnCore;

/// <summary>
/// Thread-safe queue of one-shot observers, drained completely on the main thread every frame, with
/// a per-type pool of idle observers.
/// </summary>
public sealed class Runloop : BaseManager
{
    public const int MaxRecycle = 64;

    private readonly object m_lock = new();
    private Queue<RunloopObserver> m_queue = new();
    // Taken whole from m_queue under the lock, so producers meet the lock once per frame, not once per observer.
    private Queue<RunloopObserver> _draining = new();
    private readonly Dictionary<Type, Queue<RunloopObserver>> m_recycleDict = new();

    /// <summary>Queues an observer from any thread (the manager exists from start-up on).</summary>
    public static void Add(RunloopObserver observer) => InstanceManager.Runloop.AddObserver(observer);

    /// <summary>An idle pooled observer of type T, or a new one; marked to return to the pool.</summary>
    public static T Create<T>() where T : RunloopObserver, new()
    {
        var observer = (T)InstanceManager.Runloop.CreateObserverFromRecycle(typeof(T)) ?? new T();
        observer.recycle = true;
        return observer;
    }

    public void AddObserver(RunloopObserver observer)
    {
        if (observer == null) return;
        lock (m_lock) m_queue.Enqueue(observer);
    }

    public RunloopObserver CreateObserverFromRecycle(Type type)
    {
        lock (m_lock)
        {
            return m_recycleDict.TryGetValue(type, out var pool) && pool.Count > 0 ? pool.Dequeue() : null;
        }
    }

    public void RecycleObserver(RunloopObserver observer)
    {
        lock (m_lock)
        {
            var type = observer.GetType();
            if (!m_recycleDict.TryGetValue(type, out var pool))
            {
                pool = new Queue<RunloopObserver>();
                m_recycleDict.Add(type, pool);
            }
            if (pool.Count >= MaxRecycle) return;
            observer.Reset();
            pool.Enqueue(observer);
        }
    }

    public RunloopObserver Pop()
    {
        lock (m_lock)
        {
            return m_queue.Count > 0 ? m_queue.Dequeue() : null;
        }
    }

    /// <summary>Idle observers pooled for <paramref name="type"/>.</summary>
    public int PooledCount(Type type)
    {
        lock (m_lock) return m_recycleDict.TryGetValue(type, out var pool) ? pool.Count : 0;
    }

    protected override void Update()
    {
        // Drains completely: observers added while operating run in this same step.
        while (TakeQueued())
        {
            while (_draining.TryDequeue(out var observer))
            {
                try
                {
                    observer.Operate();
                }
                catch (Exception e) when (e is not Tarn.Engine.CallbackException)
                {
                    Tarn.Engine.EngineWorld.Current.ReportException(e, $"{observer.GetType().Name}.Operate");
                }
                if (observer.recycle) RecycleObserver(observer);
            }
        }
    }

    private bool TakeQueued()
    {
        lock (m_lock)
        {
            if (m_queue.Count == 0) return false;
            (m_queue, _draining) = (_draining, m_queue);
            return true;
        }
    }
}
