namespace Tarn.UI;

/// <summary>
/// What the UI draws this frame, in order (later items on top): first the screen's items, then each
/// world panel's. Rebuilt in place each frame; the arrays only grow. The panels' part lives with the panels.
/// </summary>
public sealed partial class UiRenderList
{
    private UiDrawItem[] _items = new UiDrawItem[256];
    private int _count;

    /// <summary>The frame the list was built in.</summary>
    public int Frame { get; internal set; } = -1;

    /// <summary>All items: the screen's first, then the panels'.</summary>
    public ReadOnlySpan<UiDrawItem> Items => _items.AsSpan(0, _count);

    public int ScreenItemCount { get; private set; }

    internal int Count => _count;

    internal ref UiDrawItem Add(UiDrawKind kind)
    {
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        ref var item = ref _items[_count++];
        item = default;
        item.Kind = kind;
        return ref item;
    }

    internal void Clear()
    {
        // Drop the references of the last frame's items so the list holds nothing alive.
        Array.Clear(_items, 0, _count);
        _count = 0;
        ScreenItemCount = 0;
    }

    internal void EndScreen() => ScreenItemCount = _count;
}
