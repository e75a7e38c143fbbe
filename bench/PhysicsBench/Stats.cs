/*
 * Sorts a copy of the samples and interpolates between neighbours, so the caller's list keeps its
 * order.
 */
namespace PhysicsBench;

/// <summary>Median and 99th percentile of step times in microseconds.</summary>
internal static class Stats
{
    public static double Median(List<double> samples) => Percentile(samples, 0.5);

    public static double Percentile(List<double> samples, double p)
    {
        if (samples.Count == 0) return double.NaN;
        var sorted = samples.ToArray();
        Array.Sort(sorted);
        // Four samples at p 0.5 give rank 1.5, halfway between the second and third.
        double rank = p * (sorted.Length - 1);
        int lo = (int)Math.Floor(rank), hi = (int)Math.Ceiling(rank);
        return sorted[lo] + (sorted[hi] - sorted[lo]) * (rank - lo);
    }
}
