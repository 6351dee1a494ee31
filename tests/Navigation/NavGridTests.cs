using System.Numerics;
using Talvorin.Platform;

namespace Talvorin.Tests.Navigation;

/// <summary>Paths over a grid laid by hand: around walls, through gaps, to goals that cannot be reached as given.</summary>
public class NavGridTests
{
    /// <summary>Lays a grid by hand.</summary>
    internal sealed class Lay(Action<NavGrid> build) : INavGridSource
    {
        public void Build(NavGrid grid) => build(grid);
    }

    /// <summary>A 40 x 40 field with a solid wall of half sizes (0.5, 8) across x = 0, and whatever else is asked for.</summary>
    internal static NavGrid Field(Action<NavGrid>? more = null) => new()
    {
        Source = new Lay(g =>
        {
            g.Begin(-20f, -20f, 20f, 20f);
            g.Mark(NavArea.Solid, new Vector3(0, 0.5f, 0), new Vector3(0.5f, 0.5f, 8f), Quaternion.Identity);
            more?.Invoke(g);
        }),
    };

    /// <summary>Every leg of the walk crosses free ground only.</summary>
    private static void AssertClear(NavGrid grid, Vector3 from, IReadOnlyList<Vector3> corners, NavArea avoid = NavArea.Fenced)
    {
        foreach (var c in corners)
        {
            Assert.True(grid.IsClear(from, c, avoid), $"the leg {from} -> {c} crosses an obstacle");
            from = c;
        }
    }

    [Fact]
    public void APathGoesAroundAWallAndEveryLegOfItIsClear()
    {
        var grid = Field();
        var corners = new List<Vector3>();
        var from = new Vector3(-10, 0, 0);
        var to = new Vector3(10, 0, 0);
        Assert.False(grid.IsClear(from, to));
        Assert.True(grid.FindPath(from, to, NavArea.Fenced, corners));
        Assert.Equal(to, corners[^1]);
        Assert.True(corners.Count >= 2, "a straight line would cross the wall");
        AssertClear(grid, from, corners);
        // Round the wall's end (8.5 units off the line, 1 unit of clearance) and no farther.
        var length = NavGrid.PathLength(from, corners);
        Assert.InRange(length, 2f * MathF.Sqrt(100f + 8.5f * 8.5f), 2f * MathF.Sqrt(100f + 11f * 11f));
    }

    [Fact]
    public void APathTakesTheGapInAWall()
    {
        // A wall right across the field, with a gap 6 units wide from z = 10 to 16.
        var grid = new NavGrid
        {
            Source = new Lay(g =>
            {
                g.Begin(-20f, -20f, 20f, 20f);
                g.Mark(NavArea.Solid, new Vector3(0, 0.5f, -5f), new Vector3(0.5f, 0.5f, 15f), Quaternion.Identity);
                g.Mark(NavArea.Solid, new Vector3(0, 0.5f, 18f), new Vector3(0.5f, 0.5f, 2f), Quaternion.Identity);
            }),
        };
        var corners = new List<Vector3>();
        var from = new Vector3(-10, 0, -10);
        Assert.True(grid.FindPath(from, new Vector3(10, 0, -10), NavArea.Fenced, corners));
        AssertClear(grid, from, corners);
        Assert.Contains(corners, c => MathF.Abs(c.X) < 3f && c.Z is > 10f and < 16f);
    }

    [Fact]
    public void AGoalInsideAnObstacleIsReplacedByTheNearestFreeGround()
    {
        var grid = Field();
        var corners = new List<Vector3>();
        var from = new Vector3(-10, 0, 2);
        Assert.False(grid.FindPath(from, new Vector3(-0.2f, 0, 2), NavArea.Fenced, corners));
        var end = corners[^1];
        Assert.True(grid.IsWalkable(end));
        // The wall's west face with its clearance stands at x = -1.
        Assert.InRange(end.X, -2f, -0.9f);
        Assert.InRange(end.Z, 1f, 3f);
        AssertClear(grid, from, corners);
    }

