namespace Tarn.Engine;

/// <summary>A part of a scene object. Plain components carry data; behaviours also get lifecycle callbacks.</summary>
public abstract class Component : EngineObject
{
    /// <summary>The object the component is attached to; null before it is attached and after it is destroyed.</summary>
    public GameObject? GameObject { get; internal set; }

    /// <summary>The object of a component that must be attached to be used.</summary>
    internal GameObject Owner => GameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object");

    public Transform Transform => Owner.Transform;

    public override string Name
    {
        get => GameObject?.Name ?? "";
        set { if (GameObject != null) GameObject.Name = value; }
    }

    public T? GetComponent<T>() where T : class => Owner.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
        => Owner.GetComponentInChildren<T>(includeInactive);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
        => Owner.GetComponentsInChildren<T>(includeInactive);

    /// <summary>Called by the object when it attaches this component, before any lifecycle callback.</summary>
    internal virtual void OnAttachedInternal() { }

    /// <summary>Called when the owning object's activity in the hierarchy changes.</summary>
    internal virtual void OnHierarchyActiveChanged(bool active) { }

    /// <summary>Runs the destroy callbacks without detaching; the owner detaches.</summary>
    internal virtual void RunDestroyCallbacks() { }

    internal override void DestroyNow()
    {
        if (IsDestroyed) return;
        if (this is Transform) throw new InvalidOperationException("A Transform cannot be destroyed on its own; destroy its GameObject.");
        RunDestroyCallbacks();
        GameObject?.DetachComponent(this);
        IsDestroyed = true;
    }
}
