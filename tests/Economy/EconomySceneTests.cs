/*
 * Plays the economy on the complete home farm by placing the snake's head and running simulation
 * steps. A typical test seeds an in-memory store, starts a FarmFixture on it, fills the tower with
 * chickens, stands on a portal or pad long enough for it to take payment, and then checks the
 * saves together with what the scene shows. Reusing one store in a second fixture stands for a
 * restart. The step counts matter: too few leave a payment unfinished, and extra steps can let a
 * later stage begin.
 */
using System.Numerics;
using Talvorin.Carrying;
using Talvorin.Persistence;
using Talvorin.Platform;
using Talvorin.Platform.Storage;
using Talvorin.Tests.World;

namespace Talvorin.Tests.Economy;

/// <summary>The economy loop on the built home farm: catch, sell, pay a portal, see the next farm open.</summary>
public class EconomySceneTests
{
    /// <summary>
    /// Places on the built farm where the head is put to sell or to pay. They have to match the
    /// farm's layout, or the snake stands beside the portal and nothing is taken.
    /// </summary>
    private static readonly Vector3 MarketPortal = new(0, 0, 10);
    private static readonly Vector3 DuckPortal = new(-27, 0, 10);

    /// <summary>Puts the head on free chickens one by one until <paramref name="count"/> ride in the tower.</summary>
    private static void CatchChickens(FarmFixture farm, int count)
    {
        var herd = farm.Farm.AnimalFarms[0]._parent!;
        // The tries are limited so that a herd with too few free chickens ends in the failed
        // assertion below, not in an endless loop. A try with no free chicken only waits ten steps
        // for one.
        for (var tries = 0; tries < 40 && Carried(farm.Farm.Tower) < count; tries++)
        {
            // CanMove tells a chicken that still walks free from one that is already taken; the
            // pattern also passes over children without an AnimalMover.
            var free = herd.Children.Select(c => c.GetComponent<Talvorin.Farms.AnimalMover>()).FirstOrDefault(m => m is { CanMove: true });
            if (free == null)
            {
                farm.Steps(10);
                continue;
            }
            farm.Head.Position = MathUtil.Flat(free.Transform.Position);
            farm.Steps(2);
        }
        // The count must match exactly, so catching one too many in the last steps fails as well.
        Assert.Equal(count, Carried(farm.Farm.Tower));
    }

    /// <summary>
    /// Counts the filled slots. Slots.Count alone is the tower's capacity, which is 5 at the first
    /// level, whether or not anything rides in it.
    /// </summary>
    private static int Carried(SnakeSlotsPool tower) => tower.Slots.Count(s => s.CurrentItem != null);

    /// <summary>
    /// Puts the head on the place in one move and lets it stand there for the given steps, so steps
    /// is the waiting time and includes no travel.
    /// </summary>
    private static void StandOn(FarmFixture farm, Vector3 place, int steps)
    {
        farm.Head.Position = place;
        farm.Steps(steps);
    }

    private static bool Active(Platform.GameObject o) => o.ActiveInHierarchy;

    [Fact]
    public void ANewPlayerSeesTheChickenFarmAndTheDuckFarmPortalOnly()
    {
        using var farm = new FarmFixture();
        farm.Steps(2);
        // A farm is opened and closed through its parent object, so the parent's active state is
        // the one to check.
        var roots = farm.Farm.AnimalFarms.Select(f => f.Transform.Parent!.GameObject).ToList();
        Assert.Equal([true, false, false, false, false], roots.Select(Active));
        // Portal k sells farm k + 1, so at stage 0 only the first portal, the duck farm's, is
        // shown.
        Assert.Equal([true, false, false, false], farm.Farm.Economy.FarmPortals.Select(p => Active(p.GameObject)));
        Assert.Equal(0, farm.Farm.Economy.FarmStages.Stage);
        Assert.True(Active(farm.Farm.Economy.LevelPortals[0].GameObject));
        Assert.Equal("LEVEL 1", farm.Farm.Economy.LevelBar._text!.Text);

        // Each pad stands in its arena's entry of the row and shows that arena's gate; the stall has its portal.
        Assert.Equal(4, farm.Farm.Economy.ArenaPads.Count);
        Assert.All(farm.Farm.Economy.ArenaPads, p => Assert.Equal(p.Transform.Parent, p._portalButton!.GetComponent<Talvorin.Arenas.ArenaButton>()!.Transform.Parent));
        Assert.True(Active(farm.Farm.Economy.WeaponPortal!.GameObject));
    }

