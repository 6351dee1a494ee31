using System.Numerics;
using Talvorin.Humans;
using Talvorin.Persistence;

namespace Talvorin.Tests.Arenas;

/// <summary>A long stay among archers or spacemen: the shots that stick go again, so the scene does not grow.</summary>
public class LongFightTests
{
    private const int Steps = 20000;
    private const int WarmUp = 1000;
    private const int SampleEvery = 200;

    [Theory]
    [InlineData(3, 2)] // archers' arrows
    [InlineData(5, 4)] // spacemen's bolts
    public void TheObjectCountStaysFlatWhileTheSnakeIsShotAtForTwentyThousandSteps(int location, int era)
    {
        using var game = new ArenaFixture(location, s =>
        {
            s.SetInt(Keys.With(Keys.ArenaHumanCount, era), Support.TestTuning.Value.Arenas[era].Crowd.MaximumCount);
            s.SetString(Keys.With(Keys.LastSession, era), Talvorin.Guidance.SessionTimes.Format(ArenaFixture.Start));
        });
        var scene = game.Engine.Scene;
        var samples = new List<(int Step, int Objects)>();
        var mostStuck = 0;
        var hits = 0;
        for (var step = 0; step < Steps; step++)
        {
            // A thousand steps standing still where the shots rain in, then a thousand wriggling about.
            var wriggle = step / 1000 % 2 == 1;
            var angle = step * 0.05f;
            game.Steps(1, wriggle ? new Vector2(MathF.Cos(angle), MathF.Sin(angle)) : Vector2.Zero);
            if (step < WarmUp || step % SampleEvery != 0) continue;
            samples.Add((step, scene.Objects.Count));
            var stuck = StuckShots.Of(scene).Count;
            mostStuck = Math.Max(mostStuck, stuck);
            hits += stuck;
        }

        Assert.True(hits > 0, "no shot ever stuck: the run shows nothing");
        Assert.InRange(mostStuck, 1, StuckShots.DefaultCap);
        var counts = samples.Select(s => s.Objects).ToList();
        Assert.True(counts.Max() - counts.Min() <= 300, $"the object count ranged from {counts.Min()} to {counts.Max()}");
        // The least-squares trend over the run, in objects gained from the first sample to the last.
        var meanStep = samples.Average(s => (double)s.Step);
        var meanCount = counts.Average();
        var slope = samples.Sum(s => (s.Step - meanStep) * (s.Objects - meanCount)) / samples.Sum(s => (s.Step - meanStep) * (s.Step - meanStep));
        var drift = slope * (samples[^1].Step - samples[0].Step);
        Assert.True(Math.Abs(drift) < 60, $"the object count drifts by {drift:F0} over the run ({counts.First()} -> {counts.Last()})");
    }
}
