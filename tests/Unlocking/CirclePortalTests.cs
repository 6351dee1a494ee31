using System.Numerics;
using Talvorin.Guidance;
using Talvorin.Persistence;
using Talvorin.Platform;
using Talvorin.Platform.Storage;
using Talvorin.Unlocking;

namespace Talvorin.Tests.Unlocking;

public class CirclePortalTests
{
    private const WalletCurrencyType Chicken = WalletCurrencyType.Chicken;
    private const WalletCurrencyType Duck = WalletCurrencyType.Duck;

    /// <summary>Fixed steps from the entry until the target opens, or −1 when it does not within <paramref name="limit"/>.</summary>
    private static int StepsToOpen(PortalWorld world, int limit = 300)
    {
        // The step run by Enter is not counted. The check looks at the total of activations, so a
        // world whose target has opened before answers 1 at once. A result of −1 still moves the
        // world on by the whole limit, which some tests use as a wait.
        for (var step = 1; step <= limit; step++)
        {
            world.World.FixedSteps(1);
            if (world.Target.Activations > 0) return step;
        }
        return -1;
    }

    /// <summary>
    /// The pace depends on which side of 10 the avatar's speed lies. Standing still and moving at
    /// 12 fill the ring at different rates, and at exactly 10 it does not fill at all, hence −1.
    /// Without WaitCircle a standing avatar opens the portal in a single step.
    /// </summary>
    [Theory]
    [InlineData(true, 0f, 51)]
    [InlineData(true, 12f, 101)]
    [InlineData(false, 12f, 67)]
    [InlineData(false, 0f, 1)]
    [InlineData(true, 10f, -1)]
    [InlineData(false, 10f, -1)]
    public void AFreePortalFillsAtThePaceOfTheAvatar(bool waitCircle, float speed, int steps)
    {
        var world = new PortalWorld(new PortalSetup { WaitCircle = waitCircle, AvatarSpeed = speed });
        world.Enter();
        Assert.True(world.Portal.IsFilling);

        Assert.Equal(steps, StepsToOpen(world));
        if (steps > 0) Assert.Equal(0f, world.Portal.PercentFill);
    }

    [Fact]
    public void LeavingEmptiesTheRingAndTheTowerMustComeBackToStartIt()
    {
        var world = new PortalWorld(new PortalSetup());
        world.Enter();
        // Thirty steps leave the ring partly full. The second visit still takes the full 51, which
        // shows that nothing of the first is kept.
        world.World.FixedSteps(30);
        world.Leave();
        Assert.Equal(0f, world.Portal.PercentFill);
        Assert.False(world.Portal.IsFilling);
        Assert.Null(world.Portal.CurrentTower);

        world.Enter();
        Assert.Equal(51, StepsToOpen(world));
    }

    [Fact]
    public void APortalThatAppearsUnderTheCarrierTakesNothingUntilTheCarrierStepsOffAndBackOn()
    {
        var world = new PortalWorld(new PortalSetup { Lines = [(Chicken, 2)] });
        world.Portal.GameObject.SetActive(false);
        world.World.Carry(Chicken, Chicken, Chicken);
        world.Enter();

        // The carrier is already inside when the portal appears. Sixty steps would be enough to
        // fill a free ring, so the unchanged tower and debt show that standing there does not
        // count as an entry.
        world.Portal.GameObject.SetActive(true);
        world.World.FixedSteps(60);
        Assert.Equal(3, world.Tower.GetSlotByType(Chicken).Count);
        Assert.Equal(2, world.Owed(1));
        Assert.Null(world.Portal.CurrentTower);

        world.Leave();
        world.Enter();
        Assert.Single(world.Tower.GetSlotByType(Chicken));
        Assert.Equal(0, world.Owed(1));
        Assert.True(world.Portal.IsFilling);
    }

