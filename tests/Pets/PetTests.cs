/*
 * Runs the farm without a display to check when the pet appears, how it follows the player and how
 * its animation tracks its speed, then tests the wandering point alone. The farm tests build an
 * ArenaFixture through Farm with a chosen saved level, step it with or without a stick direction,
 * and reach the pet through Activator and Dog. The point's tests need no farm: they put a
 * PetPointMover into a small scene and watch it over simulated time.
 */
using System.Numerics;
using Talvorin.Farmer;
using Talvorin.Persistence;
using Talvorin.Platform;
using Talvorin.Tests.Arenas;
using Talvorin.Tests.Support;
using Talvorin.World.Farmer;

namespace Talvorin.Tests.Pets;

/// <summary>The farm's pet: out from level six, trotting on the walkers' grid after a point that wanders near the player.</summary>
public class PetTests
{
    private static ArenaFixture Farm(int? level) => new(0, s =>
    {
        // A null level leaves the key unwritten, which is a different case from a stored 0.
        if (level is { } l) s.SetInt(Keys.SnakeLevel, l);
    });

    private static PetActivator Activator(ArenaFixture game) => game.World.Farm.Economy.SkinMarket._petActivator!;

    /// <summary>
    /// This child carries the NavAgent, the Animator and the PetGait, so the tests measure its
    /// position and not that of the pet's root.
    /// </summary>
    private static Transform Dog(ArenaFixture game) => Activator(game)._pet!.Transform.Find("Dog")!;

