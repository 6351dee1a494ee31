/*
 * Runs the grove in the whole world for set stretches of time and reads the trees after each. A
 * fruit comes out at its point on the branches, ripens, falls when the tree is shaken and can then
 * be caught; taking it lowers the tree's stored ripe count and starts a replacement at the same
 * point. A first fill ripens five fruits at about one a second, while a replacement needs the
 * tuning's GrowSeconds. Opening a second HomesteadWorld on the same store is a restart.
 */
using System.Numerics;
using Talvorin.Carrying;
using Talvorin.Farmer;
using Talvorin.Markets;
using Talvorin.Persistence;
using Talvorin.Platform.Storage;

namespace Talvorin.Tests.Orchard;

/// <summary>The grove's trees: their first fill, the shake that drops ripe fruit, the refill and the stored count.</summary>
public class FruitTreeTests
{
    /// <summary>
    /// Builds a new list at each call, so a count taken after more steps needs another call.
    /// </summary>
    private static List<GardenTreeFruit> Ripe(GardenTreeSpawner tree) => tree.Fruits.Where(f => f.IsGrowed).ToList();

    /// <summary>
    /// The checks stand on either side of the fifth fruit: 4 are ripe at 4.9 seconds and 5 at 5.2.
    /// Hanging fruit is in the registry already, though its collider is still off.
    /// </summary>
    [Fact]
    public void AFreshTreeShowsOneMoreRipeFruitEverySecondAndSignsEachUp()
    {
        using var w = HomesteadWorld.WithGrove(1);
        var tree = w.Tree(0);
        w.Seconds(4.9f);
        Assert.Equal(4, Ripe(tree).Count);
        w.Seconds(0.3f);
        Assert.Equal(5, Ripe(tree).Count);
        Assert.Equal(5, tree.StoredRipe);
        var registry = HelperTargetsPool.Instance!;
        Assert.All(tree.Fruits, f => Assert.Contains(f, registry.FruitItems));
        // Ripe on the branches, not yet catchable.
        Assert.All(tree.Fruits, f => Assert.False(f.Collider!.Enabled));
    }

    /// <summary>
    /// Tree 3 belongs to the second stage. It must leave no key behind, because a stored 0 is read
    /// as a picked tree, which would cost it the quick first fill.
    /// </summary>
    [Fact]
    public void TreesOfAStageNotBoughtGrowNothing()
    {
        using var w = HomesteadWorld.WithGrove(1);
        w.Seconds(6f);
        var later = w.Tree(3);
        Assert.False(later.GameObject.ActiveInHierarchy);
        Assert.Empty(later.Fruits);
        Assert.False(w.Store.HasKey(later.FruitKey));
    }

    /// <summary>
    /// The fruit does not land all at once: half a second after the shake some is still in the air,
    /// and at 1.7 seconds every piece lies at height 0 with its collider on.
    /// </summary>
    [Fact]
    public void AShakeDropsEveryRipeFruitToTheGroundWhereItCanBeCaught()
    {
        using var w = HomesteadWorld.WithGrove(1);
        var tree = w.Tree(0);
        w.Seconds(5.2f);
        tree.Shake();
        w.Seconds(0.5f);
        Assert.Contains(tree.Fruits, f => f.Transform.Position.Y > 0.01f); // some are still waiting to fall
        w.Seconds(1.2f);
        Assert.All(tree.Fruits, f =>
        {
            Assert.Equal(0f, f.Transform.Position.Y, 3);
            Assert.True(f.Collider!.Enabled);
        });
    }

    /// <summary>
    /// The last check comes 2 seconds after the shake, so a shake that was kept until the fruit
    /// ripened would show as well.
    /// </summary>
    [Fact]
    public void ShakingATreeWhoseFruitIsStillGrowingOnlyShakesTheTree()
    {
        using var w = HomesteadWorld.WithGrove(1);
        var tree = w.Tree(0);
        w.Seconds(1.05f); // the first fruit is out and growing
        var growing = Assert.Single(tree.Fruits);
        Assert.False(growing.IsGrowed);
        tree.Shake();
        w.Seconds(2f);
        Assert.False(growing.IsDropped);
        Assert.True(growing.Transform.Position.Y > 2f);
    }

