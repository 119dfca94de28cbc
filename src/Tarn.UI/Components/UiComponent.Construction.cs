namespace Tarn.UI;

public partial class UiComponent
{
    /// <summary>
    /// Builds the component from its package description: size, pivot, controllers, children, their
    /// gears, transitions. Kinds and custom classes extend it and call the base first.
    /// </summary>
    public virtual void ConstructFromXML(UiItemDescription cxml)
    {
        ArgumentNullException.ThrowIfNull(cxml);
        var package = PackageItem?.Owner;
        if (cxml.Size != null) SetSize(cxml.Size[0], cxml.Size[1]);
        if (cxml.Pivot != null) SetPivot(cxml.Pivot[0], cxml.Pivot[1], cxml.Anchor);
        Opaque = cxml.Opaque;
        foreach (var c in cxml.Controllers) _controllers.Add(new UiController(this, c.Name, c.Pages, c.Selected));
        foreach (var d in cxml.Children) AddChild(UiObjectFactory.CreateChild(package, d));
        for (var i = 0; i < cxml.Children.Count; i++)
            foreach (var g in cxml.Children[i].Gears)
                _children[i].AddGear(new UiGear(GetController(g.Controller), g, _children[i]));
        foreach (var c in _controllers) ApplyController(c);
        foreach (var t in cxml.Transitions) _transitions.Add(new UiTransition(this, t));
        foreach (var t in _transitions)
            if (t.AutoPlay) t.Play();
    }
}
