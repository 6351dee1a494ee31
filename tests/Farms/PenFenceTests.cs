using System.Numerics;
using Talvorin.Farms;
using Talvorin.Persistence;
using Talvorin.Platform;
using Talvorin.Platform.Storage;
using Talvorin.Tests.World;
using Talvorin.World;
using Talvorin.World.Farms;

namespace Talvorin.Tests.Farms;

/// <summary>The pens on the built farm: the snake comes and goes by the opening and never cuts through a fence, and the animals stay in.</summary>
public class PenFenceTests
{
    private static readonly Vector2 West = new(-1, 0);
    private static readonly Vector2 East = new(1, 0);
    private static readonly Vector2 North = new(0, 1);
    private static readonly Vector2 South = new(0, -1);

    private static Vector2 Diagonal(Vector2 a, Vector2 b) => Vector2.Normalize(a + b);

    /// <summary>A fence's solid part (posts and rails), as a box in the fence's own frame.</summary>
    private sealed record FenceBox(Transform Fence, Vector3 Centre, Vector3 Half);

    private static List<FenceBox> Fences(FarmFixture farm)
    {
        var boxes = new List<FenceBox>();
        var colliders = new List<BoxCollider>();
        farm.Engine.Scene.FindAll(colliders);
        foreach (var c in colliders.Where(c => c.Name == "Fence")) boxes.Add(new FenceBox(c.Transform, c.Center, c.Size * 0.5f));
        return boxes;
    }

    /// <summary>
    /// How far the deepest point of a fence's posts and rails lies inside a body bead (its drawn ellipsoid):
    /// 0 when no fence point is inside any bead. Points are sampled every 0.05 units.
    /// </summary>
    private static float DeepestCut(FarmFixture farm, List<FenceBox> fences, out string where)
    {
        var deepest = 0f;
        where = "";
        foreach (var segment in farm.Farm.Grow.TailList)
        {
            var bead = segment.Transform.Find("SegmentModel")!.Find("Bead")!;
            var centre = bead.Position;
            foreach (var fence in fences)
            {
                var local = fence.Fence.InverseTransformPoint(centre) - fence.Centre;
                if (MathF.Abs(local.X) > fence.Half.X + 2f || MathF.Abs(local.Z) > fence.Half.Z + 2f) continue;
                var fromX = Math.Max(-fence.Half.X, local.X - 1.6f);
                var toX = Math.Min(fence.Half.X, local.X + 1.6f);
                for (var x = fromX; x <= toX; x += 0.05f)
                {
                    for (var y = -fence.Half.Y; y <= fence.Half.Y + 1e-4f; y += fence.Half.Y / 5f)
                    {
                        for (var z = -fence.Half.Z; z <= fence.Half.Z + 1e-4f; z += fence.Half.Z)
                        {
                            var point = fence.Fence.TransformPoint(fence.Centre + new Vector3(x, y, z));
                            var inBead = bead.InverseTransformPoint(point).Length(); // the bead is a sphere of diameter 1
                            if (inBead >= 0.5f) continue;
                            var depth = (0.5f - inBead) * 2f;
                            if (depth <= deepest) continue;
                            deepest = depth;
                            where = $"segment {segment.Number} at {centre} meets {fence.Fence.Parent!.Parent!.Name} fence at {point}";
                        }
                    }
                }
            }
        }
        return deepest;
    }

    private static FarmFixture Farm()
    {
        var store = new InMemoryKeyValueStore();
        store.SetInt(Keys.With(Keys.FarmSold, 0), 2);
        store.SetInt(Keys.With(Keys.AnimalCount, 0), 15);
        var farm = new FarmFixture(store: store);
        farm.Steps(2);
        return farm;
    }

    private static (float Deepest, string Where, int Escaped, int StepsInPen) Play(FarmFixture farm, IEnumerable<Vector2> sticks)
    {
        var fences = Fences(farm);
        var deepest = 0f;
        var where = "";
        var inPen = 0;
        var centre = FarmsBuilder.PenCentre(0);
        foreach (var stick in sticks)
        {
            farm.Steps(1, stick);
            var head = farm.Head.Position - centre;
            if (MathF.Abs(head.X) < FarmsBuilder.PenHalfSize && MathF.Abs(head.Z) < FarmsBuilder.PenHalfSize) inPen++;
            var cut = DeepestCut(farm, fences, out var at);
            if (cut > deepest)
            {
                deepest = cut;
                where = at;
            }
        }
        var escaped = farm.Engine.FreeAnimals().Count(a =>
        {
            var offset = a.Transform.Position - centre;
            return MathF.Abs(offset.X) > FarmsBuilder.PenHalfSize || MathF.Abs(offset.Z) > FarmsBuilder.PenHalfSize;
        });
        return (deepest, where, escaped, inPen);
    }

    private static IEnumerable<Vector2> Hold(Vector2 stick, int steps) => Enumerable.Repeat(stick, steps);