    [Fact]
    public void TheFarmerWalkingIntoATreeShakesItAndCatchesTheFruitIntoHisHands()
    {
        using var w = HomesteadWorld.WithGrove(1);
        var tree = w.Tree(0);
        w.Seconds(5.2f);
        var trunk = tree.Transform.Position;
        w.FarmerAt(trunk + new Vector3(0f, 0f, -6f));
        w.Steps(25, new Vector2(0f, 1f)); // walks up to the trunk
        w.Steps(100); // the fruit falls round him and he catches what lands within his reach
        // The stick moves of one round add up to zero (-0.6 + 1 - 0.4 across, -0.5 + 0 + 0.5
        // along), so the farmer circles near the trunk instead of drifting off.
        for (var i = 0; i < 3; i++)
        {
            w.Steps(20, new Vector2(-0.6f, -0.5f));
            w.Steps(20, new Vector2(1f, 0f));
            w.Steps(20, new Vector2(-0.4f, 0.5f));
        }
        var held = w.Farm.FarmerTower.GetSlotByType(WalletCurrencyType.Fruit1);
        Assert.NotEmpty(held);
        Assert.Equal(held.Count, KeptItems.Count(WalletCurrencyType.Fruit1));
        // Fruit lying uncaught still counts as ripe for its tree, so the stored count falls just
        // by what he holds. This needs the walk to end before any replacement ripens.
        Assert.Equal(5 - held.Count, tree.StoredRipe);
    }

    [Fact]
    public void ATakenFruitLeavesTheRegistryAndIsReplacedAtItsPointRipeAfterTheGrowTime()
    {
        using var w = HomesteadWorld.WithGrove(1);
        var tree = w.Tree(0);
        w.Seconds(5.2f);
        var fruit = tree.Fruits[2];
        // The point is read before the take, since it is what finds the replacement afterwards.
        var point = fruit.CurrentSlot;
        Saves.Get.Batch(() => fruit.TryToTake());

        Assert.DoesNotContain(fruit, HelperTargetsPool.Instance!.FruitItems);
        Assert.Equal(4, tree.StoredRipe);
        var replacement = tree.Fruits.Single(f => f.CurrentSlot == point);
        Assert.NotSame(fruit, replacement);
        // Ripeness is checked 0.1 seconds before and after the grow time; the shake that follows
        // shows that a replacement falls like a first fruit.
        var growSeconds = TestTuning.Value.Grove.GrowSeconds;
        w.Seconds(growSeconds - 0.1f);
        Assert.False(replacement.IsGrowed);
        w.Seconds(0.2f);
        Assert.True(replacement.IsGrowed);
        Assert.Equal(5, tree.StoredRipe);

        tree.Shake();
        w.Seconds(1.7f);
        Assert.True(replacement.IsDropped);
        Assert.True(replacement.Collider!.Enabled);
    }

    /// <summary>
    /// Taking Fruits[0] twice takes two different fruits, because a taken one leaves the list.
    /// After the restart the 3 ripe ones come back at one a second, while the other two need the
    /// long growth: the last check falls at 3.2 + 3 + GrowSeconds - 5, which is GrowSeconds + 1.2
    /// seconds.
    /// </summary>
    [Fact]
    public void APickedTreeBringsBackOnlyItsRipeFruitAfterARestartAndRegrowsTheRestAtItsPace()
    {
        var store = new InMemoryKeyValueStore();
        using (var first = HomesteadWorld.WithGrove(1, store))
        {
            var tree = first.Tree(1);
            first.Seconds(5.2f);
            Saves.Get.Batch(() =>
            {
                tree.Fruits[0].TryToTake();
                tree.Fruits[0].TryToTake();
            });
            Assert.Equal(3, tree.StoredRipe);
        }
        using var again = new HomesteadWorld(store);
        var restored = again.Tree(1);
        again.Seconds(3.2f);
        Assert.Equal(3, Ripe(restored).Count);
        Assert.Equal(5, restored.Fruits.Count); // the other two grow already
        again.Seconds(3f);
        Assert.Equal(3, Ripe(restored).Count); // no quick refill of a picked tree
        again.Seconds(TestTuning.Value.Grove.GrowSeconds - 5f);
        Assert.Equal(5, Ripe(restored).Count);
        Assert.Equal(5, restored.StoredRipe);
    }

