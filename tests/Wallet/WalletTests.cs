/*
 * Exercises the wallet together with its HUD and analytics in a full settings game: stored
 * balances, the rolling coin label, panel shakes, reported totals and the chicken tutorial step.
 * Tests usually store starting values before loading, call a change method on the wallet, then
 * check the saved number at once and the screen after some frames. Two delays shape them. The coin
 * label rolls towards its balance, so it is read after a second, and panels share a shake cooldown
 * that also runs from loading, so shake tests first step past it.
 */
using System.Numerics;
using Talvorin.Carrying;
using Talvorin.Monetisation;
using Talvorin.Persistence;
using Talvorin.Platform;
using Talvorin.Tests.Persistence;
using Talvorin.Tests.Settings;
using GameWallet = Talvorin.Persistence.Wallet;

namespace Talvorin.Tests.Wallet;

public class WalletTests
{
    /// <summary>
    /// At 0.02 s a step, thirteen steps are the first whole number past the quarter second in which
    /// shakes are held back; twelve give only 0.24 s.
    /// </summary>
    private const int StepsPastShakeCooldown = 13; // 0.26 s

    // A game of its own: its analytics hold only its own events.
    private static SettingsFixture Game(Action<Saves>? storedBefore = null) => new SettingsFixture(storedBefore);

    private static GameWallet WalletOf(SettingsFixture game) => game.Rig.Wallet;

    private static WalletHud HudOf(SettingsFixture game) => WalletOf(game).GetComponent<WalletHud>()!;

    /// <summary>
    /// Reads the text on screen, which trails the stored balance while the number rolls; let time
    /// pass after a change before expecting the final value.
    /// </summary>
    private static string CoinLabel(SettingsFixture game) => HudOf(game)._coinText!.Text;

    private static bool Shaking(SettingsFixture game, GameObject? panel) => game.Scene.Tweens.IsTweening(panel!);

    [Fact]
    public void ANewPlayersCoinLabelShows0()
    {
        var game = Game();
        Assert.Equal("0", CoinLabel(game));
    }

    [Fact]
    public void TheCoinLabelShowsTheStoredBalanceWhenTheSceneLoads()
    {
        var game = Game(saves => saves.AddInt(Keys.WalletCoin, 1234));
        Assert.Equal("1234", CoinLabel(game));
    }

    [Fact]
    public void Spending30Of100CoinsLeaves70AndReportsTheTotalInTheStepOf50()
    {
        var game = Game(saves =>
        {
            saves.AddInt(Keys.WalletCoin, 100);
            saves.AddInt(Keys.WalletTotalCoin, 100);
        });

        WalletOf(game).ChangeCoinCount(-30);

        Assert.Equal(70, Saves.Get.GetInt(Keys.WalletCoin));
        Assert.Equal(70, Saves.Get.GetInt(Keys.WalletTotalCoin));
        // The saved numbers above are exact at once, but the label needs this second to roll from
        // 100 down to 70.
        game.Seconds(1f);
        Assert.Equal("70", CoinLabel(game));
        // A total of 70 lies between the steps 50 and 100, so it is reported as 50, once as
        // progression and once as a design event.
        Assert.Equal(
            [
                new AnalyticsEvent(AnalyticsEventKind.Progression, "Total_money_50", ProgressionStatus.Tutor),
                new AnalyticsEvent(AnalyticsEventKind.Design, "Total_money_50"),
            ],
            GAInstance.Get.Recent);
    }

    [Fact]
    public void EveryCoinChangeIsReportedEvenWhenTheStepStaysTheSame()
    {
        var game = Game();
        WalletOf(game).ChangeCoinCount(10);
        WalletOf(game).ChangeCoinCount(10);
        // Two changes with two events apiece make 4. The totals 10 and 20 both fall in step 0, so
        // the reports are not filtered by a change of step.
        Assert.Equal(4, GAInstance.Get.Recent.Count);
        Assert.All(GAInstance.Get.Recent, e => Assert.Equal("Total_money_0", e.Id));
    }

