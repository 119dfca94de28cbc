namespace Tarn.Engine;

public abstract partial class Behaviour
{
    /// <summary>
    /// A trigger contact began: a collider of this object and <paramref name="other"/> started to overlap
    /// (one of them a trigger, one of them on a rigid body). Not repeated while the overlap lasts.
    /// </summary>
    protected internal virtual void OnTriggerEnter(Collider other) { }

    /// <summary>The overlap that began with <see cref="OnTriggerEnter"/> ended while both colliders stayed enabled.</summary>
    protected internal virtual void OnTriggerExit(Collider other) { }
}
