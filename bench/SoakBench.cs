using System.Diagnostics;
using System.Globalization;
using System.Runtime;
using Talvorin.Desktop;
using Talvorin.Persistence;
using Talvorin.Platform;
using Talvorin.Platform.Storage;
using Talvorin.World;
using Talvorin.World.Autoplay;

namespace Talvorin.Bench;

/// <summary>
/// Long runs that look for what only time shows: a leak, a counter drifting out of its range, an exception.
/// "soak" plays two hours of game time headless on a store on disk; "soak-window" one hour in a real window
/// (under xvfb-run where there is no display). Either ends with a summary and a line per fault, and a non-zero
/// status when there was one.
///
///   dotnet run -c Release --project bench -- soak [--minutes N] [--seed N] [--driver autoplay|autoplay-per-load|wander] [--unlocked]
///   xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench -- soak-window [--minutes N]
/// </summary>
internal static class SoakBench
{
    private const int StepsPerMinute = 3000; // fixed steps of 0.02 s
    private const int RangeCheckMinutes = 10;

    /// <summary>How far the managed heap after a full collection may rise: the last window's highest sample over the first window's.</summary>
    public const double ManagedSlackMb = 8;

    /// <summary>How far a location's object count may rise: the last window's highest over the window before it, as a share and a few objects.</summary>
    public const double ObjectSlackShare = 0.05;
    public const int ObjectSlack = 25;

    /// <summary>How far the resident memory of the window may rise, from the sample at <see cref="WarmMinutes"/> on.</summary>
    public const double ResidentSlackMb = 40;

    /// <summary>The window's first minutes, while code is first run and the heaps find their size, are left out of its bound.</summary>
    public const int WarmMinutes = 10;

    public static int Run(string what, string[] args)
    {
        var options = SoakOptions.Parse(args, what == "soak-window" ? 60 : 120);
        return what == "soak-window" ? Window(options) : Headless(options);
    }

    private static int Headless(SoakOptions options) =>
        Play(options, $"headless soak, {options.Minutes} game minutes", resident: false, (session, store, report, tuning, wall) =>
        {
            var engine = session.Engine;
            engine.Start();
            for (var minute = 1; minute <= options.Minutes && !engine.HasQuit; minute++)
            {
                engine.RunFixedSteps(StepsPerMinute, stop: () => engine.HasQuit);
                report.Sample(minute, ManagedAfterFullCollection(), engine, ResidentMb());
                if (minute % RangeCheckMinutes == 0) report.CheckRanges(minute, store, tuning);
                SoakDriver.Travel(options, minute, engine, store);
                if (minute % 10 == 0) Console.WriteLine(report.Progress(minute, wall.Elapsed));
            }
        });

    private static int Window(SoakOptions options)
    {
        if (!DisplayCheck.HasDisplay())
        {
            Console.WriteLine("soak-window: no display: run under xvfb-run -a -s \"-screen 0 1280x720x24\"");
            return 1;
        }
        return Play(options, $"window soak, {options.Minutes} minutes at 1280x720 capped at 60", resident: true, (session, store, report, tuning, wall) =>
        {
            var engine = session.Engine;
            var nextMinute = 1;
            var host = new WindowHost(engine, null, new HostOptions
            {
                DataFolder = store.Folder,
                TargetFps = 60,
                Sound = false,
                Width = 1280,
                Height = 720,
                StopRequested = () => nextMinute > options.Minutes,
            });
            host.FrameDrawn += h =>
            {
                if (wall.Elapsed.TotalMinutes < nextMinute) return;
                // The resident memory as play left it, then what the game keeps once a full collection has run (a
                // hitch of a frame a minute, which the soak can afford).
                var resident = ResidentMb();
                report.Sample(nextMinute, ManagedAfterFullCollection(), engine, resident);
                if (nextMinute % RangeCheckMinutes == 0) report.CheckRanges(nextMinute, store, tuning);
                SoakDriver.Travel(options, nextMinute, engine, store);
                if (nextMinute % 5 == 0) Console.WriteLine(report.Progress(nextMinute, wall.Elapsed) + $", {h.Stats.AverageFps:0.0} fps");
                nextMinute++;
            };
            var status = host.Run();
            if (status != 0) report.Fault($"the window ended with status {status}");
        });
    }

