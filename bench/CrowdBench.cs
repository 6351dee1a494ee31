using System.Diagnostics;
using System.Numerics;
using Talvorin.Carrying;
using Talvorin.Farms;
using Talvorin.Persistence;
using Talvorin.Platform;
using Talvorin.Platform.Storage;
using Talvorin.World;
using Talvorin.World.Farms;

namespace Talvorin.Bench;

/// <summary>
/// The engine as the world fills: the farm with one, three and ten times its animals (more pens of the
/// same size, so the crowd is as dense), a snake steering through the pens and catching, mass deaths
/// with their skeletons, and a burst of store writes. Every figure is the mean, the 99th percentile and
/// the worst tick, as a share of its budget.
/// </summary>
internal static class CrowdBench
{
    private const double StepBudgetMs = 20.0;
    private const double FrameBudgetMs = 1000.0 / 60.0;
    private const int Rounds = 5;

    public static void Run()
    {
        var points = new List<(int Scale, int Animals, double MeanMs)>();
        using (var warm = CrowdedFarm.Open(1)) warm.Warm(3000); // the code settles before anything is measured
        foreach (var scale in new[] { 1, 3, 10 })
        {
            using var farm = CrowdedFarm.Open(scale);
            farm.Warm(600);
            Settle();
            var ticks = farm.MeasureSteps(3000);
            var animals = farm.MeanAnimals;
            var stats = TickStats.Of(ticks);
            points.Add((scale, animals, stats.Mean));
            Print($"fixed step, {scale}x animals ({animals} animals in {farm.PenCount} pens, snake catching)", stats, StepBudgetMs);
            Console.WriteLine($"  {farm.Caught} catches while measured");
        }
        var low = TickStats.MarginalUs(points[0].Animals, points[0].MeanMs, points[1].Animals, points[1].MeanMs);
        var high = TickStats.MarginalUs(points[1].Animals, points[1].MeanMs, points[2].Animals, points[2].MeanMs);
        var growth = low > 0 ? high / low - 1.0 : double.PositiveInfinity;
        Console.WriteLine($"one more animal costs {low:0.00} µs a step from 1x to 3x, {high:0.00} µs from 3x to 10x: {growth:+0%;-0%} (target at most +25%): {(growth <= 0.25 ? "within target" : "OVER TARGET")}");

        RunDeathsAndStore();
    }

    public static void RunDeathsAndStore()
    {
        using (var warm = CrowdedFarm.Open(1))
        {
            // The code of dying, bursting and clearing away settles before anything is measured.
            warm.Warm(100);
            warm.KillNextStep(20);
            warm.MeasureFrames(SkeletonDestroyer.LifeSteps * 60 / 50 + 60);
        }
        Deaths(scale: 1, deaths: 50, budgetMs: FrameBudgetMs);
        Deaths(scale: 10, deaths: 200, budgetMs: 2 * FrameBudgetMs);
        StoreBurst();
    }

    /// <summary>
    /// Kills <paramref name="deaths"/> animals in one fixed step, each bursting into its skeleton, and times every
    /// frame until the bones are cleared away; each round on a farm with full herds.
    /// </summary>
    private static void Deaths(int scale, int deaths, double budgetMs)
    {
        var all = new List<double>();
        var gcPauses = TimeSpan.Zero;
        for (var round = 0; round < Rounds; round++)
        {
            using var farm = CrowdedFarm.Open(scale);
            farm.Warm(300);
            Settle();
            farm.KillNextStep(deaths);
            var pause = GC.GetTotalPauseDuration();
            all.AddRange(farm.MeasureFrames(SkeletonDestroyer.LifeSteps * 60 / 50 + 60));
            gcPauses += GC.GetTotalPauseDuration() - pause;
        }
        Print($"{deaths} deaths in one step, {scale}x animals (skeletons included; every frame until they are cleared, {Rounds} rounds)", TickStats.Of(all), budgetMs);
        Console.WriteLine($"  garbage collection pauses in those frames: {gcPauses.TotalMilliseconds:0.0} ms in all");
    }

