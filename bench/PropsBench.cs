using System.Diagnostics;
using System.Numerics;
using Talvorin.Carrying;
using Talvorin.Persistence;
using Talvorin.Platform;
using Talvorin.Platform.Storage;
using Talvorin.World;
using Talvorin.World.Props;

namespace Talvorin.Bench;

/// <summary>
/// The Roman arena with a long row of columns and vases laid before the snake, which ploughs straight through
/// it: every column is knocked over and every vase breaks. Prints the mean, the 99th percentile and the worst
/// tick while they fall and fly, and while everything settles, sleeps and the shards go; then the scene's
/// object count before, during and after, and how many bodies are still awake, to show nothing piles up.
/// </summary>
internal static class PropsBench
{
    private const int RowLength = 40;
    private const float Spacing = 2.2f;
    private const int Rounds = 3;

    public static void Run()
    {
        var store = new InMemoryKeyValueStore();
        store.SetInt(Keys.CurrentLocationNumber, 2);
        store.SetInt(Keys.With(Keys.ArenaSold, 1), (int)PurchaseState.Bought);
        using var session = GameSession.Open(new SessionOptions { Seed = 1, Store = store, SimulatedClockStart = new DateTime(2026, 12, 23) });
        session.Services.MakeCurrent();
        var engine = session.Engine;
        engine.Start();
        var head = session.Farm!.Head.Transform;
        var input = session.LiveInput;
        var arenaRoot = session.World!.Locations[2].GameObject;
        void Step() => engine.Tick(engine.Time.FixedDeltaTime);
        for (var i = 0; i < 100; i++) Step();

        var objectsAtStart = engine.Scene.Objects.Count;
        Console.WriteLine($"props: the Roman arena, {Rounds} rounds of a row of {RowLength} columns and vases the snake ploughs through");
        for (var round = -1; round < Rounds; round++)
        {
            // The row runs from a little way before the head across the middle of the arena.
            var forward = Vector3.Normalize(-head.Position with { Y = 0 });
            var row = PropsBuilder.BuildRow(arenaRoot, 1, head.Position + forward * 8f, forward, Spacing, RowLength, 17 + round);
            var before = engine.Scene.Objects.Count;
            var columns = new List<Stoneheadge>();
            row.GetComponentsInChildren(columns, includeInactive: true);
            var vases = new List<Vases>();
            row.GetComponentsInChildren(vases, includeInactive: true);

            var plough = new List<double>();
            input.Stick = new Vector2(forward.X, forward.Z);
            var ploughSteps = (int)(RowLength * Spacing / 0.56f) + 40;
            for (var i = 0; i < ploughSteps; i++) plough.Add(Time(Step));
            var during = engine.Scene.Objects.Count;

            // Then turn off to the side and circle tightly there, clear of the row, while it settles and the shards go.
            var settle = new List<double>();
            var side = new Vector2(forward.Z, -forward.X);
            input.Stick = side;
            for (var i = 0; i < 40; i++) settle.Add(Time(Step));
            var angle = MathF.Atan2(side.Y, side.X);
            for (var i = 0; i < 1160; i++)
            {
                angle += 0.08f;
                input.Stick = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
                settle.Add(Time(Step));
            }
            var after = engine.Scene.Objects.Count;
            var awake = columns.Count(c => c.Fallen && !c._rigidbody!.IsSleeping);
            if (round < 0) continue; // the first row runs the code in for the first time: not measured
            var p = TickStats.Of(plough);
            var s = TickStats.Of(settle);
            Console.WriteLine($"  round {round + 1}: {columns.Count(c => c.Fallen)}/{columns.Count} columns down, {vases.Count(v => !v.GameObject.ActiveSelf)}/{vases.Count} vases broken");
            Console.WriteLine($"    ploughing: mean {p.Mean:0.000} ms, 99th percentile {p.P99:0.000} ms, worst {p.Worst:0.000} ms (budget 16.7 ms)");
            Console.WriteLine($"    settling:  mean {s.Mean:0.000} ms, 99th percentile {s.P99:0.000} ms, worst {s.Worst:0.000} ms");
            Console.WriteLine($"    objects: {before} with the row, {during} while the shards fly, {after} once they are gone; fallen columns still awake: {awake}");
        }
        Console.WriteLine($"  objects at the start {objectsAtStart}, at the end {engine.Scene.Objects.Count} (each round leaves its fallen columns, their plinths and the broken vases; every shard is gone)");
    }

    private static double Time(Action step)
    {
        var watch = Stopwatch.StartNew();
        step();
        return watch.Elapsed.TotalMilliseconds;
    }
}
