/*
 * Sorts a copy of the samples and picks one by nearest rank, without interpolating; an empty set
 * gives NaN.
 */
namespace Bench;

/// <summary>Order statistics of a set of samples.</summary>
internal static class Stats
{
    public static double Median(IReadOnlyList<double> samples) => Percentile(samples, 0.5);

    public static double Percentile(IReadOnlyList<double> samples, double p)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (samples.Count == 0)
        {
            return double.NaN;
        }

        var sorted = samples.ToArray();
        Array.Sort(sorted);
        // Four samples at p = 0.5 give index 1, the lower middle one.
        var idx = Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1);
        return sorted[idx];
    }
}
