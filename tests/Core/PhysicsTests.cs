using System.Numerics;
using Talvorin.Platform;
using Talvorin.Tests.Support;

namespace Talvorin.Tests.Core;

/// <summary>Writes the contact hooks it hears into a shared log as "label:hook:other@step".</summary>
internal sealed class ContactRecorder : Behaviour
{
    /// <summary>
    /// While this is null the hooks are not written down, but the three collision lists below still
    /// fill.
    /// </summary>
    public List<string>? Log;
    public string Label = "";
    public readonly List<Collision> Collisions = new();
    public readonly List<Vector3> EnterNormals = new();
    /// <summary>
    /// Vectors are copied as values, so this list and the normals hold what the collision read
    /// inside the enter hook, before later steps change anything. All three lists share one index
    /// per hit.
    /// </summary>
    public readonly List<Vector3> EnterVelocities = new();

    /// <summary>
    /// The step count goes up only after the hooks of a step have run, so this is the number of the
    /// step in progress.
    /// </summary>
    private void Add(string hook, Collider other) => Log?.Add($"{Label}:{hook}:{other.Name}@{Time.FixedStepCount}");

    protected internal override void OnTriggerEnter(Collider other) => Add("enter", other);
    protected internal override void OnTriggerStay(Collider other) => Add("stay", other);
    protected internal override void OnTriggerExit(Collider other) => Add("exit", other);

    protected internal override void OnCollisionEnter(Collision collision)
    {
        Add("hit", collision.Collider);
        Collisions.Add(collision);
        EnterNormals.Add(collision.Normal);
        EnterVelocities.Add(collision.RelativeVelocity);
    }

    protected internal override void OnCollisionStay(Collision collision) => Add("touch", collision.Collider);
    protected internal override void OnCollisionExit(Collision collision) => Add("part", collision.Collider);
}

/// <summary>Moves its object by a fixed offset every fixed step.</summary>
internal sealed class StepMover : Behaviour
{
    /// <summary>
    /// Offset per step, not per second: 0.25 a step is 12.5 a second at 0.02 s a step.
    /// </summary>
    public Vector3 Step;

    /// <summary>
    /// Writes the transform and sets no velocity, so a body or collider moved this way is carried
    /// along by position alone.
    /// </summary>
    protected internal override void OnFixedStep() => Transform.Position += Step;
}

/// <summary>Turns its object about the world y axis every fixed step, as the game steers upright bodies.</summary>
internal sealed class StepTurner : Behaviour
{
    public float Degrees;

    /// <summary>
    /// In a quaternion product the right-hand turn applies first. With the new turn on the left it
    /// goes about the world's y axis; on the right it would go about the object's own.
    /// </summary>
    protected internal override void OnFixedStep() => Transform.Rotation = MathUtil.Euler(0, Degrees, 0) * Transform.Rotation;
}

public class PhysicsTests
{
    /// <summary>
    /// Makes a collider without a rigid body, so the box stays where it is put unless the caller
    /// adds a body or a mover.
    /// </summary>
    private static GameObject Box(Scene s, string name, Vector3 position, Vector3 size, bool trigger = false, int layer = 0)
    {
        var o = s.CreateObject(name);
        o.Layer = layer;
        o.Transform.Position = position;
        o.AddComponent<BoxCollider>(c => { c.Size = size; c.IsTrigger = trigger; });
        return o;
    }

    /// <summary>
    /// By default the ball gets a dynamic body and falls; with body false it is a bare collider,
    /// and GetComponent for a Rigidbody then gives null.
    /// </summary>
    private static GameObject Ball(Scene s, string name, Vector3 position, float radius = 0.5f, bool body = true, int layer = 0)
    {
        var o = s.CreateObject(name);
        o.Layer = layer;
        o.Transform.Position = position;
        o.AddComponent<SphereCollider>(c => c.Radius = radius);
        if (body) o.AddComponent<Rigidbody>();
        return o;
    }

    /// <summary>
    /// The label is the object's own name, the same name the other side writes after its hook, so
    /// the logs of a pair mirror each other.
    /// </summary>
    private static ContactRecorder Record(GameObject o, List<string> log) => o.AddComponent<ContactRecorder>(r => { r.Log = log; r.Label = o.Name; });

    /// <summary>
    /// One entry per step with both ends included: 6 to 17 gives twelve lines.
    /// </summary>
    private static IEnumerable<string> Expected(string label, string hook, string other, int from, int to)
    {
        for (var i = from; i <= to; i++) yield return $"{label}:{hook}:{other}@{i}";
    }

    // ---- triggers ----

    [Theory]
    [InlineData("kinematic body")]
    [InlineData("collider without a body")]
    [InlineData("dynamic body")]
    public void AnObjectPassingThroughATriggerEntersOnceStaysEveryStepAndExitsOnce(string mover)
    {
        var log = new List<string>();
        var engine = HeadlessGame.Start(s =>
        {
            Record(Box(s, "gate", Vector3.Zero, new Vector3(2f), trigger: true), log);
            // The ball starts 3.1 left of the gate and moves 0.25 a step: it overlaps after steps 7 to 18.
            var ball = Ball(s, "ball", new Vector3(-3.1f, 0, 0), body: mover != "collider without a body");
            Record(ball, log);
            var rb = ball.GetComponent<Rigidbody>();
            if (rb != null)
            {
                rb.UseGravity = false;
                rb.IsKinematic = mover == "kinematic body";
            }
            // 12.5 units a second over 0.02 s is 0.25 a step, the pace of the mover in the other
            // two cases, so the same expected log serves all three.
            if (mover == "dynamic body") rb!.Velocity = new Vector3(12.5f, 0, 0);
            else ball.AddComponent<StepMover>(m => m.Step = new Vector3(0.25f, 0, 0));
        }).Engine;
        engine.RunFixedSteps(25);

        var gate = log.Where(l => l.StartsWith("gate:")).ToList();
        // The pair overlaps while the ball's centre is within 1 + 0.5 = 1.5 of the gate's. The
        // seventh move, in step 6, brings it to -1.35 and the nineteenth, in step 18, to 1.65.
        // Enter and the first stay come in the same step; the step of the exit has no stay.
        string[] expected =
        [
            "gate:enter:ball@6",
            .. Expected("gate", "stay", "ball", 6, 17),
            "gate:exit:ball@18",
        ];
        Assert.Equal(expected, gate);
        // The ball must hear the same hooks in the same steps. The first replacement swaps the
        // listener, the second the name after the hook, so gate:enter:ball@6 becomes
        // ball:enter:gate@6.
        Assert.Equal(expected.Select(e => e.Replace("gate:", "ball:").Replace(":ball@", ":gate@")), log.Where(l => l.StartsWith("ball:")));
    }

