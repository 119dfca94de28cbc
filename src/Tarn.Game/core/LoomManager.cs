using Tarn.Engine;

namespace TarnCore;

/// <summary>
/// Actions queued from any thread to run on the main thread (now or after a delay of game time), and
/// actions run on pool threads, at most <see cref="maxThreads"/> at once.
/// </summary>
public sealed class LoomManager : BaseManager
{
    public int maxThreads = 8;

    private int numThreads;

    private readonly List<Action> _actions = new();
    private readonly List<DelayedQueueItem> _delayed = new();
    private readonly List<Action> _currentActions = new();
    private readonly List<DelayedQueueItem> _currentDelayed = new();

    /// <summary>Actions started by <see cref="RunAsync"/> that are still running.</summary>
    public int RunningCount => Volatile.Read(ref numThreads);

    public void QueueOnMainThread(Action action) => QueueOnMainThread(action, 0f);

    /// <summary>Any non-zero delay takes the delayed path; it reads game time, so call it on the main thread.</summary>
    public void QueueOnMainThread(Action action, float time)
    {
        if (time == 0f)
        {
            lock (_actions) _actions.Add(action);
            return;
        }
        var item = new DelayedQueueItem(Tarn.Engine.Time.GameTime + time, action);
        lock (_delayed) _delayed.Add(item);
    }

    /// <summary>Runs the action on a pool thread; blocks while <see cref="maxThreads"/> are running. Returns no thread handle.</summary>
    public Thread RunAsync(Action a)
    {
        while (Volatile.Read(ref numThreads) >= maxThreads) Thread.Sleep(1);
        Interlocked.Increment(ref numThreads);
        ThreadPool.QueueUserWorkItem(RunAction, a);
        return null;
    }

    private void RunAction(object action)
    {
        try
        {
            ((Action)action)();
        }
        catch
        {
            // The caller gave up the result when it handed the work over; the count must still go down.
        }
        finally
        {
            Interlocked.Decrement(ref numThreads);
        }
    }

    protected override void Update()
    {
        lock (_actions)
        {
            _currentActions.Clear();
            _currentActions.AddRange(_actions);
            _actions.Clear();
        }
        foreach (var a in _currentActions) Run(a);

        var now = Tarn.Engine.Time.GameTime;
        lock (_delayed)
        {
            _currentDelayed.Clear();
            foreach (var item in _delayed)
                if (item.time <= now) _currentDelayed.Add(item);
            foreach (var item in _currentDelayed) _delayed.Remove(item);
        }
        foreach (var item in _currentDelayed) Run(item.action);
    }

    // One failing action must not cost the others their frame.
    private static void Run(Action action)
    {
        try
        {
            action();
        }
        catch (Exception e) when (e is not CallbackException)
        {
            EngineWorld.Current.ReportException(e, "a main-thread action");
        }
    }
}
