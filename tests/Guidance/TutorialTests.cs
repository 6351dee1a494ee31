/*
 * Plays the tutorial inside a whole headless game and checks the current step, the stored marks,
 * the pennants and where the arrow points. TutorialGame owns the store and the running session:
 * the store is filled before the session opens, because the tutorial picks its step from the marks
 * it finds there. Restart then replaces the session and keeps the store. The tests move the
 * tutorial on through the game's own objects, such as portals, the caveman panel, the HUD and the
 * timber stack, and read back what was saved through Saves.Get.
 */
using System.Numerics;
using Talvorin.Carrying;
using Talvorin.Farmer;
using Talvorin.Guidance;
using Talvorin.Monetisation;
using Talvorin.Persistence;
using Talvorin.Platform;
using Talvorin.Platform.Storage;
using Talvorin.Tests.Support;
using Talvorin.World;
using Talvorin.World.Guidance;

namespace Talvorin.Tests.Guidance;

/// <summary>A whole game with the tutorial on, on a store of its own that a restart keeps.</summary>
internal sealed class TutorialGame : IDisposable
{

    /// <summary>
    /// One instance serves the whole life of the game: Restart disposes the session and hands this
    /// same store to the next one, which is how marks and coins carry over.
    /// </summary>
    public InMemoryKeyValueStore Store { get; } = new();
    /// <summary>
    /// Null only until the constructor has called Open. Restart puts a new session here, so an
    /// object taken from the earlier one belongs to a disposed game.
    /// </summary>
    public GameSession Session { get; private set; } = null!;

    /// <summary>
    /// The stored callback runs before Open, since the tutorial reads its marks while the game
    /// comes up. A tuning passed here applies to this first opening; Restart opens with
    /// TestTuning.WithTutorial.
    /// </summary>
    public TutorialGame(Action<InMemoryKeyValueStore>? stored = null, Tuning? tuning = null)
    {
        stored?.Invoke(Store);
        Open(tuning ?? TestTuning.WithTutorial);
    }

    /// <summary>A new player in the Caveman arena, with more cavemen than the first task asks for.</summary>
    public static void InCavemanArena(InMemoryKeyValueStore store)
    {
        store.SetInt(Keys.CurrentLocationNumber, 1);
        store.SetInt(Keys.With(Keys.ArenaHumanCount, 0), 12);
    }

    /// <summary>
    /// Marks steps 0 to steps - 1 as done, so the argument is also the number of the step that
    /// comes next: 3 marks 0, 1 and 2, and the game opens at step 3. Zero marks nothing.
    /// </summary>
    public static void Done(InMemoryKeyValueStore store, int steps)
    {
        for (var i = 0; i < steps; i++) store.SetInt(Keys.With(Keys.TutorShowed, i), StoredRanges.TutorStepDone);
    }

    /// <summary>
    /// The session is made current before the engine starts, so that code reaching services through
    /// statics such as Saves.Get finds this session's. The single step afterwards gives the scene
    /// one frame before a test looks at it. The fixed seed and clock start make runs repeatable.
    /// </summary>
    private void Open(Tuning tuning)
    {
        Session = GameSession.Open(new SessionOptions { Wiring = WiringMode.Throw, Seed = 5, Store = Store, SimulatedClockStart = HeadlessGame.ClockStart, Tuning = tuning });
        Session.Services.MakeCurrent();
        Session.Engine.Start();
        Session.Engine.Step();
    }

    /// <summary>Quits and starts again on the same store.</summary>
    public void Restart()
    {
        // The old session goes first, so two sessions never work on the one store together.
        Session.Dispose();
        Open(TestTuning.WithTutorial);
    }

    /// <summary>
    /// These properties look things up anew at each access, so after Restart they give the new
    /// game's objects, while a local variable filled before it does not.
    /// </summary>
    public FarmScene.Built Farm => Session.World!.Farm;
    public Scene Scene => Session.Engine.Scene;
    public Tutorial Tutorial => Scene.FindFirst<Tutorial>(includeInactive: true)!;
    /// <summary>
    /// Inactive objects are included because the arrow is switched off during step 8 and after the
    /// last step, and the tests still ask for it then.
    /// </summary>
    public TutorialArrow Arrow => Scene.FindFirst<TutorialArrow>(includeInactive: true)!;

