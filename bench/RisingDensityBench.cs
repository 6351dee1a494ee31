namespace Talvorin.Bench;

/// <summary>
/// The farm's five pens packed ever tighter: 1, 10 and 30 times their full herds in the same pens, the snake
/// chasing and catching, each pen restocked as it thins. Prints the fixed step's mean, 99th percentile and
/// worst as shares of their budgets, and what each added animal costs a step.
/// </summary>
internal static class RisingDensityBench
{
    private const double StepBudgetMs = 20.0;
    private const int Steps = 3000;

    /// <summary>Density, then the budgets of its mean and of its 99th percentile as shares of the step.</summary>
    private static readonly (int Density, double Mean, double P99)[] Budgets =
    [
        (1, 0.04, 0.08),
        (10, 0.04, 0.08),
        (30, 1.0, 1.0),
    ];

    /// <summary>How much more an animal may cost at 10x than at 1x.</summary>
    private const double PerAnimalGrowth = 0.25;

    public static void Run()
    {
        using (var warm = CrowdedFarm.Open(1, density: 10)) warm.Warm(1500); // the code settles before anything is measured
        var perAnimal = new Dictionary<int, (int Animals, double MeanMs)>();
        foreach (var (density, meanShare, p99Share) in Budgets)
        {
            using var farm = CrowdedFarm.Open(1, density: density);
            farm.Warm(600);
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            var s = TickStats.Of(farm.MeasureSteps(Steps));
            var animals = farm.MeanAnimals;
            perAnimal[density] = (animals, s.Mean);
            var meanBudget = meanShare * StepBudgetMs;
            var p99Budget = p99Share * StepBudgetMs;
            var ok = s.Mean <= meanBudget && s.P99 <= p99Budget;
            Console.WriteLine($"fixed step, {density}x the full herds in the five pens ({animals} animals, snake catching; {farm.Caught} catches):");
            Console.WriteLine($"  mean {s.Mean:0.000} ms = {s.Mean / meanBudget:0.00} of its budget {meanBudget:0.00} ms, p99 {s.P99:0.000} ms = {s.P99 / p99Budget:0.00} of {p99Budget:0.00} ms, worst {s.Worst:0.000} ms = {s.Worst / StepBudgetMs:0.00} of the {StepBudgetMs:0} ms step: {(ok ? "within budget" : "OVER BUDGET")}");
            Console.WriteLine($"  {s.Mean * 1000.0 / animals:0.00} µs per animal");
        }
        var (a1, m1) = perAnimal[1];
        var (a10, m10) = perAnimal[10];
        var (a30, m30) = perAnimal[30];
        var growth = (m10 / a10) / (m1 / a1) - 1.0;
        Console.WriteLine($"cost per animal from 1x to 10x: {growth:+0%;-0%} = {growth / PerAnimalGrowth:0.00} of the +{PerAnimalGrowth:0%} allowed: {(growth <= PerAnimalGrowth ? "within budget" : "OVER BUDGET")}");
        Console.WriteLine($"  each animal added from 1x to 10x costs {(m10 - m1) * 1000.0 / (a10 - a1):0.00} µs a step, from 10x to 30x {(m30 - m10) * 1000.0 / (a30 - a10):0.00} µs");
    }
}
