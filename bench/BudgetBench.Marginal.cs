using System.Diagnostics;
using System.Globalization;
using Talvorin.Platform;

namespace Talvorin.Bench;

/// <summary>
/// The cost of one more animal at constant density on its own (the step series of the budgets and nothing else), and
/// where a step's time goes at each count: every part of the physics step and every behaviour class's hooks, per
/// step and per animal, with the slope of each between the counts, so that what grows faster than the herds shows.
/// </summary>
internal static partial class BudgetBench
{
    public static void RunMarginal(bool profileOnly = false)
    {
        Console.WriteLine($"marginal cost of one more animal at constant density ({Environment.ProcessorCount} cores, load {Load()}; figures are noisy while the machine is busy):");
        using (var warm = CrowdedFarm.Open(1)) warm.Warm(2000);
        if (!profileOnly) Marginal("animal at constant density", FarmSeries([1, 3, 10], rising: false));
        Profile([1, 3, 10]);
        Console.WriteLine($"load at the end {Load()}");
    }

    /// <summary>The machine's load over the last minute, as the system reports it.</summary>
    private static string Load()
    {
        try
        {
            return File.ReadAllText("/proc/loadavg").Split(' ')[0];
        }
        catch (IOException)
        {
            return "unknown";
        }
    }

    private static void Profile(int[] scales)
    {
        const int steps = 3000;
        var parts = new Dictionary<string, double[]>();
        var animals = new int[scales.Length];
        var totals = new double[scales.Length];
        var pauses = new double[scales.Length];
        var bytes = new double[scales.Length];
        var gen0 = new int[scales.Length];
        // In turns, as the series is measured, so that every scale's parts are timed under the same load.
        var farms = scales.Select(scale => CrowdedFarm.Open(scale)).ToList();
        try
        {
            var profiles = farms.Select(_ => new StepProfile(Stopwatch.GetTimestamp)).ToArray();
            foreach (var farm in farms)
            {
                farm.HuntInHomePens(); // as the constant-density series runs it
                farm.Warm(600);
                farm.BeginMeasure();
            }
            Settle();
            for (var done = 0; done < steps; done += TurnSteps)
            {
                for (var k = 0; k < farms.Count; k++)
                {
                    var farm = farms[k];
                    farm.Warm(TurnSettleSteps);
                    farm.Engine.Scene.Profile = profiles[k];
                    var pause = GC.GetTotalPauseDuration();
                    var allocated = GC.GetAllocatedBytesForCurrentThread();
                    var collections = GC.CollectionCount(0);
                    farm.MeasureMore(Math.Min(TurnSteps, steps - done));
                    pauses[k] += (GC.GetTotalPauseDuration() - pause).TotalMilliseconds / steps;
                    bytes[k] += (GC.GetAllocatedBytesForCurrentThread() - allocated) / (double)steps;
                    gen0[k] += GC.CollectionCount(0) - collections;
                    farm.Engine.Scene.Profile = null;
                }
            }
            for (var k = 0; k < farms.Count; k++)
            {
                var profile = profiles[k];
                animals[k] = farms[k].MeanAnimals;
                totals[k] = farms[k].MeasureMore(0).Average();
                double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency / steps;
                void Put(string name, long ticks)
                {
                    if (!parts.TryGetValue(name, out var row)) parts[name] = row = new double[scales.Length];
                    row[k] += Ms(ticks);
                }
                foreach (var phase in Enum.GetValues<PhysicsPhase>()) Put($"physics {phase}", profile.Physics[(int)phase]);
                foreach (var (type, ticks) in profile.FixedSteps) Put($"fixed step {type.Name}", ticks);
                foreach (var (type, ticks) in profile.Frames) Put($"frame {type.Name}", ticks);
                foreach (var (type, ticks) in profile.LateFrames) Put($"late frame {type.Name}", ticks);
            }
        }
        finally
        {
            foreach (var farm in farms) farm.Dispose();
        }
        var timed = new double[scales.Length];
        foreach (var row in parts.Values)
        {
            for (var k = 0; k < scales.Length; k++) timed[k] += row[k];
        }
        parts["the rest of the step (engine, transforms, routines, tweens, destroys)"] = totals.Select((t, k) => t - timed[k]).ToArray();
        Console.WriteLine($"where a step goes (wall clock, {steps} steps each, the scales in turns, the profile's own clock reads included; {string.Join(", ", scales.Select((s, k) => $"{s}x {animals[k]} animals"))}):");
        Console.WriteLine($"  whole step: {Row(totals, animals)}");
        Console.WriteLine($"  of it in garbage collection pauses: {Row(pauses, animals)} ({string.Join(" / ", bytes.Select(b => b.ToString("0", CultureInfo.InvariantCulture)))} bytes allocated a step, {string.Join(" / ", gen0)} collections)");
        foreach (var (name, row) in parts.OrderByDescending(p => p.Value[^1]).Where(p => p.Value.Max() >= 0.002))
            Console.WriteLine($"  {name}: {Row(row, animals)}");
    }

    /// <summary>A part's ms a step at each count, then its µs per added animal between each two counts.</summary>
    private static string Row(double[] ms, int[] animals)
    {
        var steps = string.Join(" / ", ms.Select(m => m.ToString("0.000", CultureInfo.InvariantCulture)));
        var slopes = string.Join(" then ", Enumerable.Range(0, ms.Length - 1).Select(k => TickStats.MarginalUs(animals[k], ms[k], animals[k + 1], ms[k + 1]).ToString("0.00", CultureInfo.InvariantCulture)));
        return $"{steps} ms a step; {slopes} µs per added animal";
    }
}
