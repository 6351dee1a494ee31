using System.Globalization;
using Talvorin.Persistence;
using Talvorin.Platform;
using Talvorin.World;

namespace Talvorin.Bench;

/// <summary>What a soak saw, minute by minute, and the faults it found; prints the summary and says whether it passed.</summary>
internal sealed class SoakReport(string title)
{
    // Words of a log line that reports something gone wrong, not a moment of play.
    private static readonly string[] FaultWords = ["exception", "error", "failed", "fault", "out of", "could not", "cannot", "unwired", "missing", "not found", "damaged", "refused", "invalid"];

    private readonly List<Reading> _samples = [];
    private readonly List<string> _faults = [];
    private readonly Dictionary<string, int> _lines = new(StringComparer.Ordinal);
    private int _faultLines;
    private int _exceptions;
    private string? _told;
    private readonly Dictionary<string, int> _doings = new(StringComparer.Ordinal);
    private readonly Queue<string> _lastDoings = new();

    private readonly record struct Reading(int Minute, double ManagedMb, double ResidentMb, int Objects, int Behaviours, int Location, int Loads);

        public void Logged(string line)
    {
        // Numbers vary from line to line: lines that differ only in them count as one.
        var shape = string.Concat(line.Select(c => char.IsDigit(c) ? '#' : c));
        _lines[shape] = _lines.GetValueOrDefault(shape) + 1;
        if (FaultWords.Any(w => line.Contains(w, StringComparison.OrdinalIgnoreCase)))
        {
            _faultLines++;
            if (_faultLines <= 20) _faults.Add($"logged: {line}");
        }
    }

    public void Fault(string what) => _faults.Add(what);

    /// <summary>A development marker: the bot's "autoplay at step N: doing" lines are counted by what it did.</summary>
    public void Marked(string line)
    {
        const string bot = "autoplay at step ";
        if (!line.StartsWith(bot, StringComparison.Ordinal)) return;
        var colon = line.IndexOf(": ", bot.Length, StringComparison.Ordinal);
        if (colon < 0) return;
        var doing = string.Concat(line[(colon + 2)..].Select(c => char.IsDigit(c) ? '#' : c));
        _doings[doing] = _doings.GetValueOrDefault(doing) + 1;
        _lastDoings.Enqueue(line);
        if (_lastDoings.Count > 6) _lastDoings.Dequeue();
    }

    /// <summary>A line about what the player did, printed with the summary.</summary>
    public void Told(string? what) => _told = what;

    public void Failed(Exception e, long step)
    {
        _exceptions++;
        _faults.Add($"exception at step {step}: {e}");
    }

    public void Sample(int minute, double managedMb, Engine engine, double residentMb)
    {
        var location = StoredRanges.CurrentLocation();
        _samples.Add(new Reading(minute, managedMb, residentMb, engine.Scene.Objects.Count, engine.Scene.BehaviourCount, location, engine.LoadCount));
    }

    public void CheckRanges(int minute, SoakStore store, Tuning tuning)
    {
        var when = minute < 0 ? "at the end" : $"at minute {minute}";
        foreach (var fault in StoredKeyTable.Check(store, tuning)) _faults.Add($"stored key {when}: {fault}");
    }

    public string Progress(int minute, TimeSpan wall)
    {
        var s = _samples[^1];
        return string.Create(CultureInfo.InvariantCulture,
            $"  minute {minute}: wall {wall.TotalMinutes:0.0} min, managed {s.ManagedMb:0.0} MB{(s.ResidentMb > 0 ? $", resident {s.ResidentMb:0} MB" : "")}, objects {s.Objects} (location {s.Location}), loads {s.Loads}, faults {_faults.Count}");
    }

