/*
 * Checks how armed humans choose between running, attacking and idling, and what becomes of their
 * shots. Build puts one human and a still snake head into a small engine scene and hands both back
 * in a Rig; the tests then advance time with Frames and read the state machine and the attack. The
 * attack's effect moment is raised through the Animator where a test needs it at a known frame.
 * The last two tests skip the Rig and fire bullets at posts in fixed steps, following them through
 * sticking, shrinking and removal.
 */
using System.Numerics;
using Talvorin.Humans;
using Talvorin.Persistence;
using Talvorin.Platform;
using Talvorin.Platform.Storage;
using Talvorin.Snake;

namespace Talvorin.Tests.Arenas;

/// <summary>Armed humans' decisions, wandering, aiming and shots, in a small scene with a snake head and its aim points.</summary>
public class HumanBehaviourTests
{
    /// <summary>
    /// Both limits are squared distances: 16 stands for 4 units and the 900 below for 30 units.
    /// </summary>
    private const float Escape = 16f;
    private const float Range = 900f;

    /// <summary>
    /// Holds the parts a test needs to steer or read, so that it need not search the scene for
    /// them.
    /// </summary>
    private sealed class Rig
    {
        public required Engine Engine { get; init; }
        public required Transform Head { get; init; }
        public required Human Human { get; init; }
        public required HumanMover Mover { get; init; }
        public required HumanAttack Attack { get; init; }
        public required HumanStateMachine States { get; init; }
        public required Animator Animator { get; init; }
        public required Transform[] AimPoints { get; init; }
    }

    private enum Kind { Archer, Spaceman, Melee }

    /// <summary>A human at the origin and a still snake head at <paramref name="head"/>; its aim points lie on a line behind the head.</summary>
    private static Rig Build(Kind kind, Vector3 head, Vector3? wander = null)
    {
        var session = TestSession.Begin();
        // Filled inside the scene callback, where the objects are made, and read again once the
        // engine has ticked.
        Rig? rig = null;
        var engine = new Engine(new EngineOptions
        {
            Services = session,
            Seed = 4,
            ClockStart = new DateTime(2026, 12, 23),
            BuildScene = scene =>
            {
                var headObject = scene.CreateObject("Head");
                headObject.Transform.Position = head;
                var snakeHead = headObject.AddComponent<SnakeHead>();
                var snakeMover = headObject.AddComponent<SnakeMover>(m => m.MoveSpeed = 14f);
                var points = new Transform[6];
                for (var i = 0; i < points.Length; i++)
                {
                    points[i] = scene.CreateObject("Aim" + i).Transform;
                    // The points run from the head's own z to 10 units further along +z, one unit
                    // up and 2 units apart.
                    points[i].Position = head + new Vector3(0, 1, i * 2f);
                }
                var pools = headObject.AddComponent<SnakeBulletPointPools>(p => p._points = points);
                var wanderPoint = scene.CreateObject("Wander").Transform;
                // The default point lies on the far side of the human from a head placed at
                // positive z.
                wanderPoint.Position = wander ?? new Vector3(0, 0, -40);
                var wanderPool = scene.CreateObject("WanderPool").AddComponent<HumanMovePointPool>(p => p._points = [wanderPoint]);

                var h = scene.CreateObject("Human");
                var body = h.AddComponent<Rigidbody>(r =>
                {
                    r.UseGravity = false;
                    r.FreezeRotation = true;
                });
                var model = h.CreateChild("Model");
                var animator = model.AddComponent<Animator>();
                var forward = model.AddComponent<HumanAnimator>(a => a._animator = animator);
                var held = model.CreateChild("Arrow").Transform;
                var variant = model.AddComponent<VariantHuman>(v =>
                {
                    v._humanAnimator = forward;
                    v._bullet = held;
                });
                var selecter = h.AddComponent<HumanVariantSelecter>(s => s._human = [variant]);
                var states = h.AddComponent<HumanStateMachine>(s => s._humanVariantSelecter = selecter);
                var shot = GameObject.CreateTemplate("Shot");
                shot.AddComponent<SphereCollider>(c =>
                {
                    c.IsTrigger = true;
                    c.Radius = 0.2f;
                });
                shot.AddComponent<Bullet>(b => b._bulletSpeed = 30f);
                // Only the melee mover is given the aim points, because a melee human goes for one
                // of them rather than for the head.
                HumanMover mover = kind == Kind.Melee ? h.AddComponent<HumanMeleeMover>(m => m._snakeBulletPointPools = pools) : h.AddComponent<HumanMover>();
                mover._rigidbody = body;
                // A melee human gets an escape distance of 0, and a squared distance can never be
                // less than that.
                mover._escapeDistance = kind == Kind.Melee ? 0 : Escape;
                HumanAttack attack = kind switch
                {
                    Kind.Archer => h.AddComponent<HumanShootingAttack>(a => a._bulletTemplate = shot),
                    Kind.Spaceman => h.AddComponent<HumanSpacemanAttack>(a =>
                    {
                        a._bulletTemplate = shot;
                        a._pointAttack = h.Transform;
                        a._pointNotAttack = h.Transform;
                        a._targetPoint = h.CreateChild("Gun").Transform;
                    }),
                    _ => h.AddComponent<HumanMeleeAttack>(a => a._humanMover = mover),
                };
                attack._humanVariantSelecter = selecter;
                attack._attackDistance = Range;
                attack._rigidbody = body;
                attack._snakeMover = snakeMover;
                // The HumanAnimator was added before the attack existed, so the link is made here.
                // Without it a raised effect event would have no attack to reach.
                forward._humanAttack = attack;
                // Shared by both kinds: HumanMelee is a Human, so one method can set up either
                // before it is added.
                void Configure(Human x)
                {
                    x._humanMover = mover;
                    x._humanAttack = attack;
                    x._snakeHead = snakeHead;
                    x._humanStateMachine = states;
                    x._snakeBulletPointPools = pools;
                    x._humanMovePointPool = wanderPool;
                }
                Human human = kind == Kind.Melee ? h.AddComponent<HumanMelee>(Configure) : h.AddComponent<Human>(Configure);
                // The engine variable is still unassigned while this callback is being written, so
                // Engine stays null here. Build copies the other parts into a complete Rig before
                // returning.
                rig = new Rig { Engine = null!, Head = headObject.Transform, Human = human, Mover = mover, Attack = attack, States = states, Animator = animator, AimPoints = points };
            },
        });
        engine.Start();
        // One tick is already spent when a test gets its Rig, so 170 further frames make 171 in
        // all, or 2.85 s.
        engine.Tick(1f / 60f);
        return new Rig { Engine = engine, Head = rig!.Head, Human = rig.Human, Mover = rig.Mover, Attack = rig.Attack, States = rig.States, Animator = rig.Animator, AimPoints = rig.AimPoints };
    }

