/*
 * Tests two components that work on their own literal save keys, each in a small headless scene
 * built by a helper in its class. Each helper can seed the store before the scene starts, wires
 * the component's fields by hand and runs one frame, so a test begins with the stored values
 * already loaded. The loader tests then check which level object is active and what was saved, and
 * the wallet tests change balances and read back labels, saves and tweens.
 */
using Talvorin.Persistence;
using Talvorin.Platform;
using Talvorin.Settings;
using Talvorin.Tests.Support;

namespace Talvorin.Tests.DevelopOptions;

/// <summary>The level-list loader, on a scene of three levels of its own.</summary>
public class LevelLoaderTests
{
    /// <summary>
    /// Builds three levels and a loader over them. The stored callback seeds the saves before the
    /// scene starts, and levelForLoad sets the loader's own choice, where 0 means none.
    /// </summary>
    private static (HeadlessGame Game, LevelLoader Loader, GameObject[] Levels, List<int> Started) Loader(Action<Saves>? stored = null, int levelForLoad = 0)
    {
        LevelLoader loader = null!;
        var levels = new GameObject[3];
        var started = new List<int>();
        var game = HeadlessGame.Start(s =>
        {
            var list = new List<Level>();
            for (var i = 0; i < levels.Length; i++)
            {
                levels[i] = s.CreateObject("Level" + i);
                list.Add(levels[i].AddComponent<Level>());
                // Levels start switched off, so one found active later was switched on by the
                // loader.
                levels[i].SetActive(false);
            }
            loader = s.CreateObject("LevelLoader").AddComponent<LevelLoader>(l =>
            {
                l._levels = list;
                l._levelForLoad = levelForLoad;
            });
            // The handler is attached while the scene is still being built, so the level start
            // raised by the first load is caught in the list.
            loader.LevelStarted += started.Add;
        }, new HeadlessOptions { Stored = stored });
        game.Frames(1);
        return (game, loader, levels, started);
    }

    /// <summary>
    /// Gives the index in the list of the first active level, or -1 when none is active.
    /// </summary>
    private static int Shown(GameObject[] levels) => Array.FindIndex(levels, l => l.ActiveSelf);

    /// <summary>
    /// With an empty store the loader begins at index 1, the second entry of the list, and saves 1
    /// as the current level. The total becomes 2, and LevelStarted is raised once with 2.
    /// </summary>
    [Fact]
    public void TheFirstStartShowsLevelOneAndCountsTwoLevels()
    {
        var (_, loader, levels, started) = Loader();
        Assert.Equal(1, Shown(levels));
        Assert.Equal(1, Saves.Get.GetInt(LiteralKeys.CurrentLevel));
        Assert.Equal(2, Saves.Get.GetInt(LiteralKeys.TotalLevel));
        Assert.Equal([2], started);
        Assert.Equal(1, loader.CurrentLevel);
    }

    /// <summary>
    /// The stored index is clamped to 0..2 for a list of three: 7 gives 2 and -3 gives 0. A stored
    /// 0 stays 0 here, unlike the first start, which shows index 1 when nothing is stored.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(2, 2)]
    [InlineData(7, 2)] // no such level: the last one
    [InlineData(-3, 0)]
    public void TheStoredLevelIsShownInTheListsRange(int stored, int shown)
    {
        var (_, _, levels, _) = Loader(s =>
        {
            s.AddInt(LiteralKeys.CurrentLevel, stored);
            s.AddInt(LiteralKeys.TotalLevel, 9);
        });
        Assert.Equal(shown, Shown(levels));
    }

    [Fact]
    public void TheNextLevelWrapsToTheFirstCountsTheStartAndReloads()
    {
        var (game, loader, _, _) = Loader(s =>
        {
            s.AddInt(LiteralKeys.CurrentLevel, 2);
            s.AddInt(LiteralKeys.TotalLevel, 9);
        });
        // The scene has been loaded before this point, so the test compares against the count so
        // far.
        var loads = game.Engine.LoadCount;
        loader.LoadNextLevel();
        // The reload happens in this frame. Index 2 is the last of three, so the next is 0, and
        // the total goes from 9 to 10: advancing and reloading together count one start.
        game.Frames(1);
        Assert.Equal(0, Saves.Get.GetInt(LiteralKeys.CurrentLevel));
        Assert.Equal(10, Saves.Get.GetInt(LiteralKeys.TotalLevel));
        Assert.Equal(loads + 1, game.Engine.LoadCount);
    }

    /// <summary>
    /// The choice counts from one and the save from zero, so 3 is stored as 2. With 0 nothing is
    /// written, and the 1 saved by the first start remains.
    /// </summary>
    [Theory]
    [InlineData(3, 2)]
    [InlineData(0, 1)] // none chosen: the stored level stays
    public void SetLevelChoosesTheLevelCountedFromOne(int levelForLoad, int stored)
    {
        var (_, loader, _, _) = Loader(levelForLoad: levelForLoad);
        loader.SetLevel();
        Assert.Equal(stored, Saves.Get.GetInt(LiteralKeys.CurrentLevel));
    }
}

