/*
 * Checks what happens when the catching trigger on the carrier meets an item: whether it is taken,
 * which slot it lands in, how its model is scaled and what the save then holds. Except for the
 * last test, which steers the snake on a whole farm, the scenes come from WithCatcher. A test puts
 * an item at Ahead, runs fixed steps so that the trigger meets it, and lets seconds pass where the
 * item must first settle in its slot.
 */
using System.Numerics;
using Talvorin.Carrying;
using Talvorin.Farms;
using Talvorin.Persistence;
using Talvorin.Platform;
using Talvorin.Tests.World;
using Talvorin.World;
using Talvorin.World.Carrying;
using static Talvorin.Persistence.WalletCurrencyType;

namespace Talvorin.Tests.Carrying;

public class CatchingTests
{
    /// <summary>A tower on the carrier with the catching trigger on it; items appear a little ahead of the head.</summary>
    private static CarryWorld WithCatcher(CarrySetup? setup = null)
    {
        var world = new CarryWorld(setup);
        CarryingBuilder.AddKillHead(world.Carrier.GameObject, world.Tower, null, 1.5f);
        // One fixed step runs with the trigger in place before a test adds its item, so a catch
        // can only come from steps the test runs itself.
        world.FixedSteps(1);
        return world;
    }

    private static readonly Vector3 Ahead = new(0f, 0f, 1f);

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    public void TheHeadTakesATouchedItemIntoTheLowestSlotScalingItsModel(float coefficient)
    {
        var world = WithCatcher();
        var item = world.Item(Chicken, Ahead, coefficient);
        var size = item._model!.LocalScale;

        // The fixed step makes the catch; the half second after it lets the move and the scaling
        // finish. With a coefficient of 0.5 the model goes from 2 to 1 on each axis.
        world.FixedSteps(1);
        world.Seconds(0.5f);

        Assert.Equal(1, item.Takes);
        Assert.Same(item, world.Slot(0).CurrentItem);
        Assert.False(item.Collider!.Enabled);
        Assert.Equal(size * coefficient, item._model.LocalScale);
    }

    [Fact]
    public void AnItemDroppedAndCaughtAgainShrinksToTheSameSizeOnlyOnce()
    {
        var world = WithCatcher();
        var item = world.Item(Chicken, Ahead, 0.5f);
        var size = item._model!.LocalScale;
        world.FixedSteps(1);
        world.Seconds(0.5f);

        world.Tower.DropItems(null);
        // The dropped item needs this time to come to rest and be catchable again before it is
        // moved back in front of the head.
        world.Seconds(1.5f);
        item.Transform.Position = Ahead; // walked into again
        world.FixedSteps(2);
        world.Seconds(0.5f);

        Assert.Equal(2, item.Takes);
        // Measured against the size before the first catch: 2 becomes 1 and stays 1, where scaling
        // on both catches would give 0.5.
        Assert.Equal(size * 0.5f, item._model.LocalScale);
    }

    [Fact]
    public void ATakenAnimalsFarmCountsOneFewer()
    {
        var world = WithCatcher(new CarrySetup { Stored = { ["animal_count_2"] = 5 } });
        var sheep = world.Item(Sheep, Ahead);
        // The id picks the save key, so 2 here has to match the stored animal_count_2, which goes
        // from 5 to 4.
        sheep._dieAction = sheep.GameObject.AddComponent<AnimalFarmDieAction>(d => d._id = 2);

        world.FixedSteps(1);

        Assert.Equal(4, Saves.Get.GetInt("animal_count_2"));
    }

    [Fact]
    public void ACropStillGrowingIsNeitherTakenNorAdded()
    {
        var world = WithCatcher();
        var crop = world.Item(Flower1, Ahead, cut: false);

        world.FixedSteps(3);

        Assert.Equal(0, crop.Takes);
        Assert.Null(world.Slot(0).CurrentItem);
        Assert.Null(crop.Transform.Parent);
    }

    [Fact]
    public void AFullTowerLeavesTheItemWhereItIs()
    {
        var world = WithCatcher();
        // No snake level is stored, which leaves five usable slots although thirteen are built, so
        // five ducks fill the tower.
        world.Carry(Duck, Duck, Duck, Duck, Duck);
        var item = world.Item(Chicken, Ahead);

        world.FixedSteps(3);

        Assert.Equal(0, item.Takes);
        Assert.True(item.Collider!.Enabled);
    }

    [Fact]
    public void AwayFromTheFarmTheHeadTakesItemsWithoutStackingThem()
    {
        var world = WithCatcher(new CarrySetup { Stored = { [Keys.CurrentLocationNumber] = 3 } });
        var item = world.Item(Chicken, Ahead, 0.5f);

        world.FixedSteps(1);

        Assert.Equal(1, item.Takes);
        Assert.Null(item.Transform.Parent);
    }

    [Fact]
    public void TheHeadTakesEachItemOnce()
    {
        var world = WithCatcher();
        var item = world.Item(Sheep, Ahead);

        world.FixedSteps(20);

        Assert.Equal(1, item.Takes);
        // Twenty steps of contact must leave the sheep in a single slot, not just with a single
        // take.
        Assert.Single(world.Tower.Slots, s => s.CurrentItem == item);
    }

    [Fact]
    public void OnTheFarmTheSnakeRunningOverAnItemCatchesItOnceIntoTheTowerOnItsHead()
    {
        using var farm = new FarmFixture();
        var tower = farm.Farm.Tower;
        var obj = farm.Engine.Scene.CreateObject("Chicken");
        // Six units ahead of the head, so the snake has to travel to the item.
        obj.Transform.Position = farm.Head.Position + new Vector3(0f, 0f, 6f);
        obj.AddComponent<BoxCollider>();
        var chicken = obj.AddComponent<CatchableItem>(i => i._walletCurrencyType = Chicken);

        farm.Steps(30, new Vector2(0f, 1f));

        Assert.Equal(1, chicken.Takes);
        Assert.Same(chicken, tower.Slots[0].CurrentItem);
        Assert.True(chicken.Transform.IsChildOf(farm.Head));
    }
}
