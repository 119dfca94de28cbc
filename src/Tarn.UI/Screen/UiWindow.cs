namespace Tarn.UI;

/// <summary>
/// A window on the root. Its content pane is a component (from a package); a child "frame" of the pane
/// is the window's frame, whose child "closeButton" hides the window. A modal window dims and blocks
/// everything below it with the root's modal layer.
/// </summary>
public class UiWindow : UiComponent
{
    private UiComponent _contentPane;

    public UiWindow()
    {
        Opaque = true;
    }

    /// <summary>The window's content; the window takes its size, and the pane follows the window's size from then on.</summary>
    public UiComponent ContentPane
    {
        get => _contentPane;
        set
        {
            if (_contentPane == value) return;
            if (_contentPane != null) RemoveChild(_contentPane);
            _contentPane = value;
            Frame = null;
            if (value == null) return;
            AddChildAt(value, 0);
            // The window carries the pivot; the pane just fills it.
            value.SetPivot(0f, 0f);
            value.SetXY(0f, 0f);
            SetSize(value.Width, value.Height);
            Frame = value.GetChild("frame") as UiComponent;
            if (Frame?.GetChild("closeButton") is UiButton close) close.OnClick.Set(Hide);
        }
    }

    public UiComponent Frame { get; private set; }

    public bool Modal { get; set; }

    public bool IsShowing => Parent != null && Parent == UiRoot.Current;

    public void Show() => UiRoot.Instance.ShowWindow(this);

    public void Hide()
    {
        if (IsShowing) UiRoot.Instance.HideWindow(this);
    }

    public void BringToFront() => UiRoot.Instance.BringToFront(this);

    /// <summary>Called after the window was put on the root.</summary>
    protected internal virtual void OnShown() { }

    /// <summary>Called after the window left the root.</summary>
    protected internal virtual void OnHide() { }

    protected override void OnSizeChanged()
    {
        if (_contentPane != null) _contentPane.Size = Size;
    }

    public override void Dispose()
    {
        if (IsDisposed) return;
        Hide();
        base.Dispose();
    }
}
