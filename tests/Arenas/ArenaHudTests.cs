using Talvorin.Arenas;
using Talvorin.Carrying;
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
        using var game = new ArenaFixture(location, s => s.SetInt(Keys.WalletChicken, 4));
        game.Steps(3);
        Assert.Equal(shown, game.World.Farm.Tower._slotsPoolUI!._countText!.GameObject.ActiveInHierarchy);
        var hud = game.World.Farm.Feedback.Wallet.GetComponent<WalletHud>()!;
        Assert.Equal(shown, hud._chickenPanel!.ActiveInHierarchy);
        Assert.True(hud._coinPanel!.ActiveInHierarchy);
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

/// <summary>Shots in a real arena: a miss lands on its point on the ground and goes; one that meets the snake sticks.</summary>
public class ArenaShotTests
{
    [Fact]
    public void AnArrowThatMissesLandsOnTheGroundAndShrinksAway()
    {
        using var game = new ArenaFixture(3, s => s.SetInt(Keys.With(Keys.ArenaSold, 2), 2));
        game.Steps(1);
        var archer = game.World.Arena!.Crowd._human.Select(h => h.GetComponent<Talvorin.Humans.HumanShootingAttack>()).First(a => a != null)!;
        var shot = game.Engine.Scene.Instantiate(archer._bulletTemplate!, new System.Numerics.Vector3(20, 2, -20), System.Numerics.Quaternion.Identity);
        var bullet = shot.GetComponent<Talvorin.Humans.Bullet>()!;
        bullet.MoveToPoint(new System.Numerics.Vector3(24, 0, -20));
        game.Steps(40);
        Assert.True(bullet.IsStopped);
        Assert.Null(shot.Transform.Parent); // landed, not stuck into the ground
        game.Steps(150);
        Assert.True(shot.IsDestroyed);
    }
}
