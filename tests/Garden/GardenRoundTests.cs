/*
 * Takes one bed through its whole round in the full game: a seed is chosen, then the farmer sows,
 * waters, cuts and picks by being set down at the spots in turn. Between passes the test lets time
 * run, because the bed changes phase by polling its crops and not at the touch itself. At each
 * phase it checks the tool in the farmer's hands, and at the end where the crops went.
 */
using Talvorin.Carrying;
using Talvorin.Farmer;
using Talvorin.Persistence;

namespace Talvorin.Tests.Garden;

/// <summary>A bed's round of work in the whole world: seed, water, cut, pick, with the farmer's tools and activity.</summary>
public class GardenRoundTests
{
    /// <summary>
    /// Taken from the tuning so that the waits follow the configured growth time.
    /// </summary>
    private static float Grow => Support.TestTuning.Value.Garden.GrowSeconds;

    [Fact]
    public void AFullRoundGoesSeedWaterGrowCutPickAndEmptiesTheBed()
    {
        // The default stage opens one section, so the bed has Columns × Rows spots.
        using var game = new GardenGame();
        var spots = game.Bed.Slots.Count;
        Assert.Equal(Support.TestTuning.Value.Garden.Columns * Support.TestTuning.Value.Garden.Rows, spots);

        var phases = new List<FarmingPhase>();
        // Subscribed before a seed is chosen, so that the Seeding phase is recorded too.
        game.Bed.PhaseStarted += phases.Add;
        game.EnterBed();
        Assert.True(game.Garden.Chooser.GameObject.ActiveSelf, "an empty bed offers the seed panel");
        Assert.False(game.Watering.InActivity);
        game.ChooseSeed((int)SeedType.Pineaple);
        Assert.Equal(FarmingPhase.Seeding, game.Bed.CurrentPhase);
        Assert.False(game.Garden.Chooser.GameObject.ActiveSelf);
        Assert.Equal("seeder", game.Watering.Tool);
        Assert.True(game.Watering.InActivity);
        Assert.Equal(spots, game.Bed.Fruits.Count);
        Assert.All(game.Bed.Fruits, f => Assert.Equal(WalletCurrencyType.Flower1, f.WalletCurrencyType));

        game.WorkEverySpot();
        Assert.All(game.Bed.Fruits, f => Assert.True(f.IsSeeded));
        game.Seconds(1.1f); // the poll sees every crop sown
        Assert.Equal(FarmingPhase.Watering, game.Bed.CurrentPhase);
        Assert.Equal("water can", game.Watering.Tool);

        game.WorkEverySpot();
        game.Seconds(1.1f);
        Assert.Equal(FarmingPhase.Cutting, game.Bed.CurrentPhase);
        Assert.Equal("scissors", game.Watering.Tool);
        // Cutting began while crops were still growing. Waiting a full growth time from here
        // covers even the crop watered last.
        game.Seconds(Grow + 0.5f);

        game.WorkEverySpot();
        game.Seconds(1.5f);
        Assert.Equal(FarmingPhase.Harvesting, game.Bed.CurrentPhase);
        Assert.False(game.Watering.InActivity, "harvest time puts the tools away");
        Assert.Null(game.Watering.Tool);
        Assert.All(game.Bed.Fruits, f => Assert.True(f.IsReady));
        Assert.Equal([FarmingPhase.Seeding, FarmingPhase.Watering, FarmingPhase.Cutting, FarmingPhase.Harvesting], phases); // each phase starts once

        // Picked up into the farmer's hands, as many as the tower holds; the rest wait in the bed.
        game.WorkEverySpot();
        var carried = game.World.Farm.FarmerTower.Slots.Count(s => s.CurrentItem is GardenBedFruit);
        // Expects a full tower, which holds only while the bed has at least as many spots as the
        // tower has slots.
        Assert.Equal(game.World.Farm.FarmerTower.Slots.Count, carried);
        Assert.Equal(carried, KeptItems.Count(WalletCurrencyType.Flower1));
        // Crops beyond the tower's room must stay in the bed, neither lost nor counted as kept.
        Assert.Equal(spots - carried, game.Bed.Fruits.Count);
    }
}

