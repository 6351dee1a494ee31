/*
 * Checks how a stickman's animation component turns its callers' reports into animator parameters,
 * hand rig state and walking pace. Tools and the tower both report through SomethingInHands: the
 * first flag says whether something is held, the second whether the tower is the one speaking. The
 * pose therefore depends on the calls before as well as the last one. Apply turns short scripts
 * such as "items+ tool-" into those calls. Customers follow rules of their own, and a reduced
 * driver on the same animator and rig is checked last.
 */
using System.Numerics;
using Talvorin.Farmer;
using Talvorin.Platform;

namespace Talvorin.Tests.Farmer;

public class StickmanAnimationTests
{
    [Theory]
    [InlineData(false, false, 1f, 4f, 0f, 0f)]
    [InlineData(false, false, 1.5f, 6f, 0f, 0f)]
    [InlineData(true, false, 1.5f, 0f, 4f, 0f)] // a tool's pace is the plain speed
    [InlineData(false, true, 1.5f, 0f, 0f, 4f)]
    [InlineData(true, true, 1f, 0f, 4f, 0f)] // the axe wins over the rod
    public void TheMovingSpeedDrivesTheWalkOrTheToolInHand(bool axe, bool rod, float coefficient, float walk, float chop, float cast)
    {
        var s = new StickmanFixture();
        s.Animation.SetSpeedCoefficient(coefficient);
        s.Animation.SetAxe(axe);
        s.Animation.SetRod(rod);

        // The coefficient scales only the walk: 4 at 1.5 gives 6, while the axe or the rod
        // receives the plain 4. The parameters not in use must read 0.
        s.Animation.MovingAnimation(4f);

        Assert.Equal(walk, s.Animator.GetFloat(StickmanAnimation.SpeedParameter), 4);
        Assert.Equal(chop, s.Animator.GetFloat(StickmanAnimation.AxeParameter), 4);
        Assert.Equal(cast, s.Animator.GetFloat(StickmanAnimation.RodParameter), 4);
    }

    [Theory]
    [InlineData("tool+", true)]
    [InlineData("tool+ tool-", false)]
    [InlineData("items+", true)]
    [InlineData("items+ tool-", true)] // putting a tool away keeps the carrying pose while items ride
    [InlineData("items+ tool+ tool-", true)]
    [InlineData("items+ items-", false)]
    [InlineData("tool+ items+ items-", false)] // the tower emptying drops the arms even with a tool in hand
    [InlineData("items+ items- tool+", true)]
    [InlineData("items+ items- tool-", false)]
    public void TheCarryingPoseFollowsTheToolsAndTheTower(string calls, bool holding)
    {
        var s = new StickmanFixture();
        // For "items+ tool-" the calls are (true, true) and then (false, false). The second comes
        // from a tool, so it cannot drop the arms while the tower still holds items; only (false,
        // true) can.
        Apply(s.Animation, calls);
        Assert.Equal(holding, s.Animation.RigBld!.Enabled);
    }

    [Fact]
    public void WhenTheLastItemLeavesTheArmsDropAndTheHandsReturnToRestEvenWithAToolInHand()
    {
        var s = new StickmanFixture();
        Apply(s.Animation, "tool+ items+");
        s.Frames(1); // the rig grips with the hands
        var hand = s.Joint("RightHand");
        Assert.Equal(HandRig.RightHandPose, hand.LocalRotation);

        s.Animation.SomethingInHands(false, false); // the tool goes away: items still ride, the hands keep their grip
        s.Frames(1);
        Assert.Equal(HandRig.RightHandPose, hand.LocalRotation);

        Apply(s.Animation, "tool+ items-");
        // No frame runs after the calls, so SomethingInHands itself must put the hands back to
        // rest. With the rig off, nothing else in this test would turn them.
        Assert.False(s.Animation.RigBld!.Enabled);
        Assert.Equal(Quaternion.Identity, hand.LocalRotation);
        Assert.Equal(Quaternion.Identity, s.Joint("LeftHand").LocalRotation);
    }

