using System.Collections;

namespace Tarn.Engine;

/// <summary>
/// Resumes coroutines at their wait points: once per frame after Update, after each fixed step, and
/// at the end of the frame. A "next frame" wait queued in frame N resumes in frame N+1 at the earliest.
/// </summary>
public sealed class CoroutineScheduler
{
    private readonly EngineWorld _world;
    private List<Coroutine> _frame = new();
    private List<Coroutine> _fixed = new();
    private List<Coroutine> _endOfFrame = new();
    private List<Coroutine> _due = new();

    internal CoroutineScheduler(EngineWorld world) => _world = world;

    /// <summary>Coroutines waiting in any phase.</summary>
    public int Count => _frame.Count + _fixed.Count + _endOfFrame.Count;

    internal Coroutine Start(Behaviour owner, IEnumerator routine)
    {
        var co = new Coroutine(owner, routine);
        if (owner != null && !owner.Owner.ActiveInHierarchy)
        {
            _world.Log.Write(LogLevel.Warning, $"Coroutine not started: '{owner.Name}' is inactive.");
            co.Stop();
            return co;
        }
        // The first run happens now, up to the first wait.
        if (co.Advance(_world)) Enqueue(co);
        return co;
    }

    internal void StopAll(Behaviour owner)
    {
        StopIn(_frame, owner);
        StopIn(_fixed, owner);
        StopIn(_endOfFrame, owner);
        StopIn(_due, owner);
    }

    private static void StopIn(List<Coroutine> list, Behaviour owner)
    {
        foreach (var co in list)
            if (co.Owner == owner) co.Stop();
    }

    internal void RunFrame() => RunPhase(ref _frame);

    internal void RunFixed() => RunPhase(ref _fixed);

    internal void RunEndOfFrame() => RunPhase(ref _endOfFrame);

    private void RunPhase(ref List<Coroutine> waiting)
    {
        // Swap so that what this run queues waits for the next occurrence of its phase.
        var due = waiting;
        waiting = _due.Count == 0 ? _due : new List<Coroutine>();
        _due = due;
        var frame = _world.Time.FrameCount;
        for (var i = 0; i < due.Count; i++)
        {
            var co = due[i];
            if (co.IsDone) continue;
            if (!IsReady(co, frame)) { Enqueue(co); continue; }
            if (co.Advance(_world)) Enqueue(co);
        }
        due.Clear();
    }

    private bool IsReady(Coroutine co, int frame) => co.Wait switch
    {
        WaitKind.NextFrame => co.QueuedFrame < frame,
        WaitKind.GameTime => _world.Time.GameTime + 1e-9 >= co.ResumeAt,
        WaitKind.RealTime => _world.Time.RealTime + 1e-9 >= co.ResumeAt,
        WaitKind.Coroutine => co.WaitTarget is not Coroutine c || c.IsDone,
        WaitKind.Custom => co.WaitTarget is not CustomYieldInstruction y || !y.KeepWaiting,
        _ => true,
    };

    private void Enqueue(Coroutine co)
    {
        co.QueuedFrame = _world.Time.FrameCount;
        switch (co.Wait)
        {
            case WaitKind.EndOfFrame: _endOfFrame.Add(co); break;
            case WaitKind.FixedStep: _fixed.Add(co); break;
            default: _frame.Add(co); break;
        }
    }
}
