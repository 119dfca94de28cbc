using System.Numerics;
using Tarn.Engine;

namespace Tarn.UI;

/// <summary>
/// A one-finger swipe on an object (or inside it). Movements are in root (design) units. The swipe
/// begins once the finger has moved <see cref="StartDistance"/> from where it pressed; each move then
/// reports the movement since the last one in the context's <see cref="UiEventContext.Delta"/>; at the end
/// <see cref="OnEnd"/> reports the whole movement, and <see cref="OnAction"/> follows when it reached
/// <see cref="ActionDistance"/> along either axis. The context's sender is the gesture.
/// </summary>
public sealed class UiSwipeGesture
{
    private UiEventListener _onBegin;
    private UiEventListener _onMove;
    private UiEventListener _onEnd;
    private UiEventListener _onAction;
    private int _finger = -1;
    private bool _swiping;
    private Vector2 _pressed;
    private Vector2 _last;

    public UiSwipeGesture(UiObject host)
    {
        ArgumentNullException.ThrowIfNull(host);
        Host = host;
        host.AddGesture(this);
    }

    public UiObject Host { get; }

    public bool Enabled { get; set; } = true;

    public float StartDistance { get; set; }

    public float ActionDistance { get; set; } = 80f;

    /// <summary>Movement of the last move, root units.</summary>
    public Vector2 Delta { get; private set; }

    /// <summary>Movement since the press, root units.</summary>
    public Vector2 TotalMovement => _last - _pressed;

    public UiEventListener OnBegin => _onBegin ??= new UiEventListener();

    public UiEventListener OnMove => _onMove ??= new UiEventListener();

    public UiEventListener OnEnd => _onEnd ??= new UiEventListener();

    public UiEventListener OnAction => _onAction ??= new UiEventListener();

    public void Dispose() => Host.RemoveGesture(this);

    internal void Handle(UiEventKind kind, UiEventContext touch)
    {
        if (!Enabled) return;
        var point = ToRoot(touch.Position);
        switch (kind)
        {
            case UiEventKind.TouchBegin when _finger < 0:
                _finger = touch.TouchId;
                _swiping = false;
                _pressed = _last = point;
                Delta = Vector2.Zero;
                break;
            case UiEventKind.TouchMove when touch.TouchId == _finger:
                if (!_swiping)
                {
                    if (Vector2.Distance(point, _pressed) < StartDistance) return;
                    _swiping = true;
                    Raise(_onBegin, Vector2.Zero, touch);
                }
                Delta = point - _last;
                _last = point;
                Raise(_onMove, Delta, touch);
                break;
            case UiEventKind.TouchEnd when touch.TouchId == _finger:
                _finger = -1;
                if (!_swiping) return;
                _swiping = false;
                _last = point;
                var total = TotalMovement;
                Raise(_onEnd, total, touch);
                if (Math.Max(Math.Abs(total.X), Math.Abs(total.Y)) >= ActionDistance) Raise(_onAction, total, touch);
                break;
        }
    }

    private static Vector2 ToRoot(Vector2 global)
    {
        // The root's scale is the content scale factor: global pixels over design units.
        var scale = EngineWorld.Current?.GetLayer<UiContext>()?.Root?.Scale.X ?? 1f;
        return scale > 0f ? global / scale : global;
    }

    private void Raise(UiEventListener listener, Vector2 delta, UiEventContext touch)
    {
        if (listener == null) return;
        var context = UiEventContext.Rent(this, touch.Initiator);
        context.TouchId = touch.TouchId;
        context.Position = touch.Position;
        context.Delta = delta;
        try
        {
            listener.Call(context);
        }
        finally
        {
            UiEventContext.Return(context);
        }
    }
}
