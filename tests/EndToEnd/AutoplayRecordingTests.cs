using Talvorin.Platform;
using Talvorin.Platform.Storage;
using Talvorin.Tests.Support;
using Talvorin.World;
using Talvorin.World.Autoplay;

namespace Talvorin.Tests.EndToEnd;

/// <summary>What the bot plays is input like a player's: recorded, it replays the same game exactly.</summary>
public class AutoplayRecordingTests
{
    private static readonly DateTime Start = new(2026, 12, 23, 12, 0, 0);

    private static GameSession Open(int seed) => AutoplayGame.InMemory(new InMemoryKeyValueStore(), seed);

    [Fact]
    public void ARecordingOfTheBotReplaysToTheSameGame()
    {
        // Long enough for a trip to the Caveman arena and back, sales and a portal or two.
        const int steps = 50 * 240;
        var recording = new InputRecording { Seed = 3, Clock = Start };
        string played;
        int crushes;
        using (var session = Open(3))
        {
            using var current = session.Services.Enter();
            var bot = Autoplayer.Create(session);
            session.Engine.Input.Source = new RecordingInput(bot, recording);
            session.Engine.RunFixedSteps(steps);
            ((RecordingInput)session.Engine.Input.Source).Flush();
            played = session.Summary();
            crushes = bot.Crushes;
        }
        Assert.True(crushes >= 10, $"the bot crushed {crushes} humans");
        Assert.Contains(recording.Entries, e => e is InputRecording.Hold h && h.Stick != System.Numerics.Vector2.Zero);

        // Through its text, as a file written by --record is read by --replay.
        var replay = InputRecording.Parse(recording.Write(), "autoplay.rec");
        using (var session = Open(replay.Seed ?? 1))
        {
            using var current = session.Services.Enter();
            session.Engine.Input.Source = new ReplayInput(replay);
            session.Engine.RunFixedSteps(steps);
            Assert.Equal(played, session.Summary());
        }
    }

    [Fact]
    public void TheSameSeedAndStoreGiveTheSameRun()
    {
        string Run()
        {
            using var session = Open(5);
            using var current = session.Services.Enter();
            Autoplayer.Attach(session);
            session.Engine.RunFixedSteps(50 * 60);
            return session.Summary();
        }
        Assert.Equal(Run(), Run());
    }
}
