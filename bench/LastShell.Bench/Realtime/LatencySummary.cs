/*
 * Sorts a copy of the samples and picks percentiles by rank, so p50 and p99 are measured values,
 * never interpolated.
 */
using System.Globalization;

namespace LastShell.Bench.Realtime;

/// <summary>p50, p99 and max of a set of latencies in milliseconds.</summary>
internal sealed record LatencySummary(int Count, double P50, double P99, double Max)
{
    public static LatencySummary From(IReadOnlyCollection<double> milliseconds)
    {
        // NaN marks "no samples" and carries through later ratios instead of throwing.
        if (milliseconds.Count == 0)
            return new LatencySummary(0, double.NaN, double.NaN, double.NaN);
        double[] sorted = [.. milliseconds.Order()];
        return new LatencySummary(sorted.Length, Percentile(sorted, 0.50), Percentile(sorted, 0.99), sorted[^1]);
    }

    /// <summary>
    /// Nearest rank, made zero-based: of 200 samples, p99 is ceil(198) - 1 = index 197.
    /// </summary>
    private static double Percentile(double[] sorted, double fraction) =>
        sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(fraction * sorted.Length) - 1)];

    public override string ToString() => string.Format(
        CultureInfo.InvariantCulture, "p50 {0,7:0.000} ms   p99 {1,7:0.000} ms   max {2,8:0.000} ms   ({3:N0} samples)", P50, P99, Max, Count);
}
