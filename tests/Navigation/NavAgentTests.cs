/*
 * Drives NavAgent through whole walks in a small walled field and checks where it goes, how fast,
 * and how often it plans. Field starts a headless game, lays the walls with Wall and then runs the
 * test's callback, which usually places walkers with Agent. A test then sets a destination, steps
 * the game and reads the agent's position, speed, path flags and PlanCount. The grid the agents
 * walk on comes from the same scene, so wall changes made during play reach it too. PlanCount is
 * what separates a walk that was planned once from one that keeps planning.
 */
using System.Numerics;
using Talvorin.Platform;
using Talvorin.Snake;
using Talvorin.Tests.Support;
using Talvorin.World;
using Talvorin.World.Navigation;

namespace Talvorin.Tests.Navigation;

/// <summary>Agents walking in a headless scene whose walls the location's obstacles lay into the grid.</summary>
public class NavAgentTests
{
    /// <summary>A wall as the world builds one: a scaled unit box on the wall layer that holds avatars off.</summary>
    internal static GameObject Wall(Scene scene, Vector3 centre, Vector3 size, string name = "Wall")
    {
        var wall = scene.CreateObject(name);
        wall.Layer = Layers.Wall;
        // The centre is given at ground level and raised by half the height, so a wall 2 units
        // high sits at y = 1 with its foot on the ground.
        wall.Transform.Position = centre + Vector3.UnitY * size.Y * 0.5f;
        wall.Transform.LocalScale = size;
        wall.AddComponent<Wall>();
        wall.AddComponent<BoxCollider>();
        return wall;
    }

    /// <summary>A field 40 x 40 inside four walls with a wall 1 x 16 across x = 0, and agents made by <paramref name="agents"/>.</summary>
    private static HeadlessGame Field(Action<Scene> agents, bool middleWall = true)
    {
        return HeadlessGame.Start(s =>
        {
            LocationObstacles.Attach(s);
            // Centred 21 units out and 2 thick, the walls have their inner faces at 20, which
            // leaves the 40 x 40 field. Their length of 44 runs from -22 to 22, so they overlap at
            // the corners and leave no gap.
            Wall(s, new Vector3(0, 0, 21), new Vector3(44, 2, 2));
            Wall(s, new Vector3(0, 0, -21), new Vector3(44, 2, 2));
            Wall(s, new Vector3(21, 0, 0), new Vector3(2, 2, 44));
            Wall(s, new Vector3(-21, 0, 0), new Vector3(2, 2, 44));
            if (middleWall) Wall(s, Vector3.Zero, new Vector3(1, 2, 16), "Middle");
            // Runs while the game is starting, so a variable the callback assigns is set by the
            // time Field returns. The tests rely on that when they use the agent straight away.
            agents(s);
        });
    }

    /// <summary>
    /// Tuning is handed to AddComponent; without it the agent keeps its default speed, acceleration
    /// and stopping distance.
    /// </summary>
    private static NavAgent Agent(Scene scene, Vector3 at, Action<NavAgent>? tune = null, string name = "walker")
    {
        var obj = scene.CreateObject(name);
        obj.Transform.Position = at;
        return obj.AddComponent<NavAgent>(tune);
    }

    [Theory]
    [InlineData(3.5f, 8f)] // a stickman's pace
    [InlineData(9f, 27f)] // a helper snake's
    [InlineData(12f, 6f)] // quick and slow to turn: it must round the corners, not circle them
    public void AnAgentWalksAroundAWallWithoutEverTouchingItAndArrives(float speed, float acceleration)
    {
        NavAgent? agent = null;
        var game = Field(s => agent = Agent(s, new Vector3(-10, 0, 0), a =>
        {
            a.Speed = speed;
            a.Acceleration = acceleration;
        }));
        var goal = new Vector3(10, 0, 0);
        agent!.SetDestination(goal);
        var grid = NavGrid.Of(game.Scene);
        // A pending request counts as walking, otherwise the loop could end before the first path
        // exists.
        for (var i = 0; i < 1500 && (agent.HasPath || agent.PathPending); i++)
        {
            game.Steps(1);
            var p = agent.Transform.Position;
            // Checked on every step, not just at the end, so cutting a corner for a single frame
            // fails.
            Assert.True(grid.IsWalkable(p), $"step {i}: {p} is off the walkable ground");
            // The middle wall's box, widened by a walker's half width.
            Assert.False(MathF.Abs(p.X) < 0.9f && MathF.Abs(p.Z) < 8.4f, $"step {i}: {p} is in the wall");
        }
        Assert.False(agent.HasPath);
        Assert.InRange(Vector3.Distance(agent.Transform.Position, goal), 0f, 0.2f);
        // PathComplete still tells how the walk ended after HasPath has gone false: true here
        // because the goal itself was reached.
        Assert.True(agent.PathComplete);
        Assert.Equal(1, agent.PlanCount);
    }

