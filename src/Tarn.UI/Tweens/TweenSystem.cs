/*
 * Holds the running tweens in the order they were added and advances them from the player loop.
 * Find and Kill scan the same list, also from inside callbacks, so an ended tween stays in it
 * until Run finishes and has to be skipped by its IsActive flag.
 */
using Tarn.Engine;

namespace Tarn.UI;

/// <summary>Advances the world's tweens once a frame, after the real-time timers.</summary>
internal sealed class TweenSystem : IPlayerLoopSystem
{
    private readonly List<Tweener> _tweens = new(256);

    public int Count => _tweens.Count;

    public void Add(Tweener tweener) => _tweens.Add(tweener);

    public void Run(EngineWorld world, float deltaTime)
    {
        var frame = world.Time.FrameCount;
        var scaled = world.Time.DeltaTime;
        // Count read once: tweens made by callbacks start next frame anyway.
        var count = _tweens.Count;
        try
        {
            for (var i = 0; i < count; i++)
            {
                var t = _tweens[i];
                // A tween made this frame waits, so its chained setters are all in place before
                // time counts.
                if (!t.IsActive || t.FrameAdded == frame) continue;
                try
                {
                    t.Advance(t.IgnoreEngineTimeScale ? deltaTime : scaled);
                }
                catch (Exception e) when (e is not CallbackException)
                {
                    t.Kill();
                    world.ReportException(e, "tween callback");
                }
            }
        }
        finally
        {
            // Runs even when a CallbackException leaves the loop. Removing only here keeps the
            // indexes steady while callbacks add or kill tweens.
            _tweens.RemoveAll(static t => !t.IsActive);
        }
    }

    public Tweener Find(object target, UiProperty? property)
    {
        foreach (var t in _tweens)
            if (t.IsActive && t.Target == target && (property == null || t.Property == property)) return t;
        return null;
    }

    public void Kill(object target, UiProperty? property, bool complete)
    {
        // By index: completing one tween may start others.
        for (var i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (t.IsActive && t.Target == target && (property == null || t.Property == property)) t.Kill(complete);
        }
    }
}
