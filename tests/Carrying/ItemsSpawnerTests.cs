/*
 * Checks how items recorded in the save are laid out again around the arrival gate when the player
 * is back on the farm, and how the record follows them afterwards. Arrive stores the counts first
 * and then builds a scene with the spawner, so the restored items exist by the time it returns;
 * Spawned collects them. A slots_pool_item key ends in the number of the kind. Restoring leaves a
 * valid count as it is, and the count drops when a kept item is removed from the tower.
 */
using System.Numerics;
using Talvorin.Carrying;
using Talvorin.Persistence;
using Talvorin.Platform;
using Talvorin.World;
using Talvorin.World.Carrying;
using static Talvorin.Persistence.WalletCurrencyType;

namespace Talvorin.Tests.Carrying;

public class ItemsSpawnerTests
{
    /// <summary>
    /// Away from the origin on all three axes, so items left at a default position would fail the
    /// range checks.
    /// </summary>
    private static readonly Vector3 Gate = new(10f, 0.5f, -20f);

    /// <summary>A template per kind up to fish, each a catchable of that kind; produce ripens.</summary>
    private static GameObject?[] Templates() =>
        Enumerable.Range(0, 14).Select(k => (GameObject?)Template((WalletCurrencyType)k)).ToArray();

    private static GameObject Template(WalletCurrencyType kind)
    {
        var template = GameObject.CreateTemplate($"{kind}");
        template.AddComponent<BoxCollider>();
        // Produce kinds get a RipeningItem, which lets a test see whether the spawner ripened
        // them; the others are plain catchables.
        if (kind is >= Flower1 and <= Fruit3) template.AddComponent<RipeningItem>(i => i._walletCurrencyType = kind);
        else template.AddComponent<CatchableItem>(i => i._walletCurrencyType = kind);
        return template;
    }

    private static CarryWorld Arrive(Dictionary<string, int> stored, IReadOnlyList<GameObject?> templates) =>
        new(new CarrySetup
        {
            Stored = stored,
            More = scene =>
            {
                // The gate has to be placed before the spawner is built, as the spawner is handed
                // its transform.
                var gate = scene.CreateObject("ArrivalGate").Transform;
                gate.Position = Gate;
                CarryingBuilder.BuildItemsSpawner(scene.CreateObject("Farm"), gate, templates);
            },
        });

    private static List<Item> Spawned(CarryWorld world)
    {
        // The templates don't turn up in this search, so the list holds just what was placed in
        // the scene.
        var items = new List<Item>();
        world.Scene.FindAll(items);
        return items;
    }

    [Fact]
    public void BackOnTheFarmTheItemsOfTheTripLieAroundTheArrivalPointAndStayRecordedTillSold()
    {
        var world = Arrive(new() { ["slots_pool_item7"] = 2, ["slots_pool_item11"] = 1, ["slots_pool_item4"] = 1 }, Templates());

        var items = Spawned(world);

        // Sorted by the number of the kind, since the order of spawning doesn't matter here: 4, 7,
        // 7, 11.
        Assert.Equal(new[] { Fruit1, Chicken, Chicken, Cow }, items.Select(i => i.WalletCurrencyType).Order());
        Assert.All(items, item =>
        {
            var p = item.Transform.Position;
            Assert.Null(item.Transform.Parent);
            Assert.Equal(Quaternion.Identity, item.Transform.Rotation);
            Assert.Equal(Gate.Y, p.Y);
            // Items spread up to ten units to one side of the gate in X, but to both sides in Z.
            Assert.InRange(p.X, Gate.X, Gate.X + 10f);
            Assert.InRange(p.Z, Gate.Z - 10f, Gate.Z + 10f);
            Assert.True(item.Collider!.Enabled);
            Assert.True(item.IsKept);
        });
        // Still the player's: a crash while they lie here must not lose them.
        Assert.Equal(2, Saves.Get.GetInt("slots_pool_item7"));
        Assert.Equal(1, Saves.Get.GetInt("slots_pool_item11"));
        Assert.Equal(1, Saves.Get.GetInt("slots_pool_item4"));
    }

    /// <summary>
    /// A negative count is read as 0 and a huge one as the spawner's maximum, and the save is
    /// rewritten to match. The record then equals the number of items lying there.
    /// </summary>
    [Theory]
    [InlineData(-3, 0)]
    [InlineData(1_000_000, ItemsSpawner.MostRestoredOfAKind)]
    public void ADamagedRecordIsReadWithinItsRangeAndStoredAsWhatWasLaidOut(int stored, int restored)
    {
        var world = Arrive(new() { ["slots_pool_item7"] = stored }, Templates());

        Assert.Equal(restored, Spawned(world).Count);
        Assert.Equal(restored, Saves.Get.GetInt("slots_pool_item7"));
    }