    [Fact]
    public void ADebtPaidInPartSurvivesARestartAndTheNextVisitTakesOnlyWhatIsStillOwed()
    {
        var store = new InMemoryKeyValueStore();
        var first = new PortalWorld(new PortalSetup { Lines = [(Chicken, 5)], Store = store });
        Assert.Equal(5, first.Owed(1));
        first.World.Carry(Chicken, Chicken, Chicken);
        first.Enter();

        Assert.Equal(2, first.Owed(1)); // stored as the chickens leave, before they land
        Assert.Equal("5", first.Label(1).Text);
        // The debt drops as soon as the chickens leave the tower, but the label follows only when
        // they land, so it shows 5 until this second has passed.
        first.World.Seconds(1f);
        Assert.Equal("2", first.Label(1).Text);
        Assert.Equal(Currency.Short, first.Label(1).Color);
        first.Leave();
        Assert.Equal(Currency.Met, first.Label(1).Color);

        var second = new PortalWorld(new PortalSetup { Lines = [(Chicken, 5)], Store = store });
        // One step runs first so that the portal has taken up the stored debt before its line is
        // read.
        second.World.FixedSteps(1);
        Assert.Equal(2, second.Line(1).Cost);
        Assert.Equal("2", second.Label(1).Text);
        var carried = second.World.Carry(Chicken, Chicken, Chicken, Chicken);
        second.Enter();
        Assert.Equal(0, second.Owed(1));
        // The debt of 2 is paid with the first two chickens, and the last two stay on the tower.
        Assert.Equal([carried[2], carried[3]], second.Tower.GetSlotByType(Chicken));
        second.World.Seconds(1f);
        Assert.False(second.Label(1).Visible);
        // The ring has been filling during the second above, so no exact count is expected, only
        // that the portal opens within 60 more steps or already has.
        Assert.Equal(1, StepsToOpen(second, 60) > 0 ? 1 : 0);

        var third = new PortalWorld(new PortalSetup { Lines = [(Chicken, 5)], Store = store });
        third.World.FixedSteps(1);
        Assert.Equal(0, third.Line(1).Cost);
        Assert.False(third.Label(1).Visible);
    }

    [Fact]
    public void OnlyTheItemsOwedFlyOffInSlotOrderATenthOfASecondApart()
    {
        var world = new PortalWorld(new PortalSetup { Lines = [(Chicken, 4)], Stored = new() { [Keys.SnakeLevel] = 3 } });
        var carried = world.World.Carry(Chicken, Duck, Chicken, Chicken, Chicken, Chicken, Chicken, Chicken);
        var chickens = carried.Where(c => c.WalletCurrencyType == Chicken).ToList();
        world.Enter();

        // Seven chickens and a duck are carried and four chickens are owed. The first four
        // chickens go, the other three keep their order and the duck is passed over.
        Assert.Equal(chickens.Skip(4), world.Tower.GetSlotByType(Chicken));
        Assert.Single(world.Tower.GetSlotByType(Duck));
        world.World.Seconds(0.125f);
        // An item becomes a child of the portal when its turn comes. With a tenth of a second
        // between turns, the first two have gone after 0.125 seconds, while the third is due only
        // at 0.2.
        var arrived = chickens.Take(4).Select(c => c.Transform.Parent == world.Portal.Transform).ToArray();
        Assert.Equal([true, true, false, false], arrived);
        world.World.Seconds(2f);
        Assert.All(chickens.Take(4), c => Assert.True(c.IsUnloaded));
        Assert.Equal(1, world.Target.Activations); // paid in full, the ring filled while the carrier stood
    }

    [Fact]
    public void ShortCoinsStillTakeTheAnimalsButTheRingWaitsForTheNextEntry()
    {
        var world = new PortalWorld(new PortalSetup
        {
            Coins = 10,
            Lines = [(Chicken, 2)],
            Stored = new() { [Keys.WalletCoin] = 5 },
        });
        world.World.Carry(Chicken, Chicken);
        world.Enter();

        Assert.Equal(0, world.Owed(1));
        Assert.Equal(Currency.Short, world.Label(0).Color);
        Assert.False(world.Portal.IsFilling);
        Saves.Get.AddInt(Keys.WalletCoin, 20); // earned while standing: not looked at again
        // A hundred steps is nearly twice what a ring needs, so the coins are clearly not checked
        // again while the carrier stays.
        Assert.Equal(-1, StepsToOpen(world, 100));

        world.Leave();
        world.Enter();
        Assert.Equal(Currency.Met, world.Label(0).Color);
        Assert.Equal(51, StepsToOpen(world));
        Assert.Equal(10, Saves.Get.GetInt(Keys.WalletCoin));
    }

