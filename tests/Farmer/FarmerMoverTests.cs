/*
 * Drives the farmer with a held stick and compares his position, facing and animator parameters
 * with plain arithmetic. The stick sets the horizontal velocity anew in each step, so a release
 * stops him at once, while gravity keeps the vertical part to itself. Freezing him overrides the
 * stick, and a tool in hand redirects the same pace from the walk parameter to the tool's.
 */
using System.Numerics;
using Talvorin.Farmer;

namespace Talvorin.Tests.Farmer;

public class FarmerMoverTests
{
    private static readonly Vector2 East = new(1f, 0f);

    [Theory]
    [InlineData(1f, 0f, 10f)]
    [InlineData(0f, 1f, 10f)]
    [InlineData(-0.6f, 0.8f, 10f)]
    [InlineData(0.3f, -0.4f, 10f)]
    [InlineData(0f, -1f, 20f)] // the pace after garden work
    public void TheFarmerWalksAtTheStickTimesHisSpeedAndTurnsToFaceTheWay(float x, float y, float speed)
    {
        var f = new FarmerFixture();
        f.Farmer.Mover.SetSpeed(speed);
        var start = f.Body.Position;

        f.Steps(50, new Vector2(x, y));

        var stick = new Vector3(x, 0f, y);
        var walked = f.Body.Position - start;
        // Fifty steps of 0.02 s make one second, so the distance equals stick length times speed.
        // The stick (0.3, -0.4) has length 0.5 and at speed 10 covers 5 units, with 0.05 allowed
        // as error; its y becomes world Z.
        var expected = stick * speed * 50 * FarmerFixture.Step;
        Assert.True(Vector3.Distance(expected, walked with { Y = 0f }) < 0.01f * expected.Length(), $"walked {walked}, expected {expected}");
        Assert.True(MathF.Abs(walked.Y) < 0.01f);
        Assert.Equal(stick.Length() * speed, f.Animator.GetFloat(StickmanAnimation.SpeedParameter), 3);
        Assert.True(Vector3.Dot(f.Body.Forward, Vector3.Normalize(stick)) > 0.999f, $"facing {f.Body.Forward}");
    }

    [Fact]
    public void ReleasingTheStickStopsTheFarmerInTheSameStep()
    {
        var f = new FarmerFixture();
        f.Steps(20, East);
        var released = f.Body.Position;

        f.Steps(1);

        Assert.Equal(0f, f.Farmer.Mover.Speed);
        Assert.True(Vector3.Distance(released, f.Body.Position) < 1e-4f, $"glided from {released} to {f.Body.Position}");
        Assert.Equal(0f, f.Animator.GetFloat(StickmanAnimation.SpeedParameter));
    }

    [Fact]
    public void AFallCarriesOnUnchangedWhenTheStickIsReleasedInTheAir()
    {
        // From 30 units up, eleven steps (0.22 s) end far above the ground, so the farmer is
        // falling throughout.
        var f = new FarmerFixture(start: new Vector3(50f, 30f, -30f));
        f.Steps(10, East);
        var fallingAt = f.Rigidbody.Velocity.Y;
        var released = f.Body.Position;

        f.Steps(1);

        Assert.Equal(released.X, f.Body.Position.X, 4);
        // The released step may only add gravity, 9.81 * 0.02 or about 0.196 downwards. A stop
        // that zeroed the whole velocity would fail here.
        Assert.Equal(fallingAt - 9.81f * FarmerFixture.Step, f.Rigidbody.Velocity.Y, 3);
        Assert.True(f.Body.Position.Y < released.Y);
    }

    [Fact]
    public void AFrozenFarmerStandsInTheIdlePoseAndIgnoresTheStickUntilFreedAgain()
    {
        var f = new FarmerFixture();
        f.Steps(10, East);

        f.Farmer.Mover.SetCanMove(false);
        // No step runs between the freeze and these checks, so SetCanMove itself has to zero the
        // speed and the walk parameter.
        Assert.Equal(0f, f.Farmer.Mover.Speed);
        Assert.Equal(0f, f.Animator.GetFloat(StickmanAnimation.SpeedParameter));
        var frozenAt = f.Body.Position;
        f.Steps(20, East);
        Assert.True(Vector3.Distance(frozenAt, f.Body.Position) < 1e-4f);

        f.Farmer.Mover.SetCanMove(true);
        f.Steps(10, East);
        // Ten steps at speed 10 cover 2 units; the bound of 1.9 leaves a little room.
        Assert.True(f.Body.Position.X > frozenAt.X + 1.9f);
    }

    [Fact]
    public void WithTheAxeAtATreeTheWalkDrivesTheChopAndLeavingTheTreeRestoresTheWalk()
    {
        var f = new FarmerFixture();
        f.Farmer.Animation.SetAxe(true);
        f.Steps(5, East);
        Assert.Equal(0f, f.Animator.GetFloat(StickmanAnimation.SpeedParameter));
        Assert.Equal(10f, f.Animator.GetFloat(StickmanAnimation.AxeParameter), 3);

        f.Farmer.Animation.SetAxe(false);
        f.Steps(1, East);
        Assert.Equal(10f, f.Animator.GetFloat(StickmanAnimation.SpeedParameter), 3);
        Assert.Equal(0f, f.Animator.GetFloat(StickmanAnimation.AxeParameter));
    }
}