    [Fact]
    public void AnAgentBrakesAsItNearsItsGoalAndStopsItsStoppingDistanceShort()
    {
        NavAgent? agent = null;
        var game = Field(s => agent = Agent(s, new Vector3(-15, 0, -15), a =>
        {
            a.Speed = 4f;
            a.Acceleration = 6f;
            a.StoppingDistance = 2f;
        }), middleWall: false);
        var goal = new Vector3(15, 0, -15);
        agent!.SetDestination(goal);
        var speeds = new List<float>();
        var distances = new List<float>();
        for (var i = 0; i < 1000; i++)
        {
            // Speed and distance are recorded after the same step, so index i means the same
            // moment in both lists.
            game.Steps(1);
            speeds.Add(agent.CurrentSpeed);
            distances.Add(Vector3.Distance(agent.Transform.Position, goal));
        }
        Assert.InRange(speeds.Max(), 3.9f, 4.01f);
        // The goal is 2 units beyond the stopping point, so the agent rests about 2 units away and
        // not on the goal.
        Assert.InRange(distances[^1], 1.8f, 2.1f);
        Assert.Equal(0f, speeds[^1]);
        // Inside the last three units before the stop it only slows down.
        var braking = Enumerable.Range(1, distances.Count - 1).Where(i => distances[i] is > 2.1f and < 5f).ToList();
        Assert.NotEmpty(braking);
        // Stopping from 4 units a second at 6 takes 16 / 12 = 1.33 units, so early in this window
        // the agent may still be cruising. Equal speeds are therefore allowed, and 1e-4 absorbs
        // rounding. The indices start at 1, so i - 1 always exists.
        foreach (var i in braking) Assert.True(speeds[i] <= speeds[i - 1] + 1e-4f, $"speed rose from {speeds[i - 1]} to {speeds[i]} at {distances[i]}");
    }

    [Fact]
    public void ResetPathStopsTheAgentWhereItIs()
    {
        NavAgent? agent = null;
        var game = Field(s => agent = Agent(s, new Vector3(-15, 0, -15), a => a.Acceleration = 10f), middleWall: false);
        agent!.SetDestination(new Vector3(15, 0, -15));
        game.Steps(100);
        Assert.True(agent.HasPath);
        agent.ResetPath();
        Assert.False(agent.HasPath);
        Assert.False(agent.PathPending);
        // Read after the reset, so the distance checked below is only the braking run. The path is
        // dropped at once, while the speed takes some steps to fall to zero.
        var at = agent.Transform.Position;
        game.Steps(100);
        Assert.Equal(0f, agent.CurrentSpeed);
        // It brakes from its speed to a stop: 3.5^2 / (2 * 10) units at most.
        Assert.InRange(Vector3.Distance(agent.Transform.Position, at), 0f, 0.62f);
        Assert.Equal(0f, agent.RemainingDistance);
    }

    [Fact]
    public void ADisabledAgentStandsStillUntilItIsEnabled()
    {
        NavAgent? agent = null;
        var game = Field(s => agent = Agent(s, new Vector3(-15, 0, -15)), middleWall: false);
        agent!.Enabled = false;
        // Given while the agent is disabled, this goal must be kept: enabling it later starts the
        // walk with no second call.
        agent.SetDestination(new Vector3(15, 0, -15));
        game.Steps(200);
        Assert.Equal(new Vector3(-15, 0, -15), agent.Transform.Position);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        agent.Enabled = true;
        game.Steps(200);
        Assert.True(agent.Transform.Position.X > -10f);
        agent.Enabled = false;
        var at = agent.Transform.Position;
        // Disabling clears the velocity at once, unlike ResetPath, which lets the agent brake.
        // That is why the position below is compared exactly.
        Assert.Equal(Vector3.Zero, agent.Velocity);
        game.Steps(50);
        Assert.Equal(at, agent.Transform.Position);
    }