    [Theory]
    [InlineData(0)] // the heard layer holds the ball alone: the trigger looks at it directly
    [InlineData(40)] // crowded: the trigger asks the broad phase what lies in its bounds
    public void ATriggerMeetingOneLayerHearsOnlyItsCollidersThroughACrowdInsideIt(int othersOnHeardLayer)
    {
        const int heard = 7, gateLayer = 6, crowd = 4;
        var log = new List<string>();
        var engine = HeadlessGame.Start(s =>
        {
            // The gate's layer is cut off from the other 31 and left meeting the heard one, so the
            // crowd's layer is off too.
            for (var layer = 0; layer < 32; layer++) s.Physics.SetLayersCollide(gateLayer, layer, layer == heard);
            // The gate and the crowd all write to this one log, so a single hook between them
            // would break the comparison at the end. The ball has no recorder.
            Record(Box(s, "gate", Vector3.Zero, new Vector3(2f), trigger: true, layer: gateLayer), log);
            // A still crowd inside the gate on a layer it does not meet, and more of the heard layer far off.
            for (var i = 0; i < 30; i++) Record(Ball(s, $"sheep{i}", new Vector3(-0.8f + i % 6 * 0.3f, 0, -0.6f + i / 6 * 0.3f), 0.1f, body: false, layer: crowd), log);
            // From x = 50 outwards they are out of the gate's reach. They only raise the number of
            // colliders on the heard layer, and the hooks must come out the same as without them.
            for (var i = 0; i < othersOnHeardLayer; i++) Ball(s, $"far{i}", new Vector3(50f + i * 2f, 0, 0), body: false, layer: heard);
            var ball = Ball(s, "ball", new Vector3(-3.1f, 0, 0), body: false, layer: heard);
            ball.AddComponent<StepMover>(m => m.Step = new Vector3(0.25f, 0, 0));
        }).Engine;
        engine.RunFixedSteps(25);

        string[] expected =
        [
            "gate:enter:ball@6",
            .. Expected("gate", "stay", "ball", 6, 17),
            "gate:exit:ball@18",
        ];
        Assert.Equal(expected, log);
    }

    /// <summary>
    /// The pad must hear an exit however the visitor leaves, but the visitor hears it only if its
    /// own recorder is still running. Deactivating or destroying the object stops the recorder too;
    /// switching off the collider leaves it on.
    /// </summary>
    [Theory]
    [InlineData("deactivate", false)]
    [InlineData("destroy", false)]
    [InlineData("disable collider", true)]
    public void AnOverlapEndsWithAnExitWhenTheOtherColliderLeaves(string leave, bool leaverHearsIt)
    {
        var log = new List<string>();
        GameObject? visitor = null;
        var engine = HeadlessGame.Start(s =>
        {
            Record(Box(s, "pad", Vector3.Zero, new Vector3(3f, 1f, 3f), trigger: true), log);
            visitor = Ball(s, "visitor", new Vector3(0.5f, 0, 0), body: false);
            Record(visitor, log);
        }).Engine;
        engine.RunFixedSteps(3);
        switch (leave)
        {
            case "deactivate": visitor!.SetActive(false); break;
            case "destroy": engine.Scene.Destroy(visitor!); break;
            default: visitor!.GetComponent<SphereCollider>()!.Enabled = false; break;
        }
        engine.Tick(0f); // a frame without a fixed step, at whose end destroyed objects go
        engine.RunFixedSteps(3);

        // Steps 0 to 2 ran before the visitor left, so step 3 is the first that can notice, and it
        // brings the exit without another stay.
        Assert.Equal(["pad:enter:visitor@0", .. Expected("pad", "stay", "visitor", 0, 2), "pad:exit:visitor@3"], log.Where(l => l.StartsWith("pad:")));
        Assert.Equal(leaverHearsIt, log.Contains("visitor:exit:pad@3"));
    }

    [Fact]
    public void TheHooksOfAChildColliderAlsoReachItsRigidBodysObject()
    {
        var log = new List<string>();
        var engine = HeadlessGame.Start(s =>
        {
            Box(s, "zone", Vector3.Zero, new Vector3(2f), trigger: true);
            var animal = s.CreateObject("animal");
            animal.Transform.Position = new Vector3(0, 0, 0.5f);
            // Kinematic, so that the animal does not fall out of the zone.
            animal.AddComponent<Rigidbody>(r => r.IsKinematic = true);
            Record(animal, log);
            var hoof = animal.CreateChild("hoof");
            hoof.AddComponent<SphereCollider>(c => c.Radius = 0.2f);
            Record(hoof, log);
            Assert.Same(animal.GetComponent<Rigidbody>(), hoof.GetComponent<SphereCollider>()!.AttachedRigidbody);
        }).Engine;
        engine.RunFixedSteps(1);

        // Each hook reaches the collider's own object first and then the object of its body, and
        // both have heard the enter before either hears a stay.
        Assert.Equal(["hoof:enter:zone@0", "animal:enter:zone@0", "hoof:stay:zone@0", "animal:stay:zone@0"], log);
    }

