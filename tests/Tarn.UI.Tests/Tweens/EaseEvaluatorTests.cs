/*
 * Compares EaseEvaluator.Evaluate with a separately written table that holds one function for each
 * named curve. The table works in normalised time from 0 to 1, while the evaluator takes a time
 * and a duration, so the tests convert between the two. Curves turns the table's keys into test
 * cases, and another test compares those keys with the enum, so a new EaseType without a reference
 * fails. The remaining tests cover fallback values, overshoot, explicit elastic settings and
 * durations that are not positive.
 */
namespace Tarn.UI.Tests.Tweens;

public sealed class EaseEvaluatorTests
{
    /// <summary>
    /// Serves both as the overshoot of the back curves and as the amplitude of the elastic ones.
    /// </summary>
    private const double S = 1.70158;

    // The Penner equations in normalised time x = t / d, written out independently in double precision.
    private static readonly Dictionary<EaseType, Func<double, double>> s_reference = new()
    {
        [EaseType.Linear] = x => x,
        [EaseType.SineIn] = x => 1 - Math.Cos(x * Math.PI / 2),
        [EaseType.SineOut] = x => Math.Sin(x * Math.PI / 2),
        [EaseType.SineInOut] = x => -(Math.Cos(Math.PI * x) - 1) / 2,
        [EaseType.QuadIn] = x => x * x,
        [EaseType.QuadOut] = x => 1 - (1 - x) * (1 - x),
        [EaseType.QuadInOut] = x => x < 0.5 ? 2 * x * x : 1 - Math.Pow(-2 * x + 2, 2) / 2,
        [EaseType.CubicIn] = x => x * x * x,
        [EaseType.CubicOut] = x => 1 - Math.Pow(1 - x, 3),
        [EaseType.CubicInOut] = x => x < 0.5 ? 4 * x * x * x : 1 - Math.Pow(-2 * x + 2, 3) / 2,
        [EaseType.QuartIn] = x => Math.Pow(x, 4),
        [EaseType.QuartOut] = x => 1 - Math.Pow(1 - x, 4),
        [EaseType.QuartInOut] = x => x < 0.5 ? 8 * Math.Pow(x, 4) : 1 - Math.Pow(-2 * x + 2, 4) / 2,
        [EaseType.QuintIn] = x => Math.Pow(x, 5),
        [EaseType.QuintOut] = x => 1 - Math.Pow(1 - x, 5),
        [EaseType.QuintInOut] = x => x < 0.5 ? 16 * Math.Pow(x, 5) : 1 - Math.Pow(-2 * x + 2, 5) / 2,
        [EaseType.ExpoIn] = x => x == 0 ? 0 : Math.Pow(2, 10 * x - 10),
        [EaseType.ExpoOut] = x => x == 1 ? 1 : 1 - Math.Pow(2, -10 * x),
        [EaseType.ExpoInOut] = x => x == 0 ? 0 : x == 1 ? 1 : x < 0.5 ? Math.Pow(2, 20 * x - 10) / 2 : (2 - Math.Pow(2, -20 * x + 10)) / 2,
        [EaseType.CircIn] = x => 1 - Math.Sqrt(1 - x * x),
        [EaseType.CircOut] = x => Math.Sqrt(1 - Math.Pow(x - 1, 2)),
        [EaseType.CircInOut] = x => x < 0.5 ? (1 - Math.Sqrt(1 - Math.Pow(2 * x, 2))) / 2 : (Math.Sqrt(1 - Math.Pow(-2 * x + 2, 2)) + 1) / 2,
        [EaseType.ElasticIn] = x => x is 0 or 1 ? x : -(S * Math.Pow(2, 10 * (x - 1)) * Math.Sin((x - 1 - Phase(0.3)) * 2 * Math.PI / 0.3)),
        [EaseType.ElasticOut] = x => x is 0 or 1 ? x : S * Math.Pow(2, -10 * x) * Math.Sin((x - Phase(0.3)) * 2 * Math.PI / 0.3) + 1,
        [EaseType.ElasticInOut] = x =>
        {
            // The ends are returned exactly, because the damped wave is small there but not zero.
            if (x is 0 or 1) return x;
            // Maps x to -1..1, so the sign of u picks the half. At u = 0 the wave is -1/S, and
            // both halves give 0.5.
            var u = 2 * x - 1;
            var wave = Math.Sin((u - Phase(0.45)) * 2 * Math.PI / 0.45);
            return u < 0 ? -0.5 * S * Math.Pow(2, 10 * u) * wave : 0.5 * S * Math.Pow(2, -10 * u) * wave + 1;
        },
        [EaseType.BackIn] = x => (S + 1) * x * x * x - S * x * x,
        [EaseType.BackOut] = x => 1 + (S + 1) * Math.Pow(x - 1, 3) + S * Math.Pow(x - 1, 2),
        [EaseType.BackInOut] = x =>
        {
            // Scales the overshoot to about 2.595 for the two-part curve. Both parts give 0.5 at x
            // = 0.5, so they join without a jump.
            var c = S * 1.525;
            return x < 0.5
                ? Math.Pow(2 * x, 2) * ((c + 1) * 2 * x - c) / 2
                : (Math.Pow(2 * x - 2, 2) * ((c + 1) * (x * 2 - 2) + c) + 2) / 2;
        },
        [EaseType.BounceIn] = x => 1 - Bounce(1 - x),
        [EaseType.BounceOut] = Bounce,
        [EaseType.BounceInOut] = x => x < 0.5 ? (1 - Bounce(1 - 2 * x)) / 2 : (1 + Bounce(2 * x - 1)) / 2,
    };

