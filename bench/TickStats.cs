namespace Talvorin.Bench;

/// <summary>The mean, the 99th percentile (nearest rank) and the worst of a run of measured times.</summary>
internal readonly record struct TickStats(double Mean, double P99, double Worst)
{
    public static TickStats Of(IReadOnlyCollection<double> ms)
    {
        var sorted = ms.ToArray();
        Array.Sort(sorted);
        var p99 = sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(sorted.Length * 0.99) - 1)];
        return new TickStats(sorted.Average(), p99, sorted[^1]);
    }

    /// <summary>
    /// What one more agent adds to the mean, in microseconds: the slope between two counts, not the mean divided by the
    /// count (which spreads the fixed share over the agents and shrinks as they grow).
    /// </summary>
    public static double MarginalUs(int fromCount, double fromMeanMs, int toCount, double toMeanMs) =>
        (toMeanMs - fromMeanMs) * 1000.0 / Math.Max(1, toCount - fromCount);
}
