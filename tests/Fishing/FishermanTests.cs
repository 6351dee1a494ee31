/*
 * Opens piers, buys their fishermen and checks the limit of five fish ashore, both while playing
 * and after a restart. BuyFirst does the opening and buying, and the tests then either call Catch
 * directly or let the fisherman's animation do it. Three things have to stay in step: the
 * fisherman's own count, the stored shore record and the fish lying in the scene. ShoreRecord and
 * Untaken read the last two.
 */
using System.Numerics;
using Talvorin.Farmer;
using Talvorin.Markets;
using Talvorin.Persistence;
using Talvorin.Platform.Storage;
using Talvorin.Tests.Orchard;

namespace Talvorin.Tests.Fishing;

/// <summary>The piers and their fishermen: opening, buying, the limit of fish ashore, and all of it over a restart.</summary>
public class FishermanTests
{
    /// <summary>
    /// Adds up both kinds, since a catch may be either. Shores are numbered from 1, so the first
    /// pier in PierList has shore 1.
    /// </summary>
    private static int ShoreRecord(int shore) =>
        FishShore.Count(FishShore.Key(shore, WalletCurrencyType.Fish1)) + FishShore.Count(FishShore.Key(shore, WalletCurrencyType.Fish2));

    /// <summary>
    /// Either sign is enough: an enabled collider or a shore key. A fish drops out only when it has
    /// neither; a missing collider counts as not enabled.
    /// </summary>
    private static List<Fish> Untaken(HomesteadWorld w) => w.All<Fish>(includeInactive: false).Where(f => f.Collider is { Enabled: true } || f.ShoreKey != null).ToList();

    /// <summary>Opens the first pier and buys its fisherman, as its portal does.</summary>
    private static Fisherman BuyFirst(HomesteadWorld w)
    {
        // The pier has to be open first, as the fisherman is a part of it and would stay hidden
        // under a closed one. Activate also writes to the store, hence the batch.
        w.Piers.Upgrade();
        var pier = w.Piers.PierList[0];
        Saves.Get.Batch(pier.Fisherman!.Activate);
        w.Steps(1);
        return pier.Fisherman;
    }

    [Fact]
    public void AnOpenedPierShowsItsPortalUntilTheFishermanIsBought()
    {
        using var w = new HomesteadWorld(new InMemoryKeyValueStore());
        var pier = w.Piers.PierList[0];
        Assert.False(pier.GameObject.ActiveInHierarchy);
        w.Piers.Upgrade();
        Assert.True(pier.GameObject.ActiveInHierarchy);
        Assert.True(pier.CirclePortal!.GameObject.ActiveInHierarchy);
        // Reads the fisherman's own flag, as the pier above him is already active by now.
        Assert.False(pier.Fisherman!.GameObject.ActiveSelf);
        Assert.False(Saves.Get.HasKey(Keys.FishermanOpen));

        Saves.Get.Batch(pier.Fisherman.Activate);
        Assert.True(pier.Fisherman.GameObject.ActiveInHierarchy);
        Assert.Equal(1, Saves.Get.GetInt(Keys.FishermanOpen));
    }

    [Fact]
    public void UpgradesPastTheLastPierOnlyCount()
    {
        using var w = new HomesteadWorld(new InMemoryKeyValueStore());
        var count = w.Piers.PierList.Count;
        // Two upgrades more than there are piers: the stage goes on counting, and the extra ones
        // must not reach past the end of the list.
        for (var i = 0; i < count + 2; i++) w.Piers.Upgrade();
        Assert.Equal(count + 2, w.Piers.CurrentStage);
        Assert.All(w.Piers.PierList, p => Assert.True(p.GameObject.ActiveSelf));
    }

    [Fact]
    public void TheSixthCatchWithFiveFishAshoreThrowsNothingUntilOneIsTaken()
    {
        using var w = new HomesteadWorld(new InMemoryKeyValueStore());
        var fisherman = BuyFirst(w);
        // Six catches with no step between them. The limit has to count fish still in the air, or
        // the sixth would get through.
        for (var i = 0; i < 6; i++) fisherman.Catch();
        // Gives the fish time to land before their positions are checked.
        w.Seconds(1.2f);
        var ashore = Untaken(w);
        Assert.Equal(5, ashore.Count);
        Assert.Equal(5, fisherman.CurrentFishesCount);
        Assert.Equal(5, ShoreRecord(1));
        Assert.All(ashore, f => Assert.Contains(f, HelperTargetsPool.Instance!.FishItems));
        // They landed 20 to 30 units the shore's way of him, on the ground he stands on.
        var at = fisherman.Transform.Position;
        Assert.All(ashore, f =>
        {
            var d = f.Transform.Position - at;
            Assert.InRange(d.X, -30f, -20f);
            Assert.InRange(d.Z, -5f, 5f);
        });

        // Taking a fish frees a place at once, with no step needed: count, shore record and target
        // list all change within the call.
        Saves.Get.Batch(ashore[0].TryToTake);
        Assert.Equal(4, fisherman.CurrentFishesCount);
        Assert.Equal(4, ShoreRecord(1));
        Assert.DoesNotContain(ashore[0], HelperTargetsPool.Instance!.FishItems);
        fisherman.Catch();
        // The first catch fills the free place, 4 to 5, and this second one must throw nothing.
        fisherman.Catch();
        Assert.Equal(5, fisherman.CurrentFishesCount);
    }

