/*
 * Records each panel's slice of the render list in a reused array that doubles when full.
 */
namespace Tarn.UI;

public sealed partial class UiRenderList
{
    private UiPanelDraw[] _panels = new UiPanelDraw[8];
    private int _panelCount;

    public ReadOnlySpan<UiPanelDraw> Panels => _panels.AsSpan(0, _panelCount);

    internal void ClearPanels() => _panelCount = 0;

    internal void AddPanel(UiWorldPanel panel, int first)
    {
        if (_panelCount == _panels.Length) Array.Resize(ref _panels, _panels.Length * 2);
        // Call right after the panel's items are added: first 40 and _count 55 give 15 items.
        _panels[_panelCount++] = new UiPanelDraw(panel, first, _count - first);
    }
}