    [Theory]
    [InlineData("moved")]
    [InlineData("shrunk")]
    [InlineData("trigger turned")]
    [InlineData("trigger moved")]
    public void APairThatStandsStillKeepsItsOverlapUntilEitherSideChanges(string change)
    {
        var log = new List<string>();
        GameObject? visitor = null, gate = null;
        var engine = HeadlessGame.Start(s =>
        {
            // A long thin gate along x and a ball near its far end: they overlap only while both are as built.
            gate = Box(s, "gate", Vector3.Zero, new Vector3(4f, 0.4f, 0.4f), trigger: true);
            Record(gate, log);
            visitor = Ball(s, "visitor", new Vector3(1.7f, 0, 0), radius: 0.35f, body: false);
        }).Engine;
        engine.RunFixedSteps(4);
        // The gate's half sizes are 2, 0.2 and 0.2, and the ball's radius is 0.35. Moved to z =
        // 0.6 the ball is 0.4 from the surface. Turned, the gate reaches only x = 0.2, and shifted
        // by -1 it ends at x = 1, 0.7 short of the ball's centre. Each is too far to touch.
        switch (change)
        {
            case "moved": visitor!.Transform.Position = new Vector3(1.7f, 0, 0.6f); break;
            case "shrunk": visitor!.Transform.Position = new Vector3(1.7f, 0, 0.45f); break;
            case "trigger turned": gate!.Transform.Rotation = MathUtil.Euler(0, 90, 0); break;
            default: gate!.Transform.Position = new Vector3(-1f, 0, 0); break;
        }
        // At z = 0.45 the ball is 0.25 from the surface, inside a radius of 0.35 but outside 0.1.
        // The step in between shows that the move alone keeps the overlap, so that the exit is
        // owed to the new radius.
        if (change == "shrunk")
        {
            engine.RunFixedSteps(1); // a ball of 0.35 still reaches a gate 0.45 away...
            visitor!.GetComponent<SphereCollider>()!.Radius = 0.1f; // ...one of 0.1 does not
        }
        engine.RunFixedSteps(2);

        // The shrinking case has run one step more before its change, so its exit comes in step 5
        // instead of 4.
        var exitAt = change == "shrunk" ? 5 : 4;
        Assert.Equal(["gate:enter:visitor@0", .. Expected("gate", "stay", "visitor", 0, exitAt - 1), $"gate:exit:visitor@{exitAt}"], log);
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(45f, false)] // the ball sits in a corner of the turned box's bounds, outside the box
    public void ABoxTriggerHoldsWhatLiesInsideItsShapeNotJustItsBounds(float turn, bool inside)
    {
        var log = new List<string>();
        var engine = HeadlessGame.Start(s =>
        {
            var room = Box(s, "room", Vector3.Zero, new Vector3(2f), trigger: true);
            // Turned by 45 degrees, the box still reaches 1 along its own axis while the mote lies
            // 0.85 * 1.414 = 1.2 along it. The gap of 0.2 is more than its radius of 0.1, though
            // the turned box's bounds reach 1.41 on x and z and do contain it.
            room.Transform.Rotation = MathUtil.Euler(0, turn, 0);
            Record(room, log);
            Ball(s, "mote", new Vector3(0.85f, 0, 0.85f), radius: 0.1f, body: false);
        }).Engine;
        engine.RunFixedSteps(2);

        Assert.Equal(inside, log.Contains("room:enter:mote@0"));
    }

    [Fact]
    public void AColliderPutUnderARigidBodyMovesWithThatBodyFromTheNextStep()
    {
        GameObject? cart = null, crate = null;
        var engine = HeadlessGame.Start(s =>
        {
            cart = s.CreateObject("cart");
            cart.AddComponent<Rigidbody>(r => r.IsKinematic = true);
            crate = Box(s, "crate", new Vector3(5f, 0, 0), Vector3.One);
        }).Engine;
        engine.RunFixedSteps(2);
        var collider = crate!.GetComponent<BoxCollider>()!;
        Assert.Null(collider.AttachedRigidbody);

        // Only the parent changes: the crate keeps its place at x = 5, and its collider is neither
        // replaced nor switched off and on. The link to the cart's body has to follow from the new
        // hierarchy by the next step.
        crate.Transform.SetParent(cart!.Transform, true);
        engine.RunFixedSteps(1);

        Assert.Same(cart.GetComponent<Rigidbody>(), collider.AttachedRigidbody);
    }

