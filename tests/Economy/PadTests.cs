/*
 * Tests the pads that sell farms, arenas and snake levels by standing a snake head on them for a
 * counted number of steps. PadWorld builds a small headless scene from two callbacks, one that
 * fills the saves and one that adds the pad under test to the shared pad object. A test then calls
 * StepOn, steps the engine until the pad has filled, and reads the result from the saves, the
 * price labels and the arrow's target. StepOn runs one step itself, so the step counts in the
 * tests come on top of that one.
 */
using System.Numerics;
using Talvorin.Farms;
using Talvorin.Guidance;
using Talvorin.Persistence;
using Talvorin.Platform;
using Talvorin.Snake;
using Talvorin.Tests.Farms;

namespace Talvorin.Tests.Economy;

/// <summary>A pad at the origin with its price labels, a wallet, the targets and arrows; a snake head far off until it steps on.</summary>
internal sealed class PadWorld
{
    public static readonly Vector3 Away = new(50, 0, 0);

    /// <summary>
    /// The pad callback receives this world half built: wallet, targets, arrows, labels, image and
    /// head are ready for wiring, but Pad is assigned from the callback's own result and Engine
    /// only when Start returns, so the callback must use neither.
    /// </summary>
    public PadWorld(Action<Saves>? stored, Func<Scene, PadWorld, Behaviour> pad)
    {
        Engine = HeadlessGame.Start(scene =>
        {
            Wallet = scene.CreateObject("Wallet").AddComponent<Talvorin.Persistence.Wallet>();
            var list = scene.CreateObject("Targets");
            // Fourteen targets, indexes 0 to 13, and the order matters: TargetIndex reports a
            // position in this list and the tests expect positions up to 12.
            var targets = Enumerable.Range(0, 14).Select(i => list.CreateChild("T" + i).AddComponent<Target>()).ToList();
            Targets = list.AddComponent<TargetList>(t => t._target = targets);
            MustGo = scene.CreateObject("MustGo").AddComponent<ArrowMustGoToTarget>();
            CanGo = scene.CreateObject("CanGo").AddComponent<ArrowCanGoToTarget>();
            PadObject = scene.CreateObject("Pad");
            PadObject.Transform.LocalScale = new Vector3(3f);
            PadObject.AddComponent<BoxCollider>(c =>
            {
                c.IsTrigger = true;
                c.Size = new Vector3(2f, 2f, 2f);
            });
            Labels = Enumerable.Range(0, 6).Select(i => PadObject.CreateChild("Price" + i).AddComponent<WorldText>()).ToArray();
            Image = PadObject.AddComponent<Image>();
            Head = FarmTestScene.Head(scene, Away);
            Pad = pad(scene, this);
        }, new HeadlessOptions { Stored = stored }).Engine;
        // Runs one step with the head still at Away, so a test begins with nobody on the pad.
        Engine.Step();
    }

    public Platform.Engine Engine { get; }

    public Talvorin.Persistence.Wallet Wallet { get; private set; } = null!;

    public TargetList Targets { get; private set; } = null!;

    public ArrowMustGoToTarget MustGo { get; private set; } = null!;

    public ArrowCanGoToTarget CanGo { get; private set; } = null!;

    public GameObject PadObject { get; private set; } = null!;

    public WorldText[] Labels { get; private set; } = null!;

    public Image Image { get; private set; } = null!;

    public SnakeHead Head { get; private set; } = null!;

    public Behaviour Pad { get; private set; } = null!;

    public void StepOn()
    {
        Head.Transform.Position = Vector3.Zero;
        Engine.Step();
    }

    public void StepOff()
    {
        Head.Transform.Position = Away;
        Engine.Step();
    }

    /// <summary>
    /// Gives -1 when the arrow has no target, and also when its target is not in the list.
    /// </summary>
    public int TargetIndex() => MustGo.Current == null ? -1 : Targets.Target.IndexOf(MustGo.Current);
}

public class PadTests
{
    private static readonly FarmPriceData DuckFarmPrice = new(15, 3, 0, 0, 0, 0);

