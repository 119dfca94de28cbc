/*
 * Sorts a copy of the sample and returns one of its own values, never an average of two.
 */
namespace Tarn.FrameBench;

/// <summary>Order statistics of a sample (nearest rank).</summary>
internal static class FrameStats
{
    public static double Percentile(IEnumerable<double> values, double p)
    {
        var sorted = values.Order().ToArray();
        // NaN marks an empty sample.
        if (sorted.Length == 0) return double.NaN;
        // With 4 values the median is rank 2, the lower middle one, and p95 is rank 4.
        var rank = (int)Math.Ceiling(p / 100.0 * sorted.Length);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)];
    }

    public static double Median(IEnumerable<double> values) => Percentile(values, 50);
}
