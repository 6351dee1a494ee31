using Talvorin.Desktop;
using Talvorin.Lumber;
using Talvorin.Markets;
using Talvorin.Persistence;
using Talvorin.Platform;
using Talvorin.Platform.Storage;
using Talvorin.World;

namespace Talvorin.Bench;

/// <summary>
/// The budgets of the game's busiest scenes: the fully unlocked farm (herds full, the three helpers, customers at
/// every stall, party guests at the fire), the Clerk arena with its crowd at its maximum and the Spaceman arena with
/// the shots flying (the snake circling among the crowd, which stays whole), each stepped and drawn in the window at
/// 1280x720 and 1920x1080; and a trip between the farm and an arena.
/// </summary>
internal static partial class BudgetBench
{
    private const int ClerkArena = 3;
    private const int SpacemanArena = 4;

    /// <summary>How many guests are sent to the fire on top of the ones it calls itself.</summary>
    private const int ExtraGuests = 6;

    private static void Homestead()
    {
        Console.WriteLine("fully unlocked farm, snake catching and selling (step budget 20 ms):");
        var runs = new List<TickStats>();
        var note = "";
        for (var round = 0; round < SceneRuns; round++)
        {
            using var farm = OpenHomestead();
            Settle();
            runs.Add(TickStats.Of(farm.MeasureSteps(Steps)));
            note = $"{farm.AnimalCount} animals, {Count<SnakeHelperMover>(farm.Engine)} helpers, {Count<Customer>(farm.Engine)} customers, {Count<Partyman>(farm.Engine)} party guests";
        }
        var stats = MedianOf(runs);
        Print($"fully unlocked farm ({note}; runs {string.Join(" / ", runs.Select(r => r.Mean.ToString("0.000", System.Globalization.CultureInfo.InvariantCulture)))} ms)", stats, StepMs);
        Check("fully unlocked farm, mean", stats.Mean, 0.04 * StepMs, "ms");
        Check("fully unlocked farm, worst tick", stats.Worst, FrameMs, "ms");
    }

    /// <summary>The homestead with everything bought, its queues full and guests on their way to a burning fire.</summary>
    private static CrowdedFarm OpenHomestead()
    {
        var farm = HomesteadBench.Open();
        farm.SellsAtMarket = true;
        var fire = farm.Engine.Scene.FindFirst<Fire>();
        var guests = farm.Engine.Scene.FindFirst<PartymansSpawner>();
        // The fire kept burning, as a player keeps feeding it from the stack.
        farm.BetweenSteps = () =>
        {
            if (fire != null && fire.Life < 0.5f) fire.TakeTimber(null);
        };
        farm.Warm(10);
        for (var i = 0; i < ExtraGuests; i++) guests?.IncreasePartymansCount();
        guests?.StartSpawn();
        farm.Warm(1000); // helpers leave the nest, guests walk to the fire
        HomesteadBench.FillQueues(farm);
        farm.Warm(500); // the customers walk up to their places
        return farm;
    }

    private static void BusiestArenas()
    {
        Console.WriteLine("busiest arenas, snake at level 8 (step budget 20 ms):");
        var clerk = ArenaSeries([1], crushes: false, arena: ClerkArena)[0];
        Check("Clerk arena at its maximum crowd, mean", clerk.Stats.Mean, 0.04 * StepMs, "ms");
        Check("Clerk arena at its maximum crowd, worst tick", clerk.Stats.Worst, FrameMs, "ms");
        // Circling among them rather than crushing: the crowd stays whole and keeps firing at the snake.
        using var spacemen = new CrushingArena(1, SpacemanArena) { Crushes = false };
        spacemen.Run(500);
        Settle();
        var crushed = spacemen.Crushed;
        var shots = 0;
        var times = new List<double>(Steps);
        for (var part = 0; part < 10; part++)
        {
            times.AddRange(spacemen.Run(Steps / 10));
            shots += spacemen.Bullets;
        }
        var stats = TickStats.Of(times);
        Print($"Spaceman arena, snake circling among them ({spacemen.MeanHumans} humans, {spacemen.Crushed - crushed} crushed, {shots / 10.0:0.0} shots about on average)", stats, StepMs);
        Check("Spaceman arena with its shots, mean", stats.Mean, 0.04 * StepMs, "ms");
        Check("Spaceman arena with its shots, worst tick", stats.Worst, FrameMs, "ms");
    }