    /// <summary>
    /// Each frame is a sixtieth of a second, so 60 frames are one second of play.
    /// </summary>
    private static void Frames(Rig rig, int frames)
    {
        for (var i = 0; i < frames; i++) rig.Engine.Tick(1f / 60f);
    }

    [Theory]
    [InlineData(3.9f, HumanStateMachine.State.Run)] // d < escape: flees
    [InlineData(4f, HumanStateMachine.State.Idle)] // d = escape exactly: relaxes
    [InlineData(20f, HumanStateMachine.State.Attack)] // inside the range: attacks
    [InlineData(30f, HumanStateMachine.State.Idle)] // d = range exactly: relaxes
    public void AnArcherFleesAttacksOrRelaxesByTheSquaredDistanceToTheHead(float distance, HumanStateMachine.State expected)
    {
        // The human stands at the origin, so the head's z is the distance. 3.9 squared is 15.21,
        // below 16, and it flees; 4 gives exactly 16 and 30 exactly 900, and both limits are
        // exclusive.
        var rig = Build(Kind.Archer, new Vector3(0, 0, distance));
        Frames(rig, 1);
        Assert.Equal(expected, rig.States.GetCurrentState);
    }

    [Fact]
    public void ARelaxingHumanStandsThreeSecondsThenWandersAndGivesUpAfterFive()
    {
        // The head is 500 units off, far outside both limits, so only relaxing is left. The wander
        // point is too far to reach in five seconds, which makes the time limit end the walk.
        var rig = Build(Kind.Archer, new Vector3(0, 0, 500), wander: new Vector3(0, 0, -400));
        Frames(rig, 170); // under three seconds
        Assert.Equal(HumanStateMachine.State.Idle, rig.States.GetCurrentState);
        Frames(rig, 20);
        Assert.Equal(HumanStateMachine.State.Run, rig.States.GetCurrentState);
        // The three seconds run out about halfway through the last 20 frames, so roughly 10 frames
        // of wandering have already passed. The count should then end near 300, which is five
        // seconds.
        var wandered = 20 - 10;
        while (rig.Mover.GetIsMoveRandomPoint && wandered < 1000)
        {
            Frames(rig, 1);
            wandered++;
        }
        Assert.InRange(wandered, 295, 305); // the far point is given up after five seconds
        Frames(rig, 1); // a new point, one frame of running towards it
        Assert.True(rig.Mover.GetIsMoveRandomPoint);
        Frames(rig, 2);
        Assert.Equal(HumanStateMachine.State.Idle, rig.States.GetCurrentState);
        // The wait starts over after a wander: 170 frames are still short of three seconds, so the
        // human must not have set off again.
        Frames(rig, 170);
        Assert.Equal(HumanStateMachine.State.Idle, rig.States.GetCurrentState);
    }

