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

/// <summary>
/// The processor time the calling thread has used, in milliseconds: unlike the wall clock it does not run on while
/// the thread waits for a core, so it stays steady on a busy machine. Where the system has no such clock, the wall's.
/// </summary>
internal static partial class ThreadClock
{
    private const int ThreadCpuTime = 3; // CLOCK_THREAD_CPUTIME_ID

    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [System.Runtime.InteropServices.LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);

    public static double NowMs()
    {
        if (OperatingSystem.IsLinux() && ClockGetTime(ThreadCpuTime, out var t) == 0) return t.Seconds * 1000.0 + t.Nanoseconds / 1e6;
        return System.Diagnostics.Stopwatch.GetTimestamp() * 1000.0 / System.Diagnostics.Stopwatch.Frequency;
    }
}
