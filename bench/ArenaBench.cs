using System.Diagnostics;
using System.Numerics;
using Talvorin.Arenas;
using Talvorin.Desktop;
using Talvorin.Platform;
using Talvorin.Persistence;
using Talvorin.Platform.Storage;
using Talvorin.World;

namespace Talvorin.Bench;

/// <summary>
/// The arenas against their budgets: a trip (store, rebuild, first frame) under 300 ms; a full Caveman
/// crowd with the snake circling under 2% of the 20 ms step; ten ragdolls within a second with no tick
/// over 16.7 ms. Ratios are printed beside the worst and the 99th percentile.
/// </summary>
internal static class ArenaBench
{
    public static void Run()
    {
        var tuning = Tuning.Load(Tuning.DefaultPath);
        using var game = new CirclingSnake(tuning, startLocation: 1);
        var store = game.Store;
        var session = game.Session;
        var engine = session.Engine;
        void Step() => game.Step();

        // Trips: each one stores, rebuilds the whole scene and runs its first frame.
        var trips = new List<double>();
        for (var i = 0; i < 12; i++)
        {
            var ms = Trip(engine, store, i % 2 == 0 ? 0 : 1);
            if (i >= 2) trips.Add(ms);
        }
        Report("trip between the farm and an arena (store, rebuild, first frame)", trips, 300.0, 1.0);

        // A full Caveman crowd with the snake circling among them.
        store.SetInt(Keys.CurrentLocationNumber, 1);
        store.SetInt(Keys.With(Keys.ArenaHumanCount, 0), tuning.Arenas[0].Crowd.MaximumCount);
        engine.RequestReload();
        engine.Tick(engine.Time.FixedDeltaTime);
        for (var i = 0; i < 500; i++) Step();
        var steps = new List<double>();
        for (var i = 0; i < 5000; i++)
        {
            var t0 = Stopwatch.GetTimestamp();
            Step();
            steps.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        }
        Report("fixed step of the Caveman arena at its maximum crowd, snake circling (with its frame)", steps, 20.0, 0.02);

        // Ten humans crushed within one second.
        var crowd = session.World!.Arena!.Crowd;
        var alive = crowd._human.Where(h => h.ActiveInHierarchy).Select(h => h.GetComponent<HumanDieAction>()!).ToList();
        var burst = new List<double>();
        for (var i = 0; i < 50; i++)
        {
            if (i % 5 == 0 && alive.Count > 0)
            {
                alive[0].Die();
                alive.RemoveAt(0);
            }
            var t0 = Stopwatch.GetTimestamp();
            Step();
            burst.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        }
        for (var i = 0; i < 200; i++)
        {
            var t0 = Stopwatch.GetTimestamp();
            Step();
            burst.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        }
        Report("ticks while ten ragdolls burst and clear within one second", burst, 16.7, 1.0);
        Window(tuning);
    }

    /// <summary>A trip to <paramref name="location"/>: it is stored, the whole scene rebuilt and its first frame run; the wall time in milliseconds.</summary>
    internal static double Trip(Engine engine, IKeyValueStore store, int location)
    {
        store.SetInt(Keys.CurrentLocationNumber, location);
        var sw = Stopwatch.StartNew();
        engine.RequestReload();
        engine.Tick(engine.Time.FixedDeltaTime);
        engine.Tick(engine.Time.FixedDeltaTime);
        sw.Stop();
        return sw.Elapsed.TotalMilliseconds;
    }

    /// <summary>The Caveman arena at its maximum crowd in a real window, capped at 60 frames per second.</summary>
    private static void Window(Tuning tuning)
    {
        if (!DisplayCheck.HasDisplay())
        {
            Console.WriteLine("arena window: no display: run under xvfb-run -a -s \"-screen 0 1280x720x24\"");
            return;
        }
        var dir = Directory.CreateTempSubdirectory("talvorin-bench-");
        try
        {
            var store = new InMemoryKeyValueStore();
            store.SetInt(Keys.CurrentLocationNumber, 1);
            store.SetInt(Keys.With(Keys.ArenaHumanCount, 0), tuning.Arenas[0].Crowd.MaximumCount);
            using var session = GameSession.Open(new SessionOptions { Seed = 1, Store = store, SimulatedClockStart = new DateTime(2026, 12, 23), Tuning = tuning });
            session.Services.MakeCurrent(); // the bench reads and writes this game's progress
            session.Engine.Input.Source = new CircleInput();
            var host = new WindowHost(session.Engine, null, new HostOptions { DataFolder = dir.FullName, FrameLimit = 600, TargetFps = 60, Sound = false });
            host.Run();
            var s = host.Stats;
            var ratio = s.AverageFps / 60.0;
            Console.WriteLine($"Caveman arena at its maximum crowd, capped at 60: {s.AverageFps:0.0} frames per second ({ratio:P1} of 60) over {s.Frames} frames at 1280x720, frame mean {s.AverageFrameMs:0.00} ms, p99 {s.FrameMsPercentile(0.99):0.0}, worst {s.MaxFrameMs:0.0}: {(s.AverageFps >= 59 ? "within target" : "BELOW TARGET")}");
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    private sealed class CircleInput : IInputSource
    {
        public InputSample Next(long fixedStep)
        {
            var a = fixedStep * 0.03f;
            return new InputSample(new Vector2(MathF.Cos(a), MathF.Sin(a)), GameKeySet.None);
        }
    }

    private static void Report(string what, List<double> ms, double budgetMs, double target)
    {
        var (mean, p99, worst) = TickStats.Of(ms);
        var limit = budgetMs * target;
        var verdict = (target >= 1.0 ? worst : mean) <= limit ? "within target" : "OVER TARGET";
        Console.WriteLine($"{what}: mean {mean:0.000} ms ({mean / budgetMs:P2} of {budgetMs} ms), p99 {p99:0.000} ms ({p99 / budgetMs:P2}), worst {worst:0.000} ms ({worst / budgetMs:P2}); target {target:P0} of the budget: {verdict}");
    }
}
