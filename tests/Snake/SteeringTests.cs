/*
 * Checks how the head answers the stick: cruising speed, coasting, turn speed, sliding along the
 * farm walls and the side-to-side weave. Tests drive a FarmFixture step by step with a stick
 * vector, whose Y is the world's Z, and read the head's pose and the Mover's state; steps without
 * a stick mean it is released. Wall tests look at the position after each step, because a brief
 * exit would be lost if only the end were checked.
 */
using System.Numerics;
using Talvorin.Platform;
using Talvorin.Tests.World;

namespace Talvorin.Tests.Snake;

public class SteeringTests
{
    private static readonly Vector2 North = new(0, 1);
    private static readonly Vector2 East = new(1, 0);

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(0f, 0.2f)]
    [InlineData(0.6f, 0.6f)]
    [InlineData(-1f, -1f)]
    public void AnyTiltCruisesAtTheSameSpeedTowardTheStick(float x, float y)
    {
        using var farm = new FarmFixture();
        var start = farm.Head.Position;
        farm.Steps(10, new Vector2(x, y));

        var moved = farm.Head.Position - start;
        // Speed 14 moves the head 14 / 25 = 0.56 units a step, so ten steps give 5.6 whatever the
        // tilt. The full straight-line length also shows that the path does not curve at the
        // start.
        Assert.Equal(14f / 25f * 10, moved.Length(), 3);
        var wanted = Vector3.Normalize(new Vector3(x, 0, y));
        Assert.True(Vector3.Dot(Vector3.Normalize(moved), wanted) > 0.9999f, $"moved {moved}, wanted {wanted}");
        Assert.Equal(14f, farm.Farm.Mover.Speed);
    }

    [Fact]
    public void ReleasingTheStickKeepsTheHeadingAndCoastsAboutFiveAndAHalfUnits()
    {
        using var farm = new FarmFixture();
        farm.Steps(20, East);
        var released = farm.Head.Position;
        var heading = farm.Head.Forward;

        farm.Steps(300);
        var coasted = farm.Head.Position - released;
        Assert.Equal(14f / 25f * 10f, coasted.Length(), 2); // 0.56 × (1/1.1 + 1/1.1² + …) = 5.6
        Assert.True(Vector3.Distance(heading, farm.Head.Forward) < 1e-5f);
        // Speed is divided by 1.1 each step and never set to zero: after 300 steps it is about
        // 5e-12, which is why the check asks for a tiny value above 0.
        Assert.True(farm.Farm.Mover.Speed is > 0f and < 1e-6f);
    }

    [Fact]
    public void AStoppedMoverNeitherMovesNorTurnsButWinsItsTurnSpeedBack()
    {
        using var farm = new FarmFixture();
        var mover = farm.Farm.Mover;
        mover.SetCanMove(false);
        // Turn speed comes back by 0.1 a step even while movement is off: 0.2 + 5 × 0.1 = 0.7, and
        // five more steps bring it to at least 1.
        mover.SetTurnSpeed(0.2f);
        var pose = (farm.Head.Position, farm.Head.Rotation);

        farm.Steps(5, East);
        Assert.Equal(pose, (farm.Head.Position, farm.Head.Rotation));
        Assert.Equal(0.7f, mover.TurnSpeed, 4);
        farm.Steps(5, East);
        Assert.True(mover.TurnSpeed >= 1f);
    }

    [Fact]
    public void RunningIntoAWallTurnsTheHeadAlongItWidensTheViewAndKeepsTheSnakeIn()
    {
        using var farm = new FarmFixture();
        // The farm is centred on the origin, so the inner wall face lies half its size away on
        // either side.
        var wallInside = farm.Session.Tuning.Farm.Size / 2;
        var heldAtTheWall = false;
        for (var i = 0; i < 400; i++)
        {
            farm.Steps(1, North);
            Assert.True(farm.Head.Position.Z < wallInside, $"the head left the farm at step {i}: {farm.Head.Position}");
            // The low turn speed may show on only some steps, so one sighting is remembered for
            // the whole run.
            heldAtTheWall |= farm.Farm.Mover.TurnSpeed < 0.25f;
        }
        Assert.True(heldAtTheWall);
        Assert.Equal(72f, farm.Farm.ScaleCamera.Wanted);
        // The stick points due north throughout, so this much sideways travel can only come from
        // sliding along the wall.
        Assert.True(MathF.Abs(farm.Head.Position.X) > 40f, $"the head should have slid along the wall: {farm.Head.Position}");

        // Ten steps at 0.1 each are enough to bring a turn speed lowered at the wall back to 1.
        farm.Steps(10, -North); // away from the wall the mover has its full turn speed again
        Assert.True(farm.Farm.Mover.TurnSpeed >= 1f);
        Assert.Equal(60f, farm.Farm.ScaleCamera.Wanted); // and the view closes in again
    }

    [Fact]
    public void TheWeaveSwingsBetweenItsTurningPointsOnlyWhileTheSnakeMoves()
    {
        using var farm = new FarmFixture();
        var wiggle = farm.Head.GameObject.GetComponentInChildren<Talvorin.Snake.Wiggle>()!;
        farm.Steps(1); // standing still: no weave
        Assert.Equal(0f, wiggle.Angle);

        // Both extremes start at 0 and are widened by each step's angle, so the ranges below
        // demand a real swing to either side.
        float min = 0, max = 0;
        for (var i = 0; i < 200; i++)
        {
            farm.Steps(1, North);
            min = MathF.Min(min, wiggle.Angle);
            max = MathF.Max(max, wiggle.Angle);
        }
        // Within a step the angle touches about ±4.4°; between steps it is seen a step short of that.
        Assert.InRange(max, 3.5f, 4.5f);
        Assert.InRange(min, -4.5f, -3.5f);

        // Forty steps bring the speed to 14 / 1.1^40, about 0.3; it has already passed below 2 at
        // the twenty-first.
        farm.Steps(40); // coasting below speed 2 freezes the weave where it is
        var frozen = wiggle.Angle;
        farm.Steps(10);
        Assert.Equal(frozen, wiggle.Angle);
    }

    /// <summary>How far the avatar is past the farm's inner wall faces (0 or less while inside).</summary>
    private static float PastTheWalls(FarmFixture farm, Vector3 position) =>
        MathF.Max(MathF.Abs(position.X), MathF.Abs(position.Z)) - farm.Session.Tuning.Farm.Size / 2;

    /// <summary>
    /// The legs of a run follow each other without a reset, so a second leg begins wherever the
    /// first left the snake, such as pressed against a wall. The text names the run in failure
    /// messages.
    /// </summary>
    public static TheoryData<string, (Vector2 Stick, int Steps)[]> StickRuns => new()
    {
        { "into a corner", [(new Vector2(0.7f, 0.7f), 600)] },
        { "south, then south-south-west", [(new Vector2(0, -1), 300), (new Vector2(-0.38f, -0.92f), 400)] },
        { "south-west, then west at the wall", [(new Vector2(-0.7f, -0.7f), 200), (new Vector2(-1, 0), 400)] },
    };

    [Theory]
    [MemberData(nameof(StickRuns))]
    public void TheSnakeStaysOnTheFarmWhereverTheStickIsHeld(string run, (Vector2 Stick, int Steps)[] legs)
    {
        using var farm = new FarmFixture();
        foreach (var (stick, steps) in legs)
        {
            for (var i = 0; i < steps; i++)
            {
                farm.Steps(1, stick);
                Assert.True(PastTheWalls(farm, farm.Head.Position) < 0f, $"{run}: the head left the farm at {farm.Head.Position}");
            }
        }
    }

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(-1f, 1f)]
    [InlineData(1f, -1f)]
    [InlineData(-1f, -1f)]
    public void HeldIntoACornerTheSnakeSlidesTheWayTheStickLeansAndStaysThere(float x, float y)
    {
        using var farm = new FarmFixture();
        var stick = Vector2.Normalize(new Vector2(x, y));
        // With x and y being 1 or -1, they pick the corner's signs; the target lies 0.9 units in
        // from both walls, at height 0, so the head is flattened before comparing.
        var corner = new Vector3(x, 0, y) * (farm.Session.Tuning.Farm.Size / 2 - 0.9f);
        farm.Steps(700, stick);
        Assert.True(Vector3.Distance(MathUtil.Flat(farm.Head.Position), corner) < 1f, $"the head is at {farm.Head.Position}, not in the corner {corner}");
        // A second run with the same stick catches a snake that reaches the corner and then slides
        // out of it.
        farm.Steps(200, stick);
        Assert.True(Vector3.Distance(MathUtil.Flat(farm.Head.Position), corner) < 1f, $"the head left the corner for {farm.Head.Position}");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void NeitherAvatarLeavesTheFarmWhicheverWayTheStickSweeps(bool farmer)
    {
        using var farm = new FarmFixture();
        farm.Steps(1);
        if (farmer)
        {
            // The key press takes effect in a step, so one runs before the switch to the farmer is
            // confirmed; without that check the farmer row could pass while testing the wrong
            // avatar.
            farm.Input.Press(GameKey.Tab);
            farm.Steps(1);
            Assert.True(farm.Farm.AvatarSwitch.IsFarmer);
        }
        var avatar = farmer ? farm.Farm.Farmer.Root.Transform : farm.Head;
        // Sixteen headings lie 22.5° apart, from east through north (d = 4) and round. The avatar
        // is not put back between them, so each heading starts from where the last one ended.
        for (var d = 0; d < 16; d++)
        {
            var heading = d * MathF.PI / 8;
            // Straight out, then turning along the wall one way and the other while pressed against it.
            foreach (var (turn, steps) in new[] { (0f, 450), (1.2f, 225), (-1.2f, 225) })
            {
                // A turn of 1.2 radians is about 69°, so the stick still presses partly into the
                // wall while it leans along it.
                var stick = new Vector2(MathF.Cos(heading + turn), MathF.Sin(heading + turn));
                for (var i = 0; i < steps; i++)
                {
                    farm.Steps(1, stick);
                    Assert.True(PastTheWalls(farm, avatar.Position) < 0f, $"heading {d}/16: {avatar.Position} is off the farm");
                }
            }
        }
    }
}