    /// <summary>A full tower sold at once on the SQLite store on disk: every item a wallet write and a coin write.</summary>
    private static void StoreBurst()
    {
        var folder = Directory.CreateTempSubdirectory("talvorin-bench-");
        try
        {
            using var store = SqliteKeyValueStore.Open(Path.Combine(folder.FullName, "progress.db")).Store;
            using var farm = CrowdedFarm.Open(1, store);
            farm.Warm(120);
            Settle();
            var wallet = farm.Wallet;
            var ticks = new List<double>();
            var batched = new List<double>();
            for (var round = 0; round < 40; round++)
            {
                var one = round % 2 == 1;
                var sw = Stopwatch.StartNew();
                // A full tower of 13 animals, sold one by one within the same frame.
                void Sell()
                {
                    for (var i = 0; i < 13; i++)
                    {
                        wallet.ChangeChickenCount(1);
                        wallet.ChangeCoinCount(2);
                    }
                }
                if (one) Saves.Get.Batch(Sell);
                else Sell();
                farm.Engine.Tick(1f / 60f);
                sw.Stop();
                (one ? batched : ticks).Add(sw.Elapsed.TotalMilliseconds);
            }
            Print("a full tower sold in one frame (13 chicken and 13 coin sales, each with its own writes on the store on disk)", TickStats.Of(ticks), FrameBudgetMs);
            Print("the same sales written in one batch", TickStats.Of(batched), FrameBudgetMs);
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    /// <summary>Clears away what building the farm left behind, so a round pays only for its own garbage.</summary>
    private static void Settle()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
    }

    private static void Print(string what, TickStats s, double budgetMs)
    {
        var verdict = s.Worst <= budgetMs ? "within budget" : "OVER BUDGET";
        Console.WriteLine($"{what}:");
        Console.WriteLine($"  mean {s.Mean:0.000} ms = {s.Mean / budgetMs:P1}, p99 {s.P99:0.000} ms = {s.P99 / budgetMs:P1}, worst {s.Worst:0.000} ms = {s.Worst / budgetMs:P1} of {budgetMs:0.0} ms: {verdict}");
    }
}

/// <summary>The home farm with extra pens of the same size and herds, full from the start, and a snake on a route through them.</summary>
internal sealed class CrowdedFarm : IDisposable
{
    private const float PenSpacing = 26f;

    private readonly GameSession _session;
    private readonly List<Vector3> _route;
    private readonly List<AnimalFarm> _pens;
    private readonly List<int> _herdSizes = new();
    private int _waypoint;
    private int _pendingKills;

    private CrowdedFarm(GameSession session, List<AnimalFarm> pens, List<Vector3> route)
    {
        _session = session;
        _pens = pens;
        _route = route;
        Tower.ItemAdded += () => Caught++;
    }

    public Platform.Engine Engine => _session.Engine;

    public int PenCount => _pens.Count;


    public int Caught { get; private set; }

    /// <summary>The processor time of a step during the last <see cref="MeasureSteps"/>, on average (see <see cref="ThreadClock"/>).</summary>
    public double CpuMsPerStep { get; private set; }

    /// <summary>How many animals there were, on average, during the last <see cref="MeasureSteps"/>.</summary>
    public int MeanAnimals { get; private set; }

    private SnakeSlotsPool Tower => _session.Farm!.Tower;

    public Wallet Wallet => _session.Farm!.Feedback.Wallet;

    public int AnimalCount
    {
        get
        {
            var animals = new List<Animal>();
            Engine.Scene.FindAll(animals);
            return animals.Count;
        }
    }

