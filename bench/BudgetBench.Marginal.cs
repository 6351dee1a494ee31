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
    public static void RunMarginal()
    {
        Console.WriteLine($"marginal cost of one more animal at constant density ({Environment.ProcessorCount} cores, load {Load()}; figures are noisy while the machine is busy):");
        using (var warm = CrowdedFarm.Open(1)) warm.Warm(2000);
        var constant = FarmSeries([1, 3, 10], rising: false);
        Marginal("animal at constant density", constant);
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
        const int steps = 2000;
        var parts = new Dictionary<string, double[]>();
        var animals = new int[scales.Length];
        var totals = new double[scales.Length];
        for (var k = 0; k < scales.Length; k++)
        {
            using var farm = CrowdedFarm.Open(scales[k]);
            farm.SellsAtMarket = true;
            farm.Warm(600);
            Settle();
            var profile = new StepProfile(Stopwatch.GetTimestamp);
            farm.Engine.Scene.Profile = profile;
            var times = farm.MeasureSteps(steps);
            farm.Engine.Scene.Profile = null;
            animals[k] = farm.MeanAnimals;
            totals[k] = times.Average();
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
        var timed = new double[scales.Length];
        foreach (var row in parts.Values)
        {
            for (var k = 0; k < scales.Length; k++) timed[k] += row[k];
        }
        parts["the rest of the step (engine, transforms, routines, tweens, destroys)"] = totals.Select((t, k) => t - timed[k]).ToArray();
        Console.WriteLine($"where a step goes (wall clock, {steps} steps each, the profile's own clock reads included; {string.Join(", ", scales.Select((s, k) => $"{s}x {animals[k]} animals"))}):");
        Console.WriteLine($"  whole step: {Row(totals, animals)}");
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
