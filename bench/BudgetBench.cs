using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Talvorin.Arenas;
using Talvorin.Desktop;
using Talvorin.Persistence;
using Talvorin.Platform;
using Talvorin.Platform.Storage;
using Talvorin.World;

namespace Talvorin.Bench;

/// <summary>
/// Every budget the game is held to, measured in one run, each line giving the figure, the budget, their ratio and
/// whether it is met, with the 99th percentile and the worst beside the mean: the farm step with a snake that catches
/// and sells at the market, at constant density (more pens) and at rising density (more animals in the same pens);
/// the arena step with a snake that crushes; what each added animal and human costs; the managed render cost; the
/// window at 1280x720 and 1920x1080, capped and uncapped; the start to the first frame and a first arena visit.
/// </summary>
internal static partial class BudgetBench
{
    private const double StepMs = 20.0;
    private const double FrameMs = 1000.0 / 60.0;
    private const int Steps = 3000;

    private static readonly List<(string What, bool Met)> Verdicts = new();

    /// <param name="windowOnly">Only the window's figures and the start-up: the parts that need a quiet machine most.</param>
    public static void Run(bool windowOnly = false)
    {
        Console.WriteLine($"budgets ({Environment.ProcessorCount} cores; figures are noisy while the machine is busy):");
        if (windowOnly)
        {
            Window();
            SceneWindows();
            StartUp();
            Summary();
            return;
        }
        using (var warm = CrowdedFarm.Open(1)) warm.Warm(2000); // the code settles before anything is measured

        Console.WriteLine($"farm step, snake catching and selling at the market (step budget 20 ms; each figure the median of {Repeats} runs made back to back, after {WarmRounds} not counted):");
        var constant = FarmSeries([1, 3, 10], rising: false);
        var rising = FarmSeries([1, 3, 10, 30], rising: true);
        var tenRising = rising.Single(r => r.Scale == 10).Stats;
        Check("10x animals at rising density, mean", tenRising.Mean, 0.04 * StepMs, "ms");
        Check("10x animals at rising density, p99", tenRising.P99, 0.08 * StepMs, "ms");
        Check("30x animals at rising density, p99 within the step", rising.Single(r => r.Scale == 30).Stats.P99, StepMs, "ms");

        Console.WriteLine("arena step, Caveman arena, snake at level 8 (step budget 20 ms):");
        var crushing = ArenaSeries([1], crushes: true)[0];
        Check("Caveman arena from its maximum crowd, snake crushing, mean", crushing.Stats.Mean, 0.02 * StepMs, "ms");
        // Crushes thin a crowd faster than it refills: one more human is measured with the crowds kept whole.
        var crowds = ArenaSeries([1, 3, 10], crushes: false);

        Console.WriteLine("marginal cost of one more agent (the slope between two counts, not the mean divided by the count):");
        Marginal("animal at constant density", constant);
        Marginal("animal at rising density", rising);
        Marginal("human at rising density (the same arena)", crowds);

        Homestead();
        BusiestArenas();
        Trips();

        Window();
        SceneWindows();
        StartUp();
        Summary();
    }

    private static void Summary()
    {
        var met = Verdicts.Count(v => v.Met);
        Console.WriteLine($"{met} of {Verdicts.Count} budgets met{(met == Verdicts.Count ? "" : ": not met: " + string.Join("; ", Verdicts.Where(v => !v.Met).Select(v => v.What)))}");
    }

    /// <summary>A scale's figures: the wall clock's, and the processor time of a step on average (<paramref name="CpuMs"/>).</summary>
    /// <remarks><paramref name="Runs"/>: the runs the figures are the medians of, in the order they were made.</remarks>
    private readonly record struct Point(int Scale, int Agents, TickStats Stats, double CpuMs, IReadOnlyList<Point>? Runs = null);

    /// <summary>Runs of a series made back to back, the scales taking turns; every figure is the median of its runs.</summary>
    private const int Repeats = 5;

    /// <summary>Rounds of a series run first and not counted: the code each scale runs settles before it is measured.</summary>
    private const int WarmRounds = 1;

