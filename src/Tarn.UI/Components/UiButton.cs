/*
 * Keeps a title, a selected flag and a pressed flag, and shows them through the children and the
 * controller that ConstructFromXML looks up by name. Touches and Selected change their own flag
 * and then call ShowState, which picks the controller page from both. Until construction has found
 * the parts they are null: a title is then only stored, and an icon is dropped.
 */
namespace Tarn.UI;

/// <summary>
/// A component that reacts to clicks (<see cref="UiObject.OnClick"/>). Its text child "title" shows
/// <see cref="Title"/> and its loader child "icon" shows <see cref="Icon"/>; a controller named "button"
/// is moved to its page "down" while pressed or selected and "up" otherwise.
/// </summary>
public class UiButton : UiComponent
{
    private const string UpPage = "up";
    private const string DownPage = "down";

    private string _title = "";
    private bool _selected;
    private bool _pressed;
    private UiTextField _titleObject;
    private UiLoader _iconObject;
    private UiController _buttonController;

    public UiButton()
    {
        Opaque = true;
    }

    public UiButtonMode Mode { get; set; }

    public string Title
    {
        get => _title;
        set
        {
            _title = value ?? "";
            if (_titleObject != null) _titleObject.Text = _title;
        }
    }

    /// <summary>URL shown by the "icon" loader.</summary>
    public string Icon
    {
        get => _iconObject?.Url ?? "";
        set
        {
            if (_iconObject != null) _iconObject.Url = value;
        }
    }

    public bool Selected
    {
        get => _selected;
        set
        {
            if (_selected == value) return;
            _selected = value;
            ShowState();
        }
    }

    public override void ConstructFromXML(UiItemDescription cxml)
    {
        base.ConstructFromXML(cxml);
        // The base call has just set Opaque from the description; this keeps the button opaque
        // whatever that said.
        Opaque = true;
        _titleObject = GetChild("title") as UiTextField;
        _iconObject = GetChild("icon") as UiLoader;
        _buttonController = GetController("button");
        // Read before Apply, so a description without a title leaves Title equal to the child's
        // own text.
        if (_titleObject != null) _title = _titleObject.Text;
        Apply(cxml.Button);
    }

    /// <summary>
    /// Runs for the item's description and later for the child's, so a value given in the second
    /// wins and a null one changes nothing.
    /// </summary>
    internal void Apply(UiButtonDescription d)
    {
        if (d == null) return;
        if (d.Mode is { } mode) Mode = mode;
        if (d.Title != null) Title = d.Title;
        if (d.Selected is { } selected) Selected = selected;
    }

    internal override void HandleTouch(UiEventKind kind, UiEventContext context)
    {
        base.HandleTouch(kind, context);
        switch (kind)
        {
            case UiEventKind.TouchBegin:
                _pressed = true;
                ShowState();
                break;
            case UiEventKind.TouchEnd:
                _pressed = false;
                ShowState();
                break;
            case UiEventKind.Click when Mode == UiButtonMode.Check:
                Selected = !_selected;
                break;
        }
    }

    private void ShowState()
    {
        // A selected button stays on "down" after the touch ends; a controller without the wanted
        // page stays where it is.
        if (_buttonController != null) _buttonController.SelectedPage = _pressed || _selected ? DownPage : UpPage;
    }
}
