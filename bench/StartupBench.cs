/*
 * Times starts by launching child processes, each with cold code, and taking either their wall
 * time or what they print or log. Run makes three measurements in turn: the first two launch the
 * game build through RunGame, and the third launches the bench's own dll again, whose work is done
 * in FirstVisitChild and whose printed lines the parent passes on. Children run one after another,
 * since RunProcess returns only once its child has exited. Report turns a list of times into
 * TickStats and sets them against a budget in milliseconds.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Talvorin.Desktop;
using Talvorin.Persistence;
using Talvorin.Platform.Storage;
using Talvorin.World;

namespace Talvorin.Bench;

/// <summary>
/// Start-up, each in a fresh process so nothing is warm: a headless start (one step and out), the window's
/// start to its first frame (as the game logs it), and a first arena visit's first 1,500 steps against the
/// 1,500 after them. The game measured is the build beside the bench, or the one named by TALVORIN_GAME
/// (a published build, say).
/// </summary>
internal static partial class StartupBench
{
    /// <summary>
    /// With ten samples the nearest-rank percentile is the last one: ceil(10 * 0.99) - 1 = 9, so
    /// p99 equals the worst in the two start-up reports.
    /// </summary>
    private const int Runs = 10;
    /// <summary>
    /// Visit runs twice this many steps, 3,000, and its caller cuts them into the cold half and the
    /// half after.
    /// </summary>
    private const int VisitSteps = 1500;

    public static void Run()
    {
        var game = Environment.GetEnvironmentVariable("TALVORIN_GAME") ?? Path.Combine(AppContext.BaseDirectory, "talvorin.dll");
        Console.WriteLine($"start-up of {game}, {Runs} fresh processes each:");
        HeadlessStart(game);
        StartToFirstFrame(game);
        FirstArenaVisit();
    }

    private static void HeadlessStart(string game)
    {
        var ms = new List<double>();
        for (var i = 0; i < Runs; i++)
        {
            // The watch starts before the process does and is read after it has exited, so loading
            // the runtime and shutting down are both counted.
            var sw = Stopwatch.StartNew();
            RunGame(game, "--headless", "--steps", "1");
            ms.Add(sw.Elapsed.TotalMilliseconds);
        }
        Report("headless start (whole process: one step, summary, exit)", ms, 500.0);
    }

    /// <summary>The start to the first frame of <paramref name="game"/> over fresh processes, as it logs it; null without a figure.</summary>
    public static TickStats? StartToFirstFrame(string game, bool quiet = false)
    {
        if (!DisplayCheck.HasDisplay())
        {
            Console.WriteLine("start to first frame: no display: run under xvfb-run -a -s \"-screen 0 1280x720x24\"");
            return null;
        }
        var ms = new List<double>();
        for (var i = 0; i < Runs; i++)
        {
            // A new data folder for each run keeps stored progress and an earlier run's log out of
            // the measurement.
            var dir = Directory.CreateTempSubdirectory("talvorin-bench-");
            try
            {
                RunGame(game, "--data-dir", dir.FullName, "--screenshot", Path.Combine(dir.FullName, "first.png"), "--frames", "1");
                var log = File.ReadAllText(Path.Combine(dir.FullName, Desktop.Program.LogFileName));
                var match = FirstFrameLine().Match(log);
                // A run whose log lacks the line gives no sample, so the figures can rest on fewer
                // than ten runs.
                if (match.Success) ms.Add(double.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture));
            }
            finally
            {
                dir.Delete(recursive: true);
            }
        }
        // TickStats.Of cannot take an empty list: it indexes the sorted times and averages them.
        if (ms.Count == 0)
        {
            Console.WriteLine("start to first frame: the game logged no first frame");
            return null;
        }
        // Only the report is silenced by quiet; the messages for a missing display or figure are
        // still printed.
        if (!quiet) Report("start to first frame (process start to the first frame drawn, from the game's log)", ms, 500.0);
        return TickStats.Of(ms);
    }

    /// <summary>A fresh bench process plays the farm a little, travels to the Caveman arena and times every step there.</summary>
    private static void FirstArenaVisit()
    {
        var bench = Path.Combine(AppContext.BaseDirectory, "Talvorin.Bench.dll");
        Console.WriteLine("  without the warm-up game:");
        // The two variants need a process each, or code compiled during the first would make the
        // second look warm.
        Console.Write(RunProcess("dotnet", bench, "first-visit"));
        Console.WriteLine("  with the window's warm-up game, finished before the trip (as in play: the gate's ring takes seconds to fill):");
        Console.Write(RunProcess("dotnet", bench, "first-visit", "warm"));
    }

    /// <summary>The child's side of <see cref="FirstArenaVisit"/>: nothing of the arena has run in this process before.</summary>
    public static void FirstVisitChild(bool warm)
    {
        var tuning = Tuning.Load(Tuning.DefaultPath);
        // Starts before the farm is opened and is null for the cold variant, which using accepts
        // without disposing anything.
        using var warmUp = warm ? CodeWarmUp.Start(tuning) : null;
        using var game = new CirclingSnake(tuning, startLocation: 0);
        var store = game.Store;
        var session = game.Session;
        var engine = session.Engine;
        double Step()
        {
            var t0 = Stopwatch.GetTimestamp();
            game.Step();
            return Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        for (var i = 0; i < 500; i++) Step(); // the farm first, as a player starts
        if (warmUp != null)
        {
            // Waiting here, for up to 30 seconds, is meant to keep the warm-up's own work out of
            // the timed trip and steps.
            warmUp.Wait(TimeSpan.FromSeconds(30));
            Console.WriteLine($"  warm-up game done {warmUp.Took?.TotalMilliseconds:0} ms after it started");
        }

        double[] Visit()
        {
            var trip = Stopwatch.StartNew();
            // The new location goes into the store before the reload is requested, and the one
            // tick after it is timed as part of the trip, not among the steps.
            store.SetInt(Keys.CurrentLocationNumber, 1);
            engine.RequestReload();
            engine.Tick(engine.Time.FixedDeltaTime);
            trip.Stop();
            var steps = new double[2 * VisitSteps];
            for (var i = 0; i < steps.Length; i++) steps[i] = Step();
            Console.WriteLine($"  trip to the arena (store, rebuild, first frame): {trip.Elapsed.TotalMilliseconds:0.0} ms");
            return steps;
        }

        var first = Visit();
        var cold = TickStats.Of(first[..VisitSteps]);
        var after = TickStats.Of(first[VisitSteps..]);
        Report($"first arena visit, its first {VisitSteps} steps", first[..VisitSteps], 20.0);
        Report($"first arena visit, the {VisitSteps} steps after", first[VisitSteps..], 20.0);
        // Goes back to the farm so that the second visit makes the whole trip again, now with the
        // arena's code already run; these 200 steps are not reported.
        store.SetInt(Keys.CurrentLocationNumber, 0);
        engine.RequestReload();
        engine.Tick(engine.Time.FixedDeltaTime);
        for (var i = 0; i < 200; i++) Step();
        var second = Visit();
        Report($"second arena visit, its first {VisitSteps} steps", second[..VisitSteps], 20.0);
        // A cold mean of 5 ms against 2 ms after it gives 2.50x, within target; exactly 3.00x is
        // already over.
        var ratio = cold.Mean / after.Mean;
        Console.WriteLine($"  first {VisitSteps} steps against the warm {VisitSteps}: mean {ratio:0.00}x, p99 {cold.P99 / after.P99:0.00}x, worst {cold.Worst / after.Worst:0.00}x (target: mean under 3x): {(ratio < 3.0 ? "within target" : "OVER TARGET")}");
    }

    private static void RunGame(string game, params string[] args)
    {
        // A dll needs the dotnet host, with its path as the first argument; any other path is
        // started as a program itself.
        var isDll = game.EndsWith(".dll", StringComparison.Ordinal);
        RunProcess(isDll ? "dotnet" : game, isDll ? [game, .. args] : args);
    }

    public static string RunProcess(string file, params string[] args)
    {
        var start = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        // Standard error is drained while standard output is read: a child that filled an unread
        // error pipe would block, and the read below would never end.
        var errors = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0) Console.WriteLine($"  {file} exited with {process.ExitCode}: {errors.Result}");
        return output;
    }

    /// <summary>
    /// Prints each figure with its share of budgetMs: a mean of 250 ms against 500 is half the
    /// budget.
    /// </summary>
    private static void Report(string what, IReadOnlyCollection<double> ms, double budgetMs)
    {
        var (mean, p99, worst) = TickStats.Of(ms);
        Console.WriteLine($"  {what}: mean {mean:0.000} ms ({mean / budgetMs:P1} of {budgetMs} ms), p99 {p99:0.000} ms ({p99 / budgetMs:P1}), worst {worst:0.000} ms ({worst / budgetMs:P1})");
    }

    /// <summary>
    /// Must match the wording of the game's log line; if that changes, StartToFirstFrame finds no
    /// samples and returns null.
    /// </summary>
    [GeneratedRegex(@"first frame drawn (\d+) ms after the start")]
    private static partial Regex FirstFrameLine();
}
