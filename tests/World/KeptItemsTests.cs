using System.Numerics;
using Talvorin.Carrying;
using Talvorin.Persistence;
using Talvorin.Platform;
using Talvorin.Platform.Storage;

namespace Talvorin.Tests.World;

/// <summary>What the player has caught is never lost when the farm is loaded again or the game is closed.</summary>
public class KeptItemsTests
{
    public enum Leaving { Retry, QuitAndRelaunch }

    private static readonly string ChickenRecord = Keys.With(Keys.SlotsPoolItem, (int)WalletCurrencyType.Chicken);

    private static int Herd() => Saves.Get.GetInt(Keys.With(Keys.AnimalCount, 0));

    /// <summary>Walks <paramref name="carrier"/> onto chickens of the herd, one after another, until it holds <paramref name="count"/> or more; how many it holds.</summary>
    private static int CatchChickens(FarmFixture farm, Transform carrier, SnakeSlotsPool tower, int count)
    {
        var herd = farm.Farm.AnimalFarms[0]._parent!;
        while (tower.Slots.Count(s => s.CurrentItem != null) < count)
        {
            var body = carrier.GameObject.GetComponent<Rigidbody>();
            var onto = MathUtil.Flat(herd.GetChild(0).Position);
            if (body != null) body.MovePosition(onto);
            else carrier.Position = onto;
            farm.Steps(3);
        }
        return tower.Slots.Count(s => s.CurrentItem != null);
    }

    /// <summary>The chickens lying loose on the ground: out of the herd and in no tower.</summary>
    private static List<Item> LooseChickens(FarmFixture farm)
    {
        var items = new List<Item>();
        farm.Engine.Scene.FindAll(items);
        return items.FindAll(i => i.WalletCurrencyType == WalletCurrencyType.Chicken && i.Transform.Parent == null && i.DieAction!.IsOutsideHerd);
    }

    private static void Retry(FarmFixture farm)
    {
        farm.Input.Tap(farm.Farm.Feedback.SettingsButton.GetComponent<Button>()!);
        farm.Steps(30);
        farm.Input.Tap(farm.Farm.Feedback.SettingsButton._retryButton!.GetComponent<Button>()!);
        farm.Steps(2);
    }

    /// <summary>Leaves the farm the given way and comes back: the same fixture after a retry, a new one after a quit.</summary>
    private static FarmFixture LeaveAndReturn(FarmFixture farm, Leaving how, IKeyValueStore store)
    {
        if (how == Leaving.Retry)
        {
            var before = farm.Engine.LoadCount;
            Retry(farm);
            Assert.Equal(before + 1, farm.Engine.LoadCount);
            return farm;
        }
        farm.Engine.Quit();
        farm.Dispose();
        var again = new FarmFixture(store: store);
        again.Steps(1);
        return again;
    }

    [Theory]
    [InlineData(Leaving.Retry, false)]
    [InlineData(Leaving.QuitAndRelaunch, false)]
    [InlineData(Leaving.Retry, true)]
    [InlineData(Leaving.QuitAndRelaunch, true)]
    public void WhatATowerHeldLiesOnTheGroundBesideTheSnakeAfterwardsAndTheHerdIsNotCountedDownAgain(Leaving how, bool farmerPutAway)
    {
        var store = new InMemoryKeyValueStore();
        var farm = new FarmFixture(store: store);
        farm.Steps(1);
        int carried;
        if (farmerPutAway)
        {
            farm.Input.Press(GameKey.Tab);
            farm.Steps(1);
            carried = CatchChickens(farm, farm.Farm.Farmer.Root.Transform, farm.Farm.FarmerTower, 3);
            farm.Input.Press(GameKey.Tab); // back to the snake; the farmer keeps his chickens while put away
            farm.Steps(1);
        }
        else carried = CatchChickens(farm, farm.Head, farm.Farm.Tower, 3);
        var herd = Herd();

        farm = LeaveAndReturn(farm, how, store);
        try
        {
            var chickens = LooseChickens(farm);
            Assert.Equal(carried, chickens.Count);
            Assert.Equal(herd, Herd());
            Assert.Equal(carried, Saves.Get.GetInt(ChickenRecord)); // still the player's, whatever happens next
            var head = farm.Head.Position;
            Assert.All(chickens, c =>
            {
                var d = MathUtil.Flat(c.Transform.Position - head);
                Assert.InRange(d.Length(), 3f, 20f); // beside the snake, out of the catcher's reach
            });

            // Caught again, they do not count the herd down a second time.
            var caught = chickens[0];
            farm.Head.Position = MathUtil.Flat(caught.Transform.Position);
            farm.Steps(3);
            Assert.Same(caught, farm.Farm.Tower.Slots[0].CurrentItem);
            Assert.Equal(herd, Herd());
            Assert.Equal(carried, Saves.Get.GetInt(ChickenRecord)); // and are not counted in twice
        }
        finally
        {
            farm.Dispose();
        }
    }

    [Fact]
    public void ItemsLyingLooseAreKeptTooSoTwoRetriesInARowLoseNothing()
    {
        using var farm = new FarmFixture();
        farm.Steps(1);
        var carried = CatchChickens(farm, farm.Head, farm.Farm.Tower, 2);
        Retry(farm);
        Assert.Equal(carried, LooseChickens(farm).Count);

        Retry(farm);
        Assert.Equal(carried, LooseChickens(farm).Count);
        Assert.Equal(carried, Saves.Get.GetInt(ChickenRecord));
    }

    [Fact]
    public void ATowerRecordedForATripIsNotRecordedAgainByTheQuitThatFollows()
    {
        using var farm = new FarmFixture();
        farm.Steps(1);
        var carried = CatchChickens(farm, farm.Head, farm.Farm.Tower, 2);

        farm.Farm.Tower.SaveItemsList();
        farm.Engine.Quit();

        Assert.Equal(carried, Saves.Get.GetInt(ChickenRecord));
    }
}