    [Fact]
    public void HisFishingAnimationKeepsFishingUntilFiveLieAshore()
    {
        using var w = new HomesteadWorld(new InMemoryKeyValueStore());
        var fisherman = BuyFirst(w);
        w.Seconds(8f);
        var early = fisherman.CurrentFishesCount;
        // A loose range, because the pace comes from the animation. Below five it shows that he is
        // still at work and the limit has not yet stopped him.
        Assert.InRange(early, 2, 4);
        w.Seconds(20f);
        Assert.Equal(5, fisherman.CurrentFishesCount);
        Assert.Equal(5, Untaken(w).Count);
    }

    [Fact]
    public void ARestartKeepsTheBoughtFishermanAndHisFishAshoreAndHisLimit()
    {
        var store = new InMemoryKeyValueStore();
        using (var first = new HomesteadWorld(store))
        {
            var fisherman = BuyFirst(first);
            for (var i = 0; i < 3; i++) fisherman.Catch();
            // Ten steps are only 0.2 s. A fish must be on the record from the throw and not from
            // the landing, or the restart would bring back two.
            first.Steps(10); // the last one is still in the air
        }
        using var again = new HomesteadWorld(store);
        var pier = again.Piers.PierList[0];
        Assert.False(pier.GameObject.ActiveSelf); // closed until its upgrade is shown again
        again.Piers.Upgrade();
        Assert.True(pier.Fisherman!.GameObject.ActiveInHierarchy);
        Assert.False(pier.CirclePortal!.GameObject.ActiveSelf);
        // The fish are looked for one step after the pier opens, not straight after the upgrade.
        again.Steps(1);
        Assert.Equal(3, pier.Fisherman.CurrentFishesCount);
        var ashore = Untaken(again);
        Assert.Equal(3, ashore.Count);
        Assert.All(ashore, f => Assert.InRange(f.Transform.Position.X - pier.Fisherman.Transform.Position.X, -30f, -20f));
        // Three from the store and four more would be seven; the limit must count the restored
        // ones and stop at five.
        for (var i = 0; i < 4; i++) pier.Fisherman.Catch();
        Assert.Equal(5, pier.Fisherman.CurrentFishesCount);
        Assert.Equal(5, ShoreRecord(1));
    }

    [Fact]
    public void OnceAnyFishermanIsBoughtTheNextPierShowsItsOwnAtOnce()
    {
        var store = new InMemoryKeyValueStore();
        // One key serves all the piers: set once, it lets every pier open with its fisherman in
        // place and no portal.
        store.SetInt(Keys.FishermanOpen, 1);
        using var w = new HomesteadWorld(store);
        w.Piers.Upgrade();
        w.Piers.Upgrade();
        // Goes over the whole list, so the two upgrades above must be enough to open every pier.
        Assert.All(w.Piers.PierList, p =>
        {
            Assert.True(p.Fisherman!.GameObject.ActiveInHierarchy);
            Assert.False(p.CirclePortal!.GameObject.ActiveSelf);
        });
    }

    [Fact]
    public void ADamagedShoreRecordLaysOutNoMoreThanHisLimitAndIsStoredSo()
    {
        var store = new InMemoryKeyValueStore();
        store.SetInt(Keys.FishermanOpen, 1);
        // One count is far over the limit and the other is negative. The 40 must be cut to 5, and
        // the -7 must add no fish and not eat into those five.
        store.SetInt(FishShore.Key(1, WalletCurrencyType.Fish2), 40);
        store.SetInt(FishShore.Key(1, WalletCurrencyType.Fish1), -7);
        using var w = new HomesteadWorld(store);
        w.Piers.Upgrade();
        w.Steps(1);
        Assert.Equal(5, w.Piers.PierList[0].Fisherman!.CurrentFishesCount);
        // The corrected number has to reach the store as well, or the next load would meet the
        // same damage.
        Assert.Equal(5, ShoreRecord(1));
        Assert.All(Untaken(w), f => Assert.Equal(WalletCurrencyType.Fish2, f.WalletCurrencyType));
    }
}
