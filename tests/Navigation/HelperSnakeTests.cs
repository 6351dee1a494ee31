/*
 * Checks helper snakes end to end by running a built world step by step. Each test writes the
 * helper stage through the fixture's store callback, steps the world five times, and only then
 * reads the nest's market for the helpers that came back. From there a test lets a helper act on
 * its own, or calls the market directly, and watches the outcome through the wallet balance, the
 * stored counts and the helper's own events. Baselines such as coins are read before the long run,
 * because the checks compare against them.
 */
using System.Numerics;
using Talvorin.Markets;
using Talvorin.Persistence;
using Talvorin.Platform;
using Talvorin.Tests.Arenas;

namespace Talvorin.Tests.Navigation;

/// <summary>Helper snakes on the whole farm: bought at the nest, catching on their own and selling at the market.</summary>
public class HelperSnakeTests
{
    /// <summary>
    /// The caller picks the value for a missing key, so absence can be told from a stored number:
    /// -1 for the stage, 0 for counts.
    /// </summary>
    private static int Stored(ArenaFixture world, string key, int absent) => world.Store.TryGetInt(key, out var value) ? value : absent;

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
        // Ends on the first step that lifts the balance above its starting value; 6000 steps is
        // only the ceiling, and running out of them fails the last check.
        for (var i = 0; i < 6000 && !sold; i++)
        {
            world.Steps(1);
            // Avoiding NavArea.None rules out solid ground only. Fenced ground has to be allowed,
            // since the pens where a farm helper catches are fenced.
            Assert.True(grid.IsWalkable(helper.Transform.Position, NavArea.None), $"step {i}: the helper stands at {helper.Transform.Position}");
            sold = StoredRanges.Balance(Keys.WalletCoin) > coins;
        }
        Assert.True(caught >= 5, $"the helper caught {caught}");
        Assert.True(sold, "the helper's load was sold");
    }

    [Fact]
    public void BuyingTheThirdHelperStoresThreeShowsTheLastStageAndSendsOutOneFarmHelper()
    {
        using var world = new ArenaFixture(0, store => store.SetInt(Keys.HelpersStage, 2));
        var built = world.World.Farm.Helpers!;
        world.Steps(5);
        Assert.Equal(2, built.Market.Helpers.Count);
        Assert.True(built.Portals[2].GameObject.ActiveInHierarchy, "the third helper's portal is on sale");
        // Buys directly, without a snake walking to the portal. The stage goes from 2 to 3, and
        // the new helper lands at index 2.
        built.Market.Activate();
        Assert.Equal(3, Stored(world, Keys.HelpersStage, -1));
        Assert.Equal(3, built.Market.Helpers.Count);
        Assert.Equal(HelperTargetsPoolType.FarmTargets, built.Market.Helpers[2].CurrentTargetsPool);
        Assert.All(built.Portals, p => Assert.False(p.GameObject.ActiveInHierarchy));
        // A full nest sells nothing more.
        built.Market.Activate();
        Assert.Equal(3, Stored(world, Keys.HelpersStage, -1));
        Assert.Equal(3, built.Market.Helpers.Count);
    }

    /// <summary>
    /// The stored stage is held to the range 0 to 3 on load, so 50 gives three helpers and -4 gives
    /// none.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(3, 3)]
    [InlineData(50, 3)] // more than the nest holds: as many as it holds
    [InlineData(-4, 0)]
    public void TheStoredHelpersComeBackWithTheFarm(int stored, int helpers)
    {
        using var world = new ArenaFixture(0, store => store.SetInt(Keys.HelpersStage, stored));
        world.Steps(5);
        Assert.Equal(helpers, world.World.Farm.Helpers!.Market.Helpers.Count);
    }

    [Fact]
    public void AHelperWithNothingToGoForKeepsOneRetryWaiting()
    {
        using var world = new ArenaFixture(0, store => store.SetInt(Keys.HelpersStage, 1));
        world.Steps(5);
        var helper = world.World.Farm.Helpers!.Market.Helpers[0];
        helper.SetTargetsPoolType(HelperTargetsPoolType.FishTargets);
        world.Steps(60); // past the start delay: it looks, finds nothing, and retries
        for (var i = 0; i < 100; i++)
        {
            world.Steps(1);
            // A retry scheduled on top of a waiting one would push this count to 2 and keep
            // growing with each failed search.
            Assert.True(helper.InvokeCount <= 1, $"step {i}: {helper.InvokeCount} retries wait");
        }
        // The bound above would also hold for a helper that had given up, so this proves a retry
        // really is waiting.
        Assert.True(helper.IsInvoking("SetNextPoint"));
    }

    [Fact]
    public void AHuntingHelperInAnArenaCrushesTheHumansItCatchesUpWith()
    {
        using var world = new ArenaFixture(1, store => store.SetInt(Keys.HelpersStage, 1));
        world.Steps(5);
        var hunters = world.World.Farm.Helpers!.Market.Helpers;
        Assert.Single(hunters);
        Assert.Equal(HelperTargetsPoolType.FruitTargets, hunters[0].CurrentTargetsPool);
        var key = Keys.With(Keys.ArenaHumanCount, 0);
        // A missing count reads as 0, which a later count could not fall below, so the test cannot
        // pass without humans on record at the start.
        var before = Stored(world, key, 0);
        var coins = StoredRanges.Balance(Keys.WalletCoin);
        world.Steps(3000);
        Assert.True(Stored(world, key, 0) < before, "the hunter crushed nobody");
        Assert.True(StoredRanges.Balance(Keys.WalletCoin) > coins);
    }

    [Fact]
    public void WhatAHelperCarriesIsOnTheRecordUntilItIsSold()
    {
        using var world = new ArenaFixture(0, store => store.SetInt(Keys.HelpersStage, 1));
        world.Steps(5);
        var helper = world.World.Farm.Helpers!.Market.Helpers[0];
        var key = Talvorin.Carrying.KeptItems.Key(WalletCurrencyType.Chicken);
        var caught = 0;
        // Attached after the five opening steps, so the tally matches the stored count only if
        // nothing was caught during them.
        helper.SlotsPool!.ItemAdded += () => caught++;
        for (var i = 0; i < 6000 && caught < 2; i++) world.Steps(1);
        Assert.Equal(2, caught);
        // Held, not sold: a load now would lay both beside the snake.
        Assert.Equal(2, Stored(world, key, 0));
    }
}
