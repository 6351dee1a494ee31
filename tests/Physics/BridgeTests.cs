/*
 * Checks that physics notices changes made to a scene that is already running: which layers
 * collide, where a collider's parents stand, and which rigid body carries it. Each test builds a
 * small scene in HeadlessGame.Start and runs some fixed steps to establish the state before the
 * change. It then makes one change and steps again, since the outcome is read only after the
 * physics has run. The three classes share no state.
 */
using System.Numerics;
using Talvorin.Platform;
using Talvorin.Tests.Core;
using Talvorin.Tests.Support;

namespace Talvorin.Tests.Physics;

/// <summary>
/// The solver is shown only pairs that can meet; a change of the layer matrix or of an object's layer while the
/// pair already overlaps shows it again at once.
/// </summary>
public class SolverPairTests
{
    private const int Ball = 3;
    private const int Floor = 5;

    [Theory]
    [InlineData("matrix")]
    [InlineData("layer")]
    public void ABallSlidingThroughAFloorItDoesNotMeetIsPushedOutOnceItDoes(string change)
    {
        Rigidbody? ball = null;
        var engine = HeadlessGame.Start(s =>
        {
            s.Physics.SetLayersCollide(Ball, Floor, false);
            var floor = s.CreateObject("floor");
            floor.Layer = Floor;
            // One unit thick and centred at -0.5, the floor has its top at height 0.
            floor.Transform.Position = new Vector3(0, -0.5f, 0);
            floor.AddComponent<BoxCollider>(c => c.Size = new Vector3(40f, 1f, 40f));
            var o = s.CreateObject("ball");
            o.Layer = Ball;
            o.Transform.Position = new Vector3(-5f, -0.2f, 0); // sunk in the floor, gliding along it
            o.AddComponent<SphereCollider>(c => c.Radius = 0.5f);
            ball = o.AddComponent<Rigidbody>(r =>
            {
                // With no gravity only a contact can change the ball's height, so staying at -0.2
                // proves that the pair is being ignored.
                r.UseGravity = false;
                r.Velocity = new Vector3(1f, 0, 0);
            });
        }).Engine;
        engine.RunFixedSteps(20);
        Assert.InRange(ball!.Position.Y, -0.21f, -0.19f); // passes through

        // Either change makes the pair collide while it already overlaps: the first turns the two
        // layers on again, the second moves the ball to layer 4, which was never turned off
        // against the floor.
        if (change == "matrix") engine.Scene.Physics.SetLayersCollide(Ball, Floor, true);
        else ball.GameObject.Layer = 4;
        engine.RunFixedSteps(20);

        // Free of the floor, a ball of radius 0.5 has its centre at 0.5; being above 0.3 after 20
        // steps shows that it was pushed up.
        Assert.True(ball.Position.Y > 0.3f, $"still sunk at {ball.Position.Y}");
    }
}

/// <summary>The bridge works a collider's pose out again only when something up its chain moved: any such move is seen.</summary>
public class PoseFollowTests
{
    [Theory]
    [InlineData("parent moved")]
    [InlineData("grandparent moved")]
    [InlineData("grandparent turned")]
    [InlineData("parent scaled")]
    [InlineData("moved under another parent")]
    public void ATriggerOnAChildFollowsWhateverMovesItsChain(string how)
    {
        var log = new List<string>();
        GameObject? grandparent = null, parent = null, elsewhere = null;
        var engine = HeadlessGame.Start(s =>
        {
            var post = s.CreateObject("post");
            post.Transform.Position = new Vector3(10f, 0, 0);
            post.AddComponent<BoxCollider>(c => c.Size = new Vector3(1f, 1f, 1f));
            grandparent = s.CreateObject("grandparent");
            parent = grandparent.CreateChild("parent");
            var sensor = parent.CreateChild("sensor");
            sensor.AddComponent<BoxCollider>(c => { c.IsTrigger = true; c.Size = new Vector3(0.5f, 0.5f, 0.5f); });
            sensor.AddComponent<ContactRecorder>(r => { r.Log = log; r.Label = "sensor"; });
            // The sensor starts at x = 2, well short of the post, which spans 9.5 to 10.5. Each
            // change below brings it to x = 10, inside the post, without touching its own local
            // position.
            sensor.Transform.LocalPosition = new Vector3(2f, 0, 0);
            elsewhere = s.CreateObject("elsewhere");
            elsewhere.Transform.Position = new Vector3(8f, 0, 0);
        }).Engine;
        engine.RunFixedSteps(5);
        Assert.Empty(log);

        switch (how)
        {
            case "parent moved": parent!.Transform.LocalPosition = new Vector3(8f, 0, 0); break;
            case "grandparent moved": grandparent!.Transform.Position = new Vector3(8f, 0, 0); break;
            // A quarter turn about the upright axis swings the offset (2, 0, 0) to (0, 0, -2), and
            // from (10, 0, 2) that lands on the post. If the turn were missed, the sensor would
            // sit at (12, 0, 2), outside it.
            case "grandparent turned": grandparent!.Transform.Position = new Vector3(10f, 0, 2f); grandparent.Transform.Rotation = MathUtil.Euler(0, 90f, 0); break;
            // Scaling the parent by 5 also scales the offset, from 2 to 10.
            case "parent scaled": parent!.Transform.LocalScale = new Vector3(5f); break;
            // The parent keeps its local position of zero under the new parent at x = 8, so the
            // sensor ends at 8 + 2 = 10. Keeping the world position would leave it where it was.
            default: parent!.Transform.SetParent(elsewhere!.Transform, worldPositionStays: false); break;
        }
        engine.RunFixedSteps(2);

        Assert.Contains(log, l => l.StartsWith("sensor:enter:post"));
    }
}

/// <summary>A collider finds the rigid body it moves with again whenever a body comes or goes above it.</summary>
public class ColliderHomeTests
{
    [Fact]
    public void ABodyAddedAboveAColliderCarriesItAndOneTakenAwayLeavesItToTheNextBodyUp()
    {
        GameObject? top = null, middle = null, leaf = null;
        var engine = HeadlessGame.Start(s =>
        {
            top = s.CreateObject("top");
            top.Transform.Position = new Vector3(0, 10f, 0);
            middle = top.CreateChild("middle");
            leaf = middle.CreateChild("leaf");
            leaf.AddComponent<SphereCollider>();
        }).Engine;
        engine.RunFixedSteps(3);
        var collider = leaf!.GetComponent<SphereCollider>()!;
        // No body stands anywhere above the collider yet, so it belongs to none.
        Assert.Null(collider.AttachedRigidbody);

        var outer = top!.AddComponent<Rigidbody>(r => r.UseGravity = false);
        var inner = middle!.AddComponent<Rigidbody>(r => r.UseGravity = false);
        engine.RunFixedSteps(1);
        // Both bodies are above the leaf; the nearest one up the chain, on middle, wins over the
        // one on top.
        Assert.Same(inner, collider.AttachedRigidbody);

        engine.Scene.Destroy(inner);
        // The collider's new body is looked at only after a step has followed the removal.
        engine.RunFixedSteps(1);
        Assert.Same(outer, collider.AttachedRigidbody);
        outer.Velocity = new Vector3(0, -5f, 0);
        engine.RunFixedSteps(10);
        // Ten steps of 0.02 s at 5 units a second lower the body by about 1, from 10 to 9, so 9.5
        // is passed only if the leaf comes along.
        Assert.True(leaf.Transform.Position.Y < 9.5f); // carried down with the outer body
    }
}