    /// <summary>Trips from the farm to the Caveman arena and back: the store, the rebuild of the whole scene and its first frame.</summary>
    private static void Trips()
    {
        var store = new InMemoryKeyValueStore();
        var tuning = Tuning.Load(Tuning.DefaultPath);
        for (var id = 0; id < tuning.AnimalFarms.Count; id++)
        {
            store.SetInt(Keys.With(Keys.FarmSold, id), (int)PurchaseState.Bought);
            store.SetInt(Keys.With(Keys.AnimalCount, id), tuning.AnimalFarms[id].Herd.MaximumCount);
        }
        store.SetInt(Keys.SnakeLevel, 8);
        using var session = GameSession.Open(new SessionOptions { Seed = 1, Store = store, SimulatedClockStart = new DateTime(2026, 12, 23), Tuning = tuning });
        session.Services.MakeCurrent();
        var engine = session.Engine;
        engine.Start();
        engine.RunFixedSteps(100);
        var trips = new List<double>();
        for (var i = 0; i < 14; i++)
        {
            var ms = ArenaBench.Trip(engine, store, i % 2 == 0 ? 1 : 0);
            if (i >= 2) trips.Add(ms); // the first way there and back builds what is built once
            engine.RunFixedSteps(50);
        }
        var stats = TickStats.Of(trips);
        Print("trip between the farm (full herds) and the Caveman arena, store, rebuild and first frame (headless)", stats, 300.0);
        Check("trip between the farm and an arena, worst", stats.Worst, 300.0, "ms");
    }

    /// <summary>The fully unlocked farm and the two busiest arenas in the window, capped at 60, at 1280x720 and 1920x1080.</summary>
    private static void SceneWindows()
    {
        if (!DisplayCheck.HasDisplay()) return;
        Console.WriteLine("window, the busiest scenes (Xvfb, software GL; capped at 60, frame budget 16.7 ms):");
        foreach (var (w, h) in new[] { (1280, 720), (1920, 1080) })
        {
            SceneWindow($"fully unlocked farm, {w}x{h}", w, h, () =>
            {
                var farm = OpenHomestead();
                return (farm.Engine, farm);
            });
            foreach (var (arena, name) in new[] { (ClerkArena, "Clerk"), (SpacemanArena, "Spaceman") })
            {
                SceneWindow($"{name} arena, {w}x{h}", w, h, () =>
                {
                    var crowd = new CrushingArena(1, arena) { Crushes = false };
                    crowd.Run(500);
                    return (crowd.Engine, crowd);
                });
            }
        }
    }

    private static void SceneWindow(string what, int width, int height, Func<(Platform.Engine Engine, IDisposable Owner)> open)
    {
        var (engine, owner) = open();
        using (owner)
        {
            var shot = Path.Combine(Path.GetTempPath(), $"talvorin-budget-{what.Replace(", ", "-").Replace(' ', '-')}.png");
            var (frames, fps) = WindowBench.InWindow(engine, width, height, capped: true, frames: 900, shot);
            Print($"{what}: {fps:0.0} fps (last frame in {shot})", frames, FrameMs);
            Check($"{what}, mean frame (60 fps, within 1%)", frames.Mean, 1000.0 / 59.4, "ms");
            Check($"{what}, p99 frame", frames.P99, 20.0, "ms");
        }
    }

    private static TickStats MedianOf(List<TickStats> runs)
    {
        var order = runs.OrderBy(r => r.Mean).ToList();
        var mid = runs.Count / 2;
        return new TickStats(order[mid].Mean, runs.Select(r => r.P99).OrderBy(x => x).ElementAt(mid), runs.Select(r => r.Worst).OrderBy(x => x).ElementAt(mid));
    }

    private static int Count<T>(Platform.Engine engine) where T : Component
    {
        var found = new List<T>();
        engine.Scene.FindAll(found);
        return found.Count;
    }
}
