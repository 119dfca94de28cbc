namespace Tarn.UI;

public partial class UiObject
{
    private UiEventListener _onClick;
    private UiEventListener _onTouchBegin;
    private UiEventListener _onTouchMove;
    private UiEventListener _onTouchEnd;
    private List<UiSwipeGesture> _gestures;

    /// <summary>A touch began and ended on this object (or inside it); bubbles to the parents.</summary>
    public UiEventListener OnClick => _onClick ??= new UiEventListener();

    public UiEventListener OnTouchBegin => _onTouchBegin ??= new UiEventListener();

    /// <summary>A touch that began on this object (or inside it) moved, wherever it is now.</summary>
    public UiEventListener OnTouchMove => _onTouchMove ??= new UiEventListener();

    /// <summary>A touch that began on this object (or inside it) ended, wherever it is now.</summary>
    public UiEventListener OnTouchEnd => _onTouchEnd ??= new UiEventListener();

    internal UiEventListener Listener(UiEventKind kind) => kind switch
    {
        UiEventKind.TouchBegin => _onTouchBegin,
        UiEventKind.TouchMove => _onTouchMove,
        UiEventKind.TouchEnd => _onTouchEnd,
        _ => _onClick,
    };

    /// <summary>The object's own reaction to a touch event, before its listeners run.</summary>
    internal virtual void HandleTouch(UiEventKind kind, UiEventContext context)
    {
        if (_gestures == null) return;
        for (var i = 0; i < _gestures.Count; i++) _gestures[i].Handle(kind, context);
    }

    internal void AddGesture(UiSwipeGesture gesture) => (_gestures ??= new List<UiSwipeGesture>()).Add(gesture);

    internal void RemoveGesture(UiSwipeGesture gesture) => _gestures?.Remove(gesture);

    private void ClearListeners()
    {
        _onClick?.Clear();
        _onTouchBegin?.Clear();
        _onTouchMove?.Clear();
        _onTouchEnd?.Clear();
        _gestures?.Clear();
    }
}
