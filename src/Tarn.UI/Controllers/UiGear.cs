/*
 * Ties one object to a controller by answering whether it shows on the selected page and by
 * writing that page's values to it. The constructor captures the owner's current values as
 * fallbacks, so build the gear once the owner has its base layout.
 */
using System.Numerics;

namespace Tarn.UI;

/// <summary>One child's link to a controller: the pages it shows on and its values per page.</summary>
internal sealed class UiGear
{
    private readonly int[] _display;
    private readonly List<UiGearPageDescription> _pages;
    private readonly Vector2 _position;
    private readonly Vector2 _size;
    private readonly Vector2 _scale;
    private readonly float _rotation;
    private readonly float _alpha;

    public UiGear(UiController controller, UiGearDescription description, UiObject owner)
    {
        Controller = controller;
        _display = description.Display;
        _pages = description.Pages;
        _position = owner.Position;
        _size = owner.Size;
        _scale = owner.Scale;
        _rotation = owner.Rotation;
        _alpha = owner.Alpha;
    }

    public UiController Controller { get; }

    /// <summary>
    /// Without a display list the object shows on every page.
    /// </summary>
    public bool IsShown => _display == null || Array.IndexOf(_display, Controller.SelectedIndex) >= 0;

    public void Apply(UiObject owner)
    {
        if (_pages == null) return;
        // Values that the page leaves out return to the captured ones. A page giving only Pos
        // moves the owner and resets its size, scale, rotation and alpha.
        var page = _pages.Find(p => p.Page == Controller.SelectedIndex);
        owner.Size = Pick(page?.Size, _size);
        owner.Position = Pick(page?.Pos, _position);
        owner.Scale = Pick(page?.Scale, _scale);
        owner.Rotation = page?.Rotation ?? _rotation;
        owner.Alpha = page?.Alpha ?? _alpha;
    }

    private static Vector2 Pick(float[] value, Vector2 fallback) => value == null ? fallback : new Vector2(value[0], value[1]);
}