    /// <summary>Runs of a whole scene (the homestead, the walk of the scene in a process of its own), each figure their median.</summary>
    private const int SceneRuns = 3;

    /// <summary>Timed steps a farm runs in one turn before the next scale's farm takes over.</summary>
    private const int TurnSteps = 250;

    /// <summary>
    /// Steps at the start of a turn left out of the timing: the farm's objects come back into the caches the other farms
    /// used (with two, the small farm's mean still came out up to a third higher than run alone).
    /// </summary>
    private const int TurnSettleSteps = 50;

    private static List<Point> FarmSeries(int[] scales, bool rising)
    {
        var runs = scales.ToDictionary(s => s, _ => new List<Point>());
        var notes = new Dictionary<int, string>();
        for (var round = 0; round < WarmRounds + Repeats; round++)
        {
            // Every scale's farm open at once and stepped in turns of a few hundred steps: a swing in the machine's
            // load (other builds starting and stopping) falls on every scale alike. Runs of whole seconds one after
            // another put each scale under a load of its own, and the slope between two counts, a small difference
            // of two such figures, swung from 0.8 to 6.5 times the other slope from one series to the next.
            var farms = scales.Select(scale => CrowdedFarm.Open(scale, risingDensity: rising)).ToList();
            try
            {
                var coins = new int[farms.Count];
                for (var k = 0; k < farms.Count; k++)
                {
                    // At constant density the snake does the same at every scale: it catches in the five pens of the
                    // farm and its full tower is sold where it stands. Among fifty pens, the way to the market and
                    // whichever pen was nearest took it through the added ones, where it was caught on their
                    // fences nine times as often and caught a third fewer animals: a cost of the way, not of an animal.
                    farms[k].SellsAtMarket = rising;
                    if (!rising) farms[k].HuntInHomePens();
                    farms[k].Warm(600);
                    farms[k].MakeCurrent();
                    coins[k] = Saves.Get.GetInt(Keys.WalletCoin);
                    farms[k].BeginMeasure();
                }
                Settle();
                for (var done = 0; done < Steps; done += TurnSteps)
                {
                    foreach (var farm in farms)
                    {
                        farm.Warm(TurnSettleSteps);
                        farm.MeasureMore(Math.Min(TurnSteps, Steps - done));
                    }
                }
                if (round < WarmRounds) continue;
                for (var k = 0; k < farms.Count; k++)
                {
                    var farm = farms[k];
                    farm.MakeCurrent();
                    var scale = scales[k];
                    runs[scale].Add(new Point(scale, farm.MeanAnimals, TickStats.Of(farm.MeasureMore(0)), farm.CpuMsPerStep));
                    notes[scale] = $"{farm.MeanAnimals} animals in {farm.PenCount} pens; {farm.Caught} caught, {Saves.Get.GetInt(Keys.WalletCoin) - coins[k]} coins from sales; put down past a blocked way {farm.Helped} times";
                }
            }
            finally
            {
                foreach (var farm in farms) farm.Dispose();
            }
        }
        var points = new List<Point>();
        foreach (var scale in scales)
        {
            var point = Median(runs[scale]) with { Runs = runs[scale] };
            points.Add(point);
            Print($"{scale}x animals, {(rising ? "rising density" : "constant density")} ({notes[scale]}; runs {Means(runs[scale])} ms)", point.Stats, StepMs);
        }
        return points;
    }

    private static List<Point> ArenaSeries(int[] scales, bool crushes, int arena = 0)
    {
        var runs = scales.ToDictionary(s => s, _ => new List<Point>());
        var notes = new Dictionary<int, string>();
        for (var round = 0; round < (crushes ? 1 : WarmRounds + Repeats); round++)
        {
            foreach (var scale in scales)
            {
                using var crowd = new CrushingArena(scale, arena) { Crushes = crushes };
                crowd.Run(500);
                Settle();
                var crushed = crowd.Crushed;
                var stats = TickStats.Of(crowd.Run(Steps));
                if (!crushes && round < WarmRounds) continue;
                runs[scale].Add(new Point(scale, crowd.MeanHumans, stats, crowd.CpuMsPerStep));
                notes[scale] = $"{crowd.MeanHumans} humans; {(crushes ? $"snake crushing, {crowd.Crushed - crushed} crushed while measured" : "snake circling wide")}";
            }
        }
        var points = new List<Point>();
        foreach (var scale in scales)
        {
            var point = Median(runs[scale]) with { Runs = runs[scale] };
            points.Add(point);
            Print($"{scale}x crowd ({notes[scale]}{(runs[scale].Count > 1 ? $"; runs {Means(runs[scale])} ms" : "")})", point.Stats, StepMs);
        }
        return points;
    }

