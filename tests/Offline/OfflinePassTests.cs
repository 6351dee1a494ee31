/*
 * Checks what a start grants for the time since the last recorded session, and when the
 * welcome-back window shows. Run opens a session on a store, writes the test's values through
 * Saves and starts an engine whose scene holds OfflineRespawn; once Start returns, Animals and
 * Humans read the resulting counts from the current Saves. Passing one store to several runs plays
 * restarts of the same game. Location 0 is the farm and location j + 1 is arena j, so times and
 * arena counts are indexed one apart.
 */
using Talvorin.Guidance;
using Talvorin.Persistence;
using Talvorin.Platform;
using Talvorin.Platform.Storage;

namespace Talvorin.Tests.Offline;

/// <summary>The time-away pass and the welcome-back window, with the wall clock injected.</summary>
public class OfflinePassTests
{
    internal static readonly DateTime Now = new(2026, 12, 23, 12, 0, 0);

    /// <summary>
    /// Time moves when a test sets Now, so five minutes can pass between a start and a pause
    /// without waiting.
    /// </summary>
    internal sealed class FixedClock(DateTime now) : IClock
    {
        public DateTime Now { get; set; } = now;
    }

    /// <summary>A scene holding only the pass (chicken respawn 30 s, caveman 4 s) run at <paramref name="now"/> over <paramref name="stored"/>.</summary>
    internal static Engine Run(DateTime now, Action<Saves> stored, Action<Scene>? more = null, IKeyValueStore? store = null)
    {
        // The session comes first because stored writes through Saves.Get, and its values must be
        // in place before Start runs the pass over them.
        var session = TestSession.Begin(store);
        stored(Saves.Get);
        var engine = new Engine(new EngineOptions
        {
            Services = session,
            Clock = new FixedClock(now),
            BuildScene = scene =>
            {
                scene.CreateObject("Offline").AddComponent<OfflineRespawn>(o =>
                {
                    // In each set the second number is the maximum and the third the respawn time
                    // in seconds. The caveman's first number, 12, is the stock a new game gives
                    // that arena.
                    o._animalInstatiateDataChicken = new AnimalInstatiateData(8, 100, 30);
                    o._animalInstatiateDataDuck = new AnimalInstatiateData(6, 12, 5);
                    o._animalInstatiateDataSheep = new AnimalInstatiateData(5, 10, 8);
                    o._animalInstatiateDataPig = new AnimalInstatiateData(4, 8, 12);
                    o._animalInstatiateDataCow = new AnimalInstatiateData(3, 6, 15);
                    o._humanInstatiateDataCaveman = new HumanInstatiateData(12, 20, 4);
                    o._humanInstatiateDataRoman = new HumanInstatiateData(10, 18, 6);
                    o._humanInstatiateDataArcher = new HumanInstatiateData(8, 15, 8);
                    o._humanInstatiateDataClerk = new HumanInstatiateData(12, 24, 5);
                    o._humanInstatiateDataSpaceman = new HumanInstatiateData(6, 12, 12);
                });
                more?.Invoke(scene);
            },
        });
        engine.Start();
        return engine;
    }

    internal static int Animals(int i) => Saves.Get.GetInt(Keys.With(Keys.AnimalCount, i));

    internal static int Humans(int j) => Saves.Get.GetInt(Keys.With(Keys.ArenaHumanCount, j));

    /// <summary>
    /// A location left out keeps what the store holds, which in a new store is no time at all. A
    /// negative span stores a time after Now.
    /// </summary>
    internal static void Away(Saves s, TimeSpan away, params int[] locations)
    {
        foreach (var k in locations) s.AddString(Keys.With(Keys.LastSession, k), SessionTimes.Format(Now - away));
    }

    /// <summary>
    /// The 3 stored plus 60 stay under the chicken maximum of 100, so the cap plays no part in the
    /// first row. In the others the count must not move: part of a respawn is dropped, and a time
    /// ahead of the clock gives no negative gain.
    /// </summary>
    [Theory]
    [InlineData(3600, 3 + 60)] // an hour at half rate: 3600 / (2 × 30)
    [InlineData(59, 3)] // under one half-rate respawn: nothing
    [InlineData(-3600, 3)] // the clock was set back: nothing is taken away
    public void ABoughtFarmGainsHalfRateRespawnsForTheTimeAway(int secondsAway, int expected)
    {
        Run(Now, s =>
        {
            s.AddInt(Keys.With(Keys.FarmSold, 0), 2);
            s.AddInt(Keys.With(Keys.AnimalCount, 0), 3);
            Away(s, TimeSpan.FromSeconds(secondsAway), 0);
        });
        Assert.Equal(expected, Animals(0));
    }

