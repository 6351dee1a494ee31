using System.Numerics;
using Talvorin.Persistence;
using Talvorin.Platform;
using Talvorin.Tests.Arenas;
using Talvorin.World.Farms;

namespace Talvorin.Tests.Navigation;

/// <summary>The grids the locations of the whole world lay: the farm's walls, fences and pens, an arena's ring.</summary>
public class LocationObstaclesTests
{
    [Fact]
    public void TheFarmLaysItsWallsFencesAndPensAndLeavesEachPenOpenToTheLane()
    {
        // Every farm bought: five pens.
        using var world = new ArenaFixture(0, store => store.SetInt(Keys.FarmStage + "0", 4));
        world.Steps(2);
        var grid = NavGrid.Of(world.Engine.Scene);
        Assert.True(grid.HasCells);
        // The walls at the farm's edge.
        Assert.Equal(NavArea.Solid, grid.AreaAt(new Vector3(0, 0, 120.5f)) & NavArea.Solid);
        Assert.Equal(NavArea.Solid, grid.AreaAt(new Vector3(-120.5f, 0, 40)) & NavArea.Solid);
        for (var id = 0; id < 5; id++)
        {
            var pen = FarmsBuilder.PenCentre(id);
            var edge = FarmsBuilder.PenHalfSize;
            Assert.Equal(NavArea.Fenced, grid.AreaAt(pen));
            // The west fence is solid; across the opening on the east there is no fence.
            Assert.Equal(NavArea.Solid, grid.AreaAt(pen - new Vector3(edge, 0, 0)) & NavArea.Solid);
            Assert.Equal(NavArea.None, grid.AreaAt(pen + new Vector3(edge, 0, 0)) & NavArea.Solid);
            Assert.Equal(NavArea.None, grid.AreaAt(pen + new Vector3(edge + 2f, 0, 0)));

            // A helper walks from the market into the pen by its opening; a customer keeps out of it.
            var corners = new List<Vector3>();
            var market = new Vector3(0, 0, 10);
            Assert.True(grid.FindPath(market, pen, NavArea.None, corners), $"pen {id}");
            var from = market;
            foreach (var c in corners)
            {
                Assert.True(grid.IsClear(from, c, NavArea.None), $"pen {id}: {from} -> {c}");
                from = c;
            }
            Assert.False(grid.FindPath(market, pen, NavArea.Fenced, corners));
            Assert.True(grid.IsWalkable(corners[^1], NavArea.Fenced));
        }
    }

    [Fact]
    public void APenThatIsNotBoughtYetIsOpenGroundUntilItIsBought()
    {
        // Only the chicken farm: the duck pen's ground is free.
        using var world = new ArenaFixture(0);
        world.Steps(2);
        var grid = NavGrid.Of(world.Engine.Scene);
        Assert.Equal(NavArea.Fenced, grid.AreaAt(FarmsBuilder.PenCentre(0)));
        Assert.Equal(NavArea.None, grid.AreaAt(FarmsBuilder.PenCentre(1)));
    }

    [Fact]
    public void AnArenaLaysItsRingOfWallsAndNothingOfTheFarm()
    {
        using var world = new ArenaFixture(1);
        world.Steps(2);
        var grid = NavGrid.Of(world.Engine.Scene);
        Assert.True(grid.HasCells);
        // The farm's pens and walls are far outside the arena's grid, whose middle is free.
        Assert.Equal(NavArea.None, grid.AreaAt(Vector3.Zero));
        Assert.Equal(NavArea.Solid, grid.AreaAt(FarmsBuilder.PenCentre(0)));
        Assert.True(grid.Width < 200, $"the arena's grid is {grid.Width} cells wide");
        // From the middle every way out ends at the ring.
        var corners = new List<Vector3>();
        Assert.False(grid.FindPath(Vector3.Zero, new Vector3(200, 0, 0), NavArea.Fenced, corners));
        Assert.InRange(corners[^1].X, 40f, 75f);
    }
}
