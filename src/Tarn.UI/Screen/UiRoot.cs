using System.Numerics;
using Tarn.Engine;

namespace Tarn.UI;

/// <summary>
/// The top of the screen's UI, one per world. It is scaled by <see cref="ContentScaleFactor"/>, so its
/// own units are design units and its size is the screen's size in design units. Global coordinates
/// are screen pixels with the origin at the top left; engine touches (bottom-left origin) are flipped.
/// </summary>
public sealed class UiRoot : UiComponent
{
    private readonly EngineWorld _world;
    private readonly UiRenderList _renderList = new();
    private readonly List<UiWorldPanel> _panels = new();
    private readonly UiGraph _modalLayer;
    private int _designWidth = 1080;
    private int _designHeight = 1920;
    private int _screenWidth;
    private int _screenHeight;
    private UiEventListener _onResize;

    private UiRoot(EngineWorld world)
    {
        _world = world;
        Name = "UiRoot";
        _modalLayer = new UiGraph { Name = "ModalLayer" };
        Input = new UiInput(this);
        world.Loop.AddSystem(PlayerLoopStage.Input, Input);
        ApplyScreenSize();
    }

    /// <summary>The running world's root, made on first use.</summary>
    public static UiRoot Instance
    {
        get
        {
            var context = UiContext.Current;
            return (UiRoot)(context.Root ??= new UiRoot(EngineWorld.Current));
        }
    }

    /// <summary>The running world's root when one was made, else null.</summary>
    public static UiRoot Current => (UiRoot)EngineWorld.Current?.GetLayer<UiContext>()?.Root;

    internal UiInput Input { get; }

    public float ContentScaleFactor => Scale.X;

    public int DesignWidth => _designWidth;

    public int DesignHeight => _designHeight;

    public UiScreenMatchMode MatchMode { get; private set; }

    /// <summary>The layer under the top modal window, coloured <see cref="UiConfig.ModalLayerColor"/>.</summary>
    public UiGraph ModalLayer => _modalLayer;

    /// <summary>
    /// Called when the root's size changed with the screen (a window resized, another design resolution), in the
    /// frame's input step before touches are handled, so views laid out against the root follow at once.
    /// </summary>
    public UiEventListener OnResize => _onResize ??= new UiEventListener();

    /// <summary>The object hit by the last touch that began, or null when it hit no UI.</summary>
    public UiObject TouchTarget { get; internal set; }

    /// <summary>Scales the design resolution to the screen; the root is sized to the screen in design units.</summary>
    public void SetContentScaleFactor(int designWidth, int designHeight, UiScreenMatchMode mode = UiScreenMatchMode.MatchWidthOrHeight)
    {
        if (designWidth <= 0 || designHeight <= 0) throw new ArgumentOutOfRangeException(nameof(designWidth), "A design resolution is at least 1 × 1.");
        _designWidth = designWidth;
        _designHeight = designHeight;
        MatchMode = mode;
        _screenWidth = -1;
        ApplyScreenSize();
    }

    /// <summary>Follows the screen size; called every frame before touches are handled.</summary>
    internal void ApplyScreenSize()
    {
        var w = Math.Max(1, _world.App.ScreenWidth);
        var h = Math.Max(1, _world.App.ScreenHeight);
        if (w == _screenWidth && h == _screenHeight) return;
        _screenWidth = w;
        _screenHeight = h;
        var sx = w / (float)_designWidth;
        var sy = h / (float)_designHeight;
        var factor = MatchMode switch
        {
            UiScreenMatchMode.MatchWidth => sx,
            UiScreenMatchMode.MatchHeight => sy,
            _ => Math.Min(sx, sy),
        };
        SetScale(factor, factor);
        SetSize(w / factor, h / factor);
        _modalLayer.SetSize(Width, Height);
        _onResize?.Call(this);
    }

    /// <summary>An engine screen point (pixels, bottom-left origin) as a global point (top-left origin).</summary>
    public Vector2 ScreenToGlobal(Vector2 screenPosition) => new(screenPosition.X, _screenHeight - screenPosition.Y);

    /// <summary>The touchable object under an engine screen point (pixels, bottom-left origin), or null.</summary>
    public UiObject ObjectUnderPoint(Vector2 screenPosition) => HitTestGlobal(ScreenToGlobal(screenPosition));

    /// <summary>Whether an engine screen point (pixels, bottom-left origin) lies on a touchable UI object.</summary>
    public bool IsTouchOnUi(Vector2 screenPosition) => ObjectUnderPoint(screenPosition) != null;

    internal UiObject HitTestGlobal(Vector2 global) => HitTestChild(this, global);

    public void ShowWindow(UiWindow window)
    {
        ArgumentNullException.ThrowIfNull(window);
        var wasShowing = window.Parent == this;
        AddChild(window);
        AdjustModalLayer();
        if (!wasShowing) window.OnShown();
    }

    public void HideWindow(UiWindow window)
    {
        if (window == null || window.Parent != this) return;
        RemoveChild(window);
        AdjustModalLayer();
        window.OnHide();
    }

    public void BringToFront(UiWindow window)
    {
        if (window.Parent != this) return;
        SetChildIndex(window, NumChildren - 1);
        AdjustModalLayer();
    }

    /// <summary>Whether a modal window is showing.</summary>
    public bool HasModalWindow => _modalLayer.Parent == this;

    private void AdjustModalLayer()
    {
        if (_modalLayer.Parent == this) RemoveChild(_modalLayer);
        for (var i = NumChildren - 1; i >= 0; i--)
        {
            if (GetChildAt(i) is not UiWindow { Modal: true }) continue;
            _modalLayer.Color = UiConfig.ModalLayerColor;
            _modalLayer.SetSize(Width, Height);
            AddChildAt(_modalLayer, i);
            return;
        }
    }

    internal void AddPanel(UiWorldPanel panel)
    {
        if (!_panels.Contains(panel)) _panels.Add(panel);
    }

    internal void RemovePanel(UiWorldPanel panel) => _panels.Remove(panel);

    /// <summary>What the UI draws this frame: built on the first call in a frame, then the same list.</summary>
    public UiRenderList GetRenderList() => _renderList.Frame == _world.Time.FrameCount ? _renderList : BuildRenderList();

    internal UiRenderList BuildRenderList()
    {
        _renderList.Clear();
        _renderList.ClearPanels();
        _renderList.Frame = _world.Time.FrameCount;
        RenderChild(this, _renderList, Matrix3x2.Identity, 1f);
        _renderList.EndScreen();
        foreach (var panel in _panels)
        {
            var ui = panel.Ui;
            if (ui == null || ui.IsDisposed || !panel.IsActiveAndEnabled) continue;
            var first = _renderList.Count;
            RenderChild(ui, _renderList, panel.PanelMatrix, 1f);
            _renderList.AddPanel(panel, first);
        }
        return _renderList;
    }
}
