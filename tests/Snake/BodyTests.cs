/*
 * Checks how the snake's body is built and how it follows the recorded path of the head. Each test
 * starts a FarmFixture, runs steps with or without a stick direction, and reads the segments from
 * Grow.TailList and the path from TailPosition.PositionHistory, where index 0 is the point nearest
 * the head. At least one step has to run before the body is inspected. At cruising speed the head
 * covers 0.56 units a step.
 */
using System.Numerics;
using Talvorin.Persistence;
using Talvorin.Snake;
using Talvorin.Tests.World;

namespace Talvorin.Tests.Snake;

public class BodyTests
{
    [Fact]
    public void WithNoStartLevelStoredTheBodyHasSevenSegmentsTwoUnitsApartAndAPathOf28Points()
    {
        using var farm = new FarmFixture();
        Assert.False(Saves.Get.HasKey(LiteralKeys.SnakeLevel));
        farm.Steps(1);

        var tail = farm.Farm.Grow.TailList;
        Assert.Equal(7, tail.Count);
        var head = farm.Head.Position;
        for (var i = 0; i < tail.Count; i++)
        {
            Assert.Equal(i, tail[i].Number);
            // Segment 0 lies 2 units behind the head and segment 6 lies 14 behind.
            Assert.True(Vector3.Distance(head - new Vector3(0, 0, 2 * (i + 1)), tail[i].Transform.Position) < 1e-4f);
        }

        var path = farm.Farm.TailPosition.PositionHistory;
        // 28 points at 0.5 unit spacing cover the same 14 units as the seven segments, which is
        // four points per segment: the newest is 0.5 behind the head and the oldest 14.
        Assert.Equal(28, path.Count);
        Assert.True(Vector3.Distance(head - new Vector3(0, 0, 14), path[^1]) < 1e-4f);
        Assert.True(Vector3.Distance(head - new Vector3(0, 0, 0.5f), path[0]) < 1e-4f);
    }

    /// <summary>
    /// The last four scales are 0.7 times 1, 0.75, 0.5 and 0.25, for example 0.7 × 0.75 = 0.525 for
    /// segment 4. Length along Z stays exactly 1.
    /// </summary>
    [Theory]
    [InlineData(0, 1f)]
    [InlineData(2, 1f)]
    [InlineData(3, 0.7f)]
    [InlineData(4, 0.525f)]
    [InlineData(5, 0.35f)]
    [InlineData(6, 0.175f)]
    public void TheLastFourSegmentsTaperInWidthAndHeightOnly(int segment, float scale)
    {
        using var farm = new FarmFixture();
        farm.Steps(1);
        var s = farm.Farm.Grow.TailList[segment].Transform.LocalScale;
        Assert.Equal(scale, s.X, 4);
        Assert.Equal(scale, s.Y, 4);
        Assert.Equal(1f, s.Z);
    }

    [Fact]
    public void SegmentsStartWithTheirStartLook()
    {
        using var farm = new FarmFixture();
        farm.Steps(1);
        var look = farm.Farm.Grow.TailList[0].GetComponent<ChangeTailColor>()!;
        Assert.Equal(farm.Session.Tuning.Snake.SegmentColors[Grow.StartMaterial], look._tailMesh!.Material!.Color);
    }

    [Fact]
    public void AStoredStartLevelGrowsThreeMoreSegmentsAndFourMorePathPointsPerLevel()
    {
        var store = new Platform.Storage.InMemoryKeyValueStore();
        // Level 2 is one level above the start without a stored value: 7 + 3 segments and 28 + 4
        // points. The store is filled before the fixture is built, as the body grows from it.
        store.SetInt(LiteralKeys.SnakeLevel, 2);
        store.SetInt(Keys.SnakeLevel, 5); // the bought level does not lengthen the body
        using var farm = new FarmFixture(store: store);
        farm.Steps(1);
        Assert.Equal(10, farm.Farm.Grow.TailList.Count);
        Assert.Equal(32, farm.Farm.TailPosition.PositionHistory.Count);
    }

    [Fact]
    public void TheBodyFollowsTheHeadsExactPathRoundACornerWithoutCuttingIt()
    {
        using var farm = new FarmFixture();
        // Sixty steps north lay more points than the 28 the body needs, so all of it is on a
        // straight leg before the turn.
        farm.Steps(60, new Vector2(0, 1));
        var corner = farm.Head.Position;
        farm.Steps(6, new Vector2(1, 0));

        // Segment 3 trails the head by about twelve path points: it is still on the northward leg.
        Assert.True(MathF.Abs(farm.Segment(3).X - corner.X) < 0.05f, $"segment 3 cut the corner: {farm.Segment(3)}");
        farm.Steps(60, new Vector2(1, 0));

        // Later every segment lies on the eastward leg, spaced by about Gap × 0.56 units.
        for (var i = 0; i < 7; i++)
        {
            Assert.True(MathF.Abs(farm.Segment(i).Z - corner.Z) < 0.05f, $"segment {i} off the path: {farm.Segment(i)}");
        }
        var spacing = farm.Segment(2).X - farm.Segment(3).X;
        // Four path points of 0.56 units each give 2.24 units between neighbours, compared to one
        // decimal.
        Assert.Equal(4 * 0.56f, spacing, 1);
        Assert.True(Vector3.Dot(farm.Farm.Grow.TailList[0].Transform.Forward, Vector3.UnitX) > 0.99f);
    }

    [Fact]
    public void AtSpeedTwoOrBelowThePathStopsGrowingAndTheBodyStaysPut()
    {
        using var farm = new FarmFixture();
        farm.Steps(30, new Vector2(0, 1));
        farm.Steps(21); // 14 / 1.1^21 ≈ 1.9: slow enough
        Assert.True(farm.Farm.Mover.Speed <= 2f);
        var count = farm.Farm.TailPosition.PositionHistory.Count;
        var body = farm.Segment(6);
        // The head still creeps forward during these steps, as its speed fades without being cut
        // to zero, yet no point is added and the last segment stays exactly where it was.
        farm.Steps(20);
        Assert.Equal(count, farm.Farm.TailPosition.PositionHistory.Count);
        Assert.Equal(body, farm.Segment(6));
    }

    [Fact]
    public void ThePathStaysBoundedOnALongTrip()
    {
        using var farm = new FarmFixture();
        // Ten laps make 1000 steps, far more than the upper limit below, so the count can stay
        // there only if old points are dropped. Turning round each lap keeps the trip on the farm.
        for (var lap = 0; lap < 10; lap++)
        {
            farm.Steps(100, new Vector2(0, lap % 2 == 0 ? 1 : -1));
        }
        Assert.InRange(farm.Farm.TailPosition.PositionHistory.Count, 25, 50);
    }
}
