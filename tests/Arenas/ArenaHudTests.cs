using Talvorin.Arenas;
using Talvorin.Persistence;

namespace Talvorin.Tests.Arenas;

/// <summary>What the HUD shows in an arena and on the farm: the tower's count only where it has slots, the weapons as they are won.</summary>
public class ArenaHudTests
{
    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    [InlineData(3, false)]
    public void TheTowersCountAndTheStockRowShowOnlyOnTheFarm(int location, bool shown)
    {
        using var game = new ArenaFixture(location);
        game.Steps(1);
        Assert.Equal(shown, game.World.Farm.Tower._slotsPoolUI!._countText!.GameObject.ActiveInHierarchy);
        Assert.Equal(shown, game.World.Farm.Feedback.Wallet._chickenPanel!.ActiveInHierarchy);
        Assert.True(game.World.Farm.Feedback.Wallet._coinPanel!.ActiveInHierarchy);
    }

    [Fact]
    public void EachCrushedCavemanCountsAClubIntoTheBagsCounter()
    {
        using var game = new ArenaFixture(1, s => s.SetInt(Keys.With(Keys.TutorShowed, 0), 2));
        game.Steps(1);
        var bag = game.World.WeaponBag;
        Assert.False(bag._countUiObjects[0]!.ActiveInHierarchy);
        var humans = game.World.Arena!.Crowd._human.Where(h => h.ActiveSelf).Select(h => h.GetComponent<HumanDieAction>()!).Take(2).ToArray();
        humans[0].Die();
        Assert.True(bag._countUiObjects[0]!.ActiveInHierarchy);
        Assert.Equal("1", bag._countTexts[0]!.Text);
        humans[1].Die();
        Assert.Equal("2", bag._countTexts[0]!.Text);
        Assert.False(bag._countUiObjects[1]!.ActiveInHierarchy);
    }
}
