/*
 * Polls the engine's touches on each run and routes every phase to Began, Moved or Ended, which
 * share one list of open presses keyed by finger. Began stores an entry, Moved updates it and
 * Ended removes it, so a finger that went down off the UI has no entry and its later phases are
 * ignored. Dispatch then carries each event up the container chain.
 */
using System.Numerics;
using Tarn.Engine;

namespace Tarn.UI;

/// <summary>
/// Turns the engine's touches into UI events each frame: a touch that begins hits the top touchable
/// object; its moves and its end go to that object (captured), bubbling to its parents; it is a click
/// when it ends over the object it began on.
/// </summary>
internal sealed class UiInput : IPlayerLoopSystem
{
    private struct Press
    {
        public int FingerId;
        public UiObject Target;
        public Vector2 Last;
    }

    private readonly UiRoot _root;
    private readonly List<Press> _presses = new(4);

    public UiInput(UiRoot root) => _root = root;

    public void Run(EngineWorld world, float deltaTime)
    {
        // Must come first: ScreenToGlobal flips y with the height stored here, so a stale height
        // would shift touches after a resize.
        _root.ApplyScreenSize();
        var input = world.Input;
        for (var i = 0; i < input.TouchCount; i++)
        {
            var touch = input.GetTouch(i);
            var global = _root.ScreenToGlobal(touch.Position);
            switch (touch.Phase)
            {
                case TouchPhase.Began:
                    Began(touch.FingerId, global);
                    break;
                case TouchPhase.Moved:
                    Moved(touch.FingerId, global);
                    break;
                case TouchPhase.Ended:
                case TouchPhase.Canceled:
                    Ended(touch.FingerId, global, touch.Phase == TouchPhase.Ended);
                    break;
            }
        }
    }

    private void Began(int finger, Vector2 global)
    {
        var index = Find(finger);
        // A finger that begins again before its end was seen loses its old press without a
        // TouchEnd, which keeps one entry per finger.
        if (index >= 0) _presses.RemoveAt(index);
        var target = _root.HitTestGlobal(global);
        _root.TouchTarget = target;
        if (target == null) return;
        _presses.Add(new Press { FingerId = finger, Target = target, Last = global });
        Dispatch(UiEventKind.TouchBegin, target, finger, global, Vector2.Zero);
    }

    private void Moved(int finger, Vector2 global)
    {
        var index = Find(finger);
        if (index < 0) return;
        var press = _presses[index];
        var delta = global - press.Last;
        press.Last = global;
        // Press is a struct, so the changed copy must be written back, or the next delta would
        // start from the old point.
        _presses[index] = press;
        Dispatch(UiEventKind.TouchMove, press.Target, finger, global, delta);
    }

    private void Ended(int finger, Vector2 global, bool mayClick)
    {
        var index = Find(finger);
        if (index < 0) return;
        var press = _presses[index];
        // Removed before the handlers run, so the entry is gone even if one throws.
        _presses.RemoveAt(index);
        Dispatch(UiEventKind.TouchEnd, press.Target, finger, global, global - press.Last);
        // The hit test runs after the TouchEnd handlers, so a target they took off the root gets
        // no click. A hit on a descendant of the target still counts.
        if (mayClick && IsInside(_root.HitTestGlobal(global), press.Target))
            Dispatch(UiEventKind.Click, press.Target, finger, global, Vector2.Zero);
    }

    private int Find(int finger)
    {
        for (var i = 0; i < _presses.Count; i++)
            if (_presses[i].FingerId == finger) return i;
        return -1;
    }

    private static bool IsInside(UiObject hit, UiObject target)
    {
        for (var o = hit; o != null; o = o.Container)
            if (o == target) return true;
        return false;
    }

    /// <summary>Runs the event on <paramref name="target"/>, then on each container up to the root, until one stops it.</summary>
    private static void Dispatch(UiEventKind kind, UiObject target, int finger, Vector2 global, Vector2 delta)
    {
        // A captured target can be disposed between events, for example by its own TouchEnd
        // handler just before the click.
        if (target.IsDisposed) return;
        var context = UiEventContext.Rent(target, target);
        context.TouchId = finger;
        context.Position = global;
        context.Delta = delta;
        try
        {
            for (var o = target; o != null; o = o.Container)
            {
                context.Sender = o;
                o.HandleTouch(kind, context);
                o.Listener(kind)?.Call(context);
                if (context.IsPropagationStopped) break;
            }
        }
        finally
        {
            UiEventContext.Return(context);
        }
    }
}
