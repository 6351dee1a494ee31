/*
 * Tests how the HUD answers when an item enters the snake's tower: a flash when the last slot
 * fills, and a bump of the row for the item's kind. Tower joins a TowerFeel to the tower and HUD
 * of a carrying world. Tests then add items and let time pass to see an effect start or end.
 */
using Talvorin.Carrying;
using Talvorin.Persistence;
using Talvorin.Platform;
using Talvorin.Tests.Carrying;

namespace Talvorin.Tests.Economy;

public class TowerFeelTests
{
    private static (CarryWorld World, TowerFeel Feel) Tower()
    {
        var world = new CarryWorld(new CarrySetup { Hud = true });
        var feel = world.Scene.CreateObject("Feel").AddComponent<TowerFeel>(f =>
        {
            f._tower = world.Tower;
            f._hud = world.Hud;
        });
        return (world, feel);
    }

    private static string CountLabel(CarryWorld world) => world.Hud!._countText!.Text.Trim();

    [Fact]
    public void TheLastFreeSlotFlashesFullOnceAndTheCountComesBack()
    {
        var (world, feel) = Tower();
        // Four of the five slots, so the next item is the one that fills the tower.
        world.Carry(WalletCurrencyType.Chicken, WalletCurrencyType.Chicken, WalletCurrencyType.Chicken, WalletCurrencyType.Chicken);
        Assert.False(feel.IsFlashingFull);

        var last = world.Item(WalletCurrencyType.Duck);
        last.TryToTake();
        world.Tower.AddToSlot(last);
        Assert.Equal(TowerFeel.FullText, CountLabel(world));
        Assert.Equal(TowerFeel.FullColor, world.Hud!._countText!.Color);

        var extra = world.Item(WalletCurrencyType.Duck);
        world.Tower.AddToSlot(extra); // a full tower takes nothing and says nothing more
        world.Seconds(1f);
        Assert.False(feel.IsFlashingFull);
        Assert.Equal("5/5", CountLabel(world));

        // Freeing a slot and filling it again must flash again: the flash comes once per filling,
        // not once per game.
        world.Tower.RemoveFromSlot(last);
        world.Seconds(1.5f);
        world.Tower.AddToSlot(extra);
        Assert.True(feel.IsFlashingFull);
    }

    [Fact]
    public void ACatchBumpsItsKindsRowOnly()
    {
        var (world, _) = Tower();
        world.Carry(WalletCurrencyType.Chicken, WalletCurrencyType.Duck);
        var duck = world.Item(WalletCurrencyType.Duck);
        duck.TryToTake();
        world.Tower.AddToSlot(duck);
        // Short enough to catch the row while its scale is still away from 1.
        world.Seconds(0.1f);

        var rows = world.Hud!.Rows;
        var duckRow = rows.Single(r => r.CurrencyType == WalletCurrencyType.Duck);
        var chickenRow = rows.Single(r => r.CurrencyType == WalletCurrencyType.Chicken);
        Assert.NotEqual(1f, duckRow.Transform.LocalScale.X);
        Assert.Equal(1f, chickenRow.Transform.LocalScale.X);
    }
}