    [Fact]
    public void OverspendingIsNotRefusedButTheLabelNeverShowsABalanceBelowZero()
    {
        var log = new List<string>();
        // The log is shared, so the listener is removed in the finally block even when an
        // assertion fails; otherwise it would go on hearing later tests.
        var listening = Log.Listen(log.Add);
        try
        {
            var game = Game(saves => saves.AddInt(Keys.WalletCoin, 10));
            WalletOf(game).ChangeCoinCount(-30);
            // The debt is stored as it is, 10 - 30 = -20; only reading it for the label turns it
            // into 0.
            Assert.Equal(-20, Saves.Get.GetInt(Keys.WalletCoin));
            game.Seconds(1f);
            Assert.Equal("0", CoinLabel(game));
            Assert.Single(log, l => l.Contains("\"wallet_coin\" was -20", StringComparison.Ordinal));

            // The next payment adds to 0, not to the debt.
            WalletOf(game).ChangeCoinCount(5);
            Assert.Equal(5, Saves.Get.GetInt(Keys.WalletCoin));
        }
        finally
        {
            listening.Dispose();
        }
    }

    [Fact]
    public void TheCoinNumberRollsUpToAPaymentWithAPopWhileTheStoredBalanceIsExactAtOnce()
    {
        var game = Game(saves => saves.AddInt(Keys.WalletCoin, 100));
        var label = HudOf(game)._coinText!;
        WalletOf(game).ChangeCoinCount(30);
        Assert.Equal(130, Saves.Get.GetInt(Keys.WalletCoin));
        // No frame has run since the payment, so the label still shows the old number.
        Assert.Equal("100", label.Text);

        var seen = new List<int>();
        var biggest = 1f;
        for (var frame = 0; frame < 60; frame++)
        {
            game.Frames(1);
            seen.Add(int.Parse(label.Text, System.Globalization.CultureInfo.InvariantCulture));
            biggest = MathF.Max(biggest, label.Transform.LocalScale.X);
        }

        // Equal to its own sorted copy means the number never stepped back on its way up.
        Assert.Equal(seen.Order(), seen);
        Assert.True(seen.Distinct().Count() > 5, "the number counts through the values between");
        Assert.Equal(130, seen[^1]);
        // The pop must have grown clearly past the resting scale at some frame, and the next check
        // requires it to be back at exactly one by the end.
        Assert.True(biggest > 1.2f);
        Assert.Equal(Vector3.One, label.Transform.LocalScale);
    }

    [Fact]
    public void PaymentsLandingOneAfterAnotherKeepTheRollGoingToTheLatestBalance()
    {
        var game = Game();
        var label = HudOf(game)._coinText!;
        for (var sale = 0; sale < 8; sale++)
        {
            WalletOf(game).ChangeCoinCount(4);
            game.Seconds(0.1f);
            // The upper bound is what has been paid so far, so the roll may lag behind the balance
            // but not run ahead of it; after the third sale it is 12.
            Assert.InRange(int.Parse(label.Text, System.Globalization.CultureInfo.InvariantCulture), 0, 4 * (sale + 1));
            Assert.True(label.Transform.LocalScale.X > 1f, "the label stays popped while coins keep landing");
        }
        game.Seconds(1f);
        Assert.Equal("32", label.Text);
        Assert.Equal(Vector3.One, label.Transform.LocalScale);
    }

    [Fact]
    public void ABalanceAtTheTopOfTheIntegerRangeStaysThereInsteadOfWrappingNegative()
    {
        // Five below the maximum plus 10 would overflow an int and turn negative; the sum is held
        // at the maximum instead.
        var game = Game(saves => saves.AddInt(Keys.WalletCoin, int.MaxValue - 5));
        WalletOf(game).ChangeCoinCount(10);
        Assert.Equal(int.MaxValue, Saves.Get.GetInt(Keys.WalletCoin));
    }

    /// <summary>
    /// The cases pair each threshold with the value just below the next one. The step is the
    /// highest threshold not above the total, so 749 gives 500 and 750 gives 750; totals under 50,
    /// negative ones included, give 0.
    /// </summary>
    [Theory]
    [InlineData(int.MinValue, 0)]
    [InlineData(-100, 0)]
    [InlineData(0, 0)]
    [InlineData(49, 0)]
    [InlineData(50, 50)]
    [InlineData(99, 50)]
    [InlineData(100, 100)]
    [InlineData(199, 100)]
    [InlineData(200, 200)]
    [InlineData(299, 200)]
    [InlineData(300, 300)]
    [InlineData(399, 300)]
    [InlineData(400, 400)]
    [InlineData(499, 400)]
    [InlineData(500, 500)]
    [InlineData(749, 500)]
    [InlineData(750, 750)]
    [InlineData(999, 750)]
    [InlineData(1000, 1000)]
    [InlineData(1499, 1000)]
    [InlineData(1500, 1500)]
    [InlineData(2499, 1500)]
    [InlineData(2500, 2500)]
    [InlineData(4999, 2500)]
    [InlineData(5000, 5000)]
    [InlineData(9999, 5000)]
    [InlineData(10000, 10000)]
    [InlineData(int.MaxValue, 10000)]
    public void TheCoinTotalIsReportedInCoarseSteps(int total, int step)
    {
        Assert.Equal(step, MoneyAnalytics.MoneyStep(total));
    }