    /// <summary>Prints the summary and the faults; 0 when there were none.</summary>
    public int Finish(TimeSpan wall, long steps, double gameSeconds, bool resident)
    {
        CheckFlat(resident);
        var c = CultureInfo.InvariantCulture;
        Console.WriteLine(title);
        Console.WriteLine(string.Create(c, $"  game time {steps * 0.02 / 60:0.0} min ({steps} fixed steps; play ran {gameSeconds / 60:0.0} min of it, the rest held by a window), wall time {wall.TotalMinutes:0.0} min, {steps / Math.Max(0.001, wall.TotalSeconds):0} steps/s"));
        if (_samples.Count > 0)
        {
            Console.WriteLine(string.Create(c, $"  managed heap {(resident ? "" : "after a full collection ")}{_samples.Min(s => s.ManagedMb):0.0}-{_samples.Max(s => s.ManagedMb):0.0} MB (first {_samples[0].ManagedMb:0.0}, last {_samples[^1].ManagedMb:0.0})"));
            if (resident) Console.WriteLine(string.Create(c, $"  resident memory {_samples.Min(s => s.ResidentMb):0}-{_samples.Max(s => s.ResidentMb):0} MB (minute 1 {_samples[0].ResidentMb:0}, minute {WarmSample().Minute} {WarmSample().ResidentMb:0}, last {_samples[^1].ResidentMb:0})"));
            foreach (var at in _samples.GroupBy(s => s.Location).OrderBy(g => g.Key))
            {
                Console.WriteLine(string.Create(c, $"  location {at.Key}: objects {at.Min(s => s.Objects)}-{at.Max(s => s.Objects)}, behaviours {at.Min(s => s.Behaviours)}-{at.Max(s => s.Behaviours)} ({at.Count()} samples)"));
            }
            Console.WriteLine(string.Create(c, $"  scene loads {_samples[^1].Loads}"));
        }
        if (_told != null) Console.WriteLine($"  {_told}");
        if (_doings.Count > 0)
        {
            Console.WriteLine($"  what the bot took up, most often first: {string.Join("; ", _doings.OrderByDescending(p => p.Value).Take(10).Select(p => $"{p.Key} x{p.Value}"))}");
            Console.WriteLine($"  its last: {string.Join(" | ", _lastDoings)}");
        }
        Console.WriteLine($"  exceptions {_exceptions}, fault lines logged {_faultLines}, log lines {_lines.Values.Sum()} of {_lines.Count} kinds");
        foreach (var (shape, count) in _lines.OrderByDescending(p => p.Value).Take(12)) Console.WriteLine($"    {count,7} x {shape}");
        foreach (var fault in _faults) Console.WriteLine($"SOAK FAULT: {fault}");
        Console.WriteLine(_faults.Count == 0 ? "SOAK PASSED" : $"SOAK FAILED: {_faults.Count} faults");
        return _faults.Count == 0 ? 0 : 1;
    }

    private Reading WarmSample() => _samples.FirstOrDefault(s => s.Minute >= SoakBench.WarmMinutes, _samples[^1]);

    /// <summary>
    /// The bounds: the last window's highest managed heap within <see cref="SoakBench.ManagedSlackMb"/> of the first
    /// window's, each location's highest object count in the last window within its slack of the window before, and in a window the resident memory after the
    /// warm minutes within <see cref="SoakBench.ResidentSlackMb"/> of its first warm sample. A window is a half
    /// hour, or a quarter of a shorter run.
    /// </summary>
    private void CheckFlat(bool resident)
    {
        if (_samples.Count < 8) return;
        var c = CultureInfo.InvariantCulture;
        var span = Math.Min(30, _samples.Count / 4);
        var first = _samples.Take(span).ToList();
        var last = _samples.Skip(_samples.Count - span).ToList();
        var firstMax = first.Max(s => s.ManagedMb);
        var lastMax = last.Max(s => s.ManagedMb);
        if (lastMax > firstMax + SoakBench.ManagedSlackMb)
        {
            _faults.Add(string.Create(c, $"the managed heap grew: the last {span} minutes reach {lastMax:0.0} MB, the first {span} {firstMax:0.0} MB (bound +{SoakBench.ManagedSlackMb} MB)"));
        }
        // A player who buys more keeps more on the farm: the objects are held to the window before the last, not the first.
        var before = _samples.Skip(Math.Max(0, _samples.Count - 2 * span)).Take(span).ToList();
        foreach (var at in _samples.GroupBy(s => s.Location))
        {
            var early = before.Where(s => s.Location == at.Key).ToList();
            var late = last.Where(s => s.Location == at.Key).ToList();
            if (early.Count == 0 || late.Count == 0) continue;
            var bound = early.Max(s => s.Objects) * (1 + SoakBench.ObjectSlackShare) + SoakBench.ObjectSlack;
            if (late.Max(s => s.Objects) > bound)
            {
                _faults.Add(string.Create(c, $"location {at.Key}'s objects grew: the last {span} minutes reach {late.Max(s => s.Objects)}, the {span} before them {early.Max(s => s.Objects)} (bound {bound:0})"));
            }
        }
        if (!resident) return;
        var warm = _samples.Where(s => s.Minute >= SoakBench.WarmMinutes).ToList();
        if (warm.Count < 2) return;
        var top = warm.Max(s => s.ResidentMb);
        if (top > warm[0].ResidentMb + SoakBench.ResidentSlackMb)
        {
            _faults.Add(string.Create(c, $"the resident memory grew: {warm[0].ResidentMb:0} MB at minute {warm[0].Minute}, {top:0} MB at most after it (bound +{SoakBench.ResidentSlackMb} MB)"));
        }
    }
}
