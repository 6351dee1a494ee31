using System.Diagnostics;
using System.Numerics;
using Talvorin.Persistence;
using Talvorin.Platform;
using Talvorin.Platform.Storage;
using Talvorin.World;

namespace Talvorin.Bench;

/// <summary>
/// The farmer working the garden's full bed (both sections) through whole rounds: walking to it, sowing,
/// watering, waiting while the crops grow, cutting and picking, with the bed's poll, its look and every crop's
/// tweens running; each step timed with its frame, on the store in memory.
/// </summary>
internal static class GardenBench
{
    private const int Rounds = 3;

    /// <summary>The round: stick held (x, y) for a number of steps, or a key pressed.</summary>
    private static readonly (int Steps, Vector2 Stick, GameKey? Key)[] Script =
    [
        (1, Vector2.Zero, GameKey.Tab),
        (5, Vector2.Zero, null),
        (86, new(1f, -0.66f), null),
        (20, Vector2.Zero, null),
        (1, Vector2.Zero, GameKey.Digit1),
        (35, new(-1f, 0f), null),
        (130, new(1f, 0f), null),
        (60, Vector2.Zero, null),
        (130, new(-1f, 0f), null),
        (230, Vector2.Zero, null),
        (130, new(1f, 0f), null),
        (60, Vector2.Zero, null),
        (130, new(-1f, 0f), null),
        (130, new(1f, 0f), null),
    ];

    public static void Run()
    {
        PlayRound([], seed: 9, stage: 2); // code is compiled and the heaps find their size first
        foreach (var (stage, what) in new[] { (1, "one section, 8 crops"), (2, "both sections, 16 crops") })
        {
            var ticks = new List<double>();
            var gcBefore = GC.CollectionCount(0);
            for (var round = 0; round < Rounds; round++) PlayRound(ticks, seed: round + 1, stage);
            var stats = TickStats.Of(ticks);
            SimulationBench.Report($"fixed step of the farmer working the garden bed, {what} (with its frame)", stats.Mean, 20.0, 0.02);
            Console.WriteLine($"  99th percentile {stats.P99 * 1000:0.0} µs, worst {stats.Worst * 1000:0.0} µs over {ticks.Count} steps in {Rounds} rounds; gen-0 collections: {GC.CollectionCount(0) - gcBefore}");
        }
    }

    private static void PlayRound(List<double> ticks, int seed, int stage)
    {
        var store = new InMemoryKeyValueStore();
        store.SetInt(Keys.With(Keys.GardenStage, 0), stage);
        store.SetInt(Keys.SnakeLevel, 8);
        using var session = GameSession.Open(new SessionOptions { Seed = seed, Store = store, SimulatedClockStart = new DateTime(2026, 12, 23) });
        session.Services.MakeCurrent();
        var engine = session.Engine;
        engine.Start();
        var input = session.LiveInput;
        for (var i = 0; i < 100; i++) engine.Tick(engine.Time.FixedDeltaTime); // the load settles
        foreach (var (steps, stick, key) in Script)
        {
            input.Stick = stick;
            if (key is { } pressed) input.Press(pressed);
            for (var i = 0; i < steps; i++)
            {
                var start = Stopwatch.GetTimestamp();
                engine.Tick(engine.Time.FixedDeltaTime);
                ticks.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            }
        }
    }
}
