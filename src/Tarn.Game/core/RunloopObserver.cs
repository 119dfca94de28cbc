namespace TarnCore;

/// <summary>A one-shot work item operated once on the main thread in the next frame step.</summary>
public class RunloopObserver
{
    /// <summary>When true the observer goes back to its type's pool after it has been operated.</summary>
    public bool recycle;

    public virtual void Operate() { }

    /// <summary>Clears the observer before it goes back to the pool.</summary>
    public virtual void Reset() { }
}