    [Fact]
    public void TwoCoinChangesATenthOfASecondApartShakeThePanelOnce()
    {
        var game = Game();
        var panel = HudOf(game)._coinPanel;
        game.Engine.RunFixedSteps(StepsPastShakeCooldown);

        WalletOf(game).ChangeCoinCount(5);
        Assert.True(Shaking(game, panel));
        // The panel's shake is the one tween counted here, so the label's roll and pop do not add
        // to this number.
        Assert.Equal(1, game.Scene.Tweens.ActiveCount);

        // Five steps are 0.1 s, still inside the cooldown, so the second change starts no further
        // tween.
        game.Engine.RunFixedSteps(5);
        WalletOf(game).ChangeCoinCount(5);
        Assert.Equal(1, game.Scene.Tweens.ActiveCount);

        // By now the first shake has finished and the cooldown is over, which lets the next change
        // shake the panel again.
        game.Engine.RunFixedSteps(StepsPastShakeCooldown);
        Assert.False(Shaking(game, panel));
        WalletOf(game).ChangeCoinCount(5);
        Assert.True(Shaking(game, panel));
    }

    [Fact]
    public void NoPanelShakesInTheFirstQuarterSecondAfterLoading()
    {
        var game = Game();
        // No steps are run first: the cooldown counts from loading and holds back the shake, while
        // the balance is stored regardless.
        WalletOf(game).ChangeCoinCount(5);
        Assert.Equal(0, game.Scene.Tweens.ActiveCount);
        Assert.Equal(5, Saves.Get.GetInt(Keys.WalletCoin));
    }

    [Fact]
    public void APurchaseChargingSeveralBalancesInOneStepShakesOnlyTheFirstPanel()
    {
        var game = Game();
        var wallet = WalletOf(game);
        game.Engine.RunFixedSteps(StepsPastShakeCooldown);

        // The cooldown is shared by the panels. The coin change comes first and uses it up, so
        // chickens and cows are charged without a shake.
        wallet.ChangeCoinCount(-10);
        wallet.ChangeChickenCount(-3);
        wallet.ChangeCowCount(-1);

        Assert.True(Shaking(game, HudOf(game)._coinPanel));
        Assert.False(Shaking(game, HudOf(game)._chickenPanel));
        Assert.False(Shaking(game, HudOf(game)._cowPanel));
        Assert.Equal(-3, Saves.Get.GetInt(Keys.WalletChicken));
        Assert.Equal(-1, Saves.Get.GetInt(Keys.WalletCow));
    }

    [Fact]
    public void AShakeStartsFromTheRestingScaleAndSettlesBackOnIt()
    {
        var game = Game();
        var panel = HudOf(game)._coinPanel!.Transform;
        // An enlarged scale stands for a panel caught in mid-shake. Had the shake taken it as its
        // resting size, the panel would settle at 1.3 instead of 1.
        panel.LocalScale = new Vector3(1.3f);
        game.Engine.RunFixedSteps(StepsPastShakeCooldown);

        WalletOf(game).ChangeCoinCount(1);
        game.Seconds(WalletHud.ShakeSeconds + 0.05f);
        Assert.Equal(Vector3.One, panel.LocalScale);
    }

    /// <summary>
    /// Methods are passed by name and called through reflection; `nameof` makes a rename fail at
    /// compile time instead of at run time.
    /// </summary>
    public static TheoryData<string, string, string> StockKinds => new()
    {
        { nameof(GameWallet.ChangeDuckCount), Keys.WalletDuck, "DuckPanel" },
        { nameof(GameWallet.ChangeSheepCount), Keys.WalletSheep, "SheepPanel" },
        { nameof(GameWallet.ChangePigCount), Keys.WalletPig, "PigPanel" },
        { nameof(GameWallet.ChangeCowCount), Keys.WalletCow, "CowPanel" },
        { nameof(GameWallet.ChangeChickenCount), Keys.WalletChicken, "ChickenPanel" },
    };