    /// <summary>
    /// The farm with <paramref name="scale"/> times its animals: in more pens of the same size (the crowd as dense), or with
    /// <paramref name="risingDensity"/> in the five pens, their herd maxima raised that many times.
    /// </summary>
    public static CrowdedFarm Open(int scale, IKeyValueStore? store = null, bool risingDensity = false)
    {
        store ??= new InMemoryKeyValueStore();
        var tuning = Tuning.Load(Tuning.DefaultPath);
        if (risingDensity)
        {
            tuning = tuning with
            {
                AnimalFarms = tuning.AnimalFarms.Select(f => f with { Herd = f.Herd with { MaximumCount = f.Herd.MaximumCount * scale } }).ToList(),
            };
        }
        for (var id = 0; id < tuning.AnimalFarms.Count; id++)
        {
            store.SetInt(Keys.With(Keys.FarmSold, id), (int)PurchaseState.Bought);
            store.SetInt(Keys.With(Keys.AnimalCount, id), tuning.AnimalFarms[id].Herd.MaximumCount);
        }
        store.SetInt(Keys.SnakeLevel, 8); // the tallest tower
        var session = GameSession.Open(new SessionOptions { Seed = 1, Store = store, Tuning = tuning, SimulatedClockStart = new DateTime(2026, 12, 23) });
        session.Services.MakeCurrent(); // the bench reads and writes this game's progress
        var extraPens = risingDensity ? 0 : (scale - 1) * StoredRanges.FarmCount;
        var pens = new List<AnimalFarm>();
        session.Engine.SceneLoaded += scene =>
        {
            pens.Clear();
            pens.AddRange(session.Farm!.AnimalFarms);
            AddPens(scene, session, tuning, extraPens, pens);
        };
        session.Engine.Start();
        // In at each pen's gap, round its inside and out again, for the chicken and the duck pens.
        var route = new List<Vector3>();
        foreach (var id in new[] { 0, 1 })
        {
            var c = FarmsBuilder.PenCentre(id);
            foreach (var (dx, dz) in new[] { (15f, 0f), (-7f, 0f), (-7f, -7f), (7f, -7f), (7f, 7f), (-7f, 7f), (-7f, 0f), (15f, 0f) })
                route.Add(c + new Vector3(dx, 0, dz));
        }
        return new CrowdedFarm(session, pens, route);
    }

    /// <summary>
    /// Pens beyond the five of the farm, in a grid east of them inside the walls (five columns of nine, the
    /// snake's start between two columns), each a copy of one of the five with its herd full.
    /// </summary>
    private static void AddPens(Scene scene, GameSession session, Tuning tuning, int extra, List<AnimalFarm> into)
    {
        if (extra == 0) return;
        if (extra > 45) throw new ArgumentOutOfRangeException(nameof(extra), extra, "The farm has room for 45 more pens.");
        scene.Build(s =>
        {
            var farms = new FarmsBuilder(new Models(new Palette()));
            var built = session.Farm!;
            for (var i = 0; i < extra; i++)
            {
                var id = i % StoredRanges.FarmCount;
                var x = -15f + i % 5 * PenSpacing;
                var z = -104f + i / 5 * PenSpacing;
                var farm = farms.BuildFarm(s, id, built.Head, built.Feedback.Sounds, built.Feedback.Vibration, tuning.AnimalFarms[id]);
                farm.Transform.Parent!.Position = new Vector3(x, 0, z);
                into.Add(farm);
            }
        });
    }

    /// <summary>
    /// Whether a full tower is carried to the market and sold there, the snake steering into the sale circle and
    /// waiting while the animals fly off, as a player sells; otherwise it is emptied on the spot between steps.
    /// </summary>
    public bool SellsAtMarket { get; set; }

    /// <summary>
    /// From now on the snake catches only in the five pens of the farm, whatever was added beside them, and starts at
    /// the chicken pen's gap: it then does the same at every scale, and a step's growth is what the added animals cost.
    /// </summary>
    public void HuntInHomePens()
    {
        _huntsHomePens = true;
        _session.Farm!.Head.Transform.Position = Gap(FarmsBuilder.PenCentre(0), 6f);
    }

    private bool _huntsHomePens;

    /// <summary>Whether the snake is on its way to the market, or standing in its circle, with a full tower.</summary>
    private bool _selling;

    public void KillNextStep(int count) => _pendingKills = count;

    /// <summary>Run after every step, outside the timing (a bench keeping a fire fed, say).</summary>
    public Action? BetweenSteps { get; set; }

    public void Warm(int steps)
    {
        for (var i = 0; i < steps; i++)
        {
            Step();
            Restock();
            AfterStep();
        }
    }

    /// <summary>
    /// What a player does between two steps: closes an advertisement's screen as soon as it shows (it holds play,
    /// and a held farm steps for next to nothing).
    /// </summary>
    private void AfterStep()
    {
        if (Engine.Scene.IsPlayHeld) Engine.Scene.FindFirst<Monetisation.ADSShower>()?.CloseScreen();
        BetweenSteps?.Invoke();
    }

    /// <summary>
    /// Puts an animal back into every pen the snake has thinned, outside the timed step: the herds stay as
    /// dense at every scale, however fast the snake catches.
    /// </summary>
    private void Restock()
    {
        if (_herdSizes.Count == 0)
        {
            foreach (var pen in _pens) _herdSizes.Add(pen._parent!.ChildCount);
        }
        for (var i = 0; i < _pens.Count; i++)
        {
            if (_pens[i]._parent!.ChildCount < _herdSizes[i]) _pens[i].InstatiateAnimals(1);
        }
    }

