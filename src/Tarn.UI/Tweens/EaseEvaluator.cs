/*
 * Converts elapsed time into progress, where 0 is the start value and 1 the end value. Evaluate
 * picks the formula by ease type and passes the elastic and bounce curves to private helpers;
 * nothing is stored between calls. Time and duration share one unit, and most formulas first
 * divide one by the other. In-out curves divide by half the duration instead, so time runs from 0
 * to 2 and the halves meet at 1 with progress 0.5.
 */
namespace Tarn.UI;

/// <summary>
/// Evaluates an easing curve at <c>time</c> of <c>duration</c>. Back curves read the overshoot from
/// <c>overshootOrAmplitude</c> (BackInOut scales it by 1.525); Elastic curves read the amplitude from it
/// and use the period, where 0 means 0.3 × duration (0.45 × duration for ElasticInOut).
/// </summary>
public static class EaseEvaluator
{
    /// <summary>
    /// With this overshoot, BackIn dips about 10% below the start and BackOut rises about 10% above
    /// the end.
    /// </summary>
    public const float DefaultOvershootOrAmplitude = 1.70158f;

    private const float HalfPi = MathF.PI * 0.5f;
    private const float TwoPi = MathF.PI * 2f;

    /// <summary>
    /// Neither the time nor the result is clamped in general: Linear at time 3 of 2 gives 1.5, and
    /// Back and Elastic curves leave 0 to 1 on the way.
    /// </summary>
    public static float Evaluate(EaseType ease, float time, float duration,
        float overshootOrAmplitude = DefaultOvershootOrAmplitude, float period = 0f)
    {
        // A tween without length is already at its end; this also keeps the divisions below from
        // dividing by zero.
        if (duration <= 0f) return 1f;
        var t = time;
        var d = duration;
        var s = overshootOrAmplitude;
        switch (ease)
        {
            case EaseType.Linear:
                return t / d;
            case EaseType.SineIn:
                return 1f - MathF.Cos(t / d * HalfPi);
            case EaseType.SineOut:
                return MathF.Sin(t / d * HalfPi);
            case EaseType.SineInOut:
                return -0.5f * (MathF.Cos(MathF.PI * t / d) - 1f);
            case EaseType.QuadIn:
                t /= d;
                return t * t;
            case EaseType.QuadInOut:
                t /= d * 0.5f;
                if (t < 1f) return 0.5f * t * t;
                t -= 1f;
                return -0.5f * (t * (t - 2f) - 1f);
            case EaseType.CubicIn:
                t /= d;
                return t * t * t;
            case EaseType.CubicOut:
                // Out curves shift time to run from -1 to 0, then lift the result by 1: halfway,
                // -0.5 cubed plus 1 is 0.875.
                t = t / d - 1f;
                return t * t * t + 1f;
            case EaseType.CubicInOut:
                t /= d * 0.5f;
                if (t < 1f) return 0.5f * t * t * t;
                t -= 2f;
                return 0.5f * (t * t * t + 2f);
            case EaseType.QuartIn:
                t /= d;
                return t * t * t * t;
            case EaseType.QuartOut:
                t = t / d - 1f;
                // An even power loses the sign of the shifted time, so the result is subtracted
                // from 1 rather than added: halfway, 1 - 0.0625 = 0.9375.
                return -(t * t * t * t - 1f);
            case EaseType.QuartInOut:
                t /= d * 0.5f;
                if (t < 1f) return 0.5f * t * t * t * t;
                t -= 2f;
                return -0.5f * (t * t * t * t - 2f);
            case EaseType.QuintIn:
                t /= d;
                return t * t * t * t * t;
            case EaseType.QuintOut:
                t = t / d - 1f;
                return t * t * t * t * t + 1f;
            case EaseType.QuintInOut:
                t /= d * 0.5f;
                if (t < 1f) return 0.5f * t * t * t * t * t;
                t -= 2f;
                return 0.5f * (t * t * t * t * t + 2f);
            case EaseType.ExpoIn:
                // The power alone would give 2^-10, about 0.001, at the start, so 0 is returned
                // outright; ExpoOut does the same for its end.
                return t == 0f ? 0f : MathF.Pow(2f, 10f * (t / d - 1f));
            case EaseType.ExpoOut:
                return t >= d ? 1f : 1f - MathF.Pow(2f, -10f * t / d);
            case EaseType.ExpoInOut:
                if (t == 0f) return 0f;
                if (t >= d) return 1f;
                t /= d * 0.5f;
                if (t < 1f) return 0.5f * MathF.Pow(2f, 10f * (t - 1f));
                t -= 1f;
                return 0.5f * (2f - MathF.Pow(2f, -10f * t));
            case EaseType.CircIn:
                t /= d;
                // Needs time within the duration: past the end the root's argument is negative and
                // the result is NaN.
                return 1f - MathF.Sqrt(1f - t * t);
            case EaseType.CircOut:
                t = t / d - 1f;
                return MathF.Sqrt(1f - t * t);
            case EaseType.CircInOut:
                t /= d * 0.5f;
                if (t < 1f) return -0.5f * (MathF.Sqrt(1f - t * t) - 1f);
                t -= 2f;
                return 0.5f * (MathF.Sqrt(1f - t * t) + 1f);
            case EaseType.ElasticIn:
                return ElasticIn(t, d, s, period);
            case EaseType.ElasticOut:
                return ElasticOut(t, d, s, period);
            case EaseType.ElasticInOut:
                return ElasticInOut(t, d, s, period);
            case EaseType.BackIn:
                t /= d;
                // Negative until t passes s / (s + 1), about 0.63 by default; halfway it is about
                // -0.088.
                return t * t * ((s + 1f) * t - s);
            case EaseType.BackOut:
                t = t / d - 1f;
                return t * t * ((s + 1f) * t + s) + 1f;
            case EaseType.BackInOut:
                s *= 1.525f;
                t /= d * 0.5f;
                if (t < 1f) return 0.5f * (t * t * ((s + 1f) * t - s));
                t -= 2f;
                return 0.5f * (t * t * ((s + 1f) * t + s) + 2f);
            case EaseType.BounceIn:
                return BounceIn(t, d);
            case EaseType.BounceOut:
                return BounceOut(t, d);
            case EaseType.BounceInOut:
                // Each half plays a whole bounce at double speed and half height: at three
                // quarters, BounceOut at its middle gives 0.765625, which becomes 0.8828125.
                return t < d * 0.5f ? BounceIn(t * 2f, d) * 0.5f : BounceOut(t * 2f - d, d) * 0.5f + 0.5f;
            default:
                // QuadOut, Custom and anything beyond the table.
                t /= d;
                return -t * (t - 2f);
        }
    }

