/*
 * Checks the bored pose that standing still brings on, through the pose flag, the camera scale
 * asked for and the farmer's facing. Tests count time in fixed steps of 0.02 s, so the five-second
 * threshold lies at 250 steps. Moving or being put away must undo the pose and the zoom together,
 * and fishing holds the pose off.
 */
using System.Numerics;
using Talvorin.Farmer;

namespace Talvorin.Tests.Farmer;

public class PlayerIdleActionTests
{
    [Fact]
    public void StandingStillForFiveSecondsShowsTheBoredPoseZoomsInAndTurnsTheFarmer()
    {
        var f = new FarmerFixture();
        // 240 steps are 4.8 s, just short of the threshold; the 15 that follow bring the total to
        // 5.1 s, just past it.
        f.Steps(240);
        Assert.False(f.Farmer.IdleAction.IsActive);
        Assert.Equal(60f, f.ScaleCamera.Wanted);

        f.Steps(15);
        Assert.True(f.Farmer.IdleAction.IsActive);
        Assert.Equal(45f, f.ScaleCamera.Wanted);
        Assert.True(f.Animator.GetBool(StickmanAnimation.BoringParameter));

        f.Steps(55); // the look turn takes a second
        // The with expression binds tighter than the minus, so only the farmer's own height is set
        // to zero here.
        var toPoint = Vector3.Normalize(PlayerIdleAction.LookPoint - f.Body.Position with { Y = 0f });
        Assert.True(Vector3.Dot(f.Body.Forward, toPoint) > 0.999f, $"facing {f.Body.Forward}, wanted {toPoint}");
        Assert.True(f.Farmer.IdleAction.IsActive);
    }

    [Fact]
    public void ASingleStepOfMovementRestoresTheViewAndClearsTheBoredPoseAndTheCountStartsAgain()
    {
        var f = new FarmerFixture();
        f.Steps(260);
        Assert.True(f.Farmer.IdleAction.IsActive);

        f.Steps(1, new Vector2(0f, 1f));
        Assert.False(f.Farmer.IdleAction.IsActive);
        Assert.Equal(60f, f.ScaleCamera.Wanted);
        Assert.False(f.Animator.GetBool(StickmanAnimation.BoringParameter));

        // Four more seconds stay below the threshold only if the move reset the count; one that
        // merely paused would fire at once.
        f.Steps(200);
        Assert.False(f.Farmer.IdleAction.IsActive);
    }

    [Fact]
    public void WhileFishingStandingStillNeverStartsTheBoredPose()
    {
        var f = new FarmerFixture();
        f.Farmer.Fisherman._fishingCircle = f.Farmer.Root.Scene!.CreateObject("FishingSpot").AddComponent<FishingCircle>();
        f.Steps(600);

        Assert.False(f.Farmer.IdleAction.IsActive);
        Assert.Equal(60f, f.ScaleCamera.Wanted);
        Assert.False(f.Animator.GetBool(StickmanAnimation.BoringParameter));
    }

    [Fact]
    public void PuttingTheBoredFarmerAwayGivesTheCameraItsNormalViewBack()
    {
        var f = new FarmerFixture();
        f.Steps(260);
        Assert.Equal(45f, f.ScaleCamera.Wanted);

        // The checks follow without a step, so deactivation itself must restore the view.
        f.Farmer.Root.SetActive(false);
        Assert.Equal(60f, f.ScaleCamera.Wanted);
        Assert.False(f.Farmer.IdleAction.IsActive);
    }
}
