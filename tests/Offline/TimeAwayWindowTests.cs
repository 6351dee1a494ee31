/*
 * Plays the return after a quit in the whole game. BackAfterAQuit writes a save straight to the
 * key-value store before the game opens; the first load grants the gains and moves the stored
 * times, and within 30 steps the window appears and holds play. Answering it lets the clock, the
 * snake and the gates go on. Further loads, by retry or through a gate, must then not grant the
 * same time again.
 */
using System.Numerics;
using Talvorin.Arenas;
using Talvorin.Guidance;
using Talvorin.Persistence;
using Talvorin.Platform;
using Talvorin.Platform.Storage;
using Talvorin.Settings;
using Talvorin.Tests.Arenas;
using Talvorin.Tests.Support;
using Talvorin.World;

namespace Talvorin.Tests.Offline;

/// <summary>The welcome-back window in the whole game: it holds play until answered, shows the gains, and the time away is granted once.</summary>
public class TimeAwayWindowTests
{
    private const int StepsToWindow = 30; // the window comes half a second after the load

    /// <summary>A player back after <paramref name="awaySeconds"/> away from a quit, with the chicken and duck farms and the Caveman and Roman arenas bought.</summary>
    private static void BackAfterAQuit(IKeyValueStore s, int awaySeconds)
    {
        s.SetInt(Keys.With(Keys.TutorShowed, 0), 2);
        s.SetInt(Keys.With(Keys.FarmSold, 0), 2);
        s.SetInt(Keys.With(Keys.FarmSold, 1), 2);
        s.SetInt(Keys.With(Keys.AnimalCount, 0), 8);
        s.SetInt(Keys.With(Keys.AnimalCount, 1), 2);
        s.SetInt(Keys.With(Keys.ArenaSold, 0), 2);
        s.SetInt(Keys.With(Keys.ArenaSold, 1), 2);
        s.SetInt(Keys.With(Keys.ArenaHumanCount, 0), 3);
        s.SetInt(Keys.With(Keys.ArenaHumanCount, 1), 6);
        // This is the flag a quit leaves, and the window is due because of it. Every location gets
        // the same time, so all bought kinds have been away equally long.
        s.SetString(Keys.OfflineRewardWindow, "1");
        var then = SessionTimes.Format(ArenaFixture.Start.AddSeconds(-awaySeconds));
        for (var k = 0; k < StoredRanges.LocationCount; k++) s.SetString(Keys.With(Keys.LastSession, k), then);
    }

    /// <summary>
    /// Looked up at each call because game.World follows the loads, as its Location going from 0 to
    /// 1 and back shows.
    /// </summary>
    private static GameObject Window(ArenaFixture game) => game.World.RewardPanel._offlineRewardParent!;

    /// <summary>
    /// Whole-number division drops a part respawn: with a respawn time of 6, 60 seconds give 60 /
    /// 12 = 5 and 59 give 4. The maximum is not applied here; callers that need it do so.
    /// </summary>
    private static int Gain(int seconds, int respawn) => seconds / (2 * respawn);

    /// <summary>
    /// Two kinds of input are tried against the held game, a tap on the avatar switch and 200 steps
    /// of full stick. Position, engine clock and the active avatar must all be as before, and Enter
    /// must close the window within one step.
    /// </summary>
    [Fact]
    public void WhileTheWindowShowsPlayWaitsAndOnlyItsOwnButtonAnswers()
    {
        using var game = new ArenaFixture(0, s => BackAfterAQuit(s, 60));
        game.Steps(StepsToWindow);
        Assert.True(Window(game).ActiveInHierarchy);
        Assert.True(game.Engine.Scene.IsPlayHeld);

        var head = game.Head.Position;
        var clock = game.Engine.Clock.Now;
        var snakeActive = game.World.Farm.Head.GameObject.ActiveInHierarchy;
        game.Session.LiveInput.Tap(game.Engine.Scene.FindByPath("Locations/Location0 Farm/AvatarSwitch")!.GetComponent<Platform.Button>()!);
        game.Steps(200, new Vector2(0, 1));
        Assert.Equal(head, game.Head.Position);
        Assert.Equal(clock, game.Engine.Clock.Now);
        Assert.Equal(snakeActive, game.World.Farm.Head.GameObject.ActiveInHierarchy);

        game.Session.LiveInput.Press(GameKey.Enter);
        game.Steps(1, new Vector2(0, 1));
        Assert.False(Window(game).ActiveInHierarchy);
        Assert.False(game.Engine.Scene.IsPlayHeld);
        game.Steps(60, new Vector2(0, 1));
        Assert.True(game.Head.Position.Z > head.Z + 5f, "the snake moves again once the window is closed");
        Assert.True(game.Engine.Clock.Now > clock);
    }

