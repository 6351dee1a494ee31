/*
 * Runs the benchmark named by the first argument, or the "all" set when there is none. Main tests
 * the name against a chain of independent conditions, so one name can start several benchmarks, in
 * the order written. SimulationBench measures three farms through Measure, which opens a session,
 * steers in a circle while timing engine ticks, and passes the mean to Report. Report turns a mean
 * into a share of its budget and a verdict, for other benchmarks as well.
 */
using System.Diagnostics;
using System.Numerics;
using Talvorin.Persistence;
using Talvorin.Platform.Storage;
using Talvorin.World;

namespace Talvorin.Bench;

/// <summary>
/// On-demand measurements against the game's budgets: 20 ms per fixed step, 16.7 ms per rendered frame,
/// two seconds from start to the first frame, and no garbage collections in steady play.
/// Run: dotnet run -c Release --project bench [-- budgets|marginal|sim|sell|crowd|deaths|window|herds|collect|background|arena|garden|stalls|homestead|lumber|props|startup|soak|soak-window|all]
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var what = args.Length > 0 ? args[0] : "all";
        // Soak runs alone decide their own exit code. The slice is in range because this name can
        // only have come from args[0].
        if (what is "soak" or "soak-window") return SoakBench.Run(what, args[1..]);
        // With no else between the tests, "sim" runs SellBench too. The tests without "all" run
        // only when named, and an unknown name matches nothing and returns 0.
        if (what is "sim" or "all") SimulationBench.Run();
        if (what is "sell" or "sim" or "all") SellBench.Run();
        if (what is "crowd" or "all") CrowdBench.Run();
        if (what is "deaths") CrowdBench.RunDeathsAndStore();
        if (what is "window" or "all") WindowBench.Run();
        if (what is "herds") WindowBench.RunHerds();
        if (what is "background" or "all") BackgroundBench.Run();
        if (what is "collect") CollectBench.Run();
        if (what is "budgets") BudgetBench.Run(windowOnly: args.Length > 1 && args[1] == "window");
        if (what is "marginal") BudgetBench.RunMarginal(profileOnly: args.Length > 1 && args[1] == "profile"); // the constant-density step series of "budgets" alone, and where its time goes
        if (what is "arena" or "all") ArenaBench.Run();
        if (what is "garden" or "all") GardenBench.Run();
        if (what is "stalls" or "all") StallBench.Run();
        if (what is "homestead" or "all") HomesteadBench.Run();
        if (what is "lumber" or "all") LumberBench.Run();
        if (what is "props" or "all") PropsBench.Run();
        if (what is "startup" or "all") StartupBench.Run();
        if (what is "herds-managed") BudgetBench.ManagedChild(); // a process of its own, started by "budgets"
        if (what is "first-visit") StartupBench.FirstVisitChild(warm: args.Length > 1 && args[1] == "warm"); // a fresh process of its own, started by "startup"
        return 0;
    }
}

internal static class SimulationBench
{
    public static void Run()
    {
        Measure("fixed step of a new player's farm (with its frame)", fullHerds: false);
        Measure("fixed step of the farm with all five herds at their maximum (with its frame)", fullHerds: true, target: 0.02);
        var folder = Directory.CreateTempSubdirectory("talvorin-bench-");
        try
        {
            // Disposed when the try block ends, so the database is closed before the finally
            // deletes its folder.
            using var onDisk = SqliteKeyValueStore.Open(Path.Combine(folder.FullName, "progress.db")).Store;
            Measure("the same with progress in the SQLite store on disk", fullHerds: true, target: 0.02, onDisk);
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    /// <summary>
    /// The target is a share of the 20 ms step: 0.01 allows 200 µs, 0.02 allows 400 µs. A backing
    /// store passed in stays the caller's to dispose; without one the run starts from an empty
    /// store in memory.
    /// </summary>
    private static void Measure(string what, bool fullHerds, double target = 0.01, IKeyValueStore? backing = null)
    {
        var store = backing ?? new InMemoryKeyValueStore();
        if (fullHerds)
        {
            // The herds must be in the store before the session opens on it. The list index serves
            // as the farm's id in both keys.
            var tuning = Tuning.Load(Tuning.DefaultPath);
            for (var id = 0; id < tuning.AnimalFarms.Count; id++)
            {
                store.SetInt(Keys.With(Keys.FarmSold, id), (int)PurchaseState.Bought);
                store.SetInt(Keys.With(Keys.AnimalCount, id), tuning.AnimalFarms[id].Herd.MaximumCount);
            }
        }
        using var session = GameSession.Open(new SessionOptions { Seed = 1, Store = store, SimulatedClockStart = new DateTime(2026, 12, 23) });
        session.Services.MakeCurrent(); // the bench reads and writes this game's progress
        var engine = session.Engine;
        engine.Start();
        var input = session.LiveInput;

        // Steer in a wide circle so the body, the path and the camera all work every step.
        var angle = 0f;
        void Step()
        {
            // At 0.02 radians a step, a full circle takes about 314 steps. The angle carries over
            // from the warm-up, so the measured path starts without a jump.
            angle += 0.02f;
            input.Stick = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            engine.Tick(engine.Time.FixedDeltaTime);
        }

        for (var i = 0; i < 2000; i++) Step();

        const int steps = 20000;
        var gcBefore = GC.CollectionCount(0);
        // Counts what this thread allocates; work on other threads does not show in the figure.
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        var ticks = new double[steps];
        for (var i = 0; i < steps; i++)
        {
            var start = Stopwatch.GetTimestamp();
            Step();
            ticks[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        var perStepMs = ticks.Average();
        var bytesPerStep = (GC.GetAllocatedBytesForCurrentThread() - allocated) / (double)steps;
        Report(what, perStepMs, 20.0, target);
        Array.Sort(ticks);
        // Sorted ascending, so the slowest tick is last. For 20000 steps the index is 19800 - 1 =
        // 19799, with 200 ticks above it.
        Console.WriteLine($"  99th percentile {ticks[(int)(steps * 0.99) - 1] * 1000:0.0} µs, worst {ticks[^1] * 1000:0.0} µs");
        Console.WriteLine($"  allocated {bytesPerStep:0.0} bytes per step; gen-0 collections in {steps} steps: {GC.CollectionCount(0) - gcBefore}");
    }

    public static void Report(string what, double ms, double budgetMs, double target)
    {
        // For example, 0.3 ms of 20 ms is a share of 0.015, within a target of 0.02; a share equal
        // to the target passes too.
        var share = ms / budgetMs;
        var verdict = share <= target ? "within target" : "OVER TARGET";
        Console.WriteLine($"{what}: {ms * 1000:0.0} µs = {share:P2} of its {budgetMs} ms budget (target {target:P0}): {verdict}");
    }
}