    private static void Balances(Saves saves, int coins, int chickens = 0, int ducks = 0)
    {
        saves.AddInt(Keys.WalletCoin, coins);
        saves.AddInt(Keys.WalletChicken, chickens);
        saves.AddInt(Keys.WalletDuck, ducks);
    }

    /// <summary>
    /// Sells farm 1 for 15 coins and 3 chickens. Its sold state is stored as 1, on offer, before
    /// the scene starts, and the farm object itself begins inactive.
    /// </summary>
    private static PadWorld FarmPad(int coins, int chickens, GameObject? next = null) => new(s =>
    {
        Balances(s, coins, chickens);
        s.AddInt(Keys.With(Keys.FarmSold, 1), 1);
    }, (scene, w) =>
    {
        var farm = scene.CreateObject("DuckFarm").AddComponent<AnimalFarm>(f =>
        {
            f._id = 1;
            f._animal = FarmTestScene.Builder().AnimalTemplate(1, 2);
            f._parent = scene.CreateObject("Herd").Transform;
            f._animalInstantiateData = new AnimalInstatiateData(6, 12, 5);
        });
        farm.GameObject.SetActive(false);
        return w.PadObject.AddComponent<BuyFarmButton>(b =>
        {
            b._id = 1;
            b._target_id = 3;
            b._farmType = BuyFarmButton._farmTypeEnum.Duck;
            b._arrowGoToTarget = w.MustGo;
            b._arrowCanGoToTarget = w.CanGo;
            b._targetList = w.Targets;
            b._circleImage = w.Image;
            b._animalFarm = farm;
            b._wallet = w.Wallet;
            b._farmPriceData = DuckFarmPrice;
            b._currentButton = w.PadObject;
            b._text_1 = w.Labels[0];
            b._text_2 = w.Labels[1];
        });
    });

    [Fact]
    public void AnAffordableFarmIsBoughtOnTheSixtySeventhStepOnThePad()
    {
        var world = FarmPad(20, 4);
        world.StepOn();
        // With the step inside StepOn this makes 67 steps and the pad is still unsold; the next
        // one buys. The price then leaves 20 - 15 = 5 coins and 4 - 3 = 1 chicken, farm 1 goes to
        // state 2 and farm 2 to state 1.
        world.Engine.Step(66);
        Assert.True(world.PadObject.ActiveSelf);
        Assert.Equal(0, Saves.Get.GetInt(Keys.With(Keys.AnimalCount, 1)));

        world.Engine.Step();

        Assert.False(world.PadObject.ActiveSelf);
        Assert.Equal(5, Saves.Get.GetInt(Keys.WalletCoin));
        Assert.Equal(1, Saves.Get.GetInt(Keys.WalletChicken));
        Assert.Equal(2, Saves.Get.GetInt(Keys.With(Keys.FarmSold, 1)));
        Assert.Equal(1, Saves.Get.GetInt(Keys.With(Keys.FarmSold, 2)));
        Assert.Equal(6, Saves.Get.GetInt(Keys.With(Keys.AnimalCount, 1)));
        Assert.Equal(1, Saves.Get.GetInt(Keys.With(Keys.Target_done, 3)));
        Assert.Equal(1, world.CanGo.Refreshes);
    }

    [Fact]
    public void LeavingThePadStartsTheFillAgainAndAShortPriceNeverFills()
    {
        var world = FarmPad(20, 4);
        world.StepOn();
        // Well short of the steps a purchase takes, so the fill is under way when the head leaves.
        world.Engine.Step(40);
        world.StepOff();
        world.Engine.Step();
        Assert.Equal(0f, world.Image.FillAmount);
        Assert.Equal(Rgba.White, world.Labels[0].Color);

        // One coin short of 15, and held for about three times the steps a purchase needs, so a
        // slow fill would show.
        var poor = FarmPad(14, 4);
        poor.StepOn();
        poor.Engine.Step(200);
        Assert.True(poor.PadObject.ActiveSelf);
        Assert.Equal(0f, poor.Image.FillAmount);
    }