    /// <summary>The run of median mean, with the medians of the runs' 99th percentiles and worst ticks beside it.</summary>
    private static Point Median(List<Point> runs)
    {
        static double Mid(IEnumerable<double> xs)
        {
            var sorted = xs.OrderBy(x => x).ToArray();
            return sorted[sorted.Length / 2];
        }
        var byMean = runs.OrderBy(r => r.Stats.Mean).ToList()[runs.Count / 2];
        return byMean with
        {
            Stats = new TickStats(byMean.Stats.Mean, Mid(runs.Select(r => r.Stats.P99)), Mid(runs.Select(r => r.Stats.Worst))),
            CpuMs = Mid(runs.Select(r => r.CpuMs)),
        };
    }

    private static string Means(List<Point> runs) => string.Join(" / ", runs.Select(r => r.Stats.Mean.ToString("0.000", CultureInfo.InvariantCulture)));

    /// <summary>The cost of one more agent near the smallest count against near the largest: within 25% of each other.</summary>
    /// <remarks>
    /// At constant density the 1x to 3x slope is a difference of about 0.1 ms over about a hundred animals: with each
    /// scale run on its own for a few seconds, a change in the machine's load between two runs moved it by more than
    /// that, and the ratio of the slopes came out anywhere from 0.8 to 6.5 on the same build. With the scales in turns
    /// (see <see cref="FarmSeries"/>) and each round's slopes from its own runs, a series' rounds come out between 1.25 and
    /// 1.7 and their median at 1.35 to 1.45 from one series to the next. What is left is
    /// real and spread over every part of the step (<c>bench -- marginal</c> prints them): each part's cost per animal
    /// grows by a fifth to a half from the small farm to the large one, which points to a step's objects no longer staying
    /// in the caches; the snake's hold against every wall of the scene grows most, a wall of each added pen looked at on
    /// every pass, and the snake stuck against fences more often among fifty pens.
    /// </remarks>
    private static void Marginal(string what, List<Point> points)
    {
        // From the processor time of the steps: the wall clock also counts the time the bench waited for a core,
        // which on a busy machine swings from run to run by more than one animal costs.
        static double Slope(Point a, Point b) => TickStats.MarginalUs(a.Agents, a.CpuMs, b.Agents, b.CpuMs);
        static double WallSlope(Point a, Point b) => TickStats.MarginalUs(a.Agents, a.Stats.Mean, b.Agents, b.Stats.Mean);
        static double Mid(IEnumerable<double> xs)
        {
            var sorted = xs.OrderBy(x => x).ToArray();
            return sorted[sorted.Length / 2];
        }
        // The slopes of each round from that round's runs, which were made under the same load (the scales in turns),
        // and their medians: the median of each count taken apart would pair runs of different rounds.
        var rounds = Enumerable.Range(0, points[0].Runs?.Count ?? 0).Select(r => points.Take(3).Select(p => p.Runs![r]).ToArray()).ToList();
        if (rounds.Count == 0) rounds.Add(points.Take(3).ToArray());
        var lows = rounds.Select(r => Slope(r[0], r[1])).ToList();
        var highs = rounds.Select(r => Slope(r[1], r[2])).ToList();
        var ratios = lows.Zip(highs, (l, h) => l > 0 ? h / l : double.PositiveInfinity).ToList();
        var low = Mid(lows);
        var high = Mid(highs);
        Console.WriteLine($"  per {what}: {low:0.00} µs of processor time a step from {points[0].Scale}x to {points[1].Scale}x, {high:0.00} µs from {points[1].Scale}x to {points[2].Scale}x"
            + $" (the medians of the rounds' slopes; steps {string.Join(" / ", points.Take(3).Select(p => p.CpuMs.ToString("0.000", CultureInfo.InvariantCulture)))} ms; on the wall clock {Mid(rounds.Select(r => WallSlope(r[0], r[1]))):0.00} and {Mid(rounds.Select(r => WallSlope(r[1], r[2]))):0.00} µs;"
            + $" the rounds' ratios {string.Join(" / ", ratios.Select(x => x.ToString("0.00", CultureInfo.InvariantCulture)))})");
        Check($"marginal cost per {what}, {points[2].Scale}x against {points[0].Scale}x (median of the rounds' ratios of the two slopes, at most 1.25)", Mid(ratios), 1.25, "x", ratioOnly: true);
    }

