using Talvorin.Desktop;
using Talvorin.Markets;
using Talvorin.Persistence;
using Talvorin.Platform.Storage;
using Talvorin.World;

namespace Talvorin.Bench;

/// <summary>
/// The fully unlocked farm: every herd at its maximum, the snake at level 8 catching and selling at the market,
/// the three helpers working, the garden and the grove at their last stage, every stall full at its top stage with
/// customers queueing. Prints the fixed step (mean, 99th percentile, worst) against its budget (4% of the 20 ms
/// step, no tick over 16.7 ms) and, under a display, the window at 1280x720 capped at 60.
/// </summary>
internal static class HomesteadBench
{
    private const int Steps = 3000;

    public static void Run()
    {
        Console.WriteLine("fully unlocked farm (herds full, helpers, stalls with queues):");
        using (var farm = Open())
        {
            farm.SellsAtMarket = true;
            farm.Warm(1000); // helpers leave the nest
            FillQueues(farm);
            farm.Warm(500); // the customers walk up to their places
            var customers = Count<Customer>(farm);
            var helpers = Count<SnakeHelperMover>(farm);
            var t = TickStats.Of(farm.MeasureSteps(Steps));
            var verdict = t.Mean <= 0.8 && t.Worst <= 1000.0 / 60 ? "within budget" : "OVER BUDGET";
            Console.WriteLine($"  fixed step, {farm.AnimalCount} animals, {helpers} helpers, {customers} customers: mean {t.Mean:0.000} ms"
                + $" ({t.Mean / 20.0:P1} of the step; budget 4%), p99 {t.P99:0.000} ms, worst {t.Worst:0.0} ms (budget 16.7): {verdict}");
        }
        if (!DisplayCheck.HasDisplay())
        {
            Console.WriteLine("  window: no display: run under xvfb-run");
            return;
        }
        var dir = Directory.CreateTempSubdirectory("talvorin-bench-");
        try
        {
            using var farm = Open();
            farm.Warm(1000);
            FillQueues(farm);
            farm.Warm(500);
            var host = new WindowHost(farm.Engine, null, new HostOptions
            {
                DataFolder = dir.FullName, FrameLimit = 900, TargetFps = 60, Sound = false, Width = 1280, Height = 720,
            });
            host.FrameDrawn += h =>
            {
                if (h.FramesRendered == 60) h.Stats.Reset();
            };
            host.Run();
            var s = host.Stats;
            Console.WriteLine($"  window 1280x720 capped at 60: {s.AverageFps:0.0} fps (frame mean {s.AverageFrameMs:0.00} ms, p99 {s.FrameMsPercentile(0.99):0.0},"
                + $" worst {s.MaxFrameMs:0.0}; budget 60 fps): {(s.AverageFps >= 59 ? "within budget" : "BELOW BUDGET")}");
            Console.WriteLine($"    of a frame: tick {s.AverageTickMs:0.00} ms, render {s.AverageRenderMs:0.00} ms, present {s.AveragePresentMs:0.00} ms");
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    internal static CrowdedFarm Open()
    {
        var store = new InMemoryKeyValueStore();
        var tuning = Tuning.Load(Tuning.DefaultPath);
        store.SetInt(Keys.HelpersStage, tuning.Helpers.Prices.Count);
        store.SetInt(Keys.With(Keys.GardenStage, tuning.Garden.StageId), 2);
        store.SetInt(Keys.With(Keys.GardenStage, tuning.Grove.Id), tuning.Grove.PortalIds.Count);
        StallBench.StockStalls(store, tuning);
        var farm = CrowdedFarm.Open(1, store);
        var stalls = new List<VegetablesFarmerMarket>();
        farm.Engine.Scene.FindAll(stalls);
        foreach (var s in stalls)
        {
            s.Upgrade();
            s.Upgrade();
        }
        return farm;
    }

    /// <summary>A customer for every free place in each stall's queue, and one for its cart.</summary>
    internal static void FillQueues(CrowdedFarm farm)
    {
        var spawners = new List<CustomerSpawner>();
        farm.Engine.Scene.FindAll(spawners);
        foreach (var spawner in spawners)
        {
            // A customer for what is on show, or for what is not unlocked yet; either may find nothing to come for.
            for (var tries = 0; tries < 16 && spawner._marketQueue!.GetEmptySlots() != null; tries++)
            {
                if (tries % 2 == 0) spawner.Spawn();
                else spawner.SpawnFuture();
            }
            if (spawner._marketQueue!.GetCartSlot()!.CurrentCustomer == null && !spawner.HaveCartCustomer) spawner.SpawnCartCustomer();
        }
    }

    private static int Count<T>(CrowdedFarm farm) where T : Platform.Component
    {
        var found = new List<T>();
        farm.Engine.Scene.FindAll(found);
        return found.Count;
    }
}