    [Fact]
    public void SellingChickensCountsEachInAsItLandsAndTheDuckFarmOpensThroughItsPortalAcrossTwoVisitsAndARestart()
    {
        // All three fixtures below share this store, so what one run saved is what the next one
        // starts from.
        var store = new InMemoryKeyValueStore();
        using (var farm = new FarmFixture(store: store))
        {
            farm.Steps(2);
            CatchChickens(farm, 4);
            StandOn(farm, MarketPortal, 55); // the ring fills while the snake stands
            var hud = farm.Farm.Feedback.Wallet.GetComponent<WalletHud>()!;
            Assert.Equal(4, Saves.Get.GetInt(Keys.WalletCoin)); // paid in the write that takes them
            Assert.Equal(4, hud.Unshown); // the counter waits for each to land
            // The sale is saved at once, but the counter follows the flying coins. These 24 steps
            // end between the first landing and the last, so one to three of the four are shown;
            // the next 40 steps finish them.
            farm.Steps(24); // the first has landed, not yet the last
            var partway = 4 - hud.Unshown;
            farm.Steps(40);
            Assert.InRange(partway, 1, 3);
            Assert.Equal(0, hud.Unshown);
            Assert.Equal(4, Saves.Get.GetInt(Keys.WalletCoin));
            Assert.Equal(0, Carried(farm.Farm.Tower));

            // First visit to the duck-farm portal: two of the three chickens, and the coins are short.
            StandOn(farm, new Vector3(-45, 0, -60), 1);
            CatchChickens(farm, 2);
            StandOn(farm, DuckPortal, 40);
            // Despite its name this key holds what is still owed: three chickens less the two
            // delivered leaves 1. The 3 is the portal's id and the 1 its second currency.
            Assert.Equal(1, Saves.Get.GetInt(Keys.CirclePortal(Keys.CirclePortalSold, 3, 1)));
            Assert.False(farm.Farm.AnimalFarms[1].Transform.Parent!.GameObject.ActiveInHierarchy);
        }

        // Written straight to the store between two runs, so the next fixture loads 20 coins
        // however many the first visit left.
        store.SetInt(Keys.WalletCoin, 20);
        using (var farm = new FarmFixture(store: store))
        {
            farm.Steps(2);
            // The portal shows the one chicken still owed, read back from the store, so the first
            // visit's part payment survived the restart.
            Assert.Equal("1", farm.Farm.Economy.FarmPortals[0].Currencies[1]._canvasText!.Text);
            CatchChickens(farm, 1);
            // The first 51 steps let the ring fill and the other 80 let the payment finish. Of the
            // 20 coins 15 are taken, which leaves 5.
            StandOn(farm, DuckPortal, 51 + 80);
            Assert.Equal(1, Saves.Get.GetInt(Keys.With(Keys.FarmStage, 0)));
            Assert.Equal(5, Saves.Get.GetInt(Keys.WalletCoin));
            Assert.True(farm.Farm.AnimalFarms[1].Transform.Parent!.GameObject.ActiveInHierarchy);
            Assert.Equal(6, farm.Farm.AnimalFarms[1]._parent!.ChildCount);
            Assert.False(farm.Farm.Economy.FarmPortals[0].GameObject.ActiveSelf);
            Assert.True(farm.Farm.Economy.FarmPortals[1].GameObject.ActiveInHierarchy);
        }

        // This run pays nothing. The open duck farm, its six animals and the next portal all have
        // to come from the store.
        using (var farm = new FarmFixture(store: store))
        {
            farm.Steps(2);
            var roots = farm.Farm.AnimalFarms.Select(f => f.Transform.Parent!.GameObject).ToList();
            Assert.Equal([true, true, false, false, false], roots.Select(Active));
            Assert.Equal([false, true, false, false], farm.Farm.Economy.FarmPortals.Select(p => Active(p.GameObject)));
            Assert.Equal(6, farm.Farm.AnimalFarms[1]._parent!.ChildCount);
        }
    }

