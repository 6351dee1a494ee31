/*
 * Plays a one-tree grove until fish are ashore, moves two ripe fruits into the farmer's tower,
 * then reloads the level and compares the rebuilt scene with the counts taken before.
 */
using Talvorin.Carrying;
using Talvorin.Farmer;
using Talvorin.Persistence;
using Talvorin.Settings;

namespace Talvorin.Tests.Orchard;

/// <summary>A Retry reloads the scene: the trees' ripe fruit, the fish ashore and what the farmer holds are all still there.</summary>
public class RetryTests
{
    [Fact]
    public void ARetryLosesNoFruitNoFishAshoreAndNothingHeld()
    {
        using var w = HomesteadWorld.WithGrove(1);
        w.Seconds(5.2f);
        w.FarmerAt(w.Spot.Transform.Position);
        w.Seconds(6f);
        var ashore = w.All<Fish>(includeInactive: false).Count;
        // Without this floor, the later comparison of fish could pass as 0 equal to 0.
        Assert.True(ashore >= 2);
        var tree = w.Tree(0);
        foreach (var fruit in tree.Fruits.Take(2).ToList())
        {
            // Taking and slotting share one batch, so no commit falls between them with the fruit
            // in neither place.
            Saves.Get.Batch(() =>
            {
                fruit.TryToTake();
                w.Farm.FarmerTower.AddToSlot(fruit);
            });
        }
        Assert.Equal(2, w.Farm.FarmerTower.GetSlotByType(WalletCurrencyType.Fruit1).Count);

        w.Scene.FindFirst<RetryButton>(includeInactive: true)!.ReloadLevel();
        w.Steps(3);
        w.Seconds(3.2f);

        var again = w.Tree(0);
        // A different tree object proves the scene was rebuilt, so the counts below come from
        // restored state.
        Assert.NotSame(tree, again);
        Assert.Equal(3, again.Fruits.Count(f => f.IsGrowed));
        Assert.Equal(ashore, w.All<Fish>(includeInactive: false).Count);
        // The two held fruits come back outside any slot, yet still count as kept.
        var loose = w.All<GardenTreeFruit>(includeInactive: false).Where(f => f.CurrentSlot == null).ToList();
        Assert.Equal(2, loose.Count);
        Assert.All(loose, f => Assert.Equal(WalletCurrencyType.Fruit1, f.WalletCurrencyType));
        Assert.Equal(2, KeptItems.Count(WalletCurrencyType.Fruit1));
    }
}
