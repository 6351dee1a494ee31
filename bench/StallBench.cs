using System.Diagnostics;
using Talvorin.Markets;
using Talvorin.Persistence;
using Talvorin.Platform.Storage;
using Talvorin.World;

namespace Talvorin.Bench;

/// <summary>
/// The homestead's stalls at their busiest: every stall at its top stage with all 32 places full, every queue
/// full of customers waiting at the counter for a kind that is not on show (so each counter checks the whole
/// display every frame), and a cart customer at each cart place. Prints the worst step, the 99th percentile and
/// the mean beside the same farm with empty stalls, and what the busy steps allocate.
/// </summary>
internal static class StallBench
{
    private const int Steps = 6000;

    public static void Run()
    {
        var quiet = Measure(busy: false, out _, out var quietBytes, out var quietStanding);
        var busy = Measure(busy: true, out var customers, out var bytes, out var standing);
        Print("fixed step of the farm with its stalls empty (with its frame)", quiet);
        Console.WriteLine($"  {quietBytes:0.0} bytes allocated per step ({quietStanding:0.0} in a short run)");
        Print($"the same with every stall full and {customers} customers queueing", busy);
        Console.WriteLine($"  the busy stalls add {(busy.Mean - quiet.Mean) * 1000:0.0} µs a step, {(busy.Mean - quiet.Mean) * 1000 / Math.Max(1, customers):0.00} µs per customer;"
            + $" {bytes:0.0} bytes allocated per step with customers sent to refill the queues, {standing:0.0} while the queues stand and wait");
    }

    private static void Print(string what, TickStats t) =>
        Console.WriteLine($"{what}: mean {t.Mean * 1000:0.0} µs, 99th percentile {t.P99 * 1000:0.0} µs, worst {t.Worst * 1000:0.0} µs");

    private static TickStats Measure(bool busy, out int customers, out double bytesPerStep, out double standingBytes)
    {
        var store = new InMemoryKeyValueStore();
        var tuning = Tuning.Load(Tuning.DefaultPath);
        if (busy)
        {
            // Customers come for carrots, oranges and gold fish; the stalls show everything else.
            store.SetInt(Keys.With(Keys.GardenStage, 0), 1);
            store.SetInt(Keys.With(Keys.GardenStage, 1), 1);
            foreach (var stall in tuning.Stalls.List)
            {
                var shown = stall.Line switch
                {
                    HelperTargetsPoolType.VegetablesTargets => WalletCurrencyType.Flower1,
                    HelperTargetsPoolType.FruitTargets => WalletCurrencyType.Fruit1,
                    _ => WalletCurrencyType.Fish1,
                };
                store.SetInt(StallStock.Key(stall.Id, shown), StallStock.MostPlaces);
            }
        }
        using var session = GameSession.Open(new SessionOptions { Seed = 1, Store = store, SimulatedClockStart = new DateTime(2026, 12, 23) });
        session.Services.MakeCurrent();
        var engine = session.Engine;
        engine.Start();
        var stalls = new List<VegetablesFarmerMarket>();
        engine.Scene.FindAll(stalls);
        var spawners = new List<CustomerSpawner>();
        engine.Scene.FindAll(spawners);
        if (busy)
        {
            foreach (var stall in stalls)
            {
                stall.Upgrade();
                stall.Upgrade();
            }
        }
        void Fill()
        {
            if (!busy) return;
            foreach (var spawner in spawners)
            {
                while (spawner._marketQueue!.GetEmptySlots() != null) spawner.SpawnFuture();
                if (spawner._marketQueue.GetCartSlot()!.CurrentCustomer == null && !spawner.HaveCartCustomer) spawner.SpawnCartCustomer();
            }
        }
        void Step() => engine.Tick(engine.Time.FixedDeltaTime);
        for (var i = 0; i < 1500; i++)
        {
            Fill();
            Step();
        }
        var times = new double[Steps];
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < Steps; i++)
        {
            Fill();
            var start = Stopwatch.GetTimestamp();
            Step();
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        bytesPerStep = (GC.GetAllocatedBytesForCurrentThread() - allocated) / (double)Steps;
        // Full queues standing at the counters, nobody sent meanwhile: what serving and waiting cost alone.
        Fill();
        for (var i = 0; i < 50; i++) Step();
        allocated = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 300; i++) Step();
        standingBytes = (GC.GetAllocatedBytesForCurrentThread() - allocated) / 300.0;
        var list = new List<Customer>();
        engine.Scene.FindAll(list);
        customers = list.Count;
        return TickStats.Of(times);
    }
}
