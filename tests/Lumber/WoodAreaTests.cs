/*
 * Follows the wood area from locked to open: the portal that appears at a snake level, the
 * purchase, the gates and trees, and the reopening from the store. Worlds that should start locked
 * are built with the plain constructor on a store the test fills, while WoodWorld.Opened gives one
 * already bought. The area works with delays, so the tests let simulated time pass before they
 * look. The remaining tests move the farmer or the snake to check the axe and the yard's borders.
 */
using System.Numerics;
using Talvorin.Lumber;
using Talvorin.Persistence;
using Talvorin.Platform;
using Talvorin.Platform.Storage;

namespace Talvorin.Tests.Lumber;

/// <summary>The wood area: its portal by the snake's level, its opening, and its opening again after a restart.</summary>
public class WoodAreaTests
{
    /// <summary>
    /// 3 and 4 are the two sides of the threshold, and 99 shows that a high level does not hide the
    /// portal again.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(3, false)]
    [InlineData(4, true)]
    [InlineData(99, true)]
    public void ThePortalShowsFromSnakeLevelFour(int level, bool shown)
    {
        var store = new InMemoryKeyValueStore();
        store.SetInt(Keys.SnakeLevel, level);
        using var w = new WoodWorld(store);
        w.Steps(3);
        Assert.Equal(shown, w.Area._circlePortal!.GameObject.ActiveSelf);
        Assert.False(w.Area.IsOpen);
        Assert.True(w.Area._gatesWall!.ActiveSelf);
        Assert.False(w.Spawner.GameObject.ActiveSelf);
    }

    [Fact]
    public void ReachingLevelFourInPlayShowsThePortalWithinASecond()
    {
        using var w = new WoodWorld(new InMemoryKeyValueStore());
        w.Seconds(1.5f);
        Assert.False(w.Area._circlePortal!.GameObject.ActiveSelf);
        Saves.Get.AddInt(Keys.SnakeLevel, 4);
        // Nothing but the stored level is changed, and the area has to notice it by itself. The
        // extra tenth leaves room for a check that comes once a second.
        w.Seconds(1.1f);
        Assert.True(w.Area._circlePortal.GameObject.ActiveSelf);
    }

    [Fact]
    public void PayingThePortalOpensTheAreaForGoodAndARestartOpensItASecondIn()
    {
        var store = new InMemoryKeyValueStore();
        store.SetInt(Keys.SnakeLevel, 4);
        using (var w = new WoodWorld(store))
        {
            w.Steps(3);
            var bought = 0;
            w.Area.Bought += () => bought++;
            // Stands in for paying the portal: it calls directly what the purchase sets off.
            w.Area.Activate();
            Assert.Equal(1, bought);
            Assert.Equal(1, store.TryGetInt(Keys.WoodAreaOpened, out var flag) ? flag : 0);
            Assert.True(w.Area.IsOpen);
            Assert.False(w.Area._gatesWall!.ActiveSelf);
            Assert.True(w.Area._road!.ActiveSelf);
            Assert.False(w.Area._circlePortal!.GameObject.ActiveSelf);
            Assert.True(w.Spawner.GameObject.ActiveSelf);
            // Gives the doors time to swing and the trees time to grow.
            w.Seconds(2.5f);
            Assert.All(w.Spawner.Trees, t => Assert.True(t!.IsGrown));
            // The doors turn opposite ways: 90 degrees for the left, and 270, the same as -90, for
            // the right.
            Assert.Equal(90f, w.Area._gates!._leftDoor!.LocalEulerAngles.Y, 1f);
            Assert.Equal(270f, w.Area._gates._rightDoor!.LocalEulerAngles.Y, 1f);
        }

        using var again = new WoodWorld(store);
        // Looked at half a second in and again at 1.1 seconds, so the reopening must fall between
        // the two. The portal stays hidden at both times although the stored level 4 would show
        // it.
        again.Seconds(0.5f);
        Assert.False(again.Area.IsOpen);
        Assert.False(again.Area._circlePortal!.GameObject.ActiveSelf);
        again.Seconds(0.6f);
        Assert.True(again.Area.IsOpen);
        Assert.False(again.Area._gatesWall!.ActiveSelf);
        Assert.False(again.Area._circlePortal.GameObject.ActiveSelf);
        Assert.True(again.Spawner.GameObject.ActiveSelf);
    }