    /// <summary>
    /// Reads the stored mark and not the tutorial's own state, so a test can tell a step that was
    /// saved as done from one that was merely left behind.
    /// </summary>
    public static bool IsDone(int step) => StoredRanges.TutorMark(step) == StoredRanges.TutorStepDone;

    /// <summary>
    /// Found while inactive as well: the tests expect ActiveSelf to be false on some of the objects
    /// these two return.
    /// </summary>
    public GameObject Flag(int step) => Scene.Find("Flag" + step)!;
    public GameObject Beacon(int step) => Scene.Find("Beacon" + step)!;

    public void Dispose() => Session.Dispose();
}

public class TutorialTests
{
    [Fact]
    public void ANewGameStartsAtTheCavemanGateWithFifteenCoinsAtEveryLoadWhileTheFirstStepRuns()
    {
        using var game = new TutorialGame();
        Assert.Equal(0, game.Tutorial.CurrentStepNumber);
        Assert.Equal(Tutorial.StartCoins, Saves.Get.GetInt(Keys.WalletCoin));
        Assert.True(game.Arrow.GameObject.ActiveInHierarchy);
        Assert.Same(game.Session.World!.FarmGates[0].Transform, game.Arrow.CurrentTarget);
        Assert.Contains(GAInstance.Get.Recent, e => e.Id == "Tutor_Step_0");

        // Twelve coins are spent while step 0 is still open. The full sum after the restart
        // therefore shows that the wallet was set again and not just kept.
        game.Farm.Feedback.Wallet.ChangeCoinCount(-12);
        game.Restart();
        Assert.Equal(Tutorial.StartCoins, Saves.Get.GetInt(Keys.WalletCoin));
        Assert.Contains(GAInstance.Get.Recent, e => e.Id == "Tutor_Step_0");
    }

    [Fact]
    public void ARestartResumesAtTheFirstStepNotDoneWithTheDoneStepsPennantsPlanted()
    {
        using var game = new TutorialGame(s => TutorialGame.Done(s, 3));
        Assert.Equal(3, game.Tutorial.CurrentStepNumber);
        // Pennants stand for steps behind the player and the beacon for the step in hand. With 0
        // to 2 done, flag 2 is up and beacon 2 is off; for step 3 it is the other way round.
        for (var i = 0; i < 3; i++) Assert.True(game.Flag(i).ActiveSelf, "pennant " + i);
        Assert.False(game.Flag(3).ActiveSelf);
        Assert.True(game.Beacon(3).ActiveSelf);
        Assert.False(game.Beacon(2).ActiveSelf);
        Assert.Same(game.Session.World!.Farm.Economy.FarmPortals[0].Transform, game.Arrow.CurrentTarget);
        Assert.Equal(TutorialBuilder.Instructions[3], game.Scene.FindFirst<InstructionPanel>(true)!.Instruction);
        // Coins are the player's own once the first step is done.
        Assert.Equal(0, Saves.Get.GetInt(Keys.WalletCoin));
    }