    /// <summary>
    /// Cavemen would reach 5 + 3600 / 8 = 455 and are cut to 20. Sheep and spacemen, neither of
    /// them bought, are still pulled down, from 50 to 10 and from 40 to 12.
    /// </summary>
    [Fact]
    public void CountsAreKeptToTheirMaximumsBoughtOrNot()
    {
        Run(Now, s =>
        {
            s.AddInt(Keys.With(Keys.FarmSold, 1), 2);
            s.AddInt(Keys.With(Keys.AnimalCount, 1), 12); // at its maximum already
            s.AddInt(Keys.With(Keys.AnimalCount, 2), 50); // not bought, above its maximum
            s.AddInt(Keys.With(Keys.ArenaSold, 0), 2);
            s.AddInt(Keys.With(Keys.ArenaHumanCount, 0), 5);
            s.AddInt(Keys.With(Keys.ArenaHumanCount, 4), 40);
            Away(s, TimeSpan.FromHours(1), 0, 1);
        });
        Assert.Equal(12, Animals(1));
        Assert.Equal(10, Animals(2));
        Assert.Equal(20, Humans(0));
        Assert.Equal(12, Humans(4));
    }

    /// <summary>
    /// Measured from the farm's two hours the cavemen would reach their maximum of 20, not 11. The
    /// Romans keep their 1, and the archers after them still gain, so one bad value does not end
    /// the pass.
    /// </summary>
    [Fact]
    public void EachArenaCountsFromItsOwnTimeAndAnUnreadableTimeSkipsOnlyThatArena()
    {
        Run(Now, s =>
        {
            for (var j = 0; j < 3; j++)
            {
                s.AddInt(Keys.With(Keys.ArenaSold, j), 2);
                s.AddInt(Keys.With(Keys.ArenaHumanCount, j), 1);
            }
            Away(s, TimeSpan.FromHours(2), 0);
            Away(s, TimeSpan.FromSeconds(80), 1); // caveman: 80 / 8 = 10
            s.AddString(Keys.With(Keys.LastSession, 2), "not a time");
            Away(s, TimeSpan.FromSeconds(160), 3); // archer: 160 / 16 = 10
        });
        Assert.Equal(11, Humans(0));
        Assert.Equal(1, Humans(1));
        Assert.Equal(11, Humans(2));
    }

    /// <summary>
    /// With no time stored at all, the cavemen get 12 and not their maximum of 20, while the
    /// chickens stay at the 4 stored.
    /// </summary>
    [Fact]
    public void TheFirstStartEverStocksTheCavemenAndChangesNothingElse()
    {
        Run(Now, s => s.AddInt(Keys.With(Keys.AnimalCount, 0), 4));
        Assert.Equal(12, Humans(0));
        Assert.Equal(4, Animals(0));
        Assert.Equal(0, Humans(1));
    }

    /// <summary>
    /// Two engines run on one store: the first records the quit, the second is the return. A pause
    /// already writes the times, but it is the quit that sets the window flag and puts the current
    /// location back to 0. The return comes 55 minutes after the recorded time, and 3300 / 8 takes
    /// the 5 cavemen past their maximum, hence the label "20".
    /// </summary>
    [Fact]
    public void QuittingRecordsEveryLocationAndTheWindowShowsOnceAfterIt()
    {
        var clock = new FixedClock(Now);
        var store = new InMemoryKeyValueStore();
        var session = TestSession.Begin(store);
        Saves.Get.AddInt(Keys.CurrentLocationNumber, 3);
        var engine = new Engine(new EngineOptions { Services = session, Clock = clock, BuildScene = s => s.CreateObject("Quit").AddComponent<QuitApp>() });
        engine.Start();
        clock.Now = Now.AddMinutes(5);
        engine.SetPaused(true);
        Assert.True(SessionTimes.TryRead(5, out var paused) && paused == Now.AddMinutes(5));
        Assert.False(Saves.Get.GetBool(Keys.OfflineRewardWindow), "a pause is not a quit");
        engine.SetPaused(false);
        engine.Quit();
        Assert.True(Saves.Get.GetBool(Keys.OfflineRewardWindow));
        Assert.Equal(0, Saves.Get.GetInt(Keys.CurrentLocationNumber));

        GameObject? window = null;
        // The window starts inactive, so finding it active later shows that the panel opened it.
        void Panel(Scene scene)
        {
            window = scene.CreateObject("Window");
            window.SetActive(false);
            var w = window;
            scene.CreateObject("Panel").AddComponent<OfflineRewardPanel>(p =>
            {
                p._offlineRewardParent = w;
                p._cavemanText = w.AddComponent<Label>();
            });
        }
        var back = Run(Now.AddHours(1), s =>
        {
            s.AddInt(Keys.With(Keys.ArenaSold, 0), 2);
            s.AddInt(Keys.With(Keys.ArenaHumanCount, 0), 5);
        }, Panel, store);
        back.RunFixedSteps(20);
        Assert.False(window!.ActiveSelf, "not before half a second");
        back.RunFixedSteps(10);
        Assert.True(window.ActiveSelf);
        Assert.False(Saves.Get.GetBool(Keys.OfflineRewardWindow));
        Assert.Equal("20", window.GetComponent<Label>()!.Text);
    }