    [Fact]
    public void TheFarmerStepsInWithTheAxeAndPutsItBackStepping()
    {
        using var w = WoodWorld.Opened();
        w.Seconds(1.5f);
        var jack = w.Farm.Farmer.Root.GetComponent<Talvorin.Farmer.PlayerLumberjack>()!;
        var rest = w.Area._axePoint!;
        var axe = w.Area._axe!;
        w.FarmerAt(new Vector3(95f, 0f, 80f));
        Assert.Same(rest, axe.Parent);

        // The second visit shows that the axe went back in a state in which it can be taken again.
        for (var visit = 0; visit < 2; visit++)
        {
            w.FarmerAt(w.Area.Transform.Position);
            Assert.Same(axe, jack.CurrentAxe);
            Assert.Same(jack._axePoint, axe.Parent);
            w.FarmerAt(new Vector3(95f, 0f, 80f));
            Assert.Null(jack.CurrentAxe);
            Assert.Same(rest, axe.Parent);
        }
    }

    [Fact]
    public void TheAxeStaysInHandWhenTheFarmerChangesHisLook()
    {
        using var w = WoodWorld.Opened();
        w.Seconds(1.5f);
        var jack = w.Farm.Farmer.Root.GetComponent<Talvorin.Farmer.PlayerLumberjack>()!;
        w.FarmerAt(w.Area.Transform.Position);
        // Changing the look also changes the hand, so the axe must move to the tool point of the
        // new one, index 1, while he still holds it.
        jack.SetAnimator(w.Farm.Farmer.Animations[1]);
        Assert.Same(w.Farm.Farmer.ToolPoints[1], w.Area._axe!.Parent);
        Assert.Same(w.Farm.Farmer.ToolPoints[1], jack._axePoint);
    }

    [Fact]
    public void TheSnakeCannotGetInBeforeTheAreaOpens()
    {
        using var w = new WoodWorld(new InMemoryKeyValueStore());
        var head = w.Farm.Head.Transform;
        head.Position = new Vector3(95f, 0f, 84f);
        head.Rotation = Quaternion.Identity;
        // The stick pushes the snake towards growing Z for three seconds from Z 84, so the closed
        // gates have to stop it short of 90.
        w.Seconds(3f, new Vector2(0f, 1f));
        Assert.True(head.Position.Z < 90f, $"the snake reached {head.Position}");
    }

    /// <summary>
    /// Straight ahead, to both sides and into a corner. The way back towards the gates is left out,
    /// as he may leave there.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(1f, 0f)]
    [InlineData(-1f, 0f)]
    [InlineData(0.7f, 0.7f)]
    public void TheFarmerLeavesTheYardOnlyByItsGates(float x, float z)
    {
        using var w = WoodWorld.Opened();
        w.Seconds(1.5f);
        w.FarmerAt(w.Area.Transform.Position);
        w.Seconds(6f, new Vector2(x, z));
        var l = Support.TestTuning.Value.Lumber;
        var at = w.Farm.Farmer.Root.Transform.Position;
        // Gates is a point on the ground whose Y is the world's Z. The yard spreads half its width
        // to each side of it and its whole depth beyond it: gates (95, 90) and size (36, 26) would
        // give X 77 to 113 and Z 90 to 116.
        Assert.InRange(at.X, l.Gates.X - l.Size.X / 2f, l.Gates.X + l.Size.X / 2f);
        Assert.InRange(at.Z, l.Gates.Y, l.Gates.Y + l.Size.Y);
    }
}