    /// <summary>
    /// The stored count must stay 5 while two fruits are back. If it followed what hangs ripe at
    /// that moment, the third world would restore 2.
    /// </summary>
    [Fact]
    public void ARestartDuringTheRefillLosesNoRipeFruit()
    {
        var store = new InMemoryKeyValueStore();
        using (var first = HomesteadWorld.WithGrove(1, store))
        {
            first.Seconds(5.2f);
        }
        using (var second = new HomesteadWorld(store))
        {
            second.Seconds(2.3f); // two of the five are back so far
            Assert.Equal(2, Ripe(second.Tree(0)).Count);
            Assert.Equal(5, second.Tree(0).StoredRipe);
        }
        using var third = new HomesteadWorld(store);
        third.Seconds(5.2f);
        Assert.Equal(5, Ripe(third.Tree(0)).Count);
    }

    /// <summary>
    /// A stored count of 0 differs from no count: after 5.5 seconds nothing is ripe, yet all five
    /// fruits are out and growing.
    /// </summary>
    [Theory]
    [InlineData(-3, 0)]
    [InlineData(9, 5)]
    public void AStoredCountOutOfRangeIsReadInRange(int stored, int ripe)
    {
        var store = new InMemoryKeyValueStore();
        store.SetInt(Keys.With(Keys.GardenTreeFruit, 0), stored);
        using var w = HomesteadWorld.WithGrove(1, store);
        w.Seconds(5.5f);
        Assert.Equal(ripe, Ripe(w.Tree(0)).Count);
        Assert.Equal(5, w.Tree(0).Fruits.Count);
    }

    [Fact]
    public void OpeningTheNextStageNeitherDoublesNorLosesTheFruitOfTheTreesAlreadyStanding()
    {
        using var w = HomesteadWorld.WithGrove(1);
        var tree = w.Tree(0);
        w.Seconds(5.2f);
        var taken = tree.Fruits[0];
        Saves.Get.Batch(taken.TryToTake);
        w.Steps(1);
        var area = w.All<Talvorin.Unlocking.GardenTrees>().Single();
        Saves.Get.Batch(area.Activate);
        w.Seconds(5.2f);
        Assert.Equal(2, area.Stage);
        Assert.Equal(5, tree.Fruits.Count);
        Assert.Equal(4, Ripe(tree).Count);
        // Counts fruit in the scene and not in the tree's own list, so a second set hung on the
        // same branches would show. The taken fruit is left out because it may still be in the
        // scene.
        Assert.Equal(5, w.All<GardenTreeFruit>(includeInactive: false).Count(f => f != taken && f.CurrentSlot?.Parent == tree.Transform));
        Assert.Equal(5, Ripe(w.Tree(3)).Count);
    }

    /// <summary>
    /// The held fruit is kept apart from its tree's count and must come back once: loose, without a
    /// slot, while tree 2 stores 4 and not 5.
    /// </summary>
    [Fact]
    public void FruitHeldWhenTheGameStopsComesBackLooseAndCatchable()
    {
        var store = new InMemoryKeyValueStore();
        using (var first = HomesteadWorld.WithGrove(1, store))
        {
            first.Seconds(5.2f);
            first.Farm.AvatarSwitch.Switch();
            first.Steps(1);
            var fruit = first.Tree(2).Fruits[0];
            Saves.Get.Batch(() =>
            {
                fruit.TryToTake();
                first.Farm.FarmerTower.AddToSlot(fruit);
            });
            Assert.Equal(1, KeptItems.Count(WalletCurrencyType.Fruit3));
        }
        using var again = new HomesteadWorld(store);
        again.Seconds(0.5f);
        var loose = again.All<GardenTreeFruit>(includeInactive: false).Where(f => f.CurrentSlot == null).ToList();
        var back = Assert.Single(loose);
        Assert.Equal(WalletCurrencyType.Fruit3, back.WalletCurrencyType);
        Assert.True(back.IsGrowed);
        Assert.True(back.Collider!.Enabled);
        Assert.Equal(4, again.Tree(2).StoredRipe);
    }
}
