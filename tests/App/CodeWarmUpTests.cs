using System.Numerics;
using Talvorin.Desktop;
using Talvorin.Platform;
using Talvorin.World;

namespace Talvorin.Tests.App;

public class CodeWarmUpTests
{
    private static readonly DateTime Start = new(2026, 3, 1, 9, 0, 0, DateTimeKind.Local);

    /// <summary>A farm played for a few seconds with the stick going round; its summary ends with every object's pose.</summary>
    private static string Play(List<string> log)
    {
        using var listening = Log.Listen(log.Add);
        var live = new LiveInput();
        using var session = GameSession.Open(new SessionOptions { Seed = 3, SimulatedClockStart = Start, Tuning = TestTuning.Value, LiveInput = live, Input = live });
        using var entered = session.Services.Enter();
        for (var i = 0; i < 300; i++)
        {
            live.Stick = new Vector2(MathF.Sin(i * 0.05f), MathF.Cos(i * 0.03f));
            session.Engine.Tick(session.Engine.Time.FixedDeltaTime);
        }
        return session.Summary();
    }

    [Fact]
    public void TheWarmUpGameChangesNothingOfAGamePlayedBesideItAndLogsNothing()
    {
        var aloneLog = new List<string>();
        var alone = Play(aloneLog);

        var besideLog = new List<string>();
        string beside;
        // The warm-up's thread starts where the game's log lines are heard: none of its own may land there.
        using (Log.Listen(besideLog.Add))
        using (var warmUp = CodeWarmUp.Start(TestTuning.Value))
        {
            beside = Play(besideLog);
            Assert.True(warmUp.Wait(TimeSpan.FromSeconds(60)), "the warm-up did not end by itself");
            Assert.NotNull(warmUp.Took);
        }

        Assert.Equal(alone, beside);
        Assert.Equal(aloneLog, besideLog);
    }

    [Fact]
    public void AWarmUpAskedToStopHasEndedWhenItReturns()
    {
        var warmUp = CodeWarmUp.Start(TestTuning.Value);
        warmUp.Dispose();
        Assert.True(warmUp.Wait(TimeSpan.Zero));
    }
}