    [Theory]
    [MemberData(nameof(StockKinds))]
    public void AStockChangeAddsToItsBalanceAndShakesItsPanelButLeavesCoinsAlone(string operation, string key, string panel)
    {
        var game = Game(saves =>
        {
            saves.AddInt(key, 4);
            saves.AddInt(Keys.WalletCoin, 7);
        });
        var wallet = WalletOf(game);
        game.Engine.RunFixedSteps(StepsPastShakeCooldown);

        // The lookup finds public methods only, and the single argument must match an int
        // parameter.
        typeof(GameWallet).GetMethod(operation)!.Invoke(wallet, [3]);

        // The two sevens are unrelated: the stock went from 4 to 4 + 3, while the coins kept the 7
        // they were given.
        Assert.Equal(7, Saves.Get.GetInt(key));
        Assert.Equal(7, Saves.Get.GetInt(Keys.WalletCoin));
        Assert.Equal("7", CoinLabel(game));
        Assert.True(Shaking(game, game.Object(panel)));
        Assert.Empty(GAInstance.Get.Recent);
    }

    /// <summary>
    /// The step moves from 4 to 5 only when the new stock exceeds two: 2 + 1 = 3 does, 0 + 2 = 2
    /// and 5 - 3 = 2 do not. At steps 0, 3 and 5 the same three chickens change nothing.
    /// </summary>
    [Theory]
    [InlineData(4, 0, 3, 5)]
    [InlineData(4, 2, 1, 5)]
    [InlineData(4, 0, 2, 4)]
    [InlineData(4, 5, -3, 4)]
    [InlineData(0, 0, 3, 0)]
    [InlineData(3, 0, 3, 3)]
    [InlineData(5, 0, 3, 5)]
    public void MoreThanTwoChickensInStockCompleteTutorialStep4Only(int step, int chickens, int change, int stepAfter)
    {
        var game = Game(saves =>
        {
            saves.AddInt(Keys.TutorStep, step);
            saves.AddInt(Keys.WalletChicken, chickens);
        });
        WalletOf(game).ChangeChickenCount(change);
        Assert.Equal(stepAfter, Saves.Get.GetInt(Keys.TutorStep));
    }

    [Theory]
    [InlineData(WalletCurrencyType.Flower1, "wallet_flower1", "Flower1Panel")]
    [InlineData(WalletCurrencyType.Flower2, "wallet_flower2", "Flower2Panel")]
    public void GardenProduceHasABalanceAndAPanel(WalletCurrencyType kind, string key, string panel)
    {
        var game = Game();
        var wallet = WalletOf(game);
        game.Engine.RunFixedSteps(StepsPastShakeCooldown);

        wallet.ChangeCount(kind, 4);
        wallet.ChangeCount(kind, -1);

        Assert.Equal(3, Saves.Get.GetInt(key));
        Assert.True(Shaking(game, game.Object(panel)));
    }

    /// <summary>
    /// Coin and Chicken do have balances, but those change through their own methods; `ChangeCount`
    /// leaves them alone just as it does kinds without a balance.
    /// </summary>
    [Theory]
    [InlineData(WalletCurrencyType.Coin)]
    [InlineData(WalletCurrencyType.Flower3)]
    [InlineData(WalletCurrencyType.Fruit1)]
    [InlineData(WalletCurrencyType.Chicken)]
    [InlineData(WalletCurrencyType.Fish2)]
    public void OtherKindsHaveNoBalanceToChange(WalletCurrencyType kind)
    {
        var game = Game(saves => saves.AddInt(Keys.WalletCoin, 9));
        // With the cooldown over, a tween count of zero at the end shows that no shake was asked
        // for, not that one was held back.
        game.Engine.RunFixedSteps(StepsPastShakeCooldown);
        var keysBefore = Snapshot();

        WalletOf(game).ChangeCount(kind, 5);

        Assert.Equal(keysBefore, Snapshot());
        Assert.Equal("9", CoinLabel(game));
        Assert.Equal(0, game.Scene.Tweens.ActiveCount);
    }

    /// <summary>
    /// Lists the balances in a fixed order, so that two snapshots can be compared element by
    /// element.
    /// </summary>
    private static int[] Snapshot() =>
        [.. new[] { Keys.WalletCoin, Keys.WalletTotalCoin, Keys.WalletChicken, Keys.WalletDuck, Keys.WalletSheep, Keys.WalletPig, Keys.WalletCow, Keys.WalletFlower1, Keys.WalletFlower2 }
            .Select(k => Saves.Get.GetInt(k))];
}