    [Fact]
    public void AnAgentPlansAgainOnlyWhenItsGoalMovesPastTheTolerance()
    {
        NavAgent? agent = null;
        // The goal may drift up to half a unit from the planned one before a new path is due.
        var game = Field(s => agent = Agent(s, new Vector3(-10, 0, 0), a => a.ReplanTolerance = 0.5f));
        var goal = new Vector3(10, 0, 3);
        // Told the same goal every frame, as a follower does: one plan.
        for (var i = 0; i < 60; i++)
        {
            agent!.SetDestination(goal);
            game.Steps(1);
        }
        Assert.Equal(1, agent!.PlanCount);
        // Nudged within the tolerance: still the same plan.
        for (var i = 0; i < 60; i++)
        {
            // Sine and cosine of the same angle put the goal on a circle of radius 0.3 around the
            // planned one, so it stays inside the tolerance of 0.5 however often it moves.
            agent.SetDestination(goal + new Vector3(0.3f * MathF.Sin(i), 0, 0.3f * MathF.Cos(i)));
            game.Steps(1);
        }
        Assert.Equal(1, agent.PlanCount);
        // Moved away: a new plan, toward the new goal.
        goal = new Vector3(10, 0, -5);
        // Moves the goal 8 units along z, far past the tolerance, so the next step must plan
        // again.
        agent.SetDestination(goal);
        game.Steps(1);
        Assert.Equal(2, agent.PlanCount);
        // A goal that can be reached is kept exactly as the last corner, not moved to the middle
        // of a grid cell.
        Assert.Equal(goal, agent.Corners[^1]);
        // Having arrived, the same goal again plans nothing.
        game.Steps(1500);
        Assert.False(agent.HasPath);
        // Arrival has cleared the path, so the agent must remember the goal it reached. Without
        // that, a follower repeating its goal would plan again after every arrival.
        agent.SetDestination(goal);
        game.Steps(5);
        Assert.Equal(2, agent.PlanCount);
    }

    [Fact]
    public void AGoalInsideAWallIsWalkedToAsNearAsTheWallAllows()
    {
        NavAgent? agent = null;
        var game = Field(s => agent = Agent(s, new Vector3(-10, 0, 2)));
        // The wall's west face is at x = -0.5, so this goal lies 0.4 units inside it.
        agent!.SetDestination(new Vector3(-0.1f, 0, 2));
        game.Steps(600);
        Assert.False(agent.HasPath);
        // The walk is over but did not reach the goal asked for. Callers need both flags to tell
        // this from a true arrival.
        Assert.False(agent.PathComplete);
        var p = agent.Transform.Position;
        Assert.InRange(p.X, -1.6f, -0.9f);
        Assert.InRange(p.Z, 1.5f, 2.5f);
    }

    [Fact]
    public void AnUnreachableGoalLeavesTheAgentAtTheNearestPointItCanReach()
    {
        NavAgent? agent = null;
        var game = Field(s =>
        {
            // A closed box around (12, 0, 9).
            Wall(s, new Vector3(12, 0, 5), new Vector3(8, 2, 1));
            Wall(s, new Vector3(12, 0, 13), new Vector3(8, 2, 1));
            // The side walls run from z = 4.5 to 13.5 and overlap the ends of the other two, so
            // the box has no opening at its corners.
            Wall(s, new Vector3(8, 0, 9), new Vector3(1, 2, 9));
            Wall(s, new Vector3(16, 0, 9), new Vector3(1, 2, 9));
            agent = Agent(s, new Vector3(-10, 0, -10));
        });
        var goal = new Vector3(12, 0, 9);
        agent!.SetDestination(goal);
        game.Steps(1500);
        Assert.False(agent.HasPath);
        Assert.False(agent.PathComplete);
        // The box's outer faces are 4.5 units from the goal, and clearance brings the nearest
        // walkable ground to about 5.
        Assert.InRange(Vector3.Distance(agent.Transform.Position, goal), 4.9f, 6.5f);
        // A goal that cannot be reached must not set off a new search on every step.
        Assert.Equal(1, agent.PlanCount);
    }

