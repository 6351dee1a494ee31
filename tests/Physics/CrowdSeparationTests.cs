using System.Numerics;
using Talvorin.Platform;
using Talvorin.Tests.Core;
using Talvorin.Tests.Support;

namespace Talvorin.Tests.Physics;

/// <summary>
/// A crowd layer: its bodies never meet each other in the solver, yet do not stand inside one another, and
/// they meet the ground, walls and everyone else as before.
/// </summary>
public class CrowdSeparationTests
{
    private const int Crowd = 3;
    private const int Other = 4;

    private static GameObject Ground(Scene s, float size = 40f)
    {
        var o = s.CreateObject("ground");
        o.Transform.Position = new Vector3(0, -0.5f, 0);
        o.AddComponent<BoxCollider>(c => c.Size = new Vector3(size, 1f, size));
        return o;
    }

    /// <summary>An upright body as the game's herds and people have: a round collider standing on the ground, rotation frozen.</summary>
    private static Rigidbody Walker(Scene s, string name, Vector3 at, float radius = 0.5f, float mass = 1f, int layer = Crowd)
    {
        var o = s.CreateObject(name);
        o.Layer = layer;
        o.Transform.Position = at;
        o.AddComponent<SphereCollider>(c =>
        {
            c.Radius = radius;
            c.Center = new Vector3(0, radius, 0);
        });
        return o.AddComponent<Rigidbody>(r =>
        {
            r.Mass = mass;
            r.FreezeRotation = true;
        });
    }

    private static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    [Fact]
    public void TwoOverlappingBodiesArePushedApartWithoutSolverContactsAndThenStandStill()
    {
        var log = new List<string>();
        Rigidbody? a = null, b = null;
        var engine = HeadlessGame.Start(s =>
        {
            s.Physics.SetCrowd(Crowd);
            Ground(s);
            a = Walker(s, "a", new Vector3(-0.2f, 0, 0));
            b = Walker(s, "b", new Vector3(0.2f, 0, 0));
            a.GameObject.AddComponent<ContactRecorder>(r => { r.Log = log; r.Label = "a"; });
        }).Engine;
        engine.RunFixedSteps(60);

        Assert.False(engine.Scene.Physics.LayersCollide(Crowd, Crowd));
        Assert.InRange(Flat(a!.Position, b!.Position), 1f - 0.03f, 1.05f);
        Assert.DoesNotContain(log, l => l.Contains(":b@")); // only the ground is ever touched
        Assert.Contains(log, l => l.StartsWith("a:hit:ground"));
        // Pushed apart, not thrown: nothing keeps moving once the overlap is gone, and the pair falls asleep.
        var resting = a.Position;
        engine.RunFixedSteps(120);
        Assert.True(Flat(resting, a.Position) < 0.01f);
        Assert.True(a.IsSleeping && b.IsSleeping);
        Assert.InRange(a.Position.Y, -0.02f, 0.02f);
    }