    [Fact]
    public void AnArcherKeepsItsAimOnAStillSnakeLoosesAtTheEffectMomentAndReloads()
    {
        var rig = Build(Kind.Archer, new Vector3(0, 0, 20));
        Frames(rig, 1);
        var aim = rig.Attack.Point;
        Assert.NotEqual(Vector3.Zero, aim);
        var exact = rig.AimPoints.Any(t => t.Position == aim);
        // A miss may shift the aim by up to 5 units along X and Z, while its height is always half
        // a unit below the chosen point. Either outcome is accepted, so the test does not depend
        // on which one the seed gives.
        var near = rig.AimPoints.Any(t => MathF.Abs(aim.X - t.Position.X) <= 5f && MathF.Abs(aim.Z - t.Position.Z) <= 5f && MathF.Abs(aim.Y - (t.Position.Y - 0.5f)) < 1e-4f);
        Assert.True(exact || near, "a missed aim lies within five units and half a unit lower");
        Frames(rig, 5);
        // The head has not moved, so the aim must not be picked anew each frame.
        Assert.Equal(aim, rig.Attack.Point);

        rig.Animator.RaiseEvent(HumanAnimator.AttackEffectEvent);
        Assert.True(rig.Attack.GetIsAttack);
        var bullets = new List<Bullet>();
        rig.Engine.Scene.FindAll(bullets);
        Assert.Single(bullets);
        // 90 frames are 1.5 s, and the attack still counts as running. The 25 frames after that
        // add about 0.42 s, enough for the 0.3 s of regrowing.
        Frames(rig, 60 * 3 / 2); // the reload, then the held arrow regrows over 0.3 s
        Assert.True(rig.Attack.GetIsAttack);
        Frames(rig, 25);
        Assert.False(rig.Attack.GetIsAttack);
    }

    [Fact]
    public void ASpacemanInRangeFiresHalfASecondAfterAimingAndAtMostOncePerReload()
    {
        var rig = Build(Kind.Spaceman, new Vector3(0, 0, 20));
        var shots = new List<double>();
        var was = false;
        for (var i = 0; i < 60 * 5; i++)
        {
            Frames(rig, 1);
            // Only the change from not attacking to attacking counts as a shot, because
            // GetIsAttack stays true through the whole reload.
            if (rig.Attack.GetIsAttack && !was) shots.Add(rig.Engine.Time.Time);
            was = rig.Attack.GetIsAttack;
        }
        // With the first shot at about 0.5 s and 2 s between shots, they fall near 0.5, 2.5 and
        // 4.5 s; a fourth would come after the 5 s watched here.
        Assert.Equal(3, shots.Count);
        Assert.InRange(shots[0], 0.5, 0.55);
        Assert.InRange(shots[1] - shots[0], 1.95, 2.05); // the reload, then half a second of aiming
        Assert.Equal(HumanStateMachine.State.Idle, rig.States.GetCurrentState);
    }