/// <summary>The second wallet, on its literal keys.</summary>
public class SecondWalletTests
{
    /// <summary>
    /// Only coin and sheep get a label and an icon here; a test that looks at another animal's
    /// display has to wire it first. The caveman panel starts hidden, so a visible one was shown by
    /// the wallet.
    /// </summary>
    private static (HeadlessGame Game, Wallet_000 Wallet) Wallet(Action<Saves>? stored = null)
    {
        Wallet_000 wallet = null!;
        var game = HeadlessGame.Start(s =>
        {
            var panel = s.CreateObject("CavemanPanel");
            panel.SetActive(false);
            wallet = s.CreateObject("Wallet_000").AddComponent<Wallet_000>(w =>
            {
                w._coinText = s.CreateObject("Coin").AddComponent<Label>();
                w._sheepText = s.CreateObject("Sheep").AddComponent<Label>();
                w._coinIcon = s.CreateObject("CoinIcon");
                w._sheepIcon = s.CreateObject("SheepIcon");
                w._tutorCavemanText = s.CreateObject("Cavemen").AddComponent<Label>();
                w._tutorCavemanPanel = panel;
            });
        }, new HeadlessOptions { Stored = stored });
        game.Frames(1);
        return (game, wallet);
    }

    /// <summary>
    /// A stored -5 loads as 0. The 999 under the main wallet's key must not leak into Coin, which
    /// keeps its own 42.
    /// </summary>
    [Fact]
    public void ItLoadsAndShowsItsOwnBalancesWhereANegativeOneReadsAsNone()
    {
        var (_, wallet) = Wallet(s =>
        {
            s.AddInt(LiteralKeys.Coin, 42);
            s.AddInt(LiteralKeys.SheepCoin, -5);
            s.AddInt(Keys.WalletCoin, 999); // the main wallet's: not this one's
        });
        Assert.Equal(42, wallet.Coin);
        Assert.Equal(0, wallet.SheepCoin);
        Assert.Equal("42", wallet._coinText!.Text);
        Assert.Equal("0/10", wallet._tutorCavemanText!.Text);
        Assert.True(Saves.Get.HasKey(LiteralKeys.TutorCavemanCount)); // written back at once
    }

    /// <summary>
    /// Both conditions have to hold, tutorial step 1 and location 1. The wallet reads them at load,
    /// so they are seeded before the scene starts.
    /// </summary>
    [Theory]
    [InlineData(1, 1, true)]
    [InlineData(1, 0, false)]
    [InlineData(0, 1, false)]
    public void TheCavemanPanelShowsInTheCavemanPhaseAtLocationOne(int step, int location, bool shown)
    {
        var (_, wallet) = Wallet(s =>
        {
            s.AddInt(LiteralKeys.TutorStep, step);
            s.AddInt(LiteralKeys.LocationNumber, location);
        });
        Assert.Equal(shown, wallet._tutorCavemanPanel!.ActiveSelf);
    }

    /// <summary>
    /// During step 1 each coin is also counted as a caveman. After nine the label reads 9/10 and
    /// nothing has advanced; the tenth stores step 2 and raises the event once. The eleventh raises
    /// only the coins, to 11, and leaves the caveman count at 10.
    /// </summary>
    [Fact]
    public void InTheCavemanPhaseEachCoinCountsACavemanAndTheTenthCoinMovesTheTutorialOn()
    {
        var (_, wallet) = Wallet(s => s.AddInt(LiteralKeys.TutorStep, 1));
        var advanced = 0;
        wallet.TutorStepAdvanced += () => advanced++;
        for (var i = 0; i < 9; i++) wallet.UpdateCoin(1);
        Assert.Equal(0, advanced);
        Assert.Equal("9/10", wallet._tutorCavemanText!.Text);
        wallet.UpdateCoin(1);
        Assert.Equal(1, advanced);
        Assert.Equal(2, Saves.Get.GetInt(LiteralKeys.TutorStep));
        Assert.Equal(10, Saves.Get.GetInt(LiteralKeys.TutorCavemanCount));
        wallet.UpdateCoin(1); // the phase is over: no more cavemen
        Assert.Equal(10, Saves.Get.GetInt(LiteralKeys.TutorCavemanCount));
        Assert.Equal(11, Saves.Get.GetInt(LiteralKeys.Coin));
    }

    [Fact]
    public void AChangeStoresAllSixBalancesAndShakesTheIconOnlyAfterItsCooldown()
    {
        var (game, wallet) = Wallet(s => s.AddInt(LiteralKeys.PigCoin, 4));
        // Half a second passes first, so the icon's cooldown has run out and the first change may
        // shake it.
        game.Seconds(0.5f);
        wallet.UpdateSheepCoin(5);
        Assert.Equal(5, Saves.Get.GetInt(LiteralKeys.SheepCoin));
        Assert.Equal(4, Saves.Get.GetInt(LiteralKeys.PigCoin));
        // The cow balance was never seeded or changed, so its key exists only because a change to
        // sheep writes every balance.
        Assert.True(Saves.Get.HasKey(LiteralKeys.CowCoin));
        Assert.Equal("5", wallet._sheepText!.Text);
        // Kill returns how many tweens it ended on the transform, so 1 means a shake was running.
        // It also clears that shake, so the count after the second change can only include a new
        // one.
        Assert.Equal(1, game.Scene.Tweens.Kill(wallet._sheepIcon!.Transform));
        game.Seconds(0.1f);
        // Only 0.1 s later the icon must stay still, yet the balance still goes from 5 to 6: the
        // cooldown holds back the shake and not the change.
        wallet.UpdateSheepCoin(1);
        Assert.Equal(0, game.Scene.Tweens.Kill(wallet._sheepIcon.Transform)); // too soon after the last
        Assert.Equal(6, wallet.SheepCoin);
    }
}
