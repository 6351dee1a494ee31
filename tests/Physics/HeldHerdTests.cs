using System.Numerics;
using Talvorin.Farms;
using Talvorin.Persistence;
using Talvorin.Platform;
using Talvorin.Platform.Storage;
using Talvorin.Tests.Farms;
using Talvorin.Tests.World;
using Talvorin.World;
using Talvorin.World.Farms;

namespace Talvorin.Tests.Physics;

/// <summary>
/// A body can leave layers out of its solid contacts, and a kinematic body goes where its transform goes
/// whatever it freezes: what lets a herd walk with its height held and no ground under it.
/// </summary>
public class ExcludedLayerTests
{
    private const int Ball = 3;
    private const int Floor = 5;
    private const int Fence = 6;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ABodyLeavingOutTheFloorPassesThroughItButNotThroughAFence(bool excluded)
    {
        Rigidbody? ball = null;
        var engine = HeadlessGame.Start(s =>
        {
            var floor = s.CreateObject("floor");
            floor.Layer = Floor;
            floor.Transform.Position = new Vector3(0, -0.5f, 0);
            floor.AddComponent<BoxCollider>(c => c.Size = new Vector3(40f, 1f, 40f));
            var fence = s.CreateObject("fence");
            fence.Layer = Fence;
            fence.Transform.Position = new Vector3(0, 0, 0);
            fence.AddComponent<BoxCollider>(c => c.Size = new Vector3(0.3f, 2f, 10f));
            var o = s.CreateObject("ball");
            o.Layer = Ball;
            o.Transform.Position = new Vector3(-3f, -0.2f, 0); // sunk in the floor, gliding toward the fence
            o.AddComponent<SphereCollider>(c => c.Radius = 0.5f);
            ball = o.AddComponent<Rigidbody>(r =>
            {
                r.UseGravity = false;
                r.Velocity = new Vector3(2f, 0, 0);
                if (excluded) r.ExcludeLayers = LayerMask.Of(Floor);
            });
        }).Engine;
        engine.RunFixedSteps(100);

        if (excluded) Assert.InRange(ball!.Position.Y, -0.21f, -0.19f);
        else Assert.True(ball!.Position.Y > 0.3f, $"still sunk at {ball.Position.Y}");
        Assert.True(ball.Position.X < -0.6f, $"through the fence to {ball.Position.X}");
    }

    [Fact]
    public void AKinematicBodyWithItsHeightHeldStillFollowsItsTransformUpAndDown()
    {
        Rigidbody? body = null;
        var engine = HeadlessGame.Start(s =>
        {
            var o = s.CreateObject("body");
            o.AddComponent<BoxCollider>();
            body = o.AddComponent<Rigidbody>(r =>
            {
                r.UseGravity = false;
                r.Constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotation;
            });
        }).Engine;
        engine.RunFixedSteps(2);
        body!.IsKinematic = true;
        body.Transform.Position = new Vector3(0, 3f, 0);
        engine.RunFixedSteps(2);
        Assert.Equal(3f, body.Position.Y, 3);

        body.IsKinematic = false; // held again where it stands
        engine.RunFixedSteps(20);
        Assert.Equal(3f, body.Position.Y, 3);
    }
}

/// <summary>
/// The farm's herds walk with their height held and no ground contact: packed far past their pens' room they
/// stay in, on the ground and upright while the snake drives through them, and an animal dropped from the
/// tower lands on the ground, stays there and can be caught again.
/// </summary>
public class HeldHerdTests
{
    private const float OnTheGround = 1e-3f;

    private static FarmFixture FullFarm(int density)
    {
        var store = new InMemoryKeyValueStore();
        for (var id = 0; id < StoredRanges.FarmCount; id++)
        {
            store.SetInt(Keys.With(Keys.FarmSold, id), (int)PurchaseState.Bought);
            store.SetInt(Keys.With(Keys.AnimalCount, id), TestTuning.Value.AnimalFarms[id].Herd.MaximumCount);
        }
        var farm = new FarmFixture(store: store);
        farm.Steps(2);
        foreach (var pen in farm.Farm.AnimalFarms) pen.InstatiateAnimals(pen._parent!.ChildCount * (density - 1));
        farm.Steps(1);
        return farm;
    }

    /// <summary>Steers the head to <paramref name="to"/> for at most <paramref name="steps"/> steps; returns the steps it spent in the pen about <paramref name="centre"/>.</summary>
    private static int DriveTo(FarmFixture farm, Vector3 to, int steps, Vector3 centre)
    {
        var inPen = 0;
        for (var i = 0; i < steps; i++)
        {
            var d = to - farm.Head.Position;
            var flat = new Vector2(d.X, d.Z);
            if (flat.LengthSquared() < 1f) break;
            farm.Steps(1, Vector2.Normalize(flat));
            var local = farm.Head.Position - centre;
            if (MathF.Max(MathF.Abs(local.X), MathF.Abs(local.Z)) < FarmsBuilder.PenHalfSize) inPen++;
        }
        return inPen;
    }

