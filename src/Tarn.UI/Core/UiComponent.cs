using System.Numerics;

namespace Tarn.UI;

/// <summary>
/// An object with children (found by name), controllers and transitions. Children draw in order, the
/// last on top; touches try the top child first. The controllers and transitions, and the building from a
/// package description, are the parts of it beside those facilities.
/// </summary>
public partial class UiComponent : UiObject
{
    private readonly List<UiObject> _children = new();

    /// <summary>Whether the component's whole rectangle takes touches, not only its children.</summary>
    public bool Opaque { get; set; }

    public int NumChildren => _children.Count;

    public IReadOnlyList<UiObject> Children => _children;

    public UiObject AddChild(UiObject child) => AddChildAt(child, _children.Count);

    /// <summary>Adds <paramref name="child"/> at <paramref name="index"/>, taking it from its old parent; a child of this component just moves.</summary>
    public UiObject AddChildAt(UiObject child, int index)
    {
        ArgumentNullException.ThrowIfNull(child);
        if (child == this || child.IsDisposed) throw new ArgumentException("A component cannot hold itself or a disposed object.", nameof(child));
        if (child.Container == this)
        {
            SetChildIndex(child, index);
            return child;
        }
        if (index < 0 || index > _children.Count) throw new ArgumentOutOfRangeException(nameof(index));
        child.Parent?.RemoveChild(child);
        _children.Insert(index, child);
        child.Container = this;
        return child;
    }

    /// <summary>Takes <paramref name="child"/> out; with <paramref name="dispose"/> it is disposed too.</summary>
    public UiObject RemoveChild(UiObject child, bool dispose = false)
    {
        var index = child == null ? -1 : _children.IndexOf(child);
        return index < 0 ? null : RemoveChildAt(index, dispose);
    }

    public UiObject RemoveChildAt(int index, bool dispose = false)
    {
        var child = _children[index];
        _children.RemoveAt(index);
        child.Container = null;
        if (dispose) child.Dispose();
        return child;
    }

    public void RemoveChildren(bool dispose = false)
    {
        for (var i = _children.Count - 1; i >= 0; i--) RemoveChildAt(i, dispose);
    }

    /// <summary>The first child named <paramref name="name"/>, or null.</summary>
    public UiObject GetChild(string name)
    {
        foreach (var child in _children)
            if (child.Name == name) return child;
        return null;
    }

    /// <summary>
    /// The visible descendant named <paramref name="name"/>, topmost first (later children draw over earlier ones),
    /// looking only inside visible components; null when none shows.
    /// </summary>
    public UiObject FindVisible(string name)
    {
        for (var i = _children.Count - 1; i >= 0; i--)
        {
            var child = _children[i];
            if (!child.Visible) continue;
            if (child.Name == name) return child;
            if (child is UiComponent component && component.FindVisible(name) is { } found) return found;
        }
        return null;
    }

    /// <summary>A descendant by names separated by dots ("Com_Error.Txt_Content"), or null.</summary>
    public UiObject GetChildByPath(string path)
    {
        UiObject current = this;
        foreach (var name in path.Split('.'))
        {
            if (current is not UiComponent component) return null;
            current = component.GetChild(name);
            if (current == null) return null;
        }
        return current;
    }

    public UiObject GetChildAt(int index) => _children[index];

    public int GetChildIndex(UiObject child) => _children.IndexOf(child);

    public void SetChildIndex(UiObject child, int index)
    {
        var old = _children.IndexOf(child);
        if (old < 0) throw new ArgumentException($"'{child.Name}' is not a child of '{Name}'.", nameof(child));
        index = Math.Clamp(index, 0, _children.Count - 1);
        if (old == index) return;
        _children.RemoveAt(old);
        _children.Insert(index, child);
    }

    internal override UiObject HitTest(Vector2 local)
    {
        for (var i = _children.Count - 1; i >= 0; i--)
        {
            var hit = HitTestChild(_children[i], local);
            if (hit != null) return hit;
        }
        return Opaque && Contains(local) ? this : null;
    }

    internal override void Render(UiRenderList list, in Matrix3x2 toScreen, float alpha)
    {
        for (var i = 0; i < _children.Count; i++) RenderChild(_children[i], list, toScreen, alpha);
    }

    /// <summary>Stops the transitions without completing them, before the children go.</summary>
    partial void StopTransitions();

    public override void Dispose()
    {
        if (IsDisposed) return;
        StopTransitions();
        for (var i = _children.Count - 1; i >= 0; i--)
        {
            var child = _children[i];
            child.Container = null;
            child.Dispose();
        }
        _children.Clear();
        base.Dispose();
    }
}
