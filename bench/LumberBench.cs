/*
 * Finds what the wood area costs per step by subtraction: Run measures the farm with the area
 * closed as a baseline, then open with 30 and with 60 logs, and prints the difference of the
 * means. Measure builds a new store and session for each call, so no run inherits another's
 * progress. Inside it, Work prepares the trees and logs before each Step, and the stopwatch covers
 * Step alone.
 */
using System.Diagnostics;
using System.Numerics;
using Talvorin.Lumber;
using Talvorin.Persistence;
using Talvorin.Platform;
using Talvorin.Platform.Storage;
using Talvorin.World;

namespace Talvorin.Bench;

/// <summary>
/// The wood area at its busiest: the farmer chopping at a tree with a full stack on his back (so nothing he
/// chops is picked up), every other grown tree chopped as soon as it can be, and the newest logs kept
/// tumbling on the ground (the oldest cleared past the count). Prints the worst step, the 99th percentile and
/// the mean with 30 and with 60 logs down, beside the same farm with the area closed.
/// </summary>
internal static class LumberBench
{
    private const int Steps = 6000;

    public static void Run()
    {
        var closed = Measure(open: false, logs: 0, out _, out var quietCollections);
        Print("fixed step of the farm with the wood area closed (with its frame)", closed, quietCollections);
        foreach (var logs in new[] { 30, 60 })
        {
            var busy = Measure(open: true, logs, out var down, out var collections);
            Print($"the same with the farmer chopping, a full stack and {down} logs tumbling", busy, collections);
            // Means are in milliseconds: 0.30 busy against 0.20 closed prints as 100.0 µs added.
            Console.WriteLine($"  the wood adds {(busy.Mean - closed.Mean) * 1000:0.0} µs a step, {(busy.Mean - closed.Mean) * 1000 / Math.Max(1, down + 30):0.00} µs per log");
        }
    }

    private static void Print(string what, TickStats t, int collections) =>
        Console.WriteLine($"{what}: mean {t.Mean * 1000:0.0} µs, 99th percentile {t.P99 * 1000:0.0} µs, worst {t.Worst * 1000:0.0} µs (budget 16.7 ms); {collections} garbage collections in {Steps} steps");

    private static TickStats Measure(bool open, int logs, out int down, out int collections)
    {
        var store = new InMemoryKeyValueStore();
        var tuning = Tuning.Load(Tuning.DefaultPath);
        if (open)
        {
            // Written before GameSession.Open, so the session starts with the area open and the
            // stack at capacity.
            store.SetInt(Keys.WoodAreaOpened, 1);
            store.SetInt(Keys.TimberStack, tuning.Lumber.Capacity);
        }
        using var session = GameSession.Open(new SessionOptions { Seed = 1, Store = store, SimulatedClockStart = new DateTime(2026, 12, 23) });
        session.Services.MakeCurrent();
        var engine = session.Engine;
        engine.Start();
        var farm = session.Farm!;
        void Step() => engine.Tick(engine.Time.FixedDeltaTime);
        for (var i = 0; i < 150; i++) Step();

        var spawner = engine.Scene.FindFirst<TimberTreesSpawner>(includeInactive: true)!;
        var all = new List<Timber>();
        var loose = new List<Timber>();
        if (open)
        {
            farm.AvatarSwitch.Switch();
            farm.Farmer.Root.Transform.Position = new Vector3(tuning.Lumber.Gates.X, 0f, tuning.Lumber.Gates.Y + 3f);
            for (var i = 0; i < 10; i++) Step();
            var first = spawner.Trees[0]!;
            farm.Farmer.Root.Transform.Position = first.Transform.Position + new Vector3(0f, 0f, -1.2f);
        }
        var stepCount = 0;
        // Runs before each step of the warm-up and of the measured loop, so stepCount carries on
        // from one to the other. With the area closed it does nothing and loose stays empty.
        void Work()
        {
            if (!open) return;
            stepCount++;
            if (stepCount % 40 == 0)
            {
                // Starts at 1 because the farmer stands at tree 0.
                for (var i = 1; i < spawner.Trees.Count; i++)
                {
                    if (spawner.Trees[i] is { IsGrown: true, IsAlive: true } tree) tree.OnChop();
                }
            }
            if (stepCount % 5 != 0) return;
            all.Clear();
            engine.Scene.FindAll(all);
            loose.Clear();
            foreach (var t in all)
            {
                if (!t.IsPickedUp && !t.IsDelivered && !t.IsDestroyed) loose.Add(t);
            }
            // Removes the surplus from the front: 34 loose logs with a limit of 30 lose indexes 0
            // to 3. At or under the limit the loop does not run.
            for (var i = 0; i < loose.Count - logs; i++) engine.Scene.Destroy(loose[i].GameObject);
        }
        for (var i = 0; i < 1500; i++)
        {
            Work();
            Step();
        }
        var times = new double[Steps];
        var before = GC.CollectionCount(0);
        for (var i = 0; i < Steps; i++)
        {
            Work();
            // Started after Work, which keeps its searching and chopping calls out of the times;
            // the collection count does include them.
            var start = Stopwatch.GetTimestamp();
            Step();
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        collections = GC.CollectionCount(0) - before;
        // loose still lists the logs just destroyed, hence the cap. It is fresh here, since the
        // last of the 7500 calls to Work is a multiple of 5.
        down = Math.Min(loose.Count, logs);
        return TickStats.Of(times);
    }
}