    private static void Window()
    {
        if (!DisplayCheck.HasDisplay())
        {
            Console.WriteLine("window: no display: run under xvfb-run -a -s \"-screen 0 1920x1080x24\"");
            Verdicts.Add(("window figures (no display)", false));
            return;
        }
        Console.WriteLine("window, the farm at level 8 with full herds (Xvfb, software GL):");
        var managed = WindowBench.Herds(scale: 10, frames: 600, quiet: true);
        Print("managed render cost at 10x herds, 1280x720 uncapped, the software rasterizer's threads drawing beside it", managed, 0.5);
        // Under Xvfb the rasterizer's threads share the cores and the caches with the walk, and the walk's figure
        // grows by whatever they draw at the time; drawing on the render thread alone, they leave the walk its own.
        var runs = Enumerable.Range(0, SceneRuns).Select(_ => ManagedAlone()).OfType<TickStats>().ToList();
        if (runs.Count == 0)
        {
            Check("managed render cost at 10x herds, mean", managed.Mean, 0.5, "ms");
        }
        else
        {
            var alone = MedianOf(runs);
            Print($"managed render cost at 10x herds, 1280x720 uncapped, the rasterizer on the render thread (runs {string.Join(" / ", runs.Select(r => r.Mean.ToString("0.000", CultureInfo.InvariantCulture)))} ms)", alone, 0.5);
            Check("managed render cost at 10x herds, mean", alone.Mean, 0.5, "ms");
        }
        foreach (var (w, h) in new[] { (1280, 720), (1920, 1080) })
        {
            foreach (var capped in new[] { true, false })
            {
                var s = WindowBench.FullFarm(w, h, capped, frames: 900);
                Print($"{w}x{h} {(capped ? "capped at 60" : "uncapped")}: {1000.0 / s.Mean:0.0} fps", s, FrameMs);
                if (w == 1920 && capped)
                {
                    // Holding 60 a second: the mean frame of a capped window sits on 16.67 ms, give or take the timer's grain.
                    Check("1920x1080 capped, mean frame (60 fps, within 1%)", s.Mean, 1000.0 / 59.4, "ms");
                    Check("1920x1080 capped, p99 frame", s.P99, 20.0, "ms");
                }
            }
        }
    }

