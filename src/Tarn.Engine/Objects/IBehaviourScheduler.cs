namespace Tarn.Engine;

/// <summary>
/// What a behaviour tells its world's loop about itself: the loop runs the callbacks and the coroutines, the
/// objects only report what happened to them. The world hands its loop to the objects as this.
/// </summary>
internal interface IBehaviourScheduler
{
    /// <summary>The behaviour was attached to an object: it wakes and goes live as far as its object's state allows.</summary>
    void OnAttached(Behaviour b);

    /// <summary>The behaviour's enabled flag changed.</summary>
    void OnEnabledChanged(Behaviour b);

    /// <summary>Its object became active or inactive in the hierarchy.</summary>
    void OnHierarchyActiveChanged(Behaviour b, bool active);

    /// <summary>The behaviour is being destroyed: it leaves the loop, its coroutines stop, its OnDestroy runs.</summary>
    void OnDestroyed(Behaviour b);
}
