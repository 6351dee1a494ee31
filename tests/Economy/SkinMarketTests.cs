/*
 * Tests what a snake level bought at the skin market changes, and which pads are shown for a given
 * stored progress. Market builds a carrying world with eight portals, a pet and an advertisement
 * timer around one SkinMarket, at a stored level the test picks. Tests then call Activate
 * directly, so no portal has to be stood on. The two pad tests skip that helper and put a single
 * pad with its hiding rule into a bare world.
 */
using Talvorin.Carrying;
using Talvorin.Farmer;
using Talvorin.Farms;
using Talvorin.Monetisation;
using Talvorin.Persistence;
using Talvorin.Platform;
using Talvorin.Snake;
using Talvorin.Tests.Carrying;
using Talvorin.Unlocking;

namespace Talvorin.Tests.Economy;

public class SkinMarketTests
{
    private static (CarryWorld World, SkinMarket Market, GameObject Pet, GameObject[] Portals) Market(int level)
    {
        SkinMarket market = null!;
        GameObject pet = null!;
        var portals = new GameObject[8];
        var world = new CarryWorld(new CarrySetup
        {
            Stored = new() { [Keys.SnakeLevel] = level },
            More = scene =>
            {
                pet = scene.CreateObject("Pet");
                pet.SetActive(false);
                var activator = scene.CreateObject("PetActivator").AddComponent<PetActivator>(p => p._pet = pet);
                for (var i = 0; i < portals.Length; i++)
                {
                    portals[i] = scene.CreateObject("Portal" + i);
                    portals[i].SetActive(false);
                }
                var bar = scene.CreateObject("Bar").AddComponent<SnakeProgressBar>();
                // Starts at 130 so that the 170 expected after a purchase can only come from the
                // purchase.
                var ads = scene.CreateObject("Ads").AddComponent<InterstitialLauncher>(a => a._currentReloadTime = 130f);
                market = scene.CreateObject("SkinMarket").AddComponent<SkinMarket>(m =>
                {
                    m._petActivator = activator;
                    m._snakeProgressBar = bar;
                    // One portal to a stage, so a portal's index is the level at which it should
                    // show.
                    m._stageObjects = portals.Select(p => new StageObjects([p])).ToList();
                    m._interLauncher = ads;
                });
            },
        });
        // The tower belongs to the world, which does not exist yet while the callback above runs,
        // so it is handed over here, before any test can call Activate.
        market._snakeSlotsPool = world.Tower;
        return (world, market, pet, portals);
    }

    [Fact]
    public void ALevelBoughtAtThePortalGrowsTheTowerAndShowsTheNextPortal()
    {
        var (world, market, _, portals) = Market(2);
        Assert.True(portals[2].ActiveSelf);
        // Five slots plus one for each level: level 2 gives 7, and the purchase below makes it 8.
        Assert.Equal(7, world.Tower.Slots.Count);

        market.Activate();

        Assert.Equal(3, Saves.Get.GetInt(Keys.SnakeLevel));
        Assert.Equal(8, world.Tower.Slots.Count);
        Assert.True(portals[3].ActiveSelf);
        Assert.Equal(3, market.Stage);
        Assert.Equal(170f, market._interLauncher!.ReloadTime); // the countdown to an advertisement starts
    }

    [Theory]
    [InlineData(4, false)]
    [InlineData(5, true)]
    [InlineData(6, true)] // out already, from the stored level, and still out
    public void TheUpgradeToLevelSixBringsOutThePet(int from, bool pet)
    {
        var (_, market, petObject, _) = Market(from);
        market.Activate();
        Assert.Equal(pet, petObject.ActiveSelf);
    }

    /// <summary>
    /// Only farm state 2, bought, shows the pad. Level 6 hides it again even then, which the second
    /// row checks against the first.
    /// </summary>
    [Theory]
    [InlineData(2, 0, true)]
    [InlineData(2, 6, false)]
    [InlineData(1, 0, false)]
    [InlineData(0, 3, false)]
    public void TheLevelPadShowsOnceTheChickenFarmIsBoughtAndNotAtLevelSix(int chickenFarm, int level, bool shown)
    {
        GameObject pad = null!;
        _ = new CarryWorld(new CarrySetup
        {
            Stored = new() { [Keys.With(Keys.FarmSold, 0)] = chickenFarm, [Keys.SnakeLevel] = level },
            More = scene =>
            {
                pad = scene.CreateObject("UpgradePad");
                pad.AddComponent<UpgradeButtonDeactivator>();
            },
        });
        Assert.Equal(shown, pad.ActiveSelf);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void AFarmPadShowsExactlyWhileItsFarmIsOnOffer(int state, bool shown)
    {
        GameObject pad = null!;
        var world = new CarryWorld(new CarrySetup
        {
            Stored = new() { [Keys.With(Keys.FarmSold, 3)] = state },
            More = scene =>
            {
                pad = scene.CreateObject("FarmPad"); // placed shown: the rule hides it unless on offer
                pad.AddComponent<ButtonDeActivator>(d => d._id = 3);
            },
        });
        // Lets one frame pass, so the rule has had its turn before the pad is read.
        world.Seconds(CarryWorld.Frame);
        Assert.Equal(shown, pad.ActiveSelf);
    }
}
