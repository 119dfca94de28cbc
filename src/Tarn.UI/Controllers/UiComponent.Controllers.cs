namespace Tarn.UI;

public partial class UiComponent
{
    private readonly List<UiController> _controllers = new();
    private readonly List<UiTransition> _transitions = new();

    public IReadOnlyList<UiController> Controllers => _controllers;

    public IReadOnlyList<UiTransition> Transitions => _transitions;

    // Plain loops: a capturing predicate would allocate on every look-up, and pages are read every frame.
    public UiController GetController(string name)
    {
        foreach (var c in _controllers)
            if (c.Name == name) return c;
        return null;
    }

    public UiController GetControllerAt(int index) => _controllers[index];

    public UiTransition GetTransition(string name)
    {
        foreach (var t in _transitions)
            if (t.Name == name) return t;
        return null;
    }

    /// <summary>Applies the page of <paramref name="controller"/> to the children that follow it.</summary>
    internal void ApplyController(UiController controller)
    {
        foreach (var child in _children) child.ApplyGears(controller);
    }

    partial void StopTransitions()
    {
        foreach (var t in _transitions) t.Stop(false, false);
    }
}
