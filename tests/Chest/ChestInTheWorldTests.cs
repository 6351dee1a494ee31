/*
 * Runs the chest, its reward circle and the interstitial clock inside whole arenas, to show that
 * they are wired up there and not only in small scenes. Time passes in fixed steps, 50 to a
 * second, and results are read from the saves and the live components.
 */
using Talvorin.Persistence;
using Talvorin.Platform;
using Talvorin.Tests.Arenas;

namespace Talvorin.Tests.Chest;

public class ChestInTheWorldTests
{
    private static Talvorin.Guidance.Chest ChestOf(ArenaFixture game)
    {
        // By what it is, not by its name: other models have parts called "Chest" too (the dog's).
        var chests = new List<Talvorin.Guidance.Chest>();
        game.Engine.Scene.FindAll(chests);
        return chests.SingleOrDefault() ?? throw new InvalidOperationException("no chest");
    }

    [Fact]
    public void TheFarmsChestCountsDownItsFirstLevelAndOpensOnTime()
    {
        using var game = new ArenaFixture(0);
        game.Steps(2);
        var chest = ChestOf(game);
        Assert.Equal("2:00", chest.LabelText);
        Assert.False(chest._chestButton!.ActiveSelf);
        // 121 seconds, one more than the two minutes of the first level.
        game.Steps(50 * 121);
        Assert.True(Saves.Get.GetBool(Keys.ChestOpened));
        Assert.True(chest._chestButton!.ActiveSelf);
    }

    [Fact]
    public void TheChestsRewardCircleOpensItAfterAWatchedVideoAndThenStaysAway()
    {
        using var game = new ArenaFixture(0);
        var circle = game.Engine.Scene.Find("RewardCircle110")?.GetComponent<Talvorin.Monetisation.RewardedLauncher>()
            ?? throw new InvalidOperationException("no reward circle by the chest");
        game.Steps(2);
        Assert.False(circle.IsShown);
        // The circle is hidden at the start and must have appeared within nine seconds.
        game.Steps(50 * 9);
        Assert.True(circle.IsShown);
        circle.Activate();
        Assert.True(game.Engine.Scene.IsPlayHeld);
        // Play is held while the video runs, and 16 seconds are enough for it to end and open the
        // chest.
        game.Steps(50 * 16);
        Assert.False(game.Engine.Scene.IsPlayHeld);
        Assert.True(Saves.Get.GetBool(Keys.ChestOpened));
        Assert.True(ChestOf(game)._chestButton!.ActiveSelf);
        game.Steps(50 * 10);
        Assert.False(circle.IsShown);
    }

    [Fact]
    public void InterstitialsCountPlayInTheArenasToo()
    {
        using var game = new ArenaFixture(1);
        game.Steps(50 * 5);
        var launcher = game.Engine.Scene.Find("InterstitialLauncher")?.GetComponent<Talvorin.Monetisation.InterstitialLauncher>()
            ?? throw new InvalidOperationException("no interstitial clock");
        // Five seconds were played, and the limit of 4 leaves some slack.
        Assert.True(launcher.ReloadTime > 4f);
    }
}