    [Theory]
    [InlineData(false, "", 1.5f)]
    [InlineData(true, "", 0.9f)]
    [InlineData(false, "items+", 0.9f)]
    [InlineData(true, "items-", 1.5f)]
    [InlineData(false, "tool+ items+ tool-", 1.5f)]
    public void ACustomerNeverUsesTheHandRigAndWalksSlowerWhenLoaded(bool withCart, string calls, float coefficient)
    {
        // For a customer the last call alone sets the pace: "tool+ items+ tool-" ends on a
        // put-away and gives 1.5, where the farmer would still count as carrying. With no calls,
        // the cart decides between 0.9 and 1.5.
        var s = new StickmanFixture(isCustomer: true, withCart: withCart);
        Apply(s.Animation, calls);
        s.Frames(1);

        Assert.False(s.Animation.RigBld!.Enabled);
        Assert.Equal(coefficient, s.Animation.SpeedCoefficient);
    }

    [Fact]
    public void AStickmanPushingACartStartsWithItsHandsBusy()
    {
        var s = new StickmanFixture(withCart: true);
        Assert.True(s.Animation.RigBld!.Enabled);
        Assert.True(s.Animation.IsItemsInHands);

        // The cart counts as items in hands from the start, so a tool's put-away does not release
        // the grip.
        s.Animation.SomethingInHands(false, false);
        Assert.True(s.Animation.RigBld.Enabled);
    }

    [Theory]
    [InlineData(StickmanAnimation.ChopEvent, 1, 0)]
    [InlineData(StickmanAnimation.CatchEvent, 0, 1)]
    [InlineData("Step", 0, 0)]
    public void TheAnimationsEventMomentsRaiseTheChopAndCatchEvents(string moment, int chops, int catches)
    {
        var s = new StickmanFixture();
        var (chopped, caught) = (0, 0);
        s.Animation.Choping += () => chopped++;
        s.Animation.Catching += () => caught++;

        s.Animator.RaiseEvent(moment);

        Assert.Equal((chops, catches), (chopped, caught));
    }

    [Fact]
    public void MomentsWithNobodyListeningPassQuietlyAndAPutAwayModelHearsNone()
    {
        var s = new StickmanFixture();
        s.Animator.RaiseEvent(StickmanAnimation.ChopEvent);
        // With no handler subscribed, both the animator's moment and a direct call have to return
        // without throwing.
        s.Animation.Catch();

        var caught = 0;
        s.Animation.Catching += () => caught++;
        // The handler stays subscribed; only the model's inactive state keeps the moment from
        // reaching it.
        s.Stickman.Model.SetActive(false);
        s.Animator.RaiseEvent(StickmanAnimation.CatchEvent);
        Assert.Equal(0, caught);
    }

    [Fact]
    public void TheReducedDriverSetsTheWalkUnscaledAndLetsGoOfTheHands()
    {
        var s = new StickmanFixture();
        var hand = s.Joint("LeftHand");
        // The second driver shares the animator and the rig with the first, so its effect shows in
        // the same places. It resets only the hands in its own list, here the left one.
        var reduced = s.Stickman.Model.AddComponent<FarmerAnimator>(a =>
        {
            a._animator = s.Animator;
            a._rigBuilder = s.Animation.RigBld;
            a._hand = [hand];
        });

        reduced.MovingAnimation(7f);
        Assert.Equal(7f, s.Animator.GetFloat(StickmanAnimation.SpeedParameter));

        reduced.SomethingInHands(true);
        s.Frames(1);
        Assert.Equal(HandRig.LeftHandPose, hand.LocalRotation);
        reduced.SomethingInHands(false);
        Assert.False(s.Animation.RigBld!.Enabled);
        Assert.Equal(Quaternion.Identity, hand.LocalRotation);
    }

    /// <summary>Plays calls from a tool ("tool+" taken, "tool-" put away) and the tower ("items+" holds some, "items-" empty).</summary>
    private static void Apply(StickmanAnimation animation, string calls)
    {
        // The sign gives the first flag and the "items" prefix the second, so "items-" becomes
        // (false, true). Dropping empty entries matters for an empty script: it must make no call
        // at all, where a single empty entry would act as "tool-".
        foreach (var call in calls.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            animation.SomethingInHands(call.EndsWith('+'), call.StartsWith("items", StringComparison.Ordinal));
        }
    }
}
