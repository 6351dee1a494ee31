using System.Diagnostics;
using System.Numerics;
using Talvorin.Farms;
using Talvorin.Persistence;
using Talvorin.Platform.Storage;
using Talvorin.World;

namespace Talvorin.Bench;

/// <summary>
/// The economy's busiest moments: a full tower of thirteen animals sold at the market, each landing
/// paying into the wallet with its label, shake and store writes, on the farm with every herd full and
/// progress in the SQLite store on disk. Prints the worst step, the 99th percentile and the mean.
/// </summary>
internal static class SellBench
{
    private const int Sales = 30;
    private const int StepsPerSale = 120;

    public static void Run()
    {
        var folder = Directory.CreateTempSubdirectory("talvorin-bench-sell-");
        try
        {
            using var store = SqliteKeyValueStore.Open(Path.Combine(folder.FullName, "progress.db")).Store;
            Measure(store);
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    private static void Measure(IKeyValueStore store)
    {
        var tuning = Tuning.Load(Tuning.DefaultPath);
        for (var id = 0; id < tuning.AnimalFarms.Count; id++)
        {
            store.SetInt(Keys.With(Keys.FarmSold, id), (int)PurchaseState.Bought);
            store.SetInt(Keys.With(Keys.AnimalCount, id), tuning.AnimalFarms[id].Herd.MaximumCount);
        }
        store.SetInt(Keys.SnakeLevel, 8);
        using var session = GameSession.Open(new SessionOptions { Seed = 1, Store = store, SimulatedClockStart = new DateTime(2026, 12, 23) });
        session.Services.MakeCurrent(); // the bench reads and writes this game's progress
        var engine = session.Engine;
        engine.Start();
        void Step() => engine.Tick(engine.Time.FixedDeltaTime);
        for (var i = 0; i < 200; i++) Step();

        var farm = session.Farm!;
        var head = farm.Head.Transform;
        var tower = farm.Tower;
        var market = farm.Economy.MarketPortal.Transform.Position;
        var away = new Vector3(0f, 0f, -30f);
        var times = new List<double>(Sales * StepsPerSale);
        var sw = new Stopwatch();
        // The first sale is a warm-up (first calls compile), not measured.
        for (var sale = -1; sale < Sales; sale++)
        {
            head.Position = away;
            for (var i = 0; i < 5; i++) Step();
            for (var slot = 0; slot < tower.Slots.Count; slot++)
            {
                var source = farm.AnimalFarms[slot % farm.AnimalFarms.Count];
                var copy = engine.Scene.Instantiate(source._animal!.GameObject, head.Position + Vector3.UnitZ * 3f, Quaternion.Identity);
                var animal = copy.GetComponent<Animal>()!;
                animal.TryToTake();
                tower.AddToSlot(animal);
            }
            for (var i = 0; i < 30; i++) Step();
            head.Position = market;
            for (var i = 0; i < StepsPerSale; i++)
            {
                sw.Restart();
                Step();
                sw.Stop();
                if (sale >= 0) times.Add(sw.Elapsed.TotalMilliseconds);
            }
        }
        var (mean, p99, worst) = TickStats.Of(times);
        Console.WriteLine($"selling a full tower of {tower.Slots.Count} at the market ({Sales} sales, {StepsPerSale} steps each, store on disk): " +
            $"worst step {worst:0.000} ms, 99th percentile {p99:0.000} ms, mean {mean:0.000} ms of the 20 ms budget; coins {Saves.Get.GetInt(Keys.WalletCoin)}");
    }
}