    [Theory]
    [InlineData(4f, HumanStateMachine.State.Attack)] // within √20 of its point: strikes
    [InlineData(15f, HumanStateMachine.State.Run)] // between that and the range: charges
    [InlineData(60f, HumanStateMachine.State.Idle)] // beyond the range: relaxes
    public void AMeleeHumanStrikesChargesOrRelaxesByTheDistanceToItsPoint(float distance, HumanStateMachine.State expected)
    {
        // The head is 6 units short of the wanted distance, so the fourth aim point, at index 3,
        // already has the right z.
        var rig = Build(Kind.Melee, new Vector3(0, 0, distance - 6f)); // its point is three or more aim points behind the head
        var target = ((HumanMelee)rig.Human).TargetPoint!;
        // The point is moved to the exact distance at ground level. Squared, 4 units give 16,
        // below 20; 15 give 225, between 20 and 900; and 60 give 3600, beyond the range.
        target.Position = new Vector3(0, 0, distance);
        Frames(rig, 1);
        Assert.Equal(expected, rig.States.GetCurrentState);
    }

    [Fact]
    public void AMeleeStrikeAtItsEffectMomentReloadsAndTheHumanRelaxesMeanwhile()
    {
        var rig = Build(Kind.Melee, new Vector3(0, 0, -10));
        ((HumanMelee)rig.Human).TargetPoint!.Position = new Vector3(0, 0, 2);
        Frames(rig, 1);
        rig.Animator.RaiseEvent(HumanAnimator.AttackEffectEvent);
        Frames(rig, 2);
        Assert.Equal(HumanStateMachine.State.Idle, rig.States.GetCurrentState);
        // Together with the 2 frames above this is 92 frames, just over 1.5 s. The reload is then
        // over, and with its point still 2 units away the human attacks again.
        Frames(rig, 90);
        Assert.False(rig.Attack.GetIsAttack);
        Assert.Equal(HumanStateMachine.State.Attack, rig.States.GetCurrentState);
    }

    [Fact]
    public void AShotThatTouchesSomethingSticksForAFewSecondsAndOneThatLandsIsGoneAfterOneToTwoSeconds()
    {
        var session = TestSession.Begin();
        Bullet? stuck = null;
        Bullet? landed = null;
        GameObject? post = null;
        var engine = new Engine(new EngineOptions
        {
            Services = session,
            ClockStart = new DateTime(2026, 12, 23),
            BuildScene = scene =>
            {
                // The post is a one-unit cube, so its near face is at z 4.5, well before the z of
                // 20 the first shot is sent to. The second shot flies 10 units to the side and
                // meets nothing.
                post = Post(scene, new Vector3(0, 1, 5));
                stuck = Shot(scene, "Stuck", new Vector3(0, 1, 0));
                landed = Shot(scene, "Landed", new Vector3(10, 1, 0));
            },
        });
        engine.Start();
        engine.Tick(1f / 60f);
        stuck!.MoveToPoint(new Vector3(0, 1, 20));
        landed!.MoveToPoint(new Vector3(10, 1, 4));
        // Twenty fixed steps of 0.02 s are 0.4 s. At 20 units a second that allows 8 units of
        // flight, enough for both shots to stop.
        engine.RunFixedSteps(20);
        Assert.True(stuck.IsStopped);
        Assert.True(stuck.IsStuck);
        // The shot becomes a child of what it hit, so it moves with the post and goes when the
        // post is destroyed.
        Assert.Same(post!.Transform, stuck.Transform.Parent);
        var pitch = MathUtil.ToEuler(stuck.Transform.Rotation).X;
        // The angle is wrapped to 0 to 360 first, so the same pitch given as a negative number
        // compares alike.
        Assert.InRange(MathUtil.Wrap360(pitch), 29.5f, 49.5f);
        Assert.True(landed.IsStopped);
        Assert.False(landed.IsStuck, "a shot that lands is not counted as stuck");
        Assert.Equal(new Vector3(10, 1, 4), landed.Transform.Position);
        engine.RunFixedSteps(50);
        Assert.False(landed.IsDestroyed, "not gone before a second");
        // This brings the total to 160 steps, or 3.2 s, which is past the longest two seconds a
        // landed shot may lie there.
        engine.RunFixedSteps(90);
        Assert.True(landed.IsDestroyed);
        Assert.False(stuck.IsDestroyed);
        Assert.Equal(Vector3.One, stuck.Transform.LocalScale); // still whole, riding with the post

        // It stuck after about a quarter of a second; a few seconds on it shrinks away and is gone.
        engine.RunFixedSteps(20 + (int)(Bullet.StuckSeconds / 0.02f) - 160);
        // The 160 steps already run were subtracted, so the total is now 20 steps plus
        // StuckSeconds. The stuck time is over, but the shrinking is not.
        Assert.True(stuck.IsLeaving);
        Assert.False(stuck.IsStuck);
        // The cast drops any fraction of a step, and the 2 extra steps cover that and the step on
        // which the shot is removed.
        engine.RunFixedSteps((int)(Bullet.ShrinkSeconds / 0.02f) + 2);
        Assert.True(stuck.IsDestroyed);
        Assert.Equal(0, StuckShots.Of(engine.Scene).Count);
    }

