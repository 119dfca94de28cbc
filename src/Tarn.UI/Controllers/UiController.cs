namespace Tarn.UI;

/// <summary>
/// Named pages of a component; the selected page decides which children show and where, through
/// the children's gears.
/// </summary>
public sealed class UiController
{
    private readonly string[] _pages;
    private int _selected;
    private UiEventListener _onChanged;

    internal UiController(UiComponent parent, string name, string[] pages, int selected)
    {
        Parent = parent;
        Name = name;
        _pages = pages;
        _selected = selected;
        PreviousIndex = -1;
    }

    public string Name { get; }

    public UiComponent Parent { get; }

    public int PageCount => _pages.Length;

    public int PreviousIndex { get; private set; }

    /// <summary>Runs after the selected page changed; the context's sender is the controller.</summary>
    public UiEventListener OnChanged => _onChanged ??= new UiEventListener();

    public int SelectedIndex
    {
        get => _selected;
        set
        {
            if ((uint)value >= (uint)_pages.Length)
                throw new ArgumentOutOfRangeException(nameof(value), value, $"Controller '{Name}' has {_pages.Length} pages.");
            if (value == _selected) return;
            PreviousIndex = _selected;
            _selected = value;
            Parent.ApplyController(this);
            _onChanged?.Call(this);
        }
    }

    /// <summary>The name of the selected page; setting an unknown name changes nothing.</summary>
    public string SelectedPage
    {
        get => _pages[_selected];
        set
        {
            var index = Array.IndexOf(_pages, value);
            if (index >= 0) SelectedIndex = index;
        }
    }

    public string GetPageName(int index) => _pages[index];

    /// <summary>The index of the page named <paramref name="name"/>, or -1.</summary>
    public int GetPageIndex(string name) => Array.IndexOf(_pages, name);
}