    /// <summary>
    /// Bodies of very different sizes in one crowd: the small ones are found by the large ones however far apart
    /// their centres stand within the two radii, and every overlap is pushed out.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 2.0f, 2.0f)] // a small body near the rim of a large one
    [InlineData(2.0f, 0.2f, 2.0f)] // the same, the large one listed first
    [InlineData(0.2f, 0.2f, 0.3f)]
    [InlineData(0.3f, 1.7f, 1.9f)]
    public void BodiesOfAnySizeInOneCrowdArePushedApart(float small, float large, float apart)
    {
        Rigidbody? a = null, b = null, c = null;
        var engine = HeadlessGame.Start(s =>
        {
            s.Physics.SetCrowd(Crowd);
            Ground(s);
            a = Walker(s, "a", new Vector3(0, 0, 0), small);
            b = Walker(s, "b", new Vector3(apart, 0, 0), large);
            c = Walker(s, "c", new Vector3(-apart, 0, 0.1f), small); // a second one at the other side
        }).Engine;
        engine.RunFixedSteps(120);

        Assert.True(Flat(a!.Position, b!.Position) >= small + large - 0.05f, $"a and b {Flat(a.Position, b.Position)} apart");
        Assert.True(Flat(a.Position, c!.Position) >= 2 * small - 0.05f, $"a and c {Flat(a.Position, c.Position)} apart");
    }

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(4f, 1f)]
    [InlineData(1f, 3f)]
    public void TheLighterBodyGivesWayByItsShareOfTheMass(float massA, float massB)
    {
        Rigidbody? a = null, b = null;
        var engine = HeadlessGame.Start(s =>
        {
            s.Physics.SetCrowd(Crowd);
            Ground(s);
            a = Walker(s, "a", new Vector3(-0.3f, 0, 0), mass: massA);
            b = Walker(s, "b", new Vector3(0.3f, 0, 0), mass: massB);
        }).Engine;
        engine.RunFixedSteps(60);

        var movedA = -0.3f - a!.Position.X;
        var movedB = b!.Position.X - 0.3f;
        Assert.True(movedA > 0f && movedB > 0f);
        // Friction with the ground takes a little more from the slower of the two.
        Assert.InRange(movedA / movedB / (massB / massA), 0.9f, 1.1f);
        Assert.InRange(MathF.Abs(a.Position.Z) + MathF.Abs(b.Position.Z), 0f, 1e-4f); // straight apart
    }

    [Fact]
    public void ACrowdSpawnedOnOneSpotSpreadsOutTheSameWayEveryRunAndStaysInsideItsWalls()
    {
        var first = Spread(out var inside);
        Assert.Equal(first, Spread(out _));
        Assert.True(inside);
        // Five seconds on, nobody stands more than a sliver inside anybody else, even packed into a corner.
        for (var i = 0; i < first.Count; i++)
        {
            for (var j = i + 1; j < first.Count; j++) Assert.True(Flat(first[i], first[j]) > 0.9f, $"{i} and {j} overlap: {Flat(first[i], first[j])}");
        }
    }

    /// <summary>Twenty bodies of radius 0.5 dropped on one point inside a 6 x 6 box of walls.</summary>
    private static List<Vector3> Spread(out bool inside)
    {
        var bodies = new List<Rigidbody>();
        var engine = HeadlessGame.Start(s =>
        {
            s.Physics.SetCrowd(Crowd);
            Ground(s);
            foreach (var (x, z, sx, sz) in new[] { (3.25f, 0f, 0.5f, 7f), (-3.25f, 0f, 0.5f, 7f), (0f, 3.25f, 7f, 0.5f), (0f, -3.25f, 7f, 0.5f) })
            {
                var wall = s.CreateObject("wall");
                wall.Transform.Position = new Vector3(x, 1f, z);
                wall.AddComponent<BoxCollider>(c => c.Size = new Vector3(sx, 2f, sz));
            }
            for (var i = 0; i < 20; i++) bodies.Add(Walker(s, "w" + i, new Vector3(1f, 0, 1f)));
        }).Engine;
        engine.RunFixedSteps(250);
        var poses = bodies.Select(b => b.Position).ToList();
        inside = poses.All(p => MathF.Abs(p.X) < 3f - 0.5f + 0.05f && MathF.Abs(p.Z) < 3f - 0.5f + 0.05f);
        return poses;
    }

    [Fact]
    public void ABodyOfTheCrowdStillMeetsBodiesOfOtherLayersThroughTheSolver()
    {
        var log = new List<string>();
        Rigidbody? walker = null;
        var engine = HeadlessGame.Start(s =>
        {
            s.Physics.SetCrowd(Crowd);
            Ground(s);
            walker = Walker(s, "walker", new Vector3(0, 0, 0));
            walker.GameObject.AddComponent<ContactRecorder>(r => { r.Log = log; r.Label = "walker"; });
            // Another layer's body dropped onto it lands on it instead of passing through.
            Walker(s, "crate", new Vector3(0, 1.5f, 0), layer: Other);
        }).Engine;
        engine.RunFixedSteps(30);

        Assert.Contains(log, l => l.StartsWith("walker:hit:crate"));
        Assert.False(engine.Scene.Physics.IsCrowd(Other));
    }

    [Fact]
    public void ALayerThatIsACrowdNoMoreMeetsItselfInTheSolverAgain()
    {
        Rigidbody? a = null, b = null;
        var engine = HeadlessGame.Start(s =>
        {
            s.Physics.SetCrowd(Crowd);
            s.Physics.SetCrowd(Crowd, false);
            Ground(s);
            a = Walker(s, "a", new Vector3(0, 0, 0));
            b = Walker(s, "b", new Vector3(0, 1.2f, 0)); // dropped onto a, which it now stands on
        }).Engine;
        engine.RunFixedSteps(30);

        Assert.True(engine.Scene.Physics.LayersCollide(Crowd, Crowd));
        Assert.True(b!.Position.Y > 0.9f);
        Assert.True(Flat(a!.Position, b.Position) < 0.2f); // no push along the ground: that is the solver's work now
    }
}