    [Fact]
    public void AnUnreachableGoalEndsTheWalkAtTheNearestReachablePoint()
    {
        // The goal stands in a closed box; the walker is outside it.
        var grid = Field(g =>
        {
            g.Mark(NavArea.Solid, new Vector3(12, 0.5f, 5), new Vector3(4f, 0.5f, 0.5f), Quaternion.Identity);
            g.Mark(NavArea.Solid, new Vector3(12, 0.5f, 13), new Vector3(4f, 0.5f, 0.5f), Quaternion.Identity);
            g.Mark(NavArea.Solid, new Vector3(8, 0.5f, 9), new Vector3(0.5f, 0.5f, 4.5f), Quaternion.Identity);
            g.Mark(NavArea.Solid, new Vector3(16, 0.5f, 9), new Vector3(0.5f, 0.5f, 4.5f), Quaternion.Identity);
        });
        var corners = new List<Vector3>();
        var goal = new Vector3(12, 0, 9);
        Assert.True(grid.IsWalkable(goal), "the goal is free ground, only closed in");
        var from = new Vector3(-10, 0, -10);
        Assert.False(grid.FindPath(from, goal, NavArea.Fenced, corners));
        var end = corners[^1];
        Assert.True(grid.IsWalkable(end));
        // Right outside the box (its walls with their clearance reach 5 units from the goal).
        Assert.InRange(Vector3.Distance(end, goal), 4.9f, 6.5f);
        AssertClear(grid, from, corners);
    }

    [Fact]
    public void AWalkerOnBlockedGroundFirstStepsOntoTheNearestFreeCell()
    {
        var grid = Field();
        var corners = new List<Vector3>();
        var from = new Vector3(-0.2f, 0, 0);
        Assert.True(grid.FindPath(from, new Vector3(-10, 0, 0), NavArea.Fenced, corners));
        Assert.True(grid.IsWalkable(corners[0]));
        Assert.InRange(Vector3.Distance(from, corners[0]), 0f, 1.5f);
    }

    [Fact]
    public void FencedGroundIsWalkedAroundByThoseWhoKeepOutAndCrossedByThoseLetIn()
    {
        var grid = Field(g => g.Mark(NavArea.Fenced, new Vector3(-10, 0.5f, 10), new Vector3(4f, 0.5f, 4f), Quaternion.Identity));
        var corners = new List<Vector3>();
        var from = new Vector3(-18, 0, 10);
        var to = new Vector3(-2, 0, 10);
        Assert.True(grid.FindPath(from, to, NavArea.None, corners));
        Assert.Single(corners);
        Assert.True(grid.FindPath(from, to, NavArea.Fenced, corners));
        Assert.True(corners.Count >= 2);
        AssertClear(grid, from, corners, NavArea.Fenced);
        Assert.False(grid.IsWalkable(new Vector3(-10, 0, 10), NavArea.Fenced));
        Assert.True(grid.IsWalkable(new Vector3(-10, 0, 10), NavArea.None));
    }

    [Fact]
    public void AThinTurnedWallHoldsWalkersOffAlongItsWholeLength()
    {
        // A fence-thin wall 20 units long on the diagonal from north-west to south-east, laid with no clearance at all.
        var grid = new NavGrid
        {
            Source = new Lay(g =>
            {
                g.Begin(-20f, -20f, 20f, 20f, clearance: 0f);
                // Half a cell off the cells' diagonal, where its line runs between the cells' middles.
                g.Mark(NavArea.Solid, new Vector3(0.5f, 0, 0), new Vector3(10f, 1f, 0.15f), Quaternion.CreateFromYawPitchRoll(MathF.PI / 4f, 0, 0));
            }),
        };
        var corners = new List<Vector3>();
        for (var along = -6f; along <= 6f; along += 0.37f)
        {
            // Straight across the wall, anywhere along it: never clear, and the walk goes round an end.
            var from = new Vector3(along + 0.7071f, 0, -along) * 0.7071f + new Vector3(-3f, 0, -3f);
            var to = new Vector3(along + 0.7071f, 0, -along) * 0.7071f + new Vector3(3f, 0, 3f);
            Assert.False(grid.IsClear(from, to), $"across at {along}");
            Assert.True(grid.FindPath(from, to, NavArea.Fenced, corners));
            AssertClear(grid, from, corners);
            Assert.True(NavGrid.PathLength(from, corners) > 9f, $"the walk across at {along} must go round an end");
        }
    }