    /// <summary>
    /// The snake is put on the gate before the window comes, and 500 held steps must leave the load
    /// count at 1. The loop after the answer has a limit, so a gate that never fills ends in a
    /// failed assertion and not in an endless run.
    /// </summary>
    [Fact]
    public void AGateUnderTheSnakeDoesNotFillWhileTheWindowShows()
    {
        using var game = new ArenaFixture(0, s => BackAfterAQuit(s, 60));
        game.Head.Position = game.World.FarmGates[0].Transform.Position;
        game.Steps(StepsToWindow);
        Assert.True(game.Engine.Scene.IsPlayHeld);
        game.Steps(500);
        Assert.Equal(1, game.Engine.LoadCount);
        game.Session.LiveInput.Press(GameKey.Space);
        for (var i = 0; i < 200 && game.Engine.LoadCount == 1; i++) game.Steps(1);
        Assert.Equal(2, game.Engine.LoadCount); // once answered, the gate it stands on fills and takes it in
    }

    /// <summary>
    /// Input comes from a recording here: 40 steps of stick forward, the answer, then 60 more steps
    /// forward. The window must be up before the answer is reached, which is why the first stretch
    /// is 10 steps longer than StepsToWindow.
    /// </summary>
    [Theory]
    [InlineData("Enter")]
    [InlineData("Space")]
    [InlineData("Escape")]
    [InlineData("click")]
    public void TheWindowClosesWithItsButtonOrAKeyAndARecordingCanCloseIt(string how)
    {
        var store = new InMemoryKeyValueStore();
        store.SetInt(Keys.CurrentLocationNumber, 0);
        BackAfterAQuit(store, 60);
        var answer = how == "click" ? "click OfflineReward/OfflineRewardWindow/OkButton" : "key " + how;
        var recording = InputRecording.Parse($"steps {StepsToWindow + 10} 0 1\n{answer}\nsteps 60 0 1\n", "answer");
        using var session = GameSession.Open(new SessionOptions { Wiring = WiringMode.Throw, Seed = 3, Store = store, SimulatedClockStart = ArenaFixture.Start, Tuning = TestTuning.Value, Input = new ReplayInput(recording) });
        session.Engine.Start();
        var window = session.World!.RewardPanel._offlineRewardParent!;
        var head = session.World.Farm.Head.Transform;
        for (var i = 0; i < StepsToWindow + 10; i++) session.Engine.Tick(session.Engine.Time.FixedDeltaTime);
        Assert.True(window.ActiveInHierarchy);
        // Taken once play is held, because the stick was already forward before the window came
        // and that movement must not count.
        var held = head.Position;
        // The 61 ticks cover the answer and the 60 steps after it.
        for (var i = 0; i < 61; i++) session.Engine.Tick(session.Engine.Time.FixedDeltaTime);
        Assert.False(window.ActiveInHierarchy, $"{how} closes the window");
        Assert.True(head.Position.Z > held.Z + 5f);
    }