    /// <summary>
    /// These are the steps that end when a portal of their own opens. Steps 0, 1, 4, 6, 8, 10 and
    /// 11 end through other events, which the whole-chain test goes through.
    /// </summary>
    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(5)]
    [InlineData(7)]
    [InlineData(9)]
    public void AStepsPortalCompletesItOnceAndThenNoLongerAdvancesTheTutorial(int step)
    {
        using var game = new TutorialGame(s => TutorialGame.Done(s, step));
        var portal = game.Tutorial.Steps[step].NextCirclePortal!;
        Assert.Equal(step, game.Tutorial.CurrentStepNumber);

        portal.UpgradeByReward(0);
        Assert.True(TutorialGame.IsDone(step));
        Assert.Equal(step + 1, game.Tutorial.CurrentStepNumber);

        // The same portal reports again when its step is already past. For step 2, the mark of
        // step 3 must stay unset and the current number must stay at 3.
        portal.UpgradeByReward(0);
        Assert.False(TutorialGame.IsDone(step + 1));
        Assert.Equal(step + 1, game.Tutorial.CurrentStepNumber);
    }

    [Fact]
    public void TheChestStepOpensTheChestAndTakingItsAwardCompletesTheStep()
    {
        using var game = new TutorialGame(s => TutorialGame.Done(s, 3));
        // Step 3's portal leads into step 4, and by the time the call returns the chest is already
        // stored as opened.
        game.Tutorial.Steps[3].NextCirclePortal!.UpgradeByReward(0);
        Assert.Equal(4, game.Tutorial.CurrentStepNumber);
        Assert.True(Saves.Get.GetBool(Keys.ChestOpened));
        var pad = game.Scene.FindFirst<ChestButton>(includeInactive: true)!;
        Assert.True(pad.GameObject.ActiveInHierarchy);

        // The snake stands on the pad until its ring fills.
        game.Session.LiveInput.Stick = Vector2.Zero;
        // The head is put back on the pad before each step, so its own movement cannot carry it
        // off while the ring fills. The limit of 90 steps makes a ring that never fills end in the
        // assertion below and not in an endless loop.
        for (var i = 0; i < 90 && !TutorialGame.IsDone(4); i++)
        {
            game.Farm.Head.Transform.Position = pad.Transform.Position;
            game.Session.Engine.Step();
        }
        Assert.True(TutorialGame.IsDone(4));
        Assert.Equal(5, game.Tutorial.CurrentStepNumber);
    }

    [Fact]
    public void TheTenthCavemanCompletesTheFirstStepAndPointsAtTheExitAndTheEleventhChangesNothing()
    {
        using var game = new TutorialGame(TutorialGame.InCavemanArena);
        var panel = game.Scene.FindFirst<TutorCavemanPanel>()!;
        var exit = game.Session.World!.Arena!.Exit.GameObject;
        Assert.False(exit.ActiveSelf);
        // Nine is one short of the goal, so neither the mark nor the exit may change yet.
        for (var i = 0; i < 9; i++) panel.AddCaveman();
        Assert.False(TutorialGame.IsDone(0));
        Assert.False(exit.ActiveSelf);

        panel.AddCaveman();
        Assert.True(TutorialGame.IsDone(0));
        Assert.True(exit.ActiveSelf);
        // The arrow is looked up under the arena's own root, so that it is the arena's arrow that
        // is checked and not one found elsewhere in the scene.
        var arrow = game.Session.World.Arena!.Root.GetComponentInChildren<TutorialArrow>(true)!;
        Assert.Same(exit.Transform, arrow.CurrentTarget);
        // The kind is part of the count, so an event with the same id but another kind is not
        // taken for a second report.
        Assert.Equal(1, GAInstance.Get.Recent.Count(e => e.Id == "Tutor_Step_2" && e.Kind == AnalyticsEventKind.Design));

        panel.AddCaveman();
        Assert.Equal("10/10", panel._cavemanCountText!.Text);
        Assert.Equal(1, GAInstance.Get.Recent.Count(e => e.Id == "Tutor_Step_2" && e.Kind == AnalyticsEventKind.Design));
    }

    /// <summary>
    /// A new player's whole chain, each step completed by what the game itself reports: the caveman panel, the
    /// HUD's tutorial rows, the portals opening, the chest pad, the snake's level, the timber stack and the pier.
    /// </summary>
    [Fact]
    public void ANewPlayerWalksTheWholeChainToItsEndAndTheBannerGoesUp()
    {
        using var game = new TutorialGame(TutorialGame.InCavemanArena);
        var panel = game.Scene.FindFirst<TutorCavemanPanel>()!;
        for (var i = 0; i < 10; i++) panel.AddCaveman();
        // AddInt stores the given number in place of the old one, so this sets the location to 0
        // and the restart comes up on the farm.
        Saves.Get.AddInt(Keys.CurrentLocationNumber, 0);
        game.Restart();
        Assert.Equal(1, game.Tutorial.CurrentStepNumber);
        Assert.Same(game.Session.World!.Farm.Economy.Targets.Target[1].Transform, game.Arrow.CurrentTarget);

        // Three chickens into the tower count on the tutorial's row.
        var hud = game.Farm.TowerHud;
        var chicken = Chicken(game);
        for (var i = 0; i < 3; i++) hud.AddCurrency(chicken);
        Assert.Equal(2, game.Tutorial.CurrentStepNumber);
        // They leave the tower at the market.
        for (var i = 0; i < 3; i++) hud.DecreaseCurrency(chicken);

        // Portal checks on entry that its step is the current one, so the second call also proves
        // that step 2 led to step 3.
        Portal(game, 2);
        Portal(game, 3);
        Assert.Equal(4, game.Tutorial.CurrentStepNumber);
        var pad = game.Scene.FindFirst<ChestButton>(includeInactive: true)!;
        for (var i = 0; i < 90 && game.Tutorial.CurrentStepNumber == 4; i++)
        {
            game.Farm.Head.Transform.Position = pad.Transform.Position;
            game.Session.Engine.Step();
        }
        Assert.Equal(5, game.Tutorial.CurrentStepNumber);
        Portal(game, 5);
        Assert.Equal(6, game.Tutorial.CurrentStepNumber);

        // The produce row counts the next three catches.
        var row = hud._tutorSlotFlower!;
        for (var i = 0; i < 3; i++) hud.AddCurrency(chicken);
        Assert.Equal("3/3", row._text!.Text);
        Assert.Equal(7, game.Tutorial.CurrentStepNumber);

        Portal(game, 7);
        Assert.Equal(8, game.Tutorial.CurrentStepNumber);
        Assert.False(game.Arrow.GameObject.ActiveSelf);

        // Levels bought up to the fourth.
        var levels = game.Farm.Economy.LevelPortals;
        // Portals 1, 2 and 3 are opened in rising order and index 0 is left out. Step 8 must have
        // ended once the third is bought.
        for (var level = 1; level < 4; level++) levels[level].UpgradeByReward(0);
        Assert.Equal(9, game.Tutorial.CurrentStepNumber);
        Assert.True(game.Arrow.GameObject.ActiveSelf);

        Portal(game, 9);
        Assert.Equal(10, game.Tutorial.CurrentStepNumber);
        // A first log onto the farmer's back.
        var stack = game.Scene.FindFirst<Talvorin.Lumber.Stack>(includeInactive: true)!;
        var log = game.Scene.CreateObject("Log").AddComponent<Talvorin.Lumber.Timber>();
        stack.AddTimber(log);
        Assert.Equal(11, game.Tutorial.CurrentStepNumber);
        // A second log repeats the event that ended step 10 while step 11 is current. It must not
        // complete step 11, which waits for the pier.
        stack.AddTimber(game.Scene.CreateObject("Log").AddComponent<Talvorin.Lumber.Timber>());
        Assert.False(TutorialGame.IsDone(11));

        var pier = game.Scene.FindFirst<FishingPier>(includeInactive: true)!;
        pier.Activate();
        Assert.True(game.Tutorial.IsFinished);
        Assert.False(game.Arrow.GameObject.ActiveSelf);
        var popup = game.Scene.Find("LastTutorPopup")!;
        Assert.True(popup.ActiveSelf);
        var goal = game.Scene.FindFirst<ArrowCanGoToTarget>(includeInactive: true)!;
        Assert.False(goal.IsShown);
        // Its OK lets the goal arrow lead on.
        game.Session.LiveInput.Tap(popup.Transform.Find("OkButton")!.GameObject.GetComponent<Button>()!);
        // The tap takes effect as the engine steps, so the popup and the goal arrow are checked
        // only after these two.
        game.Session.Engine.Step(2);
        Assert.False(popup.ActiveSelf);
        Assert.True(goal.IsShown);
        Assert.True(game.Scene.Find("ADSShower")!.GetComponent<ADSShower>()!.IsBannerOn);

        // Finished, it stays finished: a restart shows every pennant and asks nothing more.
        game.Restart();
        Assert.True(game.Tutorial.IsFinished);
        for (var i = 0; i < TutorialBuilder.StepCount; i++) Assert.True(game.Flag(i).ActiveSelf, "pennant " + i);
        game.Session.Engine.Step();
        Assert.True(game.Scene.Find("ADSShower")!.GetComponent<ADSShower>()!.IsBannerOn);
    }

    /// <summary>
    /// Opens the portal that ends the given step. The check comes first so that a chain that
    /// slipped earlier fails here with both step numbers, and the engine step lets what the opening
    /// set off run before the caller looks. The step must have a portal.
    /// </summary>
    private static void Portal(TutorialGame game, int step)
    {
        Assert.Equal(step, game.Tutorial.CurrentStepNumber);
        game.Tutorial.Steps[step].NextCirclePortal!.UpgradeByReward(0);
        game.Session.Engine.Step();
    }

    /// <summary>
    /// Takes the first chicken item in the scene and throws if there is none. The chain test hands
    /// this one item to the HUD again and again, each call standing for one catch.
    /// </summary>
    private static Item Chicken(TutorialGame game)
    {
        var items = new List<Item>();
        game.Scene.FindAll(items);
        return items.First(i => i.WalletCurrencyType == WalletCurrencyType.Chicken);
    }
}