    [Fact]
    public void RestoredProduceIsRipeAtOnce()
    {
        var world = Arrive(new() { ["slots_pool_item1"] = 1, ["slots_pool_item5"] = 1 }, Templates());

        var produce = Spawned(world).Cast<RipeningItem>().ToList();

        Assert.Equal(2, produce.Count);
        // The spawner has to set the short growing time and call GrowUp exactly once on each item.
        Assert.All(produce, p => Assert.Equal((ItemsSpawner.RipenSeconds, 1), (p.GrowTime, p.GrowUps)));
    }

    [Fact]
    public void AwayFromTheFarmNothingIsRestored()
    {
        // Location 2 is not the farm, so the three recorded chickens must stay in the save for a
        // later return.
        var world = Arrive(new() { [Keys.CurrentLocationNumber] = 2, ["slots_pool_item7"] = 3 }, Templates());

        Assert.Empty(Spawned(world));
        Assert.Equal(3, Saves.Get.GetInt("slots_pool_item7"));
    }

    [Fact]
    public void FishComeBackTooAndKindsWithoutATemplateStayRecorded()
    {
        var templates = Templates();
        // Kind 8 is recorded twice but has nothing to be built from. Its count must stay at 2, or
        // those items would be lost from the save.
        templates[8] = null;
        var world = Arrive(new() { ["slots_pool_item8"] = 2, ["slots_pool_item12"] = 1, ["slots_pool_item9"] = 1 }, templates);

        Assert.Equal(new[] { Sheep, Fish1 }, Spawned(world).Select(i => i.WalletCurrencyType).Order());
        Assert.Equal(2, Saves.Get.GetInt("slots_pool_item8"));
        Assert.Equal(1, Saves.Get.GetInt("slots_pool_item12"));
    }

    [Fact]
    public void RestoredItemsCanBeCaughtAgainWithoutBeingCountedTwice()
    {
        var world = Arrive(new() { ["slots_pool_item9"] = 1 }, Templates());
        var sheep = (CatchableItem)Spawned(world).Single();
        CarryingBuilder.AddKillHead(world.Carrier.GameObject, world.Tower, null, 1.5f);

        // The carrier is moved onto the sheep because the spawn point varies within its range.
        world.Carrier.Position = sheep.Transform.Position;
        world.FixedSteps(2);

        Assert.Equal(1, sheep.Takes);
        Assert.Same(sheep, world.Slot(0).CurrentItem);
        // The sheep was already counted when it was restored, so catching it must leave the record
        // at 1 instead of raising it to 2.
        Assert.Equal(1, Saves.Get.GetInt("slots_pool_item9"));

        // Handed over (sold, paid), it leaves the record.
        world.Tower.RemoveFromSlot(sheep);
        Assert.Equal(0, Saves.Get.GetInt("slots_pool_item9"));
        Assert.False(sheep.IsKept);
    }
    [Fact]
    public void ARecordAtItsMostCountsNoMoreInAndTheSaleOfAnUncountedItemCountsNothingOff()
    {
        // The list of templates holds one null, so no chicken is laid out and the record stays at
        // its maximum.
        var world = Arrive(new() { ["slots_pool_item7"] = ItemsSpawner.MostRestoredOfAKind }, [null]);
        var chicken = world.Carry(Chicken).Single();

        // IsKept tells whether an item is included in the record. This chicken found no room
        // there, so removing it must not lower a count that belongs to others.
        Assert.False(chicken.IsKept);
        Assert.Equal(ItemsSpawner.MostRestoredOfAKind, Saves.Get.GetInt("slots_pool_item7"));
        world.Tower.RemoveFromSlot(chicken);
        Assert.Equal(ItemsSpawner.MostRestoredOfAKind, Saves.Get.GetInt("slots_pool_item7"));
    }
}

/// <summary>Produce that records how it was told to grow.</summary>
internal sealed class RipeningItem : CatchableItem, IGrowingItem
{
    /// <summary>
    /// Starts at 10 and changes through SetGrowTime alone, so the ripening test can tell that the
    /// spawner passed its own time.
    /// </summary>
    public float GrowTime { get; private set; } = 10f;

    public int GrowUps { get; private set; }

    public void SetGrowTime(float seconds) => GrowTime = seconds;

    /// <summary>
    /// Counts the call without passing it to the base, so nothing else happens to the item.
    /// </summary>
    public override void GrowUp() => GrowUps++;
}
