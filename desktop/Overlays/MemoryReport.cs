using System.Globalization;

namespace Talvorin.Desktop.Overlays;

/// <summary>
/// For soak runs: every few seconds, one line of the process's memory (resident, managed heap, GC heap)
/// and the scene loads so far, appended to the file named by <c>TALVORIN_MEMORY_REPORT</c>. Off unless
/// that variable is set; it never writes to the player's log.
/// </summary>
internal sealed class MemoryReport
{
    public const string Variable = "TALVORIN_MEMORY_REPORT";
    private const double IntervalSeconds = 10;

    private readonly string? _path;
    private double _last = double.NegativeInfinity;

    public MemoryReport(string? path) => _path = string.IsNullOrWhiteSpace(path) ? null : path;

    public static MemoryReport FromEnvironment() => new(Environment.GetEnvironmentVariable(Variable));

    public void Update(double now, int loads, long frames)
    {
        if (_path == null || now - _last < IntervalSeconds) return;
        _last = now;
        var info = GC.GetGCMemoryInfo();
        var line = string.Format(CultureInfo.InvariantCulture, "{0:F0} s  rss {1:F1} MB  managed {2:F1} MB  gc heap {3:F1} MB  loads {4}  frames {5}\n",
            now, Environment.WorkingSet / 1e6, GC.GetTotalMemory(false) / 1e6, info.HeapSizeBytes / 1e6, loads, frames);
        try
        {
            File.AppendAllText(_path, line);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}