    [Fact]
    public void TheSameObstaclesGiveTheSamePathEveryTime()
    {
        var a = new List<Vector3>();
        var b = new List<Vector3>();
        Field().FindPath(new Vector3(-10, 0, 0.3f), new Vector3(10, 0, -0.3f), NavArea.Fenced, a);
        var grid = Field();
        // A grid that has answered other queries first answers the same.
        grid.FindPath(new Vector3(5, 0, 5), new Vector3(-5, 0, -5), NavArea.Fenced, b);
        grid.FindPath(new Vector3(-10, 0, 0.3f), new Vector3(10, 0, -0.3f), NavArea.Fenced, b);
        Assert.Equal(a, b);
    }

    [Fact]
    public void QueriesAllocateNothingOnceTheGridIsBuilt()
    {
        var grid = Field();
        var corners = new List<Vector3>(32);
        (Vector3, Vector3)[] walks =
        [
            (new(-10, 0, 0), new(10, 0, 0)),
            (new(-10, 0, 2), new(0.2f, 0, 2)),
            (new(-0.2f, 0, 0), new(-10, 0, 0)),
            (new(-30, 0, 0), new(30, 0, 0)),
        ];
        foreach (var (from, to) in walks) grid.FindPath(from, to, NavArea.Fenced, corners);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 20; i++)
        {
            foreach (var (from, to) in walks) grid.FindPath(from, to, NavArea.Fenced, corners);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void WithoutObstaclesTheGroundIsOpenEverywhere()
    {
        var grid = new NavGrid();
        var corners = new List<Vector3>();
        Assert.True(grid.FindPath(Vector3.Zero, new Vector3(500, 0, -500), NavArea.Fenced, corners));
        Assert.Equal([new Vector3(500, 0, -500)], corners);
        Assert.Equal(new Vector3(3, 0, 3), grid.Constrain(Vector3.Zero, new Vector3(3, 0, 3), NavArea.Fenced));
    }

    [Fact]
    public void AStepIntoAWallSlidesAlongItOrStops()
    {
        var grid = Field();
        // Heading into the wall's west face at a slant: only the motion along the face is kept.
        var slid = grid.Constrain(new Vector3(-1.6f, 0, 0), new Vector3(-0.6f, 0, 0.5f), NavArea.Fenced);
        Assert.True(grid.IsWalkable(slid));
        Assert.Equal(0.5f, slid.Z, 3);
        Assert.True(slid.X < -1f);
        // A long step is taken in parts and never hops over the wall.
        var jumped = grid.Constrain(new Vector3(-1.6f, 0, 0), new Vector3(3f, 0, 0), NavArea.Fenced);
        Assert.True(jumped.X < -1f);
    }

    [Theory]
    [InlineData(float.NaN, 0f)]
    [InlineData(0f, float.PositiveInfinity)]
    public void AGoalThatIsNoPointGivesNoWalk(float x, float z)
    {
        var corners = new List<Vector3> { Vector3.One };
        Assert.False(Field().FindPath(new Vector3(-10, 0, 0), new Vector3(x, 0, z), NavArea.Fenced, corners));
        Assert.Empty(corners);
        Assert.False(new NavGrid().FindPath(new Vector3(-10, 0, 0), new Vector3(x, 0, z), NavArea.Fenced, corners));
        Assert.Empty(corners);
    }
}
