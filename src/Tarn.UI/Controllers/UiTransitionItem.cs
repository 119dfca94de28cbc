/*
 * Plays one keyframe by running a tween that writes its value to a property of the target.
 * UiTransition calls Start on its items each round, and every finished tween reports back through
 * ItemDone, which counts down to the next round or the end.
 */
namespace Tarn.UI;

/// <summary>One keyframe of a transition bound to its target object; its callbacks are made once.</summary>
internal sealed class UiTransitionItem
{
    private readonly UiTransition _owner;
    private readonly TweenCallback _onStart;
    private readonly TweenCallback _onUpdate;
    private readonly TweenCallback _onComplete;

    public UiTransitionItem(UiTransition owner, UiObject target, UiTransitionItemDescription d)
    {
        _owner = owner;
        Target = target;
        Property = d.Property;
        Time = d.Time;
        Ease = d.Ease;
        if (d.Value != null)
        {
            // A keyframe with a fixed value keeps Duration at 0, so it ends at the time it starts.
            From = To = ToValue(d.Value);
        }
        else
        {
            Duration = d.Duration;
            From = ToValue(d.From);
            To = ToValue(d.To);
        }
        _onStart = _ => Target.SetProperty(Property, From);
        _onUpdate = t => Target.SetProperty(Property, t.Value);
        _onComplete = _ =>
        {
            // Cleared before ItemDone, because that call can begin the next round and store a new
            // tween here. Clearing it afterwards would lose the new one, and Stop could no longer
            // reach it.
            Tweener = null;
            _owner.ItemDone();
        };
    }

    public UiObject Target { get; }

    public UiProperty Property { get; }

    public float Time { get; }

    public float Duration { get; }

    public EaseType Ease { get; }

    public TweenValue From { get; }

    public TweenValue To { get; }

    public Tweener Tweener { get; private set; }

    public float End => Time + Duration;

    public void Start(float delay, float timeScale, bool ignoreEngineTimeScale)
    {
        var start = delay + Time;
        // Keyframes at the very start show at once, not a frame late.
        if (start <= 0f) Target.SetProperty(Property, From);
        Tweener = Tween.To(From.Vec4, To.Vec4, Duration)
            .SetDelay(start)
            .SetEase(Ease)
            .SetTarget(_owner)
            .SetTimeScale(timeScale)
            .SetIgnoreEngineTimeScale(ignoreEngineTimeScale)
            .OnStart(_onStart)
            .OnUpdate(_onUpdate)
            .OnComplete(_onComplete);
    }

    /// <summary>Stops the running tween, first jumping to the end when asked.</summary>
    public void Stop(bool setToComplete)
    {
        var tweener = Tweener;
        // UiTransition.Stop has already set Playing to false, so if the kill runs the completion
        // callback, ItemDone ignores it.
        Tweener = null;
        if (tweener == null) return;
        if (setToComplete) tweener.Kill(true);
        else tweener.Kill();
    }

    /// <summary>
    /// Missing components become 0: an array of 1 and 0.5 gives (1, 0.5, 0, 0). The array itself
    /// must not be null.
    /// </summary>
    private static TweenValue ToValue(float[] v) => new(
        v.Length > 0 ? v[0] : 0f,
        v.Length > 1 ? v[1] : 0f,
        v.Length > 2 ? v[2] : 0f,
        v.Length > 3 ? v[3] : 0f);
}
