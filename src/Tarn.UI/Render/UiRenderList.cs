namespace Tarn.UI;

/// <summary>
/// What the UI draws this frame, in order (later items on top): first the screen's items, then each
/// world panel's. Rebuilt in place each frame; the arrays only grow.
/// </summary>
public sealed class UiRenderList
{
    private UiDrawItem[] _items = new UiDrawItem[256];
    private UiPanelDraw[] _panels = new UiPanelDraw[8];
    private int _count;
    private int _panelCount;

    /// <summary>The frame the list was built in.</summary>
    public int Frame { get; internal set; } = -1;

    /// <summary>All items: the screen's first, then the panels'.</summary>
    public ReadOnlySpan<UiDrawItem> Items => _items.AsSpan(0, _count);

    public int ScreenItemCount { get; private set; }

    public ReadOnlySpan<UiPanelDraw> Panels => _panels.AsSpan(0, _panelCount);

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
        _panelCount = 0;
        ScreenItemCount = 0;
    }

    internal void EndScreen() => ScreenItemCount = _count;

    internal void AddPanel(UiWorldPanel panel, int first)
    {
        if (_panelCount == _panels.Length) Array.Resize(ref _panels, _panels.Length * 2);
        _panels[_panelCount++] = new UiPanelDraw(panel, first, _count - first);
    }
}