    /// <summary>
    /// Such a store has a mark for each farm but no stage. A mark of 2 means bought, and the stage
    /// becomes the index of the last farm bought: 2, 2, 1, 0, 0 gives stage 1, since a mark of 1
    /// does not count.
    /// </summary>
    [Theory]
    [InlineData(new[] { 2, 2, 2, 2, 2 }, 4)]
    [InlineData(new[] { 2, 2, 2, 0, 0 }, 2)]
    [InlineData(new[] { 2, 2, 1, 0, 0 }, 1)]
    public void AStoreFromBeforeStagedFarmsKeepsEveryFarmItMarksBought(int[] sold, int stage)
    {
        var store = new InMemoryKeyValueStore();
        for (var id = 0; id < sold.Length; id++)
        {
            // A zero is left out of the store altogether, so these farms have no mark at all. The
            // animal count is stored for all five.
            if (sold[id] != 0) store.SetInt(Keys.With(Keys.FarmSold, id), sold[id]);
            store.SetInt(Keys.With(Keys.AnimalCount, id), 3);
        }
        using var farm = new FarmFixture(store: store);
        farm.Steps(2);

        Assert.Equal(stage, farm.Farm.Economy.FarmStages.Stage);
        for (var id = 0; id < 5; id++)
        {
            var open = farm.Farm.AnimalFarms[id].Transform.Parent!.GameObject.ActiveInHierarchy;
            Assert.Equal(id <= stage, open);
            if (sold[id] == 2) Assert.Equal(3, farm.Farm.AnimalFarms[id]._parent!.ChildCount);
        }
        // Reads the store directly to see that the derived stage was saved; a missing key gives
        // -1, which matches no row.
        Assert.Equal(stage, store.TryGetInt(Keys.With(Keys.FarmStage, 0), out var kept) ? kept : -1);
        // Only the portal to the next farm is shown. At stage 4 no k matches, so all four are
        // hidden because nothing is left to buy.
        for (var k = 0; k < 4; k++) Assert.Equal(k == stage, farm.Farm.Economy.FarmPortals[k].GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void BuyingALevelAtThePortalGrowsTheTowerAndChangesTheLabelBarAndModel()
    {
        var store = new InMemoryKeyValueStore();
        store.SetInt(Keys.WalletCoin, 100);
        using var farm = new FarmFixture(store: store);
        farm.Steps(2);
        var levelUp = farm.Farm.Economy.LevelPortals[0].Transform.Position;
        // Five chickens fill the tower at the first level, so the sixth slot checked later can
        // only come from the level bought.
        CatchChickens(farm, 5);
        Assert.Equal(5, farm.Farm.Tower.Slots.Count);

        StandOn(farm, levelUp, 51 + 40);

        Assert.Equal(1, Saves.Get.GetInt(Keys.SnakeLevel));
        Assert.Equal(80, Saves.Get.GetInt(Keys.WalletCoin));
        Assert.Equal(6, farm.Farm.Tower.Slots.Count);
        Assert.Equal("LEVEL 2", farm.Farm.Economy.LevelBar._text!.Text);
        // One level out of the five that fill the bar gives 0.2.
        Assert.Equal(0.2f, farm.Farm.Economy.LevelBar.Progress, 4);
        var mesh = farm.Farm.Economy.SnakeMesh;
        Assert.Equal([false, true], mesh._mesh.Take(2).Select(m => m.ActiveSelf));
        Assert.True(mesh._horn[0].ActiveSelf);
        Assert.False(farm.Farm.Economy.LevelPortals[0].GameObject.ActiveSelf);
        Assert.True(farm.Farm.Economy.LevelPortals[1].GameObject.ActiveSelf);
    }

    [Fact]
    public void TheNextLevelPortalWaitsForTheSnakeToStepOffBeforeTakingWhatItCarries()
    {
        var store = new InMemoryKeyValueStore();
        store.SetInt(Keys.WalletCoin, 100);
        // The first level's chickens were paid on an earlier visit.
        store.SetInt(Keys.CirclePortal(Keys.CirclePortalSold, 5, 1), 0);
        // With no chickens owed, the first level portal takes only coins. The five on the tower
        // therefore stay there, and the test can see whether the next portal takes them too soon.
        store.SetString(Keys.CirclePortal(Keys.CirclePortalOpened, 5, 1), "1");
        using var farm = new FarmFixture(store: store);
        farm.Steps(2);
        var portals = farm.Farm.Economy.LevelPortals;
        var levelUp = portals[0].Transform.Position;
        CatchChickens(farm, 5);

        // The level is bought within these steps and the next portal appears at the same spot,
        // under the standing snake. It must not accept the tower yet, so all five chickens are
        // kept and CurrentTower is null.
        StandOn(farm, levelUp, 51 + 60);
        Assert.Equal(1, Saves.Get.GetInt(Keys.SnakeLevel));
        Assert.True(portals[1].GameObject.ActiveSelf);
        Assert.Equal(5, Carried(farm.Farm.Tower));
        Assert.Null(portals[1].CurrentTower);

        // Stepping 15 units away and coming back counts as a fresh visit. Only then are the five
        // chickens taken, which leaves nothing owed in that currency.
        StandOn(farm, levelUp + new Vector3(0, 0, 15), 20);
        StandOn(farm, levelUp, 30);
        Assert.Equal(0, Carried(farm.Farm.Tower));
        Assert.Equal(0, Saves.Get.GetInt(Keys.CirclePortal(Keys.CirclePortalSold, portals[1].Id, 1)));
    }

    [Fact]
    public void ArenaPadsShowRedOrGreenPricesByTheBalances()
    {
        var store = new InMemoryKeyValueStore();
        store.SetInt(Keys.WalletCoin, 150);
        store.SetInt(Keys.SnakeLevel, 3); // the level that shows the row up to the archers
        using var farm = new FarmFixture(store: store);
        farm.Steps(2);
        var pads = farm.Farm.Economy.ArenaPads;
        Assert.Equal([true, false, false, false], pads.Select(p => p.GameObject.ActiveInHierarchy));
        // The mark is 1 while the arena is on offer and becomes 2 once it is bought, as the check
        // after the payment shows.
        Assert.Equal(1, Saves.Get.GetInt(Keys.With(Keys.ArenaSold, 1)));

        // One step is enough to colour the prices and too short to pay, so the colour is judged
        // against the full 150 coins. The 70 steps after it buy the arena for 100.
        StandOn(farm, pads[0].Transform.Position, 1);
        Assert.Equal(Talvorin.Farms.PadPrice.Met, pads[0]._text_1!.Color);
        farm.Steps(70);
        Assert.Equal(2, Saves.Get.GetInt(Keys.With(Keys.ArenaSold, 1)));
        Assert.Equal(50, Saves.Get.GetInt(Keys.WalletCoin));
        Assert.True(pads[1].GameObject.ActiveInHierarchy);

        // With 50 coins left the next pad cannot be paid, so both of its prices turn to the short
        // colour.
        StandOn(farm, pads[1].Transform.Position, 1);
        Assert.Equal(Talvorin.Farms.PadPrice.Short, pads[1]._text_1!.Color);
        Assert.Equal(Talvorin.Farms.PadPrice.Short, pads[1]._text_2!.Color);
    }
}
