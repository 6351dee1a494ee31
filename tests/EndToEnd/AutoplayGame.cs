using Talvorin.Carrying;
using Talvorin.Markets;
using Talvorin.Persistence;
using Talvorin.Platform;
using Talvorin.Platform.Storage;
using Talvorin.Tests.Support;
using Talvorin.World;
using Talvorin.World.Autoplay;
using Talvorin.World.Guidance;

namespace Talvorin.Tests.EndToEnd;

/// <summary>
/// One launch of the game on a progress store in a folder on disk, played headless by the bot from launch to
/// quit, as a player plays a session: what it leaves in the store is where the next launch starts.
/// </summary>
internal sealed class AutoplayGame : IDisposable
{
    private readonly GameSession _session;
    private readonly IDisposable _current;

    public AutoplayGame(string dataDir, DateTime clock, int seed = 1)
    {
        _session = GameSession.Open(new SessionOptions
        {
            DataDir = dataDir,
            Seed = seed,
            SimulatedClockStart = clock,
            // A new player's game: with the tutorial chain, which most tests leave out.
            Tuning = TestTuning.WithTutorial,
            Wiring = WiringMode.Throw,
        });
        _current = _session.Services.Enter();
        Bot = Autoplayer.Attach(_session);
        _session.Engine.SceneLoaded += scene =>
        {
            Loads.Add(_session.World?.Location ?? 0);
            // What the helpers catch and what the stalls' customers pay, counted as it happens.
            var stalls = new List<VegetablesFarmerMarket>();
            scene.FindAll(stalls, includeInactive: true);
            foreach (var stall in stalls) stall.CoinLanded += coins => StallCoins += coins;
        };
        _session.Engine.Start();
    }

    /// <summary>A game on <paramref name="store"/> in memory, on the tests' tuning and clock, not started.</summary>
    public static GameSession InMemory(IKeyValueStore store, int seed) => GameSession.Open(new SessionOptions
    {
        Store = store,
        Seed = seed,
        SimulatedClockStart = new DateTime(2026, 12, 23, 12, 0, 0),
        Tuning = TestTuning.Value,
        Wiring = WiringMode.Throw,
    });


    public Autoplayer Bot { get; }

    public int HelperCatches { get; private set; }

    public int StallCoins { get; private set; }

    public GameSession Session => _session;

    /// <summary>The location each load of the scene opened, in order.</summary>
    public List<int> Loads { get; } = new();

    /// <summary>Game seconds played in this launch.</summary>
    public double Seconds => _session.Engine.Time.FixedStepCount * (double)_session.Engine.Time.FixedDeltaTime;

    /// <summary>The wall clock of the game now: where the next launch, some time later, starts from.</summary>
    public DateTime Now => _session.Engine.Clock.Now;

    /// <summary>Plays until <paramref name="goal"/> holds (asked every game second) or <paramref name="seconds"/> of game time pass; true when it held.</summary>
    public bool PlayUntil(Func<bool> goal, double seconds)
    {
        var steps = (long)(seconds / _session.Engine.Time.FixedDeltaTime);
        for (long done = 0; done < steps; done += 50)
        {
            WatchHelpers();
            if (goal()) return true;
            _session.Engine.RunFixedSteps(50);
        }
        return goal();
    }

    private readonly HashSet<SnakeSlotsPool> _helperTowers = new();
    private readonly List<SnakeSlotsPool> _towers = new();

    /// <summary>Listens to the tower of every helper snake there is now (they come when bought).</summary>
    private void WatchHelpers()
    {
        _towers.Clear();
        _session.Engine.Scene.FindAll(_towers);
        foreach (var tower in _towers)
        {
            if (tower.IsHelper && _helperTowers.Add(tower)) tower.ItemAdded += () => HelperCatches++;
        }
    }

    public static int Coins => StoredRanges.Balance(Keys.WalletCoin);

    /// <summary>Quits as the player closes the window.</summary>
    public void Dispose()
    {
        _session.Engine.Quit();
        _current.Dispose();
        _session.Dispose();
    }
}