    /// <summary>
    /// Counts and times must be saved together: if the times stayed behind, each restart would
    /// grant the same span again. In the third run the old farm time would give 721 / 60 = 12 more
    /// chickens, where the moved one gives 2.
    /// </summary>
    [Fact]
    public void TheTimeAwayIsGrantedOnceEvenWhenTheGameStopsWithoutAQuit()
    {
        var store = new InMemoryKeyValueStore();
        void Bought(Saves s)
        {
            s.AddInt(Keys.With(Keys.FarmSold, 0), 2);
            s.AddInt(Keys.With(Keys.AnimalCount, 0), 3);
            s.AddInt(Keys.With(Keys.ArenaSold, 1), 2);
            s.AddInt(Keys.With(Keys.ArenaHumanCount, 1), 1);
            Away(s, TimeSpan.FromSeconds(600), 0);
            Away(s, TimeSpan.FromSeconds(60), 2);
        }
        Run(Now, Bought, store: store);
        Assert.Equal(3 + 10, Animals(0)); // 600 / (2 × 30)
        Assert.Equal(1 + 5, Humans(1)); // 60 / (2 × 6)
        Assert.True(SessionTimes.TryRead(0, out var farm) && farm == Now, "the farm's time moved to the load with the counts it granted");
        Assert.True(SessionTimes.TryRead(2, out var roman) && roman == Now);

        // The game stops without recording a quit (a crash, a kill) and starts again a second later: nothing more.
        Run(Now.AddSeconds(1), _ => { }, store: store);
        Assert.Equal(13, Animals(0));
        Assert.Equal(6, Humans(1));
        // Two minutes later the farm has gained two minutes, not the ten already granted.
        Run(Now.AddSeconds(121), _ => { }, store: store);
        Assert.Equal(13 + 2, Animals(0));
    }
}

/// <summary>A store that lost the farm's time (a crash on a first session, a damaged value) is not a new game.</summary>
[Collection(Persistence.ProcessWideState.Name)]
public class OfflineShortFarmTimeTests
{
    /// <summary>
    /// The 3 cavemen must survive, where a first start ever would set 12. The farm's time is
    /// rewritten as well, so the next start finds a readable one.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("x")]
    public void AFarmTimeUnderTwoCharactersKeepsTheCavemenAndIsLogged(string farmTime)
    {
        var lines = new List<string>();
        // The sink is shared by the whole process, so the previous one is put back in finally even
        // if the run throws; otherwise later tests would log into this list.
        var previous = Log.Sink;
        Log.Sink = lines.Add;
        try
        {
            OfflinePassTests.Run(OfflinePassTests.Now, s =>
            {
                s.AddString(Keys.With(Keys.LastSession, 0), farmTime);
                s.AddInt(Keys.With(Keys.ArenaHumanCount, 0), 3);
            });
        }
        finally
        {
            Log.Sink = previous;
        }
        Assert.Equal(3, OfflinePassTests.Humans(0));
        Assert.Contains(lines, l => l.Contains("farm's time") && l.Contains("3 cavemen are kept"));
        Assert.True(SessionTimes.TryRead(0, out var now) && now == OfflinePassTests.Now, "the next start measures from this one");
    }
}