    [Theory]
    [InlineData("ball")]
    [InlineData("floor")]
    [InlineData("ball's holder")] // the ball's collider sits on a child; its rigid body's object listens
    public void ALandingIsHeardByWhicheverSideListens(string listener)
    {
        var log = new List<string>();
        var engine = HeadlessGame.Start(s =>
        {
            var floor = Box(s, "floor", new Vector3(0, -0.5f, 0), new Vector3(10f, 1f, 10f));
            var holder = s.CreateObject("holder");
            holder.Transform.Position = new Vector3(0, 1f, 0);
            holder.AddComponent<Rigidbody>();
            var ball = holder.CreateChild("ball");
            ball.AddComponent<SphereCollider>(c => c.Radius = 0.5f);
            // One object alone gets a recorder in each case, so the contact must be reported even
            // when the other side has no listener.
            Record(listener switch { "ball" => ball, "floor" => floor, _ => holder }, log);
        }).Engine;
        engine.RunFixedSteps(60);

        // The name in the log is that of the collider's object, so the floor hears of the ball
        // even though the rigid body belongs to the holder.
        var other = listener == "floor" ? "ball" : "floor";
        Assert.Single(log, l => l.StartsWith($"{(listener == "ball's holder" ? "holder" : listener)}:hit:{other}@"));
        Assert.Contains(log, l => l.Contains(":touch:"));
    }

    /// <summary>
    /// The third point lies inside the 3 by 3 square around the L but on none of its triangles, so
    /// testing against the bounds alone would catch it wrongly.
    /// </summary>
    public static TheoryData<Vector3, bool> PaintedPolygonPoints => new()
    {
        { new Vector3(0.5f, 0, 0.5f), true },   // in the foot of the L
        { new Vector3(0.5f, 0, 2.5f), true },   // up its stem
        { new Vector3(2.5f, 0, 2.5f), false },  // in the notch the L leaves open
        { new Vector3(5f, 0, 5f), false },
    };

    [Theory]
    [MemberData(nameof(PaintedPolygonPoints))]
    public void AFlatMeshTriggerCatchesWhatStandsOnItsTrianglesOnly(Vector3 where, bool caught)
    {
        var log = new List<string>();
        var engine = HeadlessGame.Start(s =>
        {
            // An L-shaped polygon on the ground: (0,0)-(3,0)-(3,1)-(1,1)-(1,3)-(0,3), fanned from (0,0).
            var paint = s.CreateObject("paint");
            paint.AddComponent<MeshCollider>(m =>
            {
                m.IsTrigger = true;
                m.SetMesh(
                    [new(0, 0, 0), new(3, 0, 0), new(3, 0, 1), new(1, 0, 1), new(1, 0, 3), new(0, 0, 3)],
                    [0, 2, 1, 0, 3, 2, 0, 4, 3, 0, 5, 4]);
            });
            Record(paint, log);
            // The mesh is flat at y = 0 and the box spans y from -0.1 to 0.9, so it cuts through
            // the plane instead of hovering over it. A kinematic body keeps it at that height.
            var animal = Box(s, "animal", where + new Vector3(0, 0.4f, 0), new Vector3(0.5f, 1f, 0.5f));
            animal.AddComponent<Rigidbody>(r => r.IsKinematic = true);
        }).Engine;
        engine.RunFixedSteps(1);

        Assert.Equal(caught, log.Contains("paint:enter:animal@0"));
    }

    // ---- layers ----

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheLayerMatrixDecidesBothSolidContactsAndTriggers(bool collide)
    {
        var log = new List<string>();
        GameObject? ball = null;
        var engine = HeadlessGame.Start(s =>
        {
            // Set as (3, 5) and read back below as (5, 3): the order of the two layers must not
            // matter.
            s.Physics.SetLayersCollide(3, 5, collide);
            Record(Box(s, "ground", new Vector3(0, -0.5f, 0), new Vector3(10f, 1f, 10f), layer: 5), log);
            // The mist fills y from 1 to 2, so a ball falling from 3 to the ground has to pass
            // through it.
            Record(Box(s, "mist", new Vector3(0, 1.5f, 0), new Vector3(2f, 1f, 2f), trigger: true, layer: 5), log);
            ball = Ball(s, "ball", new Vector3(0, 3f, 0), layer: 3);
        }).Engine;
        engine.RunFixedSteps(60);

        Assert.Equal(collide, engine.Scene.Physics.LayersCollide(5, 3));
        Assert.Equal(collide, log.Any(l => l.StartsWith("ground:hit:ball")));
        Assert.Equal(collide, log.Any(l => l.StartsWith("mist:enter:ball")));
        // On the ground the ball rests near 0.5, its radius. With the layers apart it falls
        // through and is far below 0.4 after 60 steps.
        Assert.Equal(collide, ball!.Transform.Position.Y > 0.4f);
    }

    // ---- solid contacts and bodies ----

    [Fact]
    public void ADynamicBallFallsOntoAStaticBoxAndRestsThere()
    {
        var log = new List<string>();
        ContactRecorder? ballLog = null, groundLog = null;
        GameObject? ball = null;
        var engine = HeadlessGame.Start(s =>
        {
            groundLog = Record(Box(s, "ground", new Vector3(0, -0.5f, 0), new Vector3(10f, 1f, 10f)), log);
            ball = Ball(s, "ball", new Vector3(0, 2f, 0));
            ballLog = Record(ball, log);
        }).Engine;
        engine.RunFixedSteps(300);

        var rb = ball!.GetComponent<Rigidbody>()!;
        // The ground's top is at 0, so a ball of radius 0.5 belongs at 0.5; the range lets it sink
        // a little into the contact.
        Assert.InRange(ball.Transform.Position.Y, 0.46f, 0.505f);
        Assert.InRange(rb.Velocity.Length(), 0f, 0.05f);
        Assert.Single(log, l => l.StartsWith("ball:hit:ground"));
        Assert.Single(log, l => l.StartsWith("ground:hit:ball"));
        // A contact that broke and formed again while the ball settled would leave a part hook
        // here and a second hit above.
        Assert.DoesNotContain(log, l => l.Contains(":part:"));
        Assert.Contains($"ball:touch:ground@{engine.Time.FixedStepCount - 1}", log); // still touching while asleep
        // The normal points towards the listener: up for the ball, down for the ground.
        Assert.True(Vector3.Dot(ballLog!.EnterNormals[0], Vector3.UnitY) > 0.99f);
        Assert.True(ballLog.EnterVelocities[0].Y < -4f);
        // A collision names the body of the other side. The ground has none, so the ball sees
        // null, while the ground sees the ball's body.
        Assert.Null(ballLog.Collisions[0].Rigidbody);
        Assert.Same(rb, groundLog!.Collisions[0].Rigidbody);
        Assert.True(Vector3.Dot(groundLog.EnterNormals[0], -Vector3.UnitY) > 0.99f);
    }

    /// <summary>A body of <paramref name="shape"/> standing on a wide ground box, left to fall asleep there.</summary>
    private static (Platform.Engine Engine, Rigidbody Body) Sleeper(string shape, List<string> log)
    {
        GameObject? body = null;
        var engine = HeadlessGame.Start(s =>
        {
            Box(s, "ground", new Vector3(0, -0.5f, 0), new Vector3(20f, 1f, 20f));
            body = s.CreateObject(shape);
            // The centres are raised by half the height, so the object's origin is at the foot of
            // either shape and a standing body has a y near 0.
            if (shape == "capsule") body.AddComponent<CapsuleCollider>(c => { c.Radius = 0.35f; c.Height = 1.8f; c.Center = new Vector3(0, 0.9f, 0); });
            else body.AddComponent<BoxCollider>(c => { c.Size = new Vector3(1f, 0.5f, 1f); c.Center = new Vector3(0, 0.25f, 0); });
            // A capsule stands on a round end and would tip over before it fell asleep; the box
            // has a flat base and needs no help.
            body.AddComponent<Rigidbody>(r => r.FreezeRotation = shape == "capsule");
            Record(body, log);
        }).Engine;
        var rb = body!.GetComponent<Rigidbody>()!;
        // Goes step by step to stop as soon as the body sleeps. The limit of 300 turns a body that
        // stays awake into a failure here, not in the test that called.
        for (var i = 0; i < 300 && !rb.IsSleeping; i++) engine.RunFixedSteps(1);
        Assert.True(rb.IsSleeping);
        return (engine, rb);
    }

    /// <summary>
    /// Three ways in which game code disturbs a body. The sideways ones leave it over its wide
    /// ground, so its contact should last; a name not listed does nothing.
    /// </summary>
    private static void Wake(Rigidbody rb, string how)
    {
        switch (how)
        {
            case "velocity":
                rb.Velocity = new Vector3(1f, 0, 0);
                break;
            case "MovePosition":
                rb.MovePosition(rb.Transform.Position + new Vector3(0.1f, 0, 0.05f));
                break;
            case "turning":
                rb.Transform.Rotation = MathUtil.Euler(0, 30f, 0) * rb.Transform.Rotation;
                break;
        }
    }

    [Theory]
    [InlineData("capsule", "velocity")]
    [InlineData("capsule", "MovePosition")]
    [InlineData("capsule", "turning")]
    [InlineData("box", "velocity")]
    [InlineData("box", "MovePosition")]
    [InlineData("box", "turning")]
    public void ASleepingBodyWokenByGameCodeKeepsStandingOnItsGround(string shape, string how)
    {
        var log = new List<string>();
        var (engine, rb) = Sleeper(shape, log);
        // Measured rather than taken as 0, because a settled body may sit slightly in its contact.
        var resting = rb.Transform.Position.Y;

        Wake(rb, how);
        for (var i = 0; i < 10; i++)
        {
            engine.RunFixedSteps(1);
            Assert.False(rb.IsSleeping);
            // One step of free fall gives more than 0.1 downwards, as the next test shows, so a
            // body that woke without its ground contact would break this limit in its first step.
            // Checking after every step catches a short drop that is later pushed back.
            Assert.InRange(rb.Velocity.Y, -0.01f, 0.01f);
            Assert.True(rb.Transform.Position.Y > resting - 1e-3f, $"step {i}: {rb.Transform.Position.Y} sank below {resting}");
        }
        Assert.DoesNotContain(log, l => l.Contains(":part:ground"));
    }

    [Fact]
    public void ASleepingBodyLiftedClearOfItsGroundFallsBack()
    {
        var (engine, rb) = Sleeper("box", new List<string>());
        var resting = rb.Transform.Position.Y;

        // Lifted a full unit, the body has nothing under it. If the contact from its sleep were
        // kept, it would hang in the air, and the speed after one step would not be downwards.
        rb.MovePosition(rb.Transform.Position + new Vector3(0, 1f, 0));
        engine.RunFixedSteps(1);
        Assert.True(rb.Velocity.Y < -0.1f);

        engine.RunFixedSteps(60);
        Assert.InRange(rb.Transform.Position.Y, resting - 0.01f, resting + 0.01f);
    }

    public static TheoryData<ForceMode, float> ForceModes => new()
    {
        { ForceMode.Force, 0.1f },          // 10 N on 2 kg over one 0.02 s step
        { ForceMode.Acceleration, 0.2f },   // 10 m/s² over one step
        { ForceMode.Impulse, 5f },          // 10 N·s on 2 kg
        { ForceMode.VelocityChange, 10f },
    };

    [Theory]
    [MemberData(nameof(ForceModes))]
    public void EachForceModeChangesVelocityByItsOwnMeasure(ForceMode mode, float expectedSpeed)
    {
        Rigidbody? rb = null;
        var engine = HeadlessGame.Start(s =>
        {
            rb = Ball(s, "ball", Vector3.Zero).GetComponent<Rigidbody>()!;
            // A mass other than 1 separates the modes that divide by it from those that do not:
            // the same 10 gives 5 as an impulse and 10 as a velocity change.
            rb.Mass = 2f;
            rb.UseGravity = false;
            rb.AngularDrag = 0f;
        }).Engine;
        rb!.AddForce(new Vector3(10f, 0, 0), mode);
        engine.RunFixedSteps(1);

        Assert.Equal(expectedSpeed, rb.Velocity.X, 4);
    }

    [Fact]
    public void AnExplosionPushesBodiesAwayFromItsCentreHarderWhenNearer()
    {
        var bodies = new List<Rigidbody>();
        // Distances of 1, 2 and 3 lie inside the blast radius of 5, and 6 lies outside.
        var positions = new[] { new Vector3(1, 0, 0), new Vector3(0, 0, -2), new Vector3(-3, 0, 0), new Vector3(0, 0, 6) };
        var engine = HeadlessGame.Start(s =>
        {
            foreach (var p in positions)
            {
                var rb = Ball(s, $"ball{bodies.Count}", p, radius: 0.3f).GetComponent<Rigidbody>()!;
                // Without gravity the explosion is the only cause of motion, which allows the
                // exact zero expected of the fourth ball.
                rb.UseGravity = false;
                bodies.Add(rb);
            }
        }).Engine;
        foreach (var rb in bodies) rb.AddExplosionForce(100f, Vector3.Zero, 5f, 0f, ForceMode.Impulse);
        engine.RunFixedSteps(1);

        // Stops before the fourth ball: its velocity is zero and has no direction to normalise.
        for (var i = 0; i < 3; i++) Assert.True(Vector3.Dot(Vector3.Normalize(bodies[i].Velocity), Vector3.Normalize(positions[i])) > 0.999f);
        Assert.True(bodies[0].Velocity.Length() > bodies[1].Velocity.Length());
        Assert.True(bodies[1].Velocity.Length() > bodies[2].Velocity.Length());
        Assert.Equal(Vector3.Zero, bodies[3].Velocity); // beyond the radius
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(1f, true)]
    public void TheUpwardsModifierOfAnExplosionLiftsWhatItPushes(float upwards, bool lifted)
    {
        Rigidbody? rb = null;
        var engine = HeadlessGame.Start(s =>
        {
            rb = Ball(s, "ball", new Vector3(2, 0, 0)).GetComponent<Rigidbody>()!;
            rb.UseGravity = false;
        }).Engine;
        // The centre is level with the ball, so the plain push has no upward part. An upward speed
        // above 1 can only come from the modifier.
        rb!.AddExplosionForce(50f, Vector3.Zero, 5f, upwards, ForceMode.Impulse);
        engine.RunFixedSteps(1);

        Assert.True(rb.Velocity.X > 0f);
        Assert.Equal(lifted, rb.Velocity.Y > 1f);
    }

    [Theory]
    [InlineData(RigidbodyConstraints.FreezeRotation, true)]
    [InlineData(RigidbodyConstraints.None, false)]
    public void AFrozenRotationKeepsAKnockedCapsuleUprightWhileGameCodeStillSteersIt(RigidbodyConstraints constraints, bool upright)
    {
        GameObject? human = null;
        var engine = HeadlessGame.Start(s =>
        {
            Box(s, "ground", new Vector3(0, -0.5f, 0), new Vector3(20f, 1f, 20f));
            human = s.CreateObject("human");
            human.AddComponent<CapsuleCollider>(c => { c.Radius = 0.35f; c.Height = 1.8f; c.Center = new Vector3(0, 0.9f, 0); });
            human.AddComponent<Rigidbody>(r => r.Constraints = constraints);
            // Turns the body through its transform by one degree a step, which makes 100 degrees
            // over the run. Freezing the rotation must stop the solver's turning but leave this
            // alone.
            human.AddComponent<StepTurner>(t => t.Degrees = 1f);
        }).Engine;
        var rb = human!.GetComponent<Rigidbody>()!;
        // The spin has no part about y, so it tips the capsule without adding to the heading
        // checked at the end.
        rb.AngularVelocity = new Vector3(4f, 0, 3f);
        rb.AddForce(new Vector3(3f, 0, 0), ForceMode.VelocityChange);
        engine.RunFixedSteps(100);

        // Rounding can push the dot product just past 1, where Acos gives NaN; the clamp prevents
        // that.
        var tilt = MathF.Acos(Math.Clamp(Vector3.Dot(human.Transform.Up, Vector3.UnitY), -1f, 1f)) * MathUtil.Rad2Deg;
        Assert.Equal(upright, tilt < 0.5f);
        if (upright) Assert.Equal(100f, human.Transform.EulerAngles.Y, 1);
    }

    [Fact]
    public void AColumnTurnsAboutTheCentreOfItsColliderAndTopplesWhenTipped()
    {
        GameObject? column = null;
        var engine = HeadlessGame.Start(s =>
        {
            Box(s, "ground", new Vector3(0, -0.5f, 0), new Vector3(20f, 1f, 20f));
            column = s.CreateObject("column");
            // With a half width of 0.25 and its centre 1.5 up, the column balances at about 9.5
            // degrees, so 10 is just past the point of return. That holds only if its weight acts
            // at the collider's centre; acting at the object's origin, its foot, it would set the
            // column upright again.
            column.Transform.Rotation = MathUtil.Euler(0, 0, 10f);
            column.AddComponent<BoxCollider>(c => { c.Size = new Vector3(0.5f, 3f, 0.5f); c.Center = new Vector3(0, 1.5f, 0); });
            column.AddComponent<Rigidbody>(r => r.Mass = 20f);
        }).Engine;
        engine.RunFixedSteps(150);

        // A dot product below 0.3 means a lean of more than 72 degrees: it has fallen, not merely
        // swayed.
        Assert.True(Vector3.Dot(column!.Transform.Up, Vector3.UnitY) < 0.3f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AColliderMovedByItsTransformPushesADynamicBodyAside(bool withKinematicBody)
    {
        GameObject? crate = null;
        var engine = HeadlessGame.Start(s =>
        {
            Box(s, "ground", new Vector3(0, -0.5f, 0), new Vector3(20f, 1f, 20f));
            crate = Box(s, "crate", new Vector3(0, 0.5f, 0), Vector3.One);
            crate.AddComponent<Rigidbody>();
            var plough = Box(s, "plough", new Vector3(-2f, 0.5f, 0), new Vector3(0.5f, 1f, 2f));
            // Without this body the plough is a bare collider moved by its transform, and it must
            // push just as well.
            if (withKinematicBody) plough.AddComponent<Rigidbody>(r => r.IsKinematic = true);
            plough.AddComponent<StepMover>(m => m.Step = new Vector3(0.05f, 0, 0));
        }).Engine;
        engine.RunFixedSteps(80); // the plough ends at x = 2

        // The plough's front ends at 2 + 0.25 and the crate's half width is 0.5, so a crate pushed
        // all the way has its centre near 2.75. The limit leaves some slack.
        Assert.True(crate!.Transform.Position.X > 2.4f);
    }

    [Fact]
    public void ARingOfLowSpheresClosingInLiftsAnUprightCapsuleOffTheGround()
    {
        GameObject? human = null;
        var engine = HeadlessGame.Start(s =>
        {
            Box(s, "ground", new Vector3(0, -0.5f, 0), new Vector3(20f, 1f, 20f));
            human = s.CreateObject("human");
            human.AddComponent<CapsuleCollider>(c => { c.Radius = 0.35f; c.Height = 1.8f; c.Center = new Vector3(0, 0.9f, 0); });
            // Kept upright, the capsule can escape the closing ring only upwards, not by toppling
            // over.
            human.AddComponent<Rigidbody>(r => { r.FreezeRotation = true; r.Mass = 60f; });
            for (var i = 0; i < 8; i++)
            {
                var dir = Vector3.Transform(Vector3.UnitZ, MathUtil.Euler(0, i * 45f, 0));
                // Height and radius are both 0.28, so the spheres roll in at ground level, below
                // the centre of the capsule's round end at 0.35.
                var segment = Ball(s, $"segment{i}", dir * 1.6f + new Vector3(0, 0.28f, 0), radius: 0.28f, body: false);
                segment.AddComponent<StepMover>(m => m.Step = -dir * 0.02f);
            }
        }).Engine;
        // Twenty steps of 0.02 bring the centres from 1.6 to 1.2, while contact needs about 0.35 +
        // 0.28 = 0.63.
        engine.RunFixedSteps(20);
        Assert.InRange(human!.Transform.Position.Y, -0.02f, 0.02f); // still standing before the ring closes

        engine.RunFixedSteps(45); // the ring's centres close to 0.3 from the axis

        // At 0.3 from the axis the spheres are closer than the 0.63 that contact allows at the
        // same height, so they have wedged under the round end. Full clearance would lift it by
        // nearly 0.5; the test asks for 0.1.
        Assert.True(human.Transform.Position.Y > 0.1f, $"{human.Transform.Position.Y}");
    }

    // ---- queries ----

    public static TheoryData<LayerMask, bool, float, string?, float> RayCases => new()
    {
        { LayerMask.Everything, false, 100f, "wall", 4.5f },
        { LayerMask.Everything, true, 100f, "mist", 1.5f },
        { LayerMask.Of(3), false, 100f, "back", 7.5f },
        { LayerMask.Of(2, 3), false, 100f, "wall", 4.5f },
        { LayerMask.Of(1), false, 100f, null, 0f },
        { LayerMask.Everything, false, 4f, null, 0f },
    };

    [Theory]
    [MemberData(nameof(RayCases))]
    public void ARayHitsTheNearestColliderItsMaskAndTriggerChoiceAllow(LayerMask mask, bool hitTriggers, float maxDistance, string? expected, float distance)
    {
        var engine = HeadlessGame.Start(s =>
        {
            Box(s, "mist", new Vector3(0, 0, 2), Vector3.One, trigger: true, layer: 1);
            Box(s, "wall", new Vector3(0, 0, 5), Vector3.One, layer: 2);
            Box(s, "back", new Vector3(0, 0, 8), Vector3.One, layer: 3);
        }).Engine;

        // The direction has length 2, yet the distances are expected in world units, so the length
        // must not scale them.
        var found = engine.Scene.Physics.Raycast(Vector3.Zero, new Vector3(0, 0, 2), maxDistance, out var hit, mask, hitTriggers);

        Assert.Equal(expected, found ? hit.Collider.Name : null);
        // The comparison above has already settled that a miss was expected; the hit holds nothing
        // to check then.
        if (!found) return;
        Assert.Equal(distance, hit.Distance, 3);
        Assert.Equal(new Vector3(0, 0, distance), hit.Point);
        Assert.True(Vector3.Dot(hit.Normal, -Vector3.UnitZ) > 0.999f);
    }

    [Fact]
    public void RaycastAllListsEveryColliderOnceNearestFirstAndIgnoresTheOneItStartsIn()
    {
        var engine = HeadlessGame.Start(s =>
        {
            // Built out of order, far before near, so that a list in creation order would fail.
            Box(s, "far", new Vector3(0, 0, 9), Vector3.One);
            Box(s, "near", new Vector3(0, 0, 3), Vector3.One);
            Box(s, "inside", Vector3.Zero, new Vector3(2f));
            Ball(s, "mid", new Vector3(0, 0, 6), body: false);
        }).Engine;
        var hits = new List<RaycastHit>();

        engine.Scene.Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, 50f, hits, LayerMask.Everything);

        Assert.Equal(["near", "mid", "far"], hits.Select(h => h.Collider.Name));
        Assert.Equal([2.5f, 5.5f, 8.5f], hits.Select(h => MathF.Round(h.Distance, 3)));
    }

    [Fact]
    public void ARayMeetsABodyWhereTheSolverHasMovedIt()
    {
        GameObject? ball = null;
        var engine = HeadlessGame.Start(s =>
        {
            Box(s, "ground", new Vector3(0, -0.5f, 0), new Vector3(10f, 1f, 10f));
            ball = Ball(s, "ball", new Vector3(0, 5f, 0));
        }).Engine;
        engine.RunFixedSteps(200);

        Assert.True(engine.Scene.Physics.Raycast(new Vector3(0, 10f, 0), -Vector3.UnitY, 20f, out var hit));
        Assert.Same(ball!.GetComponent<SphereCollider>(), hit.Collider);
        // The ray must meet the top of the ball where it lies now. A query against the pose it was
        // built with would answer 5.5.
        Assert.Equal(ball.Transform.Position.Y + 0.5f, hit.Point.Y, 2);
    }

    [Fact]
    public void ASphereCastStopsWhereTheSphereFirstTouches()
    {
        var engine = HeadlessGame.Start(s =>
        {
            Box(s, "wall", new Vector3(0, 0, 5), new Vector3(4f, 4f, 1f));
            Box(s, "beside", new Vector3(0.8f, 0, 2), Vector3.One); // the ray misses it, the sphere does not
        }).Engine;

        // The side box begins at x = 0.3, which a sphere of 0.5 around the axis touches and one of
        // 0.1 passes.
        Assert.True(engine.Scene.Physics.SphereCast(Vector3.Zero, 0.5f, Vector3.UnitZ, 20f, out var near, LayerMask.Everything));
        Assert.True(engine.Scene.Physics.SphereCast(Vector3.Zero, 0.1f, Vector3.UnitZ, 20f, out var far, LayerMask.Everything));

        Assert.Equal("beside", near.Collider.Name);
        // The distance is how far the sphere's centre travels: the wall's face at 4.5 less the
        // radius of 0.1. The point is on the face itself, so it reads 4.5.
        Assert.Equal(("wall", 4.4f), (far.Collider.Name, MathF.Round(far.Distance, 3)));
        Assert.True(Vector3.Dot(far.Normal, -Vector3.UnitZ) > 0.999f);
        Assert.Equal(4.5f, far.Point.Z, 3);
    }

    /// <summary>
    /// From the origin, a and b begin 0.7 away and c 0.9, all within the radius of 1. Only b is a
    /// trigger, and b and c share layer 4.
    /// </summary>
    public static TheoryData<LayerMask, bool, string[]> OverlapCases => new()
    {
        { LayerMask.Everything, false, ["a", "c"] },
        { LayerMask.Everything, true, ["a", "b", "c"] },
        { LayerMask.Of(4), true, ["b", "c"] },
    };

    [Theory]
    [MemberData(nameof(OverlapCases))]
    public void OverlapSphereFindsTheCollidersItTouchesInEnablingOrder(LayerMask mask, bool hitTriggers, string[] expected)
    {
        var engine = HeadlessGame.Start(s =>
        {
            Box(s, "a", new Vector3(1.2f, 0, 0), Vector3.One);
            Box(s, "b", new Vector3(0, 0, -1.2f), Vector3.One, trigger: true, layer: 4);
            Ball(s, "c", new Vector3(0, 1.4f, 0), body: false, layer: 4);
            Box(s, "d", new Vector3(1.6f, 1.6f, 0), Vector3.One); // its box corner stays out of the sphere
        }).Engine;
        var found = new List<Collider>();

        engine.Scene.Physics.OverlapSphere(Vector3.Zero, 1f, found, mask, hitTriggers);

        // The order counts as well: the names come in the order in which the colliders were
        // enabled, here the order of building.
        Assert.Equal(expected, found.Select(c => c.Name));
    }

    /// <summary>
    /// A box stretches on each axis by itself, but a round shape cannot: the sphere takes the
    /// largest scale, 3, on all axes. The capsule of radius 0.5 and height 2 widens evenly when x
    /// is doubled, and doubling y makes it 4 high.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3> ScaledBounds => new()
    {
        { "box", new Vector3(2, 1, 3), new Vector3(2, 1, 3) },
        { "sphere", new Vector3(1, 3, 1), new Vector3(3, 3, 3) },
        { "capsule", new Vector3(2, 1, 1), new Vector3(2, 2, 2) },
        { "capsule", new Vector3(1, 2, 1), new Vector3(1, 4, 1) },
    };

    [Theory]
    [MemberData(nameof(ScaledBounds))]
    public void CollidersAreScaledByTheirObjectsLossyScale(string kind, Vector3 parentScale, Vector3 expectedSize)
    {
        Collider? collider = null;
        HeadlessGame.Start(s =>
        {
            var parent = s.CreateObject("parent");
            parent.Transform.LocalScale = parentScale;
            var o = parent.CreateChild("shape");
            // One unit in the parent's space, so the centre must land at the parent's x scale in
            // the world.
            o.Transform.LocalPosition = new Vector3(1, 0, 0);
            collider = kind switch
            {
                "box" => o.AddComponent<BoxCollider>(),
                "sphere" => o.AddComponent<SphereCollider>(),
                _ => o.AddComponent<CapsuleCollider>(c => { c.Radius = 0.5f; c.Height = 2f; }),
            };
        });

        // Read straight after the start, with no step run, so the bounds must already reflect the
        // scale.
        var bounds = collider!.Bounds;
        Assert.Equal(new Vector3(parentScale.X, 0, 0), bounds.Center);
        Assert.True(Vector3.Distance(expectedSize, bounds.Size) < 1e-4f, $"{bounds.Size}");
    }

    // ---- determinism ----

    [Fact]
    public void TwoIdenticalRunsEndWithIdenticalPoses()
    {
        // Compares the positions exactly, without a tolerance: the smallest difference in rounding
        // or in the order of contacts would grow in the pile and show.
        Assert.Equal(RunPile(), RunPile());
    }

    /// <summary>
    /// Builds its own engine and objects at each call, so the two runs share nothing, and returns
    /// the positions in spawn order, which pairs the same crate of both runs.
    /// </summary>
    private static List<Vector3> RunPile()
    {
        var spawned = new List<GameObject>();
        var engine = HeadlessGame.Start(s =>
        {
            Box(s, "ground", new Vector3(0, -0.5f, 0), new Vector3(30f, 1f, 30f));
            var template = GameObject.CreateTemplate("crate");
            template.AddComponent<BoxCollider>(c => c.Size = new Vector3(0.8f));
            template.AddComponent<Rigidbody>(r => r.Mass = 3f);
            for (var i = 0; i < 24; i++)
            {
                // Three to a row and eight rows high, placed by arithmetic instead of chance:
                // crate 4 goes to (0, 1.4, 0.45). Crates 0.8 wide stand 0.7 apart in x, so
                // neighbours can overlap from the start and the solver has real work to do.
                var at = new Vector3(i % 3 * 0.7f - 0.7f, 0.5f + i / 3 * 0.9f, (i * 7 % 5) * 0.15f);
                spawned.Add(s.Instantiate(template, at, MathUtil.Euler(0, i * 17f, 0)));
            }
        }).Engine;
        engine.RunFixedSteps(60);
        // Stirs the settled pile, so that the comparison covers many new contacts and not only the
        // first fall.
        foreach (var o in spawned) o.GetComponent<Rigidbody>()!.AddExplosionForce(400f, new Vector3(0, 0, 1), 6f, 0.5f);
        engine.RunFixedSteps(90);
        return spawned.Select(o => o.Transform.Position).ToList();
    }
}
