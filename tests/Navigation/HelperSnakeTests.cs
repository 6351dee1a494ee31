using System.Numerics;
using Talvorin.Markets;
using Talvorin.Persistence;
using Talvorin.Platform;
using Talvorin.Tests.Arenas;

namespace Talvorin.Tests.Navigation;

/// <summary>Helper snakes on the whole farm: bought at the nest, catching on their own and selling at the market.</summary>
public class HelperSnakeTests
{
    [Fact]
    public void AStoredHelperComesBackCatchesAFullLoadAndSellsItAtTheMarket()
    {
        using var world = new ArenaFixture(0, store => store.SetInt(Keys.HelpersStage, 1));
        var market = world.World.Farm.Helpers!.Market;
        world.Steps(5);
        Assert.Single(market.Helpers);
        var helper = market.Helpers[0];
        var coins = StoredRanges.Balance(Keys.WalletCoin);
        var grid = NavGrid.Of(world.Engine.Scene);
        var caught = 0;
        var sold = false;
        helper.SlotsPool!.ItemAdded += () => caught++;
        for (var i = 0; i < 6000 && !sold; i++)
        {
            world.Steps(1);
            Assert.True(grid.IsWalkable(helper.Transform.Position, NavArea.None), $"step {i}: the helper stands at {helper.Transform.Position}");
            sold = StoredRanges.Balance(Keys.WalletCoin) > coins;
        }
        Assert.True(caught >= 5, $"the helper caught {caught}");
        Assert.True(sold, "the helper's load was sold");
    }
}