    /// <summary>
    /// The price is 15 coins and 3 chickens. Enough of both gives no arrow (-1), and two chickens
    /// alone lead to target 1. Ten coins lead to 12 whether or not chickens are short too, so the
    /// coin shortfall decides when both are missing. It is 12 because no arena holds humans here.
    /// </summary>
    [Theory]
    [InlineData(20, 4, false, false, -1)]
    [InlineData(20, 2, false, true, 1)]
    [InlineData(10, 4, true, false, 12)]
    [InlineData(10, 2, true, true, 12)]
    public void PriceLabelsTurnRedWhenShortAndTheArrowLeadsToWhereTheLastShortfallIsEarned(int coins, int chickens, bool coinShort, bool chickenShort, int target)
    {
        var world = FarmPad(coins, chickens);
        world.StepOn();
        Assert.Equal(coinShort ? PadPrice.Short : PadPrice.Met, world.Labels[0].Color);
        Assert.Equal(chickenShort ? PadPrice.Short : PadPrice.Met, world.Labels[1].Color);
        // Not by colour alone: a short line shows a cross, a met one a tick, and stepping off clears both.
        Assert.Equal(coinShort ? TextMark.Cross : TextMark.Tick, world.Labels[0].Mark);
        Assert.Equal(chickenShort ? "\u2717" : "\u2713", world.Labels[1].Shown[^1..]);
        Assert.Equal(target, world.TargetIndex());
    }

    /// <summary>
    /// Expected targets 0, 4, 6, 9 and 12 stand for arenas 0 to 4. The rows fit a human being worth
    /// the arena's index plus one: { 0, 6, 4, 3, 0 } gives 6 x 2, 4 x 3 and 3 x 4, all 12, and the
    /// tie goes to arena 3, target 9. With no humans all five tie at zero, so arena 4 wins.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 0, 0, 0, 0 }, 12)]
    [InlineData(new[] { 9, 0, 0, 0, 0 }, 0)]
    [InlineData(new[] { 2, 1, 0, 0, 0 }, 4)]
    [InlineData(new[] { 6, 0, 2, 0, 0 }, 6)]
    [InlineData(new[] { 0, 6, 4, 3, 0 }, 9)]
    [InlineData(new[] { 0, 0, 0, 0, 1 }, 12)]
    public void ACoinShortfallLeadsToTheRichestArenaTiesGoingToTheHigherOne(int[] humans, int target)
    {
        var world = FarmPad(0, 5);
        // The counts are added after the scene is built but before the head steps on, so the pad
        // has to read them when it is stepped on.
        for (var arena = 0; arena < 5; arena++) Saves.Get.AddInt(Keys.With(Keys.ArenaHumanCount, arena), humans[arena]);
        Assert.Equal(target, PadPrice.BiggestMoneyArena(new List<int>()));
        world.StepOn();
        Assert.Equal(target, world.TargetIndex());
    }

    [Fact]
    public void AnArenaPadFillsTheArenaAndShowsItsGateAndTheNextPad()
    {
        // Both are assigned inside the scene callback and start inactive, so finding them active
        // at the end shows that the purchase switched them on.
        GameObject gate = null!, next = null!;
        var world = new PadWorld(s => Balances(s, 120), (scene, w) =>
        {
            gate = scene.CreateObject("Gate");
            gate.SetActive(false);
            next = scene.CreateObject("NextPad");
            next.SetActive(false);
            return w.PadObject.AddComponent<BuyArenaButton>(b =>
            {
                b._id = 1;
                b._target_id = 2;
                b._circleImage = w.Image;
                b._wallet = w.Wallet;
                b._currentButton = w.PadObject;
                b._nextButton = next;
                b._portalButton = gate;
                b._text_1 = w.Labels[0];
                b._arenaPriceData = new ArenaPriceData(100, 0, 0, 0, 0, 0);
                b._humanInstantiateData = new HumanInstatiateData(10, 18, 6);
            });
        });
        world.StepOn();
        world.Engine.Step(67);

        Assert.Equal(20, Saves.Get.GetInt(Keys.WalletCoin));
        Assert.Equal(2, Saves.Get.GetInt(Keys.With(Keys.ArenaSold, 1)));
        Assert.Equal(1, Saves.Get.GetInt(Keys.With(Keys.ArenaSold, 2)));
        Assert.Equal(10, Saves.Get.GetInt(Keys.With(Keys.ArenaHumanCount, 1)));
        Assert.True(gate.ActiveSelf);
        Assert.True(next.ActiveSelf);
        Assert.False(world.PadObject.ActiveSelf);
    }

