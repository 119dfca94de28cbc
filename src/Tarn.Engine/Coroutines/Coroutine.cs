/*
 * Holds one coroutine's iterators and the wait it is parked on. The scheduler calls Advance, which
 * runs the top iterator to its next yield and records the wait in Wait, ResumeAt and WaitTarget;
 * on true the scheduler queues it by Wait and checks those fields before advancing again. False
 * means it is over and must not be queued.
 */
using System.Collections;

namespace Tarn.Engine;

/// <summary>A running frame task: an iterator resumed by the player loop according to what it yields.</summary>
public sealed class Coroutine : YieldInstruction
{
    /// <summary>
    /// The innermost running iterator is on top; those below wait for it to finish.
    /// </summary>
    private readonly Stack<IEnumerator> _stack = new(2);

    internal Coroutine(Behaviour owner, IEnumerator routine)
    {
        Owner = owner;
        _stack.Push(routine);
    }

    public Behaviour Owner { get; }

    public bool IsDone { get; private set; }

    internal WaitKind Wait;
    internal double ResumeAt;
    internal object? WaitTarget;
    internal int QueuedFrame;

    /// <summary>
    /// Only sets a flag: the scheduler skips the coroutine when it next reaches it in a queue.
    /// </summary>
    public void Stop() => IsDone = true;

    /// <summary>Advances until the next wait; false when the task has ended.</summary>
    internal bool Advance(EngineWorld world)
    {
        while (!IsDone)
        {
            var top = _stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                // Set before reporting, so the coroutine has ended even if the report rethrows.
                IsDone = true;
                world.ReportException(e, $"coroutine of {Owner?.GetType().Name} on '{Owner?.Name}'");
                return false;
            }
            // The routine may have stopped itself during MoveNext; what it yielded is then
            // ignored.
            if (IsDone) return false;
            if (!moved)
            {
                _stack.Pop();
                if (_stack.Count == 0) { IsDone = true; return false; }
                continue;
            }
            switch (top.Current)
            {
                case null:
                    Wait = WaitKind.NextFrame;
                    return true;
                case IEnumerator nested:
                    // The nested iterator starts within this same call, so nesting costs no frame.
                    _stack.Push(nested);
                    continue;
                case WaitForSeconds w:
                    Wait = WaitKind.GameTime;
                    // A 0.5 second wait yielded at game time 10 is due at 10.5.
                    ResumeAt = world.Time.GameTime + w.Seconds;
                    return true;
                case WaitForSecondsRealtime r:
                    Wait = WaitKind.RealTime;
                    ResumeAt = world.Time.RealTime + r.Seconds;
                    return true;
                case WaitForEndOfFrame:
                    Wait = WaitKind.EndOfFrame;
                    return true;
                case WaitForFixedUpdate:
                    Wait = WaitKind.FixedStep;
                    return true;
                case Coroutine other:
                    Wait = WaitKind.Coroutine;
                    WaitTarget = other;
                    return true;
                case CustomYieldInstruction custom:
                    Wait = WaitKind.Custom;
                    WaitTarget = custom;
                    return true;
                default:
                    // Any other value just skips a frame.
                    Wait = WaitKind.NextFrame;
                    return true;
            }
        }
        return false;
    }
}

internal enum WaitKind
{
    NextFrame,
    GameTime,
    RealTime,
    EndOfFrame,
    FixedStep,
    Coroutine,
    Custom,
}