    // Elastic phase for amplitude S and a period given as a fraction of the duration.
    private static double Phase(double period) => period / (2 * Math.PI) * Math.Asin(1 / S);

    /// <summary>
    /// Four parabolas, one for each bounce. The first reaches 1 at x = 1/d because n equals d
    /// squared.
    /// </summary>
    private static double Bounce(double x)
    {
        const double n = 7.5625, d = 2.75;
        if (x < 1 / d) return n * x * x;
        // C# evaluates left to right, so the second x is already shifted and the product is a
        // square. For x = 0.5 the shift leaves -1/22, giving 0.015625 + 0.75 = 0.765625.
        if (x < 2 / d) return n * (x -= 1.5 / d) * x + 0.75;
        if (x < 2.5 / d) return n * (x -= 2.25 / d) * x + 0.9375;
        return n * (x -= 2.625 / d) * x + 0.984375;
    }

    /// <summary>
    /// Each key becomes its own test case, so a failure names the curve.
    /// </summary>
    public static IEnumerable<object[]> Curves() => s_reference.Keys.Select(e => new object[] { e });

    [Theory]
    [MemberData(nameof(Curves))]
    public void Each_curve_matches_the_reference_at_several_points(EaseType ease)
    {
        const float duration = 2f;
        // Includes both ends and 0.5, where the in-out curves change from one half to the other.
        foreach (var x in new[] { 0.0, 0.1, 0.25, 0.4, 0.5, 0.6, 0.75, 0.9, 1.0 })
        {
            // With a duration of 2, an evaluator that took the time as already normalised would
            // fail.
            var actual = EaseEvaluator.Evaluate(ease, (float)(x * duration), duration);
            // The tolerance allows for float results being compared with double ones.
            Assert.True(Math.Abs(actual - s_reference[ease](x)) < 2e-5, $"{ease} at {x}: {actual} vs {s_reference[ease](x)}");
        }
    }

    [Fact]
    public void The_table_covers_every_named_curve_but_custom()
    {
        // GetValues returns the values in numeric order, so the keys are sorted to match. Custom
        // has no fixed formula to compare with.
        Assert.Equal(Enum.GetValues<EaseType>().Where(e => e != EaseType.Custom), s_reference.Keys.OrderBy(e => e));
    }

    [Theory]
    [InlineData(EaseType.Custom)]
    [InlineData((EaseType)32)]
    [InlineData((EaseType)99)]
    public void Custom_and_larger_values_ease_as_quad_out(EaseType ease)
    {
        // Numbers cast to EaseType without a curve of their own fall back to QuadOut, as Custom
        // does here, and do not throw.
        foreach (var t in new[] { 0.1f, 0.5f, 0.8f })
            Assert.Equal(EaseEvaluator.Evaluate(EaseType.QuadOut, t, 1f), EaseEvaluator.Evaluate(ease, t, 1f));
    }

    /// <summary>
    /// Worked by hand: QuadOut at 0.5 is 1 - 0.5² = 0.75, CubicIn is 0.5³ = 0.125 and QuartOut is 1
    /// - 0.5⁴ = 0.9375.
    /// </summary>
    [Theory]
    [InlineData(EaseType.QuadOut, 0.5f, 0.75f)]
    [InlineData(EaseType.CubicIn, 0.5f, 0.125f)]
    [InlineData(EaseType.QuartOut, 0.5f, 0.9375f)]
    [InlineData(EaseType.Linear, 0.3f, 0.3f)]
    public void Known_values(EaseType ease, float t, float expected) =>
        Assert.Equal(expected, EaseEvaluator.Evaluate(ease, t, 1f), 5);

    [Fact]
    public void Back_and_elastic_curves_overshoot_the_end()
    {
        Assert.True(EaseEvaluator.Evaluate(EaseType.BackOut, 0.6f, 1f) > 1f);
        // BackIn leaves the range at the other end: at 0.2 it is about 0.0216 - 0.0681 = -0.046.
        Assert.True(EaseEvaluator.Evaluate(EaseType.BackIn, 0.2f, 1f) < 0f);
        Assert.True(EaseEvaluator.Evaluate(EaseType.ElasticOut, 0.1f, 1f) > 1f);
    }

    [Fact]
    public void An_explicit_period_and_amplitude_change_the_elastic_curve()
    {
        var standard = EaseEvaluator.Evaluate(EaseType.ElasticOut, 0.2f, 1f);
        // The amplitude equals S, the one the reference table uses, so the period is what makes
        // the difference.
        var slower = EaseEvaluator.Evaluate(EaseType.ElasticOut, 0.2f, 1f, 1.70158f, 0.6f);
        Assert.NotEqual(standard, slower, 3);
        // With amplitude 1 the phase is a quarter period, 0.15, so the sine is sin(30°) = 0.5 and
        // the result is 0.25 × 0.5 + 1 = 1.125.
        var expected = Math.Pow(2, -2) * Math.Sin((0.2 - 0.6 / 4) * 2 * Math.PI / 0.6) + 1; // amplitude below 1 counts as 1
        Assert.Equal(expected, EaseEvaluator.Evaluate(EaseType.ElasticOut, 0.2f, 1f, 0.5f, 0.6f), 5);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void A_duration_of_zero_or_less_gives_one(float duration)
    {
        // Such a tween counts as finished even at time 0, for every curve including Custom, so
        // nothing is divided by the duration.
        foreach (var ease in Enum.GetValues<EaseType>()) Assert.Equal(1f, EaseEvaluator.Evaluate(ease, 0f, duration));
    }
}
