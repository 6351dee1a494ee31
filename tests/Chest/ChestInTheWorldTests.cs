using Talvorin.Persistence;
using Talvorin.Platform;
using Talvorin.Tests.Arenas;

namespace Talvorin.Tests.Chest;

public class ChestInTheWorldTests
{
    private static Talvorin.Guidance.Chest ChestOf(ArenaFixture game) =>
        game.Engine.Scene.Find("Chest")?.GetComponent<Talvorin.Guidance.Chest>() ?? throw new InvalidOperationException("no chest");

    [Fact]
    public void TheFarmsChestCountsDownItsFirstLevelAndOpensOnTime()
    {
        using var game = new ArenaFixture(0);
        game.Steps(2);
        var chest = ChestOf(game);
        Assert.Equal("2:00", chest.LabelText);
        Assert.False(chest._chestButton!.ActiveSelf);
        game.Steps(50 * 121);
        Assert.True(Saves.Get.GetBool(Keys.ChestOpened));
        Assert.True(chest._chestButton!.ActiveSelf);
    }
}
