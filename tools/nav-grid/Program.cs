/*
 * Times path finding on one farm session in four stages: rebuilding the grid, single queries, the
 * bytes one round of queries allocates, and whole engine steps with a growing number of walkers.
 * The stages share one grid, and the two query stages also share one list of corners. The order
 * matters: the scene is stepped before the grid is taken from it, and walkers added for one count
 * stay for the next. RandomWalkable supplies the walkers' places and goals from a fixed seed, so
 * two runs ask for the same kind of work even though the times differ.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text;
using Talvorin.Platform;
using Talvorin.Platform.Storage;
using Talvorin.World;

namespace Talvorin.Tools;

/// <summary>
/// Loads the home farm headless on a fresh store, prints its navigation grid as a map (one character per
/// cell: '#' solid, 'o' inside a pen, '.' free, every second cell along each axis unless --full) and times
/// path queries across it: walks between the places walkers go (stalls, pens, the market, the nest), each
/// query run many times, with the mean, the 99th percentile and the worst of every query.
///
///   nav-grid [--full] [--no-map] [--runs N]
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var full = args.Contains("--full");
        var map = !args.Contains("--no-map");
        var runs = 2000;
        var at = Array.IndexOf(args, "--runs");
        // A trailing --runs with no value after it keeps the 2000; a value that is not a whole
        // number makes int.Parse throw. The statistics below need at least one run to work on.
        if (at >= 0 && at + 1 < args.Length) runs = int.Parse(args[at + 1], CultureInfo.InvariantCulture);

        // Every farm bought: all five pens stand in the way.
        var store = new InMemoryKeyValueStore();
        // Written before the session opens on this store, so that the farm is there from the first
        // step.
        store.SetInt("farm_stage_0", 4);
        using var session = GameSession.Open(new SessionOptions { Store = store, Seed = 1 });
        session.Engine.RunFixedSteps(2);
        var grid = NavGrid.Of(session.Engine.Scene);
        grid.Refresh();
        Console.WriteLine($"grid {grid.Width} x {grid.Height} cells of {grid.CellSize} (clearance {grid.Clearance})");
        if (map) PrintMap(grid, full ? 1 : 2);
        var rebuilds = new double[20];
        for (var i = 0; i < rebuilds.Length; i++)
        {
            // Invalidated outside the timed span, so each of the 20 samples covers Refresh alone.
            grid.Invalidate();
            var t = Stopwatch.GetTimestamp();
            grid.Refresh();
            rebuilds[i] = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"laying the farm's grid again: mean {rebuilds.Average():F3} ms  worst {rebuilds.Max():F3} ms"));

        // From where customers come in, through pens, round the farm's corners.
        (Vector3 From, Vector3 To, NavArea Avoid, string Name)[] queries =
        [
            (new(110, 0, -30), new(0, 0, 10), NavArea.Fenced, "east wall to the market"),
            (new(-30, 0, 10), new(-110, 0, 10), NavArea.Fenced, "past the duck and pig pens to the west wall"),
            (new(-45, 0, -40), new(0, 0, 10), NavArea.None, "inside the chicken pen to the market"),
            (new(0, 0, 10), new(-90, 0, 60), NavArea.None, "market into the cow pen"),
            (new(55, 0, -65), new(-90, 0, -40), NavArea.None, "nest into the sheep pen"),
            (new(-110, 0, -110), new(110, 0, 110), NavArea.Fenced, "corner to corner"),
            (new(-20, 0, 10), new(-45, 0, 10), NavArea.Fenced, "to the middle of the duck pen (out of bounds)"),
        ];
        // One list takes the corners of each query in turn, so the timed loop creates no list of
        // its own.
        var corners = new List<Vector3>();
        var all = new List<double>();
        foreach (var (from, to, avoid, name) in queries)
        {
            for (var i = 0; i < 50; i++) grid.FindPath(from, to, avoid, corners); // warm
            var times = new double[runs];
            for (var i = 0; i < runs; i++)
            {
                var t = Stopwatch.GetTimestamp();
                grid.FindPath(from, to, avoid, corners);
                times[i] = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
            }
            // One more untimed call fetches the result flag; Expanded and corners printed below
            // then belong to this query too.
            var complete = grid.FindPath(from, to, avoid, corners);
            // Sorting lets an index stand for a percentile: with 2000 runs the 99th is times[1980]
            // and the worst is the last entry.
            Array.Sort(times);
            all.AddRange(times);
            var length = NavGrid.PathLength(from, corners);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{name,-48} expanded {grid.Expanded,5} corners {corners.Count,2} length {length,6:F1} {(complete ? "complete" : "nearest")}  mean {times.Average():F4} ms  p99 {times[(int)(runs * 0.99)]:F4} ms  worst {times[^1]:F4} ms"));
        }
        // Pools the samples of the seven queries, 14000 with the default runs, so this p99 is
        // taken over them together and is not a mean of the seven printed above.
        var sorted = all.Order().ToArray();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"all queries: mean {sorted.Average():F4} ms  p99 {sorted[(int)(sorted.Length * 0.99)]:F4} ms  worst {sorted[^1]:F4} ms"));
        // Counts this thread's allocations only. Each query has already run many times by now, so
        // first-call costs are not in the figure.
        var before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var (from, to, avoid, _) in queries) grid.FindPath(from, to, avoid, corners);
        Console.WriteLine($"allocated by one round of queries: {GC.GetAllocatedBytesForCurrentThread() - before} bytes");

        // Whole fixed steps of the farm with walkers going to and fro between random places, against none.
        var engine = session.Engine;
        var random = new Random(5);
        var walkers = new List<NavAgent>();
        // The counts must rise, because the loop below only tops the list up: it adds 0, 25, 75
        // and then 300 walkers, and never removes one.
        foreach (var count in new[] { 0, 25, 100, 400 })
        {
            while (walkers.Count < count)
            {
                var place = RandomWalkable(grid, random);
                var o = engine.Scene.CreateObject("Walker");
                o.Transform.Position = place;
                var agent = o.AddComponent<NavAgent>(a => a.Speed = 4f);
                agent.SetDestination(RandomWalkable(grid, random));
                walkers.Add(agent);
            }
            // Untimed steps, in which walkers just added can start on their first routes before
            // measuring begins.
            engine.RunFixedSteps(50);
            var steps = new double[1500];
            var plans = walkers.Sum(w => w.PlanCount);
            for (var i = 0; i < steps.Length; i++)
            {
                foreach (var w in walkers)
                {
                    // A walker gets a new goal once it has neither a path nor a request waiting,
                    // so pending requests are not replaced. This runs before the clock starts,
                    // which keeps the choice of goals out of the step's time.
                    if (!w.HasPath && !w.PathPending) w.SetDestination(RandomWalkable(grid, random));
                }
                var t = Stopwatch.GetTimestamp();
                engine.RunFixedSteps(1);
                steps[i] = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
            }
            // PlanCount keeps running from one count to the next, so the sum taken before the
            // steps is subtracted to leave the plans made during them.
            plans = walkers.Sum(w => w.PlanCount) - plans;
            var sortedSteps = steps.Order().ToArray();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"farm step with {count,3} walkers ({plans,4} plans in {steps.Length} steps): mean {steps.Average():F3} ms  p99 {sortedSteps[(int)(steps.Length * 0.99)]:F3} ms  worst {sortedSteps[^1]:F3} ms"));
        }
        return 0;
    }

    /// <summary>
    /// Draws points in a square from -110 to 110 on both axes until the grid accepts one. The loop
    /// has no limit, so the grid needs some walkable ground in that square.
    /// </summary>
    private static Vector3 RandomWalkable(NavGrid grid, Random random)
    {
        while (true)
        {
            var p = new Vector3(random.NextSingle() * 220f - 110f, 0, random.NextSingle() * 220f - 110f);
            if (grid.IsWalkable(p, NavArea.Fenced)) return p;
        }
    }

    private static void PrintMap(NavGrid grid, int every)
    {
        var text = new StringBuilder();
        // Rows go from the highest z down, so +Z is at the top of the printed map and +X to the
        // right.
        for (var z = grid.Height - 1; z >= 0; z -= every)
        {
            for (var x = 0; x < grid.Width; x += every)
            {
                var p = grid.CellCentre(x, z);
                var area = grid.AreaAt(p);
                // Solid is tested first, so a cell that is both solid and fenced prints as '#'.
                text.Append((area & NavArea.Solid) != 0 ? '#' : (area & NavArea.Fenced) != 0 ? 'o' : '.');
            }
            text.Append('\n');
        }
        Console.Write(text);
    }
}