    [Fact]
    public void EachOpenedKindShowsItsCountWithItsGainAndKindsNotOpenedAreLeftOut()
    {
        using var game = new ArenaFixture(0, s => BackAfterAQuit(s, 60));
        game.Steps(StepsToWindow);
        var tuning = TestTuning.Value;
        var panel = game.World.RewardPanel;
        // The gain shown is what the maximum lets in, not what the time was worth: with a maximum
        // of 12, a count of 10 and a gain of 5, the text is "12 (+2)".
        string Expected(int count, int max, int gain) => $"{Math.Min(max, count + gain)} (+{Math.Min(max, count + gain) - count})";
        var chicken = tuning.AnimalFarms[0].Herd;
        var duck = tuning.AnimalFarms[1].Herd;
        var caveman = tuning.Arenas[0].Crowd;
        var roman = tuning.Arenas[1].Crowd;
        Assert.Equal(Expected(8, chicken.MaximumCount, Gain(60, chicken.RespawnTime)), panel._chickenText!.Text);
        Assert.Equal(Expected(2, duck.MaximumCount, Gain(60, duck.RespawnTime)), panel._duckText!.Text);
        Assert.Equal(Expected(3, caveman.MaximumCount, Gain(60, caveman.RespawnTime)), panel._cavemanText!.Text);
        Assert.Equal(Expected(6, roman.MaximumCount, Gain(60, roman.RespawnTime)), panel._romanText!.Text);
        // Guards against a tuning where the Romans gain nothing: "(+0)" would match Expected too
        // and prove little.
        Assert.Matches(@"^\d+ \(\+[1-9]\d*\)$", panel._romanText.Text);

        var rows = panel._rows!;
        string[] shown = ["Chickens", "Ducks", "Cavemen", "Romans"];
        foreach (var row in rows)
        {
            // Compared both ways, so a row shown for a kind not bought fails just as a missing one
            // does.
            Assert.Equal(shown.Contains(row!.Name), row.ActiveInHierarchy);
        }
    }

    /// <summary>
    /// The save put the time 60 seconds before Start, so a value later than Start minus 2 shows
    /// that the load moved it. Left at the old time, each retry would measure those 60 seconds
    /// again and raise the Roman count.
    /// </summary>
    [Fact]
    public void RetriesAfterTimeAwayGrantNothingNewAndTheTimesMoveWithTheCountsInOneCommit()
    {
        using var game = new ArenaFixture(0, s => BackAfterAQuit(s, 60));
        var romans = Keys.With(Keys.ArenaHumanCount, 1);
        var granted = Saves.Get.GetInt(romans);
        Assert.Equal(6 + Gain(60, TestTuning.Value.Arenas[1].Crowd.RespawnTime), granted);
        Assert.True(SessionTimes.TryRead(2, out var moved) && moved > ArenaFixture.Start.AddSeconds(-2), "the Roman arena's time moved to the load");
        game.Steps(StepsToWindow);
        game.Session.LiveInput.Press(GameKey.Enter);
        game.Steps(1);
        for (var retry = 0; retry < 3; retry++)
        {
            game.Steps(100);
            var loads = game.Engine.LoadCount;
            game.Engine.Scene.FindFirst<RetryButton>(includeInactive: true)!.ReloadLevel();
            game.Steps(1);
            Assert.Equal(loads + 1, game.Engine.LoadCount);
            Assert.Equal(granted, Saves.Get.GetInt(romans));
        }
    }

    /// <summary>
    /// The trip makes two loads, into the arena and back, and the Roman count must be the first
    /// grant after both. Each loop ends at its load or after 400 steps. The window's flag is
    /// cleared when it shows, so the return to the farm must not bring it up again.
    /// </summary>
    [Fact]
    public void ATripAfterTimeAwayGrantsOnlyTheTimeSpentAway()
    {
        using var game = new ArenaFixture(0, s => BackAfterAQuit(s, 60));
        var romans = Keys.With(Keys.ArenaHumanCount, 1);
        var granted = Saves.Get.GetInt(romans);
        game.Steps(StepsToWindow);
        game.Session.LiveInput.Press(GameKey.Escape);
        game.Steps(1);

        // Into the Caveman arena and back, stopping on each gate: a few seconds of play, less than one Roman at half rate.
        game.Head.Position = game.World.FarmGates[0].Transform.Position;
        for (var i = 0; i < 400 && game.Engine.LoadCount == 1; i++) game.Steps(1);
        Assert.Equal(1, game.World.Location);
        Assert.Equal(granted, Saves.Get.GetInt(romans));
        game.Head.Position = game.World.Arena!.Exit.Transform.Position;
        for (var i = 0; i < 400 && game.Engine.LoadCount == 2; i++) game.Steps(1);
        Assert.Equal(0, game.World.Location);
        Assert.Equal(granted, Saves.Get.GetInt(romans));
        Assert.False(Window(game).ActiveInHierarchy, "the window shows once per quit");
    }
}