    [Theory]
    [InlineData(1, 0)] // the chicken pen
    [InlineData(10, 0)]
    [InlineData(30, 0)]
    [InlineData(30, 4)] // the cows, far too many for their pen
    public void PackedHerdsStayInTheirPensOnTheGroundWhileTheSnakeDrivesThroughThem(int density, int pen)
    {
        using var farm = FullFarm(density);
        var centre = FarmsBuilder.PenCentre(pen);
        var gap = centre + new Vector3(FarmsBuilder.PenHalfSize + 3f, 0, 0);
        if (centre.X < -60f)
        {
            // Up the lane between the two columns of pens, to the far column's openings.
            DriveTo(farm, new Vector3(-67f, 0, -22f), 300, centre);
            DriveTo(farm, new Vector3(-67f, 0, gap.Z + 12f), 300, centre);
        }
        DriveTo(farm, gap + new Vector3(0, 0, 12f), 300, centre);
        DriveTo(farm, gap, 200, centre);
        var inPen = 0;
        foreach (var corner in new[] { new Vector3(-6f, 0, 0), new Vector3(-6f, 0, -6f), new Vector3(6f, 0, 6f), new Vector3(-6f, 0, 6f), new Vector3(13f, 0, 0) })
            inPen += DriveTo(farm, centre + corner, 150, centre);
        farm.Steps(100);

        Assert.True(inPen > 100, $"{inPen} steps in the pen, head at {farm.Head.Position - centre}");

        var herds = farm.Farm.AnimalFarms;
        var animals = farm.Engine.FreeAnimals();
        Assert.True(animals.Count >= herds.Sum(h => h._animalInstantiateData!.MaximumCount) * density * 9 / 10, $"{animals.Count} animals");
        var out_ = animals.Where(a =>
        {
            var offset = a.Transform.Position - a.Transform.Parent!.Position;
            return MathF.Abs(offset.X) > FarmsBuilder.PenHalfSize || MathF.Abs(offset.Z) > FarmsBuilder.PenHalfSize;
        }).Select(a => $"{a.Name} at {a.Transform.Position - a.Transform.Parent!.Position}").ToList();
        Assert.True(out_.Count == 0, $"{out_.Count} squeezed out: {string.Join(", ", out_.Take(5))}");
        Assert.All(animals, a =>
        {
            Assert.InRange(a.Transform.Position.Y, -OnTheGround, OnTheGround);
            Assert.True(Vector3.Transform(Vector3.UnitY, a.Transform.Rotation).Y > 0.999f, $"{a.Name} tilted");
        });
    }

    [Fact]
    public void AnimalsDroppedFromTheTowerLandOnTheGroundStayThereAndAreCaughtAgain()
    {
        using var farm = FullFarm(1);
        var caught = farm.Engine.FreeAnimals().Where(a => a.Transform.Parent == farm.Farm.AnimalFarms[0]._parent).Take(3).ToList();
        foreach (var animal in caught)
        {
            animal.Transform.Position = farm.Head.Position; // run into
            farm.Steps(2);
        }
        farm.Steps(50);
        Assert.Equal(3, farm.Farm.Tower.Slots.Count(s => s.CurrentItem != null));
        Assert.All(caught, a => Assert.True(a.Transform.Position.Y > 0.5f, $"{a.Name} rides at {a.Transform.Position.Y}"));

        farm.Farm.Tower.DropItems(null);
        farm.Steps(100); // thrown, landed, catchable again
        var landed = caught.Select(a => a.Transform.Position).ToList();
        farm.Steps(100);

        Assert.Equal(0, farm.Farm.Tower.Slots.Count(s => s.CurrentItem != null));
        foreach (var (animal, at) in caught.Zip(landed))
        {
            Assert.InRange(animal.Transform.Position.Y, -OnTheGround, OnTheGround);
            Assert.InRange(animal.GetComponent<Rigidbody>()!.Position.Y, -OnTheGround, OnTheGround); // the body came down with it
            Assert.True(Vector3.Distance(at, animal.Transform.Position) < OnTheGround, $"{animal.Name} moved on from {at} to {animal.Transform.Position}");
            Assert.True(animal.GetComponent<BoxCollider>()!.Enabled, $"{animal.Name} not catchable");
        }

        caught[0].Transform.Position = farm.Head.Position; // walked into again
        farm.Steps(50);
        Assert.Equal(1, farm.Farm.Tower.Slots.Count(s => s.CurrentItem != null));
    }
}
