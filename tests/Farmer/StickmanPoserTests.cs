/*
 * Runs the stickman's animation frame by frame without a screen and checks what can be observed
 * from outside: the local rotations of named joints and the moments at which the Choping and
 * Catching events fire. Most tests take a StickmanFixture, switch a mode on StickmanAnimation, let
 * frames pass and then read the joints or a counter. The last test builds its own scene, because
 * it needs both a template and a copy of it. Frames last 0.02 s, so 50 of them make a second.
 */
using System.Numerics;
using Talvorin.Farmer;
using Talvorin.Platform;
using Talvorin.World;
using Talvorin.World.Farmer;

namespace Talvorin.Tests.Farmer;

public class StickmanPoserTests
{
    [Fact]
    public void WithTheAxeTheBlowsLandAboutOnceASecondEvenStandingStillAndStopWhenItIsPutAway()
    {
        var s = new StickmanFixture();
        var blows = 0;
        s.Animation.Choping += () => blows++;

        s.Animation.SetAxe(true);
        // The blows fall at about 0.54, 1.37, 2.21, 3.04, 3.87 and 4.71 s; a seventh would come at
        // 5.54 s, after the 5 s have passed.
        s.Walk(250, 0f); // 5 s: a blow every 1/1.2 s, the first 0.54 s after the axe is taken
        Assert.Equal(6, blows);

        s.Animation.SetAxe(false);
        // These two further seconds would hold two more blows if the rhythm went on.
        s.Walk(100, 0f);
        Assert.Equal(6, blows);
    }

    [Fact]
    public void WithTheRodAFishIsYankedOutEveryTwoAndAHalfSecondsWhileStandingStill()
    {
        var s = new StickmanFixture();
        var catches = 0;
        s.Animation.Catching += () => catches++;

        s.Animation.SetRod(true);
        // The third catch would be due at 7 s, so the second walk of 6 s would show it if putting
        // the rod away did not stop the fishing.
        s.Walk(300, 0f); // 6 s: catches at 2 s and 4.5 s
        Assert.Equal(2, catches);

        s.Animation.SetRod(false);
        s.Walk(300, 0f);
        Assert.Equal(2, catches);
    }

    [Fact]
    public void WalkingSwingsTheLegsInTurnAndStandingLetsThemHangStraight()
    {
        var s = new StickmanFixture();
        var left = s.Joint("LeftHip");
        var right = s.Joint("RightHip");
        // The legs pass each other in every stride, so the widest angle over 60 frames is kept; a
        // single sample could fall where they meet.
        var widest = 0f;
        for (var i = 0; i < 60; i++)
        {
            s.Walk(1, 10f);
            widest = MathF.Max(widest, MathUtil.Angle(left.LocalRotation, right.LocalRotation));
        }
        Assert.True(widest > 40f, $"the legs parted at most {widest}°");

        s.Walk(50, 0f);
        Assert.True(MathUtil.Angle(Quaternion.Identity, left.LocalRotation) < 0.5f);
        Assert.True(MathUtil.Angle(Quaternion.Identity, right.LocalRotation) < 0.5f);
    }

    [Fact]
    public void TheBoredStickmanCrossesHisArmsAndTiltsHisHead()
    {
        var s = new StickmanFixture();
        s.Animation.SetBoring(true);
        s.Frames(50);

        // Identity is the straight joint, so the angle to it is how far the joint is bent,
        // whatever the axis.
        Assert.True(MathUtil.Angle(Quaternion.Identity, s.Joint("LeftElbow").LocalRotation) > 90f);
        Assert.True(MathUtil.Angle(Quaternion.Identity, s.Joint("Neck").LocalRotation) > 10f);

        s.Animation.SetBoring(false);
        s.Frames(50);
        Assert.True(MathUtil.Angle(Quaternion.Identity, s.Joint("LeftElbow").LocalRotation) < 20f);
    }

    [Fact]
    public void TheHandRigHoldsTheArmsInTheCarryingPoseOverTheWalkAndLetsThemSwingAgainAfter()
    {
        var s = new StickmanFixture();
        var shoulder = s.Joint("LeftShoulder");
        s.Animation.SomethingInHands(true, true);
        for (var i = 0; i < 30; i++)
        {
            s.Walk(1, 10f);
            // Compared exactly from the first frame on: the carrying pose must replace the walk's
            // swing outright, not blend towards it.
            Assert.Equal(HandRig.LeftShoulderPose, shoulder.LocalRotation);
        }

        s.Animation.SomethingInHands(false, true);
        s.Walk(30, 10f);
        Assert.True(MathUtil.Angle(HandRig.LeftShoulderPose, shoulder.LocalRotation) > 30f);
    }

    [Fact]
    public void ACopyOfAStickmanTemplateWalksWithItsOwnJoints()
    {
        GameObject template = null!, copy = null!;
        var engine = HeadlessGame.Start(s =>
        {
            template = GameObject.CreateTemplate("Customer");
            StickmanBuilder.Build(template, new Models(new Palette()), "Model", FarmerBuilder.Looks[1], isCustomer: true);
            copy = s.Instantiate(template);
        }).Engine;
        var animation = copy.GetComponentInChildren<StickmanAnimation>()!;

        for (var i = 0; i < 20; i++)
        {
            animation.MovingAnimation(6f);
            engine.Tick(StickmanFixture.Frame);
        }

        // The copy's hip has to move while the template's stays at identity. If the copy still
        // referred to the template's joints, both checks would fail.
        Assert.True(MathUtil.Angle(Quaternion.Identity, Hip(copy).LocalRotation) > 10f);
        Assert.Equal(Quaternion.Identity, Hip(template).LocalRotation);
    }

    /// <summary>
    /// Descends one named level at a time, so the joint names and their nesting under Model must
    /// stay as they are here.
    /// </summary>
    private static Transform Hip(GameObject stickman) => stickman.Transform.Find("Model")!.Find("Pelvis")!.Find("LeftHip")!;
}
