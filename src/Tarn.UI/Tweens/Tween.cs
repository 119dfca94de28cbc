using System.Numerics;
using Tarn.Engine;

namespace Tarn.UI;

/// <summary>Makes and finds tweens of the running world.</summary>
public static class Tween
{
    public static Tweener To(float start, float end, float duration) =>
        Add(new Tweener(1, new TweenValue(start), new TweenValue(end), duration, Frame));

    public static Tweener To(Vector2 start, Vector2 end, float duration) => Add(new Tweener(2, start, end, duration, Frame));

    public static Tweener To(Vector3 start, Vector3 end, float duration) => Add(new Tweener(3, start, end, duration, Frame));

    public static Tweener To(Vector4 start, Vector4 end, float duration) => Add(new Tweener(4, start, end, duration, Frame));

    /// <summary>Random displacement around <paramref name="start"/> that fades from <paramref name="amplitude"/> to nothing.</summary>
    public static Tweener Shake(Vector3 start, float amplitude, float duration) =>
        Add(Tweener.Shake(3, start, amplitude, duration, Frame));

    /// <summary>A tween of no length: its completion fires once <paramref name="delay"/> has passed.</summary>
    public static Tweener DelayedCall(float delay) => To(0f, 0f, 0f).SetDelay(delay);

    public static bool IsTweening(object target) => target != null && Running?.Find(target, null) != null;

    /// <summary>The first running tween of <paramref name="target"/>, or null.</summary>
    public static Tweener GetTween(object target) => target == null ? null : Running?.Find(target, null);

    /// <summary>Kills every running tween of <paramref name="target"/>, completing them when asked.</summary>
    public static void Kill(object target, bool complete = false)
    {
        if (target != null) Running?.Kill(target, null, complete);
    }

    internal static void Kill(ITweenTarget target, UiProperty property) => Running?.Kill(target, property, false);

    /// <summary>Tweens alive in the running world (for tests and diagnostics).</summary>
    public static int Count => Running?.Count ?? 0;

    private static int Frame => World.Time.FrameCount;

    private static EngineWorld World =>
        EngineWorld.Current ?? throw new InvalidOperationException("No engine world is running: tweens need one.");

    private static TweenSystem Running => EngineWorld.Current?.Loop.GetSystem<TweenSystem>();

    private static Tweener Add(Tweener tweener)
    {
        World.Loop.GetOrAddSystem<TweenSystem>(PlayerLoopStage.Timers).Add(tweener);
        return tweener;
    }
}
