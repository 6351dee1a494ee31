/*
 * Checks how a HelperTargetsPool keeps its lists of farm, fish and fruit items as items are
 * registered, unloaded, forgotten and destroyed. Registry() builds a CarryWorld with the pool
 * placed in its scene. The tests then call the pool directly and let world time run where a
 * landing or a destruction has to take effect.
 */
using Talvorin.Markets;
using Talvorin.Persistence;
using Talvorin.Tests.Carrying;

namespace Talvorin.Tests.Markets;

public class HelperTargetsPoolTests
{
    private static (CarryWorld World, HelperTargetsPool Registry) Registry()
    {
        // Assigned by the More callback, which has to run inside the CarryWorld constructor for
        // the returned tuple to hold a component and not null.
        HelperTargetsPool registry = null!;
        var world = new CarryWorld(new CarrySetup { More = scene => registry = scene.CreateObject("Registry").AddComponent<HelperTargetsPool>() });
        return (world, registry);
    }

    [Fact]
    public void RegisteringTwiceLeavesTwoEntriesAndOneRemoveTakesOutOnlyTheFirst()
    {
        var (world, registry) = Registry();
        var a = world.Item(WalletCurrencyType.Chicken);
        var b = world.Item(WalletCurrencyType.Chicken);
        registry.AddFarmItem(a);
        registry.AddFarmItem(b);
        registry.AddFarmItem(a);

        // The list is a, b, a at this point; dropping the first a leaves b, a in that order.
        registry.RemoveFarmItem(a);

        Assert.Equal([b, a], registry.FarmItems);
    }

    [Fact]
    public void AnItemLeavesItsWorldListWhenItLandsAndAStallItemWhenItIsHandedOver()
    {
        var (world, registry) = Registry();
        var fish = world.Carry(WalletCurrencyType.Fish1)[0];
        registry.AddFishItem(fish);
        registry.AddFishMarketItem(fish);
        world.Tower.RemoveFromSlot(fish);
        fish.Unload(world.Carrier, 0f, toMarket: true, withDie: false);
        world.Seconds(1f);

        Assert.Empty(registry.FishItems);
        Assert.Equal([fish], registry.GetRandomFishMarketItems()); // kept on show at a stall

        fish.Unload(world.Carrier, 0f, toMarket: false, withDie: false);
        world.Seconds(1f);
        Assert.Empty(registry.GetRandomFishMarketItems());
    }

    [Fact]
    public void AGoneItemIsNeverPickedAndForgettingItClearsEveryList()
    {
        var (world, registry) = Registry();
        var a = world.Item(WalletCurrencyType.Fruit1);
        var b = world.Item(WalletCurrencyType.Fruit1);
        registry.AddFruitsItem(a);
        registry.AddFruitsItem(a);
        registry.AddFruitsMarketItem(a);
        registry.AddFruitsItem(b);
        world.Scene.Destroy(b.GameObject);
        world.Seconds(CarryWorld.Frame);

        // The picks are random, so one pick could miss b by luck; ten in a row make that unlikely.
        for (var i = 0; i < 10; i++) Assert.Same(a, registry.GetRandomFruitsItem());
        // Two fruit entries and one market entry of a must all go in this one call, unlike
        // RemoveFarmItem, which takes out a single entry.
        registry.Forget(a);
        Assert.Null(registry.GetRandomFruitsItem());
        Assert.Empty(registry.GetRandomFruitsMarketItems());
        Assert.Null(registry.GetRandomFarmItem());
    }

    [Fact]
    public void ASecondRegistryInTheSameSceneDoesNotTakeOver()
    {
        var (world, registry) = Registry();
        world.Scene.CreateObject("Second").AddComponent<HelperTargetsPool>();
        Assert.Same(registry, HelperTargetsPool.Instance);
    }
}