    /// <summary>Runs <paramref name="steps"/> fixed steps, each with its frame, and returns each one's time in milliseconds.</summary>
    public List<double> MeasureSteps(int steps)
    {
        BeginMeasure();
        return MeasureMore(steps);
    }

    private List<double> _times = new();
    private double _cpu;
    private long _counted, _samples;

    /// <summary>Starts a measurement taken in turns (see <see cref="MeasureMore"/>): the counts and times so far are dropped.</summary>
    public void BeginMeasure()
    {
        Caught = 0;
        _times = new List<double>();
        _cpu = 0.0;
        _counted = _samples = 0;
    }

    /// <summary>Runs <paramref name="steps"/> more timed steps of the measurement begun last; its figures cover all of them.</summary>
    public List<double> MeasureMore(int steps)
    {
        for (var i = 0; i < steps; i++)
        {
            // The step alone is timed: how the bench steers and keeps its books is no part of the game's cost.
            BeforeStep();
            var start = Stopwatch.GetTimestamp();
            var cpuStart = ThreadClock.NowMs();
            Engine.Tick(Engine.Time.FixedDeltaTime);
            _cpu += ThreadClock.NowMs() - cpuStart;
            _times.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            KeepBooks();
            Restock();
            AfterStep();
            if (_times.Count % 250 == 1)
            {
                _counted += AnimalCount;
                _samples++;
            }
        }
        MeanAnimals = (int)(_counted / Math.Max(1, _samples));
        CpuMsPerStep = _cpu / Math.Max(1, _times.Count);
        return _times;
    }

    /// <summary>Makes this farm's session the bench's, for reading its progress.</summary>
    public void MakeCurrent() => _session.Services.MakeCurrent();

    /// <summary>Runs <paramref name="frames"/> frames at 60 per second and returns each one's time in milliseconds.</summary>
    public List<double> MeasureFrames(int frames)
    {
        var times = new List<double>(frames);
        for (var i = 0; i < frames; i++)
        {
            Steer();
            var start = Stopwatch.GetTimestamp();
            Kill(); // the deaths are the game's work, timed with the frame they happen in
            Engine.Tick(1f / 60f);
            times.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }
        return times;
    }

    private void Step()
    {
        BeforeStep();
        Engine.Tick(Engine.Time.FixedDeltaTime);
        KeepBooks();
    }

    /// <summary>What a player does before a step: the stick, and the kills a bench asked for.</summary>
    private void BeforeStep()
    {
        Steer();
        Kill();
    }

    /// <summary>After a step: whether the tower is full and on its way to be sold, or sold off on the spot.</summary>
    private void KeepBooks()
    {
        if (SellsAtMarket)
        {
            if (!Tower.CheckEmptySlots()) _selling = true;
            else if (_selling && Tower.Slots.All(s => s.CurrentItem == null)) _selling = false;
            return;
        }
        // A full tower is sold off, so the snake keeps catching while the herds refill.
        if (!Tower.CheckEmptySlots()) SellTower();
    }

    /// <summary>Sells what the tower carries: the animals are gone, the slots free again.</summary>
    private void SellTower()
    {
        foreach (var slot in Tower.Slots)
        {
            if (slot.CurrentItem is not { } item) continue;
            Tower.RemoveFromSlot(item);
            Engine.Scene.Destroy(item.GameObject);
        }
    }