    /// <summary>
    /// The first entry takes 20 of 70 coins and all 5 chickens, which leaves 50 coins and none for
    /// the second entry at 50 and 5. The label counts from one, so stored level 1 reads LEVEL 2.
    /// The further 100 steps on the pad show that one met price out of two buys nothing.
    /// </summary>
    [Fact]
    public void TheLevelPadSellsTheStoredLevelsEntryAndRecoloursForTheNext()
    {
        SnakeProgressBar bar = null!;
        var world = new PadWorld(s => Balances(s, 70, 5), (scene, w) =>
        {
            bar = scene.CreateObject("Bar").AddComponent<SnakeProgressBar>(b => b._text = scene.CreateObject("Label").AddComponent<Label>());
            return w.PadObject.AddComponent<UpgradeSnakeButton>(b =>
            {
                b._circleImage = w.Image;
                b._wallet = w.Wallet;
                b._parent = w.PadObject;
                b._snakeProgressBar = bar;
                b._targetList = w.Targets;
                b._arrowGoToTarget = w.MustGo;
                b._text_1 = [w.Labels[0]];
                b._text_2 = [w.Labels[1]];
                b._snakeLevelUpgradePriceData = [new(20, 5, 0, 0, 0, 0), new(50, 5, 0, 0, 0, 0)];
            });
        });
        world.StepOn();
        world.Engine.Step(67);

        Assert.Equal(1, Saves.Get.GetInt(Keys.SnakeLevel));
        Assert.Equal(50, Saves.Get.GetInt(Keys.WalletCoin));
        Assert.Equal("LEVEL 2", bar._text!.Text);
        Assert.Equal(PadPrice.Met, world.Labels[0].Color); // 50 coins for the next level: just enough
        Assert.Equal(PadPrice.Short, world.Labels[1].Color); // but the chickens are spent
        world.Engine.Step(100);
        Assert.Equal(1, Saves.Get.GetInt(Keys.SnakeLevel));
    }

    /// <summary>
    /// State 0 is never offered, 1 on offer and 2 bought. The pads differ only at state 0, where
    /// arena 1 shows its pad and arena 2 does not; either gate shows at state 2 alone.
    /// </summary>
    [Theory]
    [InlineData(1, 0, true)]
    [InlineData(1, 1, true)]
    [InlineData(1, 2, false)]
    [InlineData(2, 0, false)]
    [InlineData(2, 1, true)]
    [InlineData(2, 2, false)]
    public void ArenaPadsAndGatesShowByTheArenasState(int arena, int state, bool padShown)
    {
        GameObject pad = null!, gate = null!;
        _ = new PadWorld(s =>
        {
            // State 0 leaves the key out of the saves, as in a new game, where writing a zero
            // would store one.
            if (state != 0) s.AddInt(Keys.With(Keys.ArenaSold, arena), state);
        }, (scene, w) =>
        {
            pad = scene.CreateObject("Pad");
            pad.AddComponent<BuyArenaButtonDeactivator>(d => d._id = arena);
            gate = scene.CreateObject("Gate");
            gate.AddComponent<PortalButtonDeactivator>(d => d._id = arena);
            // The constructor needs some behaviour back; these cases look only at the two objects
            // made above, so the wallet will do.
            return w.Wallet;
        });
        Assert.Equal(padShown, pad.ActiveSelf);
        Assert.Equal(state == 2, gate.ActiveSelf);
        // Arena 1 goes on offer as soon as its pad is seen, unless it is bought.
        if (arena == 1) Assert.Equal(Math.Max(state, 1), Saves.Get.GetInt(Keys.With(Keys.ArenaSold, 1)));
    }
}