    private static float FlatDistance(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    [Theory]
    [InlineData(null, false)]
    [InlineData(0, false)]
    [InlineData(5, false)]
    [InlineData(6, true)]
    [InlineData(10, true)]
    public void ThePetAndItsIconShowFromLevelSixOn(int? level, bool shown)
    {
        using var game = Farm(level);
        game.Steps(2);
        var activator = Activator(game);
        Assert.Equal(shown, activator._pet!.ActiveInHierarchy);
        Assert.Equal(shown, activator._petUI!.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void BuyingTheSixthLevelBringsThePetOutWithItsIcon()
    {
        using var game = Farm(5);
        game.Steps(2);
        // Starting from level five, this buys the sixth. No step runs before the checks, so the
        // pet and its icon must appear within the call itself.
        game.World.Farm.Economy.SkinMarket.Activate();
        var activator = Activator(game);
        Assert.True(activator._pet!.ActiveInHierarchy);
        Assert.True(activator._petUI!.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void ThePetTrotsAfterTheSnakeOnTheGridAndSettlesNearIt()
    {
        using var game = Farm(6);
        game.Steps(2);
        var dog = Dog(game);
        var grid = NavGrid.Of(game.Engine.Scene);
        var moved = 0f;
        var last = dog.Position;
        // Round the market and off to the west, then stand still.
        Vector2[] legs = [new(0, 1), new(-1, 0), new(0, -1)];
        foreach (var stick in legs)
        {
            for (var i = 0; i < 100; i++)
            {
                game.Steps(1, stick);
                Assert.True(grid.IsWalkable(dog.Position), $"the pet stands off the grid at {dog.Position}");
                // Adds up the path step by step, so walking out and back counts in full where the
                // net distance would not.
                moved += FlatDistance(dog.Position, last);
                last = dog.Position;
            }
        }
        game.Steps(200);
        Assert.True(moved > 60f, $"the pet walked {moved} units");
        // The point may lie 5 units off along both axes, about 7.07 in a straight line, so 9
        // leaves roughly 2 to spare.
        Assert.True(FlatDistance(dog.Position, game.Head.Position) < 9f, $"the pet stands {FlatDistance(dog.Position, game.Head.Position)} from the snake");
    }

    [Fact]
    public void ThePetFollowsTheFarmerOnceTheAvatarsSwitch()
    {
        using var game = Farm(6);
        game.Steps(2);
        game.World.Farm.AvatarSwitch.Switch();
        var farmer = game.World.Farm.Farmer.Root.Transform;
        // The farmer first walks away from where the switch happened; the idle steps after it give
        // the pet time to catch up.
        game.Steps(150, new Vector2(0, 1));
        game.Steps(250);
        Assert.True(FlatDistance(Dog(game).Position, farmer.Position) < 9f, $"the pet stands {FlatDistance(Dog(game).Position, farmer.Position)} from the farmer");
    }

    [Fact]
    public void ThePetsWalkingPaceDrivesItsLegsAndItsTailWags()
    {
        using var game = Farm(6);
        game.Steps(2);
        var dog = Dog(game);
        var agent = dog.GameObject.GetComponent<NavAgent>()!;
        var animator = dog.GameObject.GetComponent<Animator>()!;
        var legs = dog.GameObject.GetComponent<PetGait>()!._legs;
        var tail = dog.GameObject.GetComponent<PetGait>()!._tail!;
        var swung = false;
        // Holds the distinct tail rotations seen; more than 10 in 120 steps counts as wagging.
        var wagged = new HashSet<Quaternion>();
        for (var i = 0; i < 120; i++)
        {
            game.Steps(1, new Vector2(1, 0));
            // Compared exactly and after every step, so the animator must get the speed in the
            // same step in which the agent changes it.
            Assert.Equal(agent.CurrentSpeed, animator.GetFloat(PetAnimator.SpeedParameter));
            // One step with a leg clearly off its rest rotation is enough, because a swinging leg
            // also passes through rest.
            swung |= MathUtil.Angle(legs[0].LocalRotation, Quaternion.Identity) > 0.1f;
            wagged.Add(tail.LocalRotation);
        }
        Assert.True(swung, "the legs swing while the pet runs");
        Assert.True(wagged.Count > 10, "the tail wags");
        game.Steps(600);
        Assert.Equal(0f, agent.CurrentSpeed, 3);
        Assert.True(MathUtil.Angle(legs[0].LocalRotation, Quaternion.Identity) < 0.01f, "standing, the legs come back to rest");
    }
}

/// <summary>The wandering point on its own: a pause of 5 to 8 whole seconds between moves, and never more than 5 units from its parent along either flat axis.</summary>
public class PetPointMoverTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    public void ThePointMovesAtMostOnceEveryFiveSecondsAndStaysWithinFiveUnitsOfItsParent(int seed)
    {
        PetPointMover point = null!;
        var game = HeadlessGame.Start(s =>
        {
            var parent = s.CreateObject("Anchor");
            // The parent stands away from the origin, so a point that wandered around the world's
            // centre would fail the range checks.
            parent.Transform.Position = new Vector3(30f, 0f, -20f);
            point = parent.CreateChild("Point").AddComponent<PetPointMover>();
        }, new HeadlessOptions { Seed = seed });
        var moves = new List<float>();
        var seen = 0;
        for (var frame = 0; frame < 60 * 120; frame++)
        {
            game.Frames(1);
            var local = point.Transform.LocalPosition;
            Assert.InRange(local.X, -5f, 5f);
            Assert.InRange(local.Z, -5f, 5f);
            Assert.Equal(0f, point.Transform.Position.Y);
            // Moves is a running count; only a frame in which it changed gives a time to record.
            if (point.Moves == seen) continue;
            seen = point.Moves;
            moves.Add((float)game.Engine.Time.Time);
        }
        // Whole-number division gives 13 to 24 moves in 120 seconds. Dividing by 9 instead of the
        // longest pause of 8 leaves room for waits that end on a frame.
        Assert.InRange(moves.Count, 120 / 9, 120 / 5);
        Assert.True(moves[0] >= 5f - 1e-3f, $"first move at {moves[0]} s");
        // The slack of 0.05 s, three frames at 60 a second, allows for moves that happen only on
        // frames.
        for (var i = 1; i < moves.Count; i++) Assert.InRange(moves[i] - moves[i - 1], 5f - 0.05f, 8f + 0.05f);
    }

    [Fact]
    public void TheWanderingDrawsNothingFromTheGamesOwnRandomness()
    {
        // Plays the same 30 seconds with or without the point, then takes the next number from the
        // engine's generator. Pauses of at most 8 seconds fit at least three moves into that time,
        // so a draw made by the point would shift the result.
        int Draw(bool withPoint)
        {
            var game = HeadlessGame.Start(s =>
            {
                if (withPoint) s.CreateObject("Point").AddComponent<PetPointMover>();
            });
            game.Seconds(30f);
            return game.Engine.Random.Range(0, int.MaxValue);
        }
        Assert.Equal(Draw(false), Draw(true));
    }
}