    /// <summary>
    /// Finds the time shift at which the sine, multiplied by the amplitude, equals 1, so that the
    /// elastic curves meet their end values without a jump. An amplitude below 1 could never reach
    /// that and is raised to 1, for which the shift is a quarter period.
    /// </summary>
    private static float ElasticPhase(float amplitude, float period, out float a)
    {
        if (amplitude < 1f)
        {
            a = 1f;
            return period / 4f;
        }
        a = amplitude;
        return period / TwoPi * MathF.Asin(1f / amplitude);
    }

    private static float ElasticIn(float t, float d, float amplitude, float period)
    {
        if (t == 0f) return 0f;
        t /= d;
        if (t >= 1f) return 1f;
        // Has to be settled before the phase is worked out and before the sine divides by it.
        if (period == 0f) period = d * 0.3f;
        var s = ElasticPhase(amplitude, period, out var a);
        t -= 1f;
        // Time now runs from -1 to 0, so the power swells the swing from about 0.001 to full size;
        // multiplying by d puts the time back in the period's unit.
        return -(a * MathF.Pow(2f, 10f * t) * MathF.Sin((t * d - s) * TwoPi / period));
    }

    private static float ElasticOut(float t, float d, float amplitude, float period)
    {
        if (t == 0f) return 0f;
        t /= d;
        if (t >= 1f) return 1f;
        if (period == 0f) period = d * 0.3f;
        var s = ElasticPhase(amplitude, period, out var a);
        return a * MathF.Pow(2f, -10f * t) * MathF.Sin((t * d - s) * TwoPi / period) + 1f;
    }

    private static float ElasticInOut(float t, float d, float amplitude, float period)
    {
        if (t == 0f) return 0f;
        t /= d * 0.5f;
        if (t >= 2f) return 1f;
        if (period == 0f) period = d * (0.3f * 1.5f);
        var s = ElasticPhase(amplitude, period, out var a);
        // Time runs from -1 to 1 with 0 in the middle, where both branches give 0.5. One unit is
        // half the duration but is multiplied by the whole, so a swing takes half the stated
        // period.
        t -= 1f;
        if (t < 0f) return -0.5f * (a * MathF.Pow(2f, 10f * t) * MathF.Sin((t * d - s) * TwoPi / period));
        return a * MathF.Pow(2f, -10f * t) * MathF.Sin((t * d - s) * TwoPi / period) * 0.5f + 1f;
    }

    /// <summary>
    /// BounceOut played backwards and upside down, so it starts at 0 and ends at 1.
    /// </summary>
    private static float BounceIn(float t, float d) => 1f - BounceOut(d - t, d);

    /// <summary>
    /// Four parabolas of equal steepness, as 7.5625 is 2.75 squared. The first rises from 0 to 1 at
    /// 1 / 2.75 of the time; the others dip to 0.75, 0.9375 and 0.984375 and are back at 1 where
    /// they join. Changing one constant alone breaks the joins.
    /// </summary>
    private static float BounceOut(float t, float d)
    {
        t /= d;
        if (t < 1f / 2.75f) return 7.5625f * t * t;
        if (t < 2f / 2.75f)
        {
            t -= 1.5f / 2.75f;
            return 7.5625f * t * t + 0.75f;
        }
        if (t < 2.5f / 2.75f)
        {
            t -= 2.25f / 2.75f;
            return 7.5625f * t * t + 0.9375f;
        }
        t -= 2.625f / 2.75f;
        return 7.5625f * t * t + 0.984375f;
    }
}