    /// <summary>
    /// A game on a store on disk in a fresh temporary folder, its log lines heard by the report, played by
    /// <paramref name="play"/>; an exception out of it ends the soak as a fault. Prints the report; 0 when it passed.
    /// </summary>
    private static int Play(SoakOptions options, string title, bool resident, Action<GameSession, SoakStore, SoakReport, Tuning, Stopwatch> play)
    {
        var folder = Directory.CreateTempSubdirectory("talvorin-soak-");
        try
        {
            var report = new SoakReport($"{title}, driver {options.Driver}, seed {options.Seed}{(options.Unlocked ? ", the farm unlocked" : ", a new player")}");
            var tuning = Tuning.Load(Tuning.DefaultPath);
            using var store = new SoakStore(SqliteKeyValueStore.Open(Path.Combine(folder.FullName, GameSession.StoreFileName)).Store, folder.FullName);
            if (options.Unlocked) Unlock(store, tuning);
            using var listening = Log.Listen(report.Logged, report.Marked);
            using var session = GameSession.Open(new SessionOptions
            {
                Seed = options.Seed,
                Store = store,
                SimulatedClockStart = new DateTime(2026, 12, 23, 9, 0, 0),
                Tuning = tuning,
                Wiring = WiringMode.Throw,
            });
            using var current = session.Services.Enter();
            session.Engine.Input.Source = SoakDriver.For(options, session);
            var wall = Stopwatch.StartNew();
            try
            {
                play(session, store, report, tuning, wall);
            }
            catch (Exception e)
            {
                report.Failed(e, session.Engine.Time.FixedStepCount);
            }
            report.CheckRanges(-1, store, tuning);
            var told = SoakDriver.Told(session.Engine.Input.Source!);
            report.Told((told == null ? "" : told + "\n  ") + $"at the end: {session.Summary()}; the snake carries {Carried(session)}");
            wall.Stop();
            return report.Finish(wall.Elapsed, session.Engine.Time.FixedStepCount, session.Engine.Time.Time, resident);
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    private static string Carried(GameSession session)
    {
        var kinds = session.Farm?.Tower.Slots.Select(s => s.CurrentItem).OfType<Talvorin.Carrying.Item>().GroupBy(i => i.WalletCurrencyType).Select(g => $"{g.Count()} {g.Key}").ToList();
        return kinds is { Count: > 0 } ? string.Join(", ", kinds) : "nothing";
    }

    /// <summary>
    /// A player far on: every farm bought with its herd full, every arena bought, the snake at level 8, the
    /// helpers, the garden, the grove, the wood area and the fishing open, and the stalls stocked.
    /// </summary>
    private static void Unlock(IKeyValueStore store, Tuning tuning)
    {
        for (var id = 0; id < tuning.AnimalFarms.Count; id++)
        {
            store.SetInt(Keys.With(Keys.FarmSold, id), (int)PurchaseState.Bought);
            store.SetInt(Keys.With(Keys.AnimalCount, id), tuning.AnimalFarms[id].Herd.MaximumCount);
        }
        for (var id = 0; id < tuning.Arenas.Count; id++) store.SetInt(Keys.With(Keys.ArenaSold, id), (int)PurchaseState.Bought);
        store.SetInt(Keys.With(Keys.FarmStage, 0), StoredRanges.FarmCount - 1);
        store.SetInt(Keys.SnakeLevel, 8);
        store.SetInt(Keys.HelpersStage, tuning.Helpers.Prices.Count);
        store.SetInt(Keys.With(Keys.GardenStage, tuning.Garden.StageId), 2);
        store.SetInt(Keys.With(Keys.GardenStage, tuning.Grove.Id), tuning.Grove.PortalIds.Count);
        store.SetInt(Keys.WoodAreaOpened, 1);
        store.SetInt(Keys.FishermanOpen, 1);
        store.SetInt(Keys.WalletCoin, 5000);
        StallBench.StockStalls(store, tuning);
    }

    /// <summary>The managed heap once everything unreachable is gone: what the game keeps, not what it made lately.</summary>
    private static double ManagedAfterFullCollection()
    {
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        return GC.GetTotalMemory(false) / 1048576.0;
    }

    /// <summary>The process's resident memory (VmRSS), in MB; 0 where /proc is not there.</summary>
    private static double ResidentMb()
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
            {
                if (!line.StartsWith("VmRSS:", StringComparison.Ordinal)) continue;
                var kb = line["VmRSS:".Length..].Trim().Split(' ')[0];
                return long.Parse(kb, CultureInfo.InvariantCulture) / 1024.0;
            }
        }
        catch (IOException)
        {
        }
        return Process.GetCurrentProcess().WorkingSet64 / 1048576.0;
    }
}