    private static GameObject Post(Scene scene, Vector3 at)
    {
        var post = scene.CreateObject("Post");
        post.Transform.Position = at;
        post.AddComponent<BoxCollider>(c => c.Size = Vector3.One);
        return post;
    }

    /// <summary>
    /// At 20 units a second the shot moves 0.4 units in a fixed step, and its trigger collider
    /// reports the touch without pushing the post.
    /// </summary>
    private static Bullet Shot(Scene scene, string name, Vector3 at)
    {
        var o = scene.CreateObject(name);
        o.Transform.Position = at;
        o.AddComponent<SphereCollider>(c =>
        {
            c.IsTrigger = true;
            c.Radius = 0.2f;
        });
        return o.AddComponent<Bullet>(b => b._bulletSpeed = 20f);
    }

    [Fact]
    public void OnlyTheCapOfShotsStaysStuckTheOldestShrinksFirstAndOneGoneWithItsTargetNoLongerCounts()
    {
        var session = TestSession.Begin();
        const int cap = 3;
        var shots = new List<Bullet>();
        var posts = new List<GameObject>();
        var engine = new Engine(new EngineOptions
        {
            Services = session,
            ClockStart = new DateTime(2026, 12, 23),
            BuildScene = scene =>
            {
                for (var i = 0; i < 5; i++)
                {
                    // The lanes are 4 units apart and the posts one unit wide, so each shot can
                    // meet only its own post.
                    posts.Add(Post(scene, new Vector3(i * 4, 1, 5)));
                    shots.Add(Shot(scene, "Shot" + i, new Vector3(i * 4, 1, 0)));
                }
            },
        });
        engine.Start();
        engine.Tick(1f / 60f);
        // The cap must be lowered before the first shot flies, because it is applied as shots
        // stick.
        StuckShots.Of(engine.Scene)._cap = cap;
        // One after another, a few steps apart, so they stick in that order.
        foreach (var shot in shots)
        {
            shot.MoveToPoint(shot.Transform.Position + new Vector3(0, 0, 20));
            // A shot needs about 11 steps to reach its post, so 15 let it stick before the next
            // one sets off.
            engine.RunFixedSteps(15);
        }
        var stuckShots = StuckShots.Of(engine.Scene);
        Assert.Equal(cap, stuckShots.Count);
        // The fourth shot to stick pushes out the first and the fifth pushes out the second. A
        // shrinking shot no longer counts, so the count is 3 already.
        Assert.Equal([true, true, false, false, false], shots.Select(s => s.IsLeaving));
        engine.RunFixedSteps((int)(Bullet.ShrinkSeconds / 0.02f) + 2);
        Assert.True(shots[0].IsDestroyed && shots[1].IsDestroyed, "the two oldest shrank away at once");
        Assert.All(shots.Skip(2), s => Assert.True(s.IsStuck));

        // A shot that goes with what it stuck in makes room; the next one to stick pushes nothing out.
        engine.Scene.Destroy(posts[3]);
        engine.RunFixedSteps(1);
        Assert.True(shots[3].IsDestroyed);
        Assert.Equal(cap - 1, stuckShots.Count);
        // This one flies at the first post, which is still standing although its own shot has
        // shrunk away.
        var late = Shot(engine.Scene, "Late", new Vector3(0, 1, 0));
        engine.RunFixedSteps(1);
        late.MoveToPoint(new Vector3(0, 1, 20));
        engine.RunFixedSteps(15);
        Assert.True(late.IsStuck);
        Assert.Equal(cap, stuckShots.Count);
        Assert.True(shots[2].IsStuck && shots[4].IsStuck);
    }
}
