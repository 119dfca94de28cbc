namespace TarnCore;

/// <summary>The event bus of one run: its two directions, the pause of the out direction, and the bounds of bounded firings.</summary>
internal sealed class EventBus
{
    private static readonly Func<EventBus> s_make = static () => new EventBus();

    /// <summary>The running world's EventBus, made on first use.</summary>
    internal static EventBus Current => GameContext.Current.Get(s_make);

    /// <summary>The running world's EventBus; null when no world runs.</summary>
    internal static EventBus CurrentOrNone => GameContext.CurrentOrNone?.Get(s_make);

    public readonly EventChannel Out = new("out", "Event::processOutEvents: event=");
    public readonly EventChannel In = new("in", "Event::processInEvents: event=");
    public volatile bool _isPauseOut;
    public long MaxQueuedEvents = Event.DefaultMaxQueuedEvents;
    public long MaxQueuedBytes = Event.DefaultMaxQueuedBytes;

    public EventBus() => PausedOut = () => _isPauseOut;

    /// <summary>Asked by the out direction's drain; made once.</summary>
    public Func<bool> PausedOut { get; }
}
