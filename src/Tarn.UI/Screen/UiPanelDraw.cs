namespace Tarn.UI;

/// <summary>
/// The items of one world-space panel: <see cref="ItemCount"/> items from <see cref="FirstItem"/>, in the
/// panel's pixels with the origin at its component's pivot, y down. The backend places that origin at
/// the panel object's world position, faces the camera and scales by <see cref="UiWorldPanel.UnitsPerPixel"/>.
/// </summary>
public readonly record struct UiPanelDraw(UiWorldPanel Panel, int FirstItem, int ItemCount);