    /// <summary>The managed render cost at 10x herds in a process of its own whose software rasterizer draws on the render thread.</summary>
    private static TickStats? ManagedAlone()
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Talvorin.Bench.dll"));
        start.ArgumentList.Add("herds-managed");
        start.Environment["LP_NUM_THREADS"] = "0";
        using var process = Process.Start(start)!;
        var errors = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        var match = ManagedLine().Match(output);
        if (match.Success)
        {
            static double At(Match m, int g) => double.Parse(m.Groups[g].Value, CultureInfo.InvariantCulture);
            return new TickStats(At(match, 1), At(match, 2), At(match, 3));
        }
        Console.WriteLine($"  managed render cost: no figure from the process of its own ({process.ExitCode}): {errors.Result}");
        return null;
    }

    /// <summary>Run in a process of its own by <see cref="ManagedAlone"/>.</summary>
    public static void ManagedChild()
    {
        var m = WindowBench.Herds(scale: 10, frames: 600, quiet: true);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"managed mean {m.Mean:0.0000} p99 {m.P99:0.0000} worst {m.Worst:0.0000}"));
    }

    [GeneratedRegex(@"managed mean ([\d.]+) p99 ([\d.]+) worst ([\d.]+)")]
    private static partial Regex ManagedLine();

    private static void StartUp()
    {
        var game = Environment.GetEnvironmentVariable("TALVORIN_GAME");
        if (game == null)
        {
            // Where the README's publish command puts the Linux build.
            var published = Path.GetFullPath("publish/linux-x64/talvorin");
            game = File.Exists(published) ? published : Path.Combine(AppContext.BaseDirectory, "talvorin.dll");
        }
        Console.WriteLine($"start-up of {game}:");
        if (DisplayCheck.HasDisplay() && StartupBench.StartToFirstFrame(game, quiet: true) is { } first)
        {
            Print("start to first frame", first, 500.0);
            Check($"start to first frame{(game.EndsWith(".dll", StringComparison.Ordinal) ? " (not the published build: publish it to measure that)" : "")}, mean", first.Mean, 500.0, "ms");
        }
        var bench = Path.Combine(AppContext.BaseDirectory, "Talvorin.Bench.dll");
        var output = StartupBench.RunProcess("dotnet", bench, "first-visit", "warm");
        var match = VisitRatio().Match(output);
        if (!match.Success)
        {
            Console.WriteLine("  first arena visit: no figure");
            Verdicts.Add(("first arena visit (no figure)", false));
            return;
        }
        foreach (var line in output.Split('\n').Where(l => l.Contains("first arena visit, ", StringComparison.Ordinal))) Console.WriteLine(line);
        Check("first arena visit with the warm-up game, its first 1500 steps against the 1500 after (mean)", double.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture), 3.0, "x", ratioOnly: true);
    }

    private static void Settle()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
    }

    private static void Print(string what, TickStats s, double budgetMs)
    {
        Console.WriteLine($"  {what}: mean {s.Mean:0.000} ms ({s.Mean / budgetMs:P1} of {budgetMs:0.##} ms), p99 {s.P99:0.000} ms ({s.P99 / budgetMs:P1}), worst {s.Worst:0.000} ms ({s.Worst / budgetMs:P1})");
    }

    private static void Check(string what, double figure, double budget, string unit, bool ratioOnly = false)
    {
        var met = figure <= budget;
        Verdicts.Add((what, met));
        var shown = ratioOnly ? $"{figure:0.00}{unit}" : $"{figure:0.000} {unit}";
        var limit = ratioOnly ? $"{budget:0.00}{unit}" : $"{budget:0.###} {unit}";
        Console.WriteLine($"BUDGET {what}: {shown}, budget {limit}, ratio {figure / budget:0.00}: {(met ? "met" : "NOT MET")}");
    }

    [GeneratedRegex(@"warm 1500: mean ([\d.]+)x")]
    private static partial Regex VisitRatio();

    /// <summary>
    /// The Caveman arena with its crowd raised <paramref name="scale"/> times and a level-8 snake that picks the nearest human
    /// and circles it tightly, closing its body round it as a player crushes (or, not crushing, circles wide).
    /// </summary>
    private sealed class CrushingArena : IDisposable
    {
        private const float Orbit = 1.6f;

        private readonly GameSession _session;
        private readonly HashSet<HumanDieAction> _watched = new();
        private readonly List<HumanDieAction> _found = new();
        private HumanDieAction? _prey;
        private float _angle;
        private long _counted, _samples;

        public CrushingArena(int scale, int arena = 0)
        {
            var tuning = Tuning.Load(Tuning.DefaultPath);
            tuning = tuning with
            {
                Arenas = tuning.Arenas.Select((a, i) => i == arena ? a with { Crowd = a.Crowd with { MaximumCount = a.Crowd.MaximumCount * scale } } : a).ToList(),
            };
            var store = new InMemoryKeyValueStore();
            for (var i = 0; i <= arena; i++) store.SetInt(Keys.With(Keys.ArenaSold, i), (int)PurchaseState.Bought);
            store.SetInt(Keys.CurrentLocationNumber, arena + 1);
            store.SetInt(Keys.SnakeLevel, 8);
            store.SetInt(Keys.With(Keys.ArenaHumanCount, arena), tuning.Arenas[arena].Crowd.MaximumCount);
            _session = GameSession.Open(new SessionOptions { Seed = 1, Store = store, SimulatedClockStart = new DateTime(2026, 12, 23), Tuning = tuning });
            _session.Services.MakeCurrent(); // the bench reads and writes this game's progress
            _session.Engine.Start();
        }

        public int Crushed { get; private set; }

        /// <summary>Whether the snake goes after the humans; otherwise it circles wide among them.</summary>
        public bool Crushes { get; init; } = true;

        public int MeanHumans => _samples == 0 ? 0 : (int)(_counted / _samples);

        /// <summary>The processor time of a step during the last <see cref="Run"/>, on average.</summary>
        public double CpuMsPerStep { get; private set; }

        public List<double> Run(int steps)
        {
            _counted = _samples = 0;
            var times = new List<double>(steps);
            var cpu = 0.0;
            for (var i = 0; i < steps; i++)
            {
                if (i % 50 == 0) Look();
                Steer();
                var t0 = Stopwatch.GetTimestamp();
                var c0 = ThreadClock.NowMs();
                _session.Engine.Tick(_session.Engine.Time.FixedDeltaTime);
                cpu += ThreadClock.NowMs() - c0;
                times.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            }
            CpuMsPerStep = cpu / Math.Max(1, steps);
            return times;
        }

        /// <summary>Between timed steps: counts the humans and listens for the deaths of new ones.</summary>
        private void Look()
        {
            _found.Clear();
            _session.Engine.Scene.FindAll(_found);
            _counted += _found.Count;
            _samples++;
            foreach (var human in _found)
            {
                if (!_watched.Add(human)) continue;
                var h = human;
                h.Died += () =>
                {
                    Crushed++;
                    if (_prey == h) _prey = null;
                };
            }
        }

        private void Steer()
        {
            var head = _session.World!.Farm.Head.Transform.Position;
            if (!Crushes)
            {
                _angle += 0.03f;
                _session.LiveInput.Stick = new Vector2(MathF.Cos(_angle), MathF.Sin(_angle));
                return;
            }
            if (_prey == null || _prey.IsDestroyed || !_prey.GameObject.ActiveInHierarchy)
            {
                _prey = null;
                var best = float.MaxValue;
                foreach (var human in _found)
                {
                    if (human.IsDestroyed || !human.GameObject.ActiveInHierarchy) continue;
                    var d = Vector3.DistanceSquared(human.Transform.Position, head);
                    if (d < best)
                    {
                        best = d;
                        _prey = human;
                    }
                }
            }
            if (_prey == null)
            {
                _session.LiveInput.Stick = Vector2.UnitX;
                return;
            }
            var centre = _prey.Transform.Position;
            var away = head - centre;
            if (new Vector2(away.X, away.Z).Length() > Orbit * 3f)
            {
                var to = Vector2.Normalize(new Vector2(-away.X, -away.Z));
                _session.LiveInput.Stick = to;
                return;
            }
            // Round and round it, a little ahead of where the head is.
            _angle = MathF.Atan2(away.Z, away.X) + 0.9f;
            var target = centre + new Vector3(MathF.Cos(_angle), 0, MathF.Sin(_angle)) * Orbit;
            var flat = new Vector2(target.X - head.X, target.Z - head.Z);
            _session.LiveInput.Stick = flat.LengthSquared() > 1e-6f ? Vector2.Normalize(flat) : Vector2.UnitX;
        }

        public Platform.Engine Engine => _session.Engine;

        /// <summary>Shots in flight or stuck where they landed, counted between steps.</summary>
        public int Bullets => Count<Humans.Bullet>();

        private int Count<T>() where T : Platform.Component
        {
            var found = new List<T>();
            _session.Engine.Scene.FindAll(found);
            return found.Count;
        }

        public void Dispose() => _session.Dispose();
    }
}