/// <summary>The soak's command line: how long, which seed, who plays.</summary>
internal sealed record SoakOptions(int Minutes, int Seed, string Driver, bool Unlocked = false)
{
    public static SoakOptions Parse(string[] args, int minutes)
    {
        var seed = 1;
        var driver = SoakDriver.Default;
        var unlocked = false;
        for (var i = 0; i < args.Length; i++)
        {
            var value = i + 1 < args.Length ? args[i + 1] : null;
            switch (args[i])
            {
                case "--minutes" when int.TryParse(value, CultureInfo.InvariantCulture, out var m) && m > 0:
                    minutes = m;
                    i++;
                    break;
                case "--seed" when int.TryParse(value, CultureInfo.InvariantCulture, out var s):
                    seed = s;
                    i++;
                    break;
                case "--driver" when value != null && SoakDriver.Names.Contains(value):
                    driver = value;
                    i++;
                    break;
                case "--unlocked":
                    unlocked = true;
                    break;
                default:
                    throw new ArgumentException($"soak: unknown or bad option {args[i]} (--minutes N, --seed N, --driver {string.Join("|", SoakDriver.Names)}, --unlocked)");
            }
        }
        return new SoakOptions(minutes, seed, driver, unlocked);
    }
}

/// <summary>Who plays the soak.</summary>
internal static class SoakDriver
{
    public const string Default = "autoplay";

    /// <summary>The stand-in: a stick that knows nothing of the game.</summary>
    public const string Wander = "wander";

    /// <summary>The bot, a new one at each scene load.</summary>
    public const string BotPerLoad = "autoplay-per-load";

    public static readonly string[] Names = [Default, BotPerLoad, Wander];

    /// <summary>How often the wandering stick is taken to the other place: it would never find a gate on its own.</summary>
    public const int TripMinutes = 15;

    public static IInputSource For(SoakOptions options, GameSession session) =>
        options.Driver switch
        {
            Wander => new WanderingStick(options.Seed),
            BotPerLoad => new BotPerLoad(session),
            _ => Autoplayer.Create(session),
        };

    /// <summary>What the driver did, for the summary.</summary>
    public static string? Told(IInputSource driver) => driver switch
    {
        Autoplayer bot => Bot(bot.Crushes, bot.Visited, bot.Doing),
        BotPerLoad bots => Bot(bots.Crushes, bots.Visited, bots.Doing),
        _ => null,
    };

    private static string Bot(int crushes, IEnumerable<int> visited, string doing) =>
        $"the bot crushed {crushes} humans, played in arena locations {(visited.Any() ? string.Join(", ", visited.Order()) : "none")}; last doing: {doing}";

    /// <summary>
    /// Takes a driver that cannot travel by itself between the farm and the Caveman arena every
    /// <see cref="TripMinutes"/>: the scene loads again at the other place, as after a trip through a gate.
    /// </summary>
    public static void Travel(SoakOptions options, int minute, Engine engine, IKeyValueStore store)
    {
        if (options.Driver != Wander || minute % TripMinutes != 0) return;
        var to = minute / TripMinutes % 2 == 1 ? 1 : 0;
        engine.RequestReload(() => store.SetInt(Keys.CurrentLocationNumber, to));
    }
}
