/*
 * Opens the whole game at a stored garden stage and checks which portals, bed and sections are
 * active, then pays for the first stage by standing the farmer on its portal. The payment is
 * checked both in the scene and in the saved stage and balance.
 */
using Talvorin.Persistence;

namespace Talvorin.Tests.Garden;

/// <summary>The garden's stages: what each shows, and paying a stage's portal.</summary>
public class GardenStageTests
{
    [Theory]
    [InlineData(0, true, false, false, false)]
    [InlineData(1, false, true, true, false)]
    [InlineData(2, false, true, false, true)]
    public void EachStageShowsItsPortalAndSections(int stage, bool firstPortal, bool bed, bool secondPortal, bool secondSection)
    {
        using var game = new GardenGame(stage, farmer: false);
        var garden = game.Garden;
        Assert.Equal(firstPortal, garden.Portals[0].GameObject.ActiveSelf);
        Assert.Equal(bed, garden.Bed.GameObject.ActiveSelf);
        Assert.Equal(secondPortal, garden.Portals[1].GameObject.ActiveSelf);
        Assert.Equal(secondSection, garden.Sections[1].GameObject.ActiveInHierarchy);
        var spots = Support.TestTuning.Value.Garden.Columns * Support.TestTuning.Value.Garden.Rows;
        // The spot count follows the sections in play: none at stage 0, Columns × Rows at stage 1
        // and twice that at stage 2.
        Assert.Equal(bed ? (secondSection ? 2 : 1) * spots : 0, garden.Bed.Slots.Count);
    }

    [Fact]
    public void PayingTheFirstPortalOpensTheBedAndChargesItsCoins()
    {
        var coins = Support.TestTuning.Value.Garden.StageCoins[0];
        // Five coins more than the price, so the rest shows the exact charge: with a price of 40,
        // 45 coins leave 5.
        using var game = new GardenGame(0, stored: s => s.SetInt(Keys.WalletCoin, coins + 5));
        var portal = game.Garden.Portals[0];
        game.StandAt(portal.Transform.Position);
        // Paying takes time while the farmer stands there, so the result is read three seconds
        // later.
        game.Seconds(3f);
        Assert.False(portal.GameObject.ActiveSelf);
        Assert.True(game.Bed.GameObject.ActiveSelf);
        Assert.Equal(1, Saves.Get.GetInt(Keys.With(Keys.GardenStage, 0)));
        Assert.Equal(5, StoredRanges.Balance(Keys.WalletCoin));
        Assert.True(game.Garden.Chooser.GameObject.ActiveSelf, "the bed opens under the farmer, ready to be sown");
    }
}
