using System.Numerics;

namespace Tarn.UI;

/// <summary>
/// What a listener learns about an event. Contexts are reused: read them inside the listener only.
/// </summary>
public sealed class UiEventContext
{
    // One pool per thread: events run on their world's main thread, and worlds may run side by side in one process.
    [ThreadStatic] private static Stack<UiEventContext> t_pool;

    /// <summary>The object whose listener runs (a UI object, a controller, a gesture).</summary>
    public object Sender { get; internal set; }

    /// <summary>The object the touch hit, for touch and click events; otherwise the sender.</summary>
    public UiObject Initiator { get; internal set; }

    /// <summary>The finger, for touch events.</summary>
    public int TouchId { get; internal set; }

    /// <summary>Screen point in pixels with the origin at the top left.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the last event of the same touch (root units for gestures, pixels for touches).</summary>
    public Vector2 Delta { get; internal set; }

    public bool IsPropagationStopped { get; private set; }

    /// <summary>Keeps the event from bubbling on to the sender's parents.</summary>
    public void StopPropagation() => IsPropagationStopped = true;

    internal static UiEventContext Rent(object sender, UiObject initiator)
    {
        var pool = t_pool ??= new Stack<UiEventContext>();
        var c = pool.Count > 0 ? pool.Pop() : new UiEventContext();
        c.Sender = sender;
        c.Initiator = initiator;
        c.TouchId = 0;
        c.Position = default;
        c.Delta = default;
        c.IsPropagationStopped = false;
        return c;
    }

    internal static void Return(UiEventContext context)
    {
        context.Sender = null;
        context.Initiator = null;
        (t_pool ??= new Stack<UiEventContext>()).Push(context);
    }
}