    /// <summary>From the start to the chicken pen's opening, in, a lap round the inside, and out again.</summary>
    private static IEnumerable<Vector2> InAndOut() =>
        Hold(South, 18).Concat(Hold(West, 80)).Concat(Hold(North, 25)).Concat(Hold(West, 20)).Concat(Hold(South, 35))
            .Concat(Hold(East, 30)).Concat(Hold(North, 12)).Concat(Hold(East, 40)).Concat(Hold(Diagonal(North, West), 60));

    /// <summary>Into the fences head on and at a slant, sliding along them, and round the ends of the opening.</summary>
    private static IEnumerable<Vector2> AlongTheFences() =>
        Hold(West, 70).Concat(Hold(Diagonal(South, West), 40)).Concat(Hold(South, 40)).Concat(Hold(West, 30)).Concat(Hold(North, 30))
            .Concat(Hold(Diagonal(North, East), 25)).Concat(Hold(South, 30)).Concat(Hold(West, 25)).Concat(Hold(East, 25));

    /// <summary>A keyboard player: one of eight directions, changed at most every 0.1 s, kept about the pen.</summary>
    private static IEnumerable<Vector2> KeyboardAboutThePen(FarmFixture farm, int seed, int steps)
    {
        var random = new Random(seed);
        var centre = FarmsBuilder.PenCentre(0);
        var stick = West;
        for (var i = 0; i < steps; i++)
        {
            if (i % 5 == 0)
            {
                var head = farm.Head.Position;
                var toPen = new Vector2(centre.X - head.X, centre.Z - head.Z);
                var angle = toPen.Length() > 22f ? MathF.Atan2(toPen.Y, toPen.X) : random.Next(8) * MathF.PI / 4f;
                angle = MathF.Round(angle / (MathF.PI / 4f)) * (MathF.PI / 4f);
                stick = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            }
            yield return stick;
        }
    }

    [Fact]
    public void AnAnimalChasedToTheOpeningStopsAtTheSill()
    {
        using var farm = Farm();
        var centre = FarmsBuilder.PenCentre(0);
        var herd = farm.Engine.FreeAnimals();
        foreach (var (animal, i) in herd.Select((a, i) => (a, i))) animal.Transform.Position = centre + new Vector3(5f, 0, (i % 5 - 2) * 1.5f);
        farm.Head.Position = centre + new Vector3(-1f, 0, 0);

        farm.Steps(150);

        Assert.All(herd, a =>
        {
            var offset = a.Transform.Position - centre;
            Assert.True(offset.X is > FarmsBuilder.PenHalfSize - 3f and < FarmsBuilder.PenHalfSize, $"{a.Name} at {offset}");
        });
    }

    [Fact]
    public void TheFarmerWalksInByTheOpeningAndNotThroughTheFences()
    {
        using var farm = Farm();
        farm.Input.Press(Platform.GameKey.Tab);
        farm.Steps(1);
        var centre = FarmsBuilder.PenCentre(0);
        var farmer = farm.Farm.Farmer.Root.Transform;
        farmer.Position = centre + new Vector3(FarmsBuilder.PenHalfSize + 4f, 0, 0);
        farm.Steps(2);

        farm.Steps(100, West); // over the sill and on to the far fence
        var inside = farmer.Position - centre;
        Assert.True(inside.X is > -FarmsBuilder.PenHalfSize and < 0f, $"at {inside}");

        farm.Steps(100, North); // into the north fence, from inside
        inside = farmer.Position - centre;
        Assert.True(inside.Z is > FarmsBuilder.PenHalfSize - 2f and < FarmsBuilder.PenHalfSize, $"at {inside}");
    }

    [Theory]
    [InlineData("in and out", true)] // in by the opening, catching, and out again
    [InlineData("along the fences", false)]
    [InlineData("keyboard 1", false)]
    [InlineData("keyboard 2", false)]
    [InlineData("keyboard 3", true)] // wanders in and catches what it happens to meet
    public void TheBodyNeverCutsThroughAFenceAndTheAnimalsStayIn(string run, bool catches)
    {
        using var farm = Farm();
        var sticks = run switch
        {
            "in and out" => InAndOut(),
            "along the fences" => AlongTheFences(),
            _ => KeyboardAboutThePen(farm, int.Parse(run[^1..]), 1500),
        };

        var (deepest, where, escaped, inPen) = Play(farm, sticks);

        Assert.True(deepest == 0f, $"the body cuts {deepest:0.00} into a fence: {where}");
        Assert.Equal(0, escaped);
        if (!catches) return;
        Assert.True(inPen > 100, $"{inPen} steps in the pen");
        var caught = farm.Farm.Tower.Slots.Count(s => s.CurrentItem != null);
        // A run steered at the herd fills the tower; a wandering one meets as many as the herd's own
        // wandering (which every other thing on the farm draws from the same random) puts in its way.
        if (run == "in and out") Assert.Equal(5, caught);
        else Assert.InRange(caught, 1, 5);
    }
}