    [Fact]
    public void AWallThatComesIntoPlayIsWalkedAround()
    {
        NavAgent? agent = null;
        GameObject? gate = null;
        var game = Field(s =>
        {
            agent = Agent(s, new Vector3(-10, 0, 0));
            gate = Wall(s, new Vector3(0, 0, 0), new Vector3(1, 2, 30), "Gate");
            // Switched off before the first step, so the first plan sees an open field.
            gate.SetActive(false);
        }, middleWall: false);
        var grid = NavGrid.Of(game.Scene);
        agent!.SetDestination(new Vector3(10, 0, 0));
        game.Steps(1);
        // A single corner means a straight line to the goal, which proves the inactive gate was
        // left out of the grid.
        Assert.Single(agent.Corners);
        var version = grid.Version;
        gate!.SetActive(true);
        game.Steps(1);
        // Activating the wall raises the grid's version within one step, and the agent plans again
        // in that same step although its destination was not set again.
        Assert.True(grid.Version > version);
        Assert.Equal(2, agent.PlanCount);
        // The gate closes the field but for a gap of three units at each end: the walk goes through one.
        for (var i = 0; i < 1500 && agent.HasPath; i++)
        {
            game.Steps(1);
            var p = agent.Transform.Position;
            Assert.False(MathF.Abs(p.X) < 0.9f && MathF.Abs(p.Z) < 15.4f, $"step {i}: {p} is in the gate");
        }
        Assert.InRange(Vector3.Distance(agent.Transform.Position, new Vector3(10, 0, 0)), 0f, 0.2f);
    }

    [Fact]
    public void CopiesOfATemplatedWalkerEachWalkTheirOwnWay()
    {
        var template = GameObject.CreateTemplate("Customer");
        // The tuning is done on the template, so each copy has to carry the speed over while
        // keeping a path and goal of its own.
        template.AddComponent<NavAgent>(a => a.Speed = 5f);
        var copies = new List<NavAgent>();
        var game = Field(_ => { }, middleWall: false);
        for (var i = 0; i < 3; i++)
        {
            var copy = game.Scene.Instantiate(template, new Vector3(-10, 0, -6 + 6 * i), Quaternion.Identity);
            copies.Add(copy.GetComponent<NavAgent>()!);
        }
        // Each copy walks straight along its own lane, 6 units from the next. Shared path state
        // would send copies to the wrong lane.
        for (var i = 0; i < 3; i++) copies[i].SetDestination(new Vector3(10, 0, -6 + 6 * i));
        game.Steps(400);
        for (var i = 0; i < 3; i++)
        {
            Assert.InRange(Vector3.Distance(copies[i].Transform.Position, new Vector3(10, 0, -6 + 6 * i)), 0f, 0.2f);
            Assert.Equal(1, copies[i].PlanCount);
        }
    }

    [Fact]
    public void AgentsSentToOnePointEndApart()
    {
        var agents = new List<NavAgent>();
        var game = Field(s =>
        {
            for (var i = 0; i < 4; i++) agents.Add(Agent(s, new Vector3(-15, 0, -6 + 4 * i), name: "walker" + i));
        }, middleWall: false);
        foreach (var a in agents) a.SetDestination(new Vector3(10, 0, 0));
        game.Steps(1200);
        for (var i = 0; i < agents.Count; i++)
        {
            // Starting at i + 1 visits each pair once and never compares a walker with itself.
            for (var j = i + 1; j < agents.Count; j++)
            {
                var d = Vector3.Distance(agents[i].Transform.Position, agents[j].Transform.Position);
                // Only the spacing is checked, not arrival, since four walkers cannot all stand on
                // the same point.
                Assert.True(d > 0.6f, $"walkers {i} and {j} stand {d} apart");
            }
        }
    }

    [Fact]
    public void TheSameWalksGiveTheSamePlacesEveryRun()
    {
        // Builds a new game and new agents on each call, so the two runs share nothing through the
        // test's own variables.
        static List<Vector3> Run()
        {
            var agents = new List<NavAgent>();
            var game = Field(s =>
            {
                for (var i = 0; i < 5; i++) agents.Add(Agent(s, new Vector3(-12, 0, -8 + 4 * i), name: "walker" + i));
            });
            // Crossing walks round the wall, through one another.
            for (var i = 0; i < agents.Count; i++) agents[i].SetDestination(new Vector3(12, 0, 8 - 4 * i));
            var places = new List<Vector3>();
            for (var step = 0; step < 600; step++)
            {
                game.Steps(1);
                // Records every walker on every step, 5 x 600 = 3000 places, so runs that part
                // midway and meet again at the end still differ.
                foreach (var a in agents) places.Add(a.Transform.Position);
            }
            return places;
        }
        // Compares the places in order and without tolerance, so even a rounding difference
        // between the runs fails.
        Assert.Equal(Run(), Run());
    }
}