    [Fact]
    public void ATargetThatDoesNotAgreeGetsTheTowerButNothingIsPaid()
    {
        var world = new PortalWorld(new PortalSetup { Lines = [(Chicken, 2)] });
        // The target is handed the tower before it is asked, so it knows who came even when its
        // refusal stops the payment and the ring.
        world.Target.Agrees = false;
        world.World.Carry(Chicken);
        world.Enter();

        Assert.Same(world.Tower, world.Target.Tower);
        Assert.Equal(2, world.Owed(1));
        Assert.Single(world.Tower.GetSlotByType(Chicken));
        Assert.Equal(-1, StepsToOpen(world, 100));
    }

    [Fact]
    public void AHelperOnAPortalNotForHelpersBlocksThePlayerUntilItLeaves()
    {
        var world = new PortalWorld(new PortalSetup { Lines = [(Chicken, 1)] });
        world.World.Carry(Chicken);
        // The tower is a child of the helper, so the helper itself is moved and the tower goes
        // with it.
        world.HelperTower.Transform.Parent!.Position = PortalWorld.PortalAt;
        world.World.FixedSteps(1);
        world.Enter();

        // The helper takes the place of current tower although it may not pay, and the target
        // never hears of it. The player's entry is ignored while that place is held, and he has to
        // step off and on again once it is free.
        Assert.Same(world.HelperTower, world.Portal.CurrentTower);
        Assert.Null(world.Target.Tower);
        Assert.Equal(1, world.Owed(1));

        world.HelperTower.Transform.Parent!.Position = new Vector3(0f, 0f, 30f);
        world.World.FixedSteps(1);
        Assert.Null(world.Portal.CurrentTower);
        world.Leave();
        world.Enter();
        Assert.Equal(0, world.Owed(1));
    }

    [Fact]
    public void AHelperMayPayAPortalForHelpers()
    {
        var world = new PortalWorld(new PortalSetup { ForHelper = true });
        world.HelperTower.Transform.Parent!.Position = PortalWorld.PortalAt;
        world.World.FixedSteps(1);
        Assert.Same(world.HelperTower, world.Target.Tower);
        Assert.Equal(51, StepsToOpen(world));
    }

    [Fact]
    public void ARewardedVideoOpensAtOnceChargingNothingAndKeepingTheDebts()
    {
        var world = new PortalWorld(new PortalSetup { Coins = 30, Lines = [(Chicken, 3)], Stored = new() { [Keys.WalletCoin] = 50 } });
        world.World.FixedSteps(1);
        var activated = 0;
        world.Portal.Activated += () => activated++;

        // No step runs between this call and the checks, so the target must open within the call
        // itself, with no tower on the portal.
        world.Portal.UpgradeByReward(7);

        Assert.Equal(1, world.Target.Activations);
        Assert.Equal(1, activated);
        Assert.Equal(3, world.Owed(1));
        Assert.Equal(50, Saves.Get.GetInt(Keys.WalletCoin));
    }

    [Fact]
    public void WithAShowTargetTheCameraFliesThereAndTheTargetOpensWhenItHasArrived()
    {
        var world = new PortalWorld(new PortalSetup { Coins = 5, Stored = new() { [Keys.WalletCoin] = 5 } });
        var show = world.World.Scene.CreateObject("Show");
        show.Transform.Position = new Vector3(0f, 0f, 80f);
        world.Portal._cameraTarget = world.World.Scene.CreateObject("CameraTarget").AddComponent<CameraTarget>();
        world.Portal._nextShowTarget = show.Transform;
        var disabled = world.World.Scene.CreateObject("Gone");
        world.Portal._objectsForDisable = [disabled];
        world.Enter();

        // The ring takes 51 steps and the camera's flight 74 more, so the target is still closed
        // after 125 and opens on the next one. The coins are charged and the listed objects
        // switched off by that same step.
        Assert.Equal(-1, StepsToOpen(world, 51 + 74));
        Assert.True(world.Portal._cameraTarget.Transform.Position.Z > 0f, "the camera is on its way");
        Assert.Equal(5, Saves.Get.GetInt(Keys.WalletCoin)); // nothing is charged before what it buys opens
        Assert.Equal(1, StepsToOpen(world, 1));
        Assert.False(disabled.ActiveSelf);
        Assert.Equal(0, Saves.Get.GetInt(Keys.WalletCoin));
        Assert.False(world.Portal._cameraTarget.IsFollowing);
    }
}
