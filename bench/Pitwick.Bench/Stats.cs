using System.Diagnostics;

namespace Pitwick.Bench;

/// <summary>Order statistics over timed samples, in microseconds.</summary>
static class Stats
{
    public static double Micros(long from, long to) => (to - from) * 1e6 / Stopwatch.Frequency;

    public static double Median(double[] samples) => Percentile(samples, 0.5);

    /// <summary>Nearest-rank percentile; sorts a copy so the samples keep their order.</summary>
    public static double Percentile(double[] samples, double p)
    {
        if (samples.Length == 0) return double.NaN;
        var sorted = (double[])samples.Clone();
        Array.Sort(sorted);
        int rank = (int)Math.Ceiling(p * sorted.Length) - 1;
        return sorted[Math.Clamp(rank, 0, sorted.Length - 1)];
    }

    public static double Max(double[] samples) => samples.Length == 0 ? double.NaN : samples.Max();
}
