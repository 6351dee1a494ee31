using Talvorin.Persistence;
using Talvorin.Platform;
using Talvorin.Platform.Storage;
using Talvorin.Tests.Support;
using Talvorin.World;
using Talvorin.World.Autoplay;

namespace Talvorin.Tests.EndToEnd;

/// <summary>The bot in an arena: it crushes at every snake level, however big the body has grown.</summary>
public class AutoplayArenaTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    [InlineData(8)]
    public void TheBotCrushesCavemenAtEveryLevel(int level)
    {
        var store = new InMemoryKeyValueStore();
        store.SetInt(Keys.CurrentLocationNumber, 1);
        store.SetInt(Keys.SnakeLevel, level);
        store.SetInt(Keys.With(Keys.ArenaHumanCount, 0), 20);
        store.SetInt(Keys.With(Keys.TutorShowed, 0), StoredRanges.TutorStepDone);
        using var session = AutoplayGame.InMemory(store, 1);
        using var current = session.Services.Enter();
        var bot = Autoplayer.Attach(session);
        session.Engine.RunFixedSteps(50 * 60);
        // A player who circles well crushes one every few seconds.
        Assert.True(bot.Crushes >= 8, $"{bot.Crushes} cavemen crushed in a minute at level {level}");
    }
}
