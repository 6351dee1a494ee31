/*
 * Checks that the stored grove stage decides which trees and which portal are active at a start,
 * and that paying a portal raises it. One test writes the stage to the store and looks at the
 * scene; the other starts without one and lets the farmer walk into the first portal with coins.
 */
using System.Numerics;
using Talvorin.Farmer;
using Talvorin.Persistence;
using Talvorin.Platform.Storage;
using Talvorin.Unlocking;

namespace Talvorin.Tests.Orchard;

/// <summary>The grove opening stage by stage through its portals, and showing the stage reached at every start.</summary>
public class GroveStageTests
{
    /// <summary>
    /// A portal of -1 matches no index, so all grove portals must be inactive. Stage 7 lies past
    /// the last one and must look like stage 2.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(1, 3, 1)]
    [InlineData(2, 6, -1)]
    [InlineData(7, 6, -1)]
    public void EachStartShowsTheTreesAndThePortalOfTheStageReached(int stage, int trees, int portal)
    {
        using var w = HomesteadWorld.WithGrove(stage);
        w.Steps(2);
        Assert.Equal(trees, w.All<GardenTreeSpawner>(includeInactive: false).Count);
        var portals = w.All<CirclePortal>().Where(p => p.Name.StartsWith("GrovePortal", StringComparison.Ordinal)).OrderBy(p => p.Name).ToList();
        for (var i = 0; i < portals.Count; i++) Assert.Equal(i == portal, portals[i].GameObject.ActiveInHierarchy);
    }

    /// <summary>
    /// The first stage costs 60, so 40 of the 100 coins are left, too few for the second at 160.
    /// </summary>
    [Fact]
    public void TheFarmerPayingTheFirstPortalPlantsTheFirstTrees()
    {
        var store = new InMemoryKeyValueStore();
        store.SetInt(Keys.WalletCoin, 100);
        using var w = new HomesteadWorld(store);
        w.Steps(2);
        var portal = w.All<CirclePortal>(includeInactive: false).Single(p => p.Name == "GrovePortal0");
        w.FarmerAt(portal.Transform.Position + new Vector3(0f, 0f, -5f));
        w.Steps(25, new Vector2(0f, 1f));
        w.Seconds(6f); // the ring fills, the camera shows the grove and comes back
        var area = w.All<GardenTrees>().Single();
        Assert.Equal(1, area.Stage);
        Assert.Equal(1, Saves.Get.GetInt(Keys.With(Keys.GardenStage, TestTuning.Value.Grove.Id)));
        Assert.Equal(100 - TestTuning.Value.Grove.StagePrices[0], Saves.Get.GetInt(Keys.WalletCoin));
        Assert.Equal(3, w.All<GardenTreeSpawner>(includeInactive: false).Count);
    }
}