    /// <summary>
    /// Steers as a player does: to the gap on the east side of the nearest pen that still holds animals, in through
    /// it and after the animal nearest the head; out by the same gap to the next pen. A snake that has stopped moving
    /// (caught on a corner) turns aside for a moment. A route through two pens when no pen holds an animal.
    /// </summary>
    private void Steer()
    {
        var head = _session.Farm!.Head.Transform.Position;
        var market = _session.Farm.Economy.MarketPortal.Transform.Position;
        var to = (_selling ? market : Waypoint(head)) - head;
        var flat = new Vector2(to.X, to.Z);
        // Into the market's circle and stay there: a stick let go lets the snake coast to a stop.
        var stick = _selling && flat.LengthSquared() <= 1f ? Vector2.Zero : flat.LengthSquared() > 1e-6f ? Vector2.Normalize(flat) : Vector2.UnitX;
        if (_stepsSinceMoved++ > 50)
        {
            var stalled = Vector3.Distance(head, _lastMoved) < 1f && stick != Vector2.Zero;
            _stalls = stalled ? _stalls + 1 : 0;
            if (stalled) _asideSteps = 40;
            _sellingSteps = _selling ? _sellingSteps + 50 : 0;
            if ((_stalls > 4 && (_selling || _target != null)) || _sellingSteps > 500)
            {
                // Caught among the pens where a player would have found the way: put down where it was making for.
                _session.Farm.Head.Transform.Position = _selling ? market : Gap(_target!.Position, -3f);
                Helped++;
                _stalls = 0;
                _sellingSteps = 0;
            }
            _lastMoved = head;
            _stepsSinceMoved = 0;
        }
        if (_asideSteps > 0)
        {
            _asideSteps--;
            stick = new Vector2(-stick.Y, stick.X);
        }
        _session.LiveInput.Stick = stick;
    }

    private Vector3 _lastMoved;
    private int _stalls;
    private int _sellingSteps;
    private int _stepsSinceMoved;
    private int _asideSteps;

    private Transform? _target;

    /// <summary>How often the snake, stuck among the pens, was put down where it was making for (inside a pen, or at the market).</summary>
    public int Helped { get; private set; }

    private static bool Inside(Vector3 p, Vector3 pen) =>
        MathF.Abs(p.X - pen.X) < FarmsBuilder.PenHalfSize && MathF.Abs(p.Z - pen.Z) < FarmsBuilder.PenHalfSize;

    private static Vector3 Gap(Vector3 pen, float outwards) => pen + new Vector3(FarmsBuilder.PenHalfSize + outwards, 0, 0);

    private Vector3 Waypoint(Vector3 head)
    {
        Transform? current = null, target = null;
        var best = float.MaxValue;
        for (var k = 0; k < _pens.Count && (k < StoredRanges.FarmCount || !_huntsHomePens); k++)
        {
            var farm = _pens[k];
            if (farm._parent is not { } herd) continue;
            if (Inside(head, herd.Position)) current = herd;
            if (!HoldsAnimal(herd)) continue;
            var d = Vector3.DistanceSquared(Gap(herd.Position, 4f), head);
            if (d < best)
            {
                best = d;
                target = herd;
            }
        }
        _target = target;
        if (current != null && HoldsAnimal(current)) return NearestAnimal(current, head);
        if (target == null)
        {
            var next = _route[_waypoint];
            if (Vector3.DistanceSquared(next with { Y = 0 }, head with { Y = 0 }) < 4f) _waypoint = (_waypoint + 1) % _route.Count;
            return next;
        }
        if (current != null)
        {
            // Out of an empty pen by its gap: line up with it first.
            return MathF.Abs(head.Z - current.Position.Z) > 2f ? Gap(current.Position, -3f) : Gap(current.Position, 5f);
        }
        var outside = Gap(target.Position, 4f);
        if (Vector2.Distance(new Vector2(head.X, head.Z), new Vector2(outside.X, outside.Z)) < 2.5f) return Gap(target.Position, -3f);
        return outside;
    }

    private static bool HoldsAnimal(Transform herd)
    {
        for (var i = 0; i < herd.ChildCount; i++)
        {
            if (Inside(herd.GetChild(i).Position, herd.Position)) return true;
        }
        return false;
    }

    private static Vector3 NearestAnimal(Transform herd, Vector3 head)
    {
        var nearest = herd.Position;
        var best = float.MaxValue;
        for (var i = 0; i < herd.ChildCount; i++)
        {
            var p = herd.GetChild(i).Position;
            if (!Inside(p, herd.Position)) continue; // one that got out is left alone
            var d = Vector3.DistanceSquared(p, head);
            if (d < best)
            {
                best = d;
                nearest = p;
            }
        }
        return nearest;
    }

    /// <summary>Kills the asked number of animals, from the first pen on, each where it stands.</summary>
    private void Kill()
    {
        if (_pendingKills == 0) return;
        var actions = new List<AnimalFarmDieAction>();
        Engine.Scene.FindAll(actions);
        for (var i = 0; i < actions.Count && i < _pendingKills; i++) actions[i].Die();
        _pendingKills = 0;
    }

    public void Dispose() => _session.Dispose();
}
