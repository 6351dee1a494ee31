using System.Numerics;
using Talvorin.Arenas;
using Talvorin.Farms;
using Talvorin.Guidance;
using Talvorin.Persistence;
using Talvorin.Platform;
using Talvorin.Tests.World;
using Talvorin.World;
using Talvorin.World.Arenas;

namespace Talvorin.Tests.Arenas;

/// <summary>What a crush throws up (its coin label, the burst body) stays in view: low over the arena, never up at the camera.</summary>
public class RewardsInViewTests
{
    /// <summary>Where, around the snake's head, the humans die: beside it, behind it towards the camera, and ahead.</summary>
    private static readonly Vector3[] Around = [new(0, 0, 4), new(-6, 0, -6), new(8, 0, 20), new(0, 0, -12), new(-14, 0, 10)];

    private const float Slack = 0.1f;

    private sealed record Life(float HighestLabel, float HighestPart, float TorsoRise, float LeastClearance);

    /// <summary>Crushes a human at each place around the head and follows every coin label and body part until all are gone.</summary>
    private static Life Follow(int era, Tuning? tuning = null)
    {
        using var game = new ArenaFixture(era + 1, s =>
        {
            s.SetInt(Keys.With(Keys.ArenaHumanCount, era), Around.Length);
            s.SetString(Keys.With(Keys.LastSession, era), SessionTimes.Format(ArenaFixture.Start));
        }, tuning);
        game.Steps(2);
        var scene = game.Engine.Scene;
        var camera = Camera.Main(scene)!;
        var humans = game.World.Arena!.Crowd._human;
        for (var i = 0; i < Around.Length; i++)
        {
            humans[i].Transform.Position = game.Head.Position + Around[i];
            humans[i].GetComponent<HumanDieAction>()!.Die();
        }
        game.Steps(1); // the bodies burst and their coins appear on their first frame
        var labels = new List<CanvasGoUp>();
        scene.FindAll(labels);
        var bodies = new List<BoneDestroyer>();
        scene.FindAll(bodies);
        Assert.Equal(Around.Length, labels.Count);
        Assert.Equal(Around.Length, bodies.Count);
        var torsos = bodies.Select(b => (Part: b._transform[0], Start: b._transform[0].Position.Y)).ToList();

        float highestLabel = float.MinValue, highestPart = float.MinValue, torsoRise = 0f, leastClearance = float.MaxValue;
        for (var step = 0; step < BoneDestroyer.GoneAt + 5; step++)
        {
            var eye = camera.Transform.Position.Y;
            var ceiling = eye - MathF.Min(BelowCamera.DefaultClearance, eye * 0.5f);
            foreach (var label in labels.Where(l => !l.IsDestroyed))
            {
                var y = label.Transform.Position.Y;
                Assert.True(y <= ceiling + Slack, $"a coin label at height {y} with the camera at {eye}");
                highestLabel = MathF.Max(highestLabel, y);
                leastClearance = MathF.Min(leastClearance, eye - y);
            }
            foreach (var part in bodies.Where(b => !b.IsDestroyed).SelectMany(b => b._transform))
            {
                var y = part.Position.Y;
                Assert.True(y <= ceiling + Slack, $"a part of a burst body at height {y} with the camera at {eye}");
                highestPart = MathF.Max(highestPart, y);
                leastClearance = MathF.Min(leastClearance, eye - y);
            }
            foreach (var (part, start) in torsos.Where(t => !t.Part.IsDestroyed)) torsoRise = MathF.Max(torsoRise, part.Position.Y - start);
            game.Steps(1);
        }
        Assert.All(labels, l => Assert.True(l.IsDestroyed));
        Assert.All(bodies, b => Assert.True(b.IsDestroyed));
        return new Life(highestLabel, highestPart, torsoRise, leastClearance);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void ACrushesCoinAndBurstBodyStayLowAllTheirLifeInEveryArena(int era)
    {
        var life = Follow(era);

        // The coin shows just over a human's head and rises a little; the body bursts up a few units and falls.
        Assert.InRange(life.HighestLabel, Ragdoll.CoinHeight, Ragdoll.CoinHeight + CrowdBuilder.CoinLabelRise + 1f);
        Assert.InRange(life.TorsoRise, 1f, 8f);
        Assert.True(life.HighestPart < 9f, $"a body part flew {life.HighestPart} units up");
        Assert.True(life.LeastClearance > 10f, $"something came within {life.LeastClearance} units of the camera's height");
    }

    [Fact]
    public void UnderACameraSetLowTheyAreHeldWellBelowItToo()
    {
        // A camera 6 units over the head: the coin would appear at its height; it is held at half of it.
        var tuning = Support.TestTuning.Value with { Camera = Support.TestTuning.Value.Camera with { Offset = new Vector3(0, 6, -12) } };

        var life = Follow(2, tuning);

        Assert.True(life.LeastClearance >= 3.5f - Slack, $"something came within {life.LeastClearance} units of the camera's height");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    public void AnAnimalsDeathSkeletonBurstsLowToo(int kind)
    {
        using var farm = new FarmFixture();
        var scene = farm.Engine.Scene;
        var template = Farms.FarmTestScene.Builder().AnimalTemplate(kind, 1).GetComponent<AnimalFarmDieAction>()!._skeleton!;
        var camera = Camera.Main(scene)!;
        var skeleton = scene.Instantiate(template, farm.Head.Position + new Vector3(0, 0, 3), Quaternion.Identity);
        var found = new List<SkeletonBone>();
        skeleton.GetComponentsInChildren(found);
        var bones = found.Select(b => b.Transform).ToList();
        Assert.NotEmpty(bones);
        var highest = float.MinValue;
        for (var step = 0; step < SkeletonDestroyer.LifeSteps; step++)
        {
            farm.Steps(1);
            foreach (var bone in bones.Where(b => !b.IsDestroyed)) highest = MathF.Max(highest, bone.Position.Y);
        }
        Assert.True(skeleton.IsDestroyed);
        Assert.True(highest < camera.Transform.Position.Y - BelowCamera.DefaultClearance, $"a bone flew {highest} units up");
    }
}
