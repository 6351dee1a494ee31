/*
 * Assembles the humans of an arena from components. Build makes one ragdoll template and, for
 * archers and spacemen, one shot template, then calls Figure for each human. Figure adds what all
 * share (physics, marker, death handling) and goes on to Fleeing or Armed, depending on KindOf.
 * References are set in the callbacks that add components, so a component has to be made before
 * those that point to it. The finished figures are switched off and handed to a HumanActivator.
 */
using System.Globalization;
using System.Numerics;
using Talvorin.Arenas;
using Talvorin.Farms;
using Talvorin.Guidance;
using Talvorin.Humans;
using Talvorin.Persistence;
using Talvorin.Platform;
using Talvorin.Settings;
using Talvorin.Snake;

namespace Talvorin.World.Arenas;

/// <summary>What the humans of an arena reach in the scene.</summary>
internal sealed record CrowdContext(
    SnakeHead Head,
    SnakeMover Mover,
    SnakeBulletPointPools AimPoints,
    HumanMovePointPool WanderPoints,
    Wallet Wallet,
    WeaponBag WeaponBag,
    Sounds Sounds,
    Vibration Vibration,
    HumansOnStage KillCounter,
    GameObject ExitArrow,
    ArenaPlayTuning Play)
{
    /// <summary>The new player's caveman counter, told of every death where there is one.</summary>
    public TutorCavemanPanel? TutorPanel { get; init; }
}

/// <summary>
/// Builds an arena's crowd: its figures (inactive until the arena switches on its stored count), each
/// with its era's bodies, mover, attack and crush test; and the ragdoll and shot templates they use.
/// </summary>
internal sealed class CrowdBuilder(HumanModels humans)
{
    /// <summary>Radius of a human's round collider; larger than a body segment's, so a squeeze lifts it.</summary>
    public const float BodyRadius = 1.2f;

    /// <summary>
    /// One mass for all figures, whatever their era or variant.
    /// </summary>
    public const float Mass = 1f;

    /// <summary>
    /// The burst body's trunk: heavy enough that the burst throws it a few units up and aside, not at the
    /// camera (the limbs fly off on bursts of their own).
    /// </summary>
    public const float RagdollTorsoMass = 30f;

    /// <summary>How far a crush's coin label rises over its life.</summary>
    public const float CoinLabelRise = 2.5f;

    /// <summary>
    /// Taken from the human models, so figures, ragdolls and shots draw on the same shared Models.
    /// </summary>
    private Models Models => humans.Models;

    /// <summary>
    /// Fleeing figures get a mover and no attack; the other three are built by Armed and differ in
    /// their mover, attack and distances.
    /// </summary>
    public enum Kind
    {
        Fleeing,
        Melee,
        Archer,
        Spaceman,
    }

    /// <summary>The kind of figure <paramref name="index"/> of arena <paramref name="era"/>.</summary>
    public static Kind KindOf(int era, int index, ArenaPlayTuning play) => era switch
    {
        1 => index < play.FleeingRomans ? Kind.Fleeing : Kind.Melee,
        2 => Kind.Archer,
        4 => Kind.Spaceman,
        _ => Kind.Fleeing,
    };

    /// <summary>
    /// What a human's death is tied to in the weapon bag, which is separate from whether it fights:
    /// cavemen flee yet have a type here. Null, for clerks, means no weapon.
    /// </summary>
    public static WeaponType? WeaponOf(int era) => era switch
    {
        0 => WeaponType.Cave,
        1 => WeaponType.Sword,
        2 => WeaponType.Bow,
        4 => WeaponType.Sword,
        _ => null,
    };

    public HumanActivator Build(GameObject parent, int era, int count, IReadOnlyList<Vector3> places, CrowdContext context)
    {
        var crowd = parent.CreateChild("Crowd");
        // The templates are made once and shared by all the figures of this crowd.
        var ragdoll = RagdollTemplate(era);
        var arrow = era == 2 ? ArrowTemplate(context.Play.ArrowSpeed) : null;
        var bolt = era == 4 ? BoltTemplate(context.Play.RayBoltSpeed) : null;
        var figures = new GameObject[count];
        for (var i = 0; i < count; i++)
        {
            // The remainder reuses places when there are fewer than figures: with 10 places,
            // figure 12 stands at place 2. The list must not be empty when count is above zero. At
            // most one of arrow and bolt is set, so the fallback passes the era's shot, or null
            // where nobody shoots.
            var figure = Figure(crowd, era, i, places[i % places.Count], ragdoll, arrow ?? bolt, context);
            figure.SetActive(false);
            figures[i] = figure;
        }
        // Gets the whole pool in index order. In era 1 the low indexes are the fleeing Romans, so
        // switching on figures from the front brings those out first.
        return crowd.AddComponent<HumanActivator>(a =>
        {
            a._id = era;
            a._human = figures;
        });
    }

    public GameObject Figure(GameObject parent, int era, int index, Vector3 place, GameObject ragdoll, GameObject? shot, CrowdContext context)
    {
        var kind = KindOf(era, index, context.Play);
        var root = parent.CreateChild(ArenaLooks.Eras[era].HumanName + index.ToString(CultureInfo.InvariantCulture));
        root.Layer = Layers.Human;
        root.Transform.LocalPosition = place;
        root.Transform.Interpolate = true;
        // Rotation is frozen so that a push from the physics moves the figure without tipping it
        // over.
        var body = root.AddComponent<Rigidbody>(r =>
        {
            r.Mass = Mass;
            r.FreezeRotation = true;
        });
        // The centre is raised by the radius, so the ball spans 0 to 2.4 above the root and the
        // root itself stays at the feet.
        root.AddComponent<SphereCollider>(c =>
        {
            c.Radius = BodyRadius;
            c.Center = new Vector3(0, BodyRadius, 0);
        });
        AddMarker(root, era);
        var weapon = WeaponOf(era);
        root.AddComponent<HumanDieAction>(d =>
        {
            d._id = era;
            d._ragdoll = ragdoll;
            d._wallet = context.Wallet;
            // Without a weapon the bag is null, and the Cave type on the next line is only there
            // to fill the field.
            d._weaponBag = weapon == null ? null : context.WeaponBag;
            d._weaponType = weapon ?? WeaponType.Cave;
            d._sounds = context.Sounds;
            d._vibration = context.Vibration;
            d._arrow = context.ExitArrow;
            d._tutorCavemanPanel = context.TutorPanel;
            d._humansOnStagePanel = context.KillCounter;
            // A mask with a single bit, so only the snake's body layer is matched, not its head if
            // that has a layer of its own.
            d._layerMask = 1 << Layers.SnakeBody;
            // This enum counts from one where eras count from zero: era 0 becomes 1 and era 4
            // becomes 5.
            d._humanType = (HumanDieAction.HumanTypeEnum)(era + 1);
        });
        root.AddComponent<Talvorin.Arenas.Respawn>();
        if (kind == Kind.Fleeing) Fleeing(root, era, body, context);
        else Armed(root, era, kind, body, shot, context);
        return root;
    }

    private static void AddMarker(GameObject root, int era)
    {
        switch (era)
        {
            case 0: root.AddComponent<Caveman>(); break;
            case 1: root.AddComponent<Roman>(); break;
            case 2: root.AddComponent<Archer>(); break;
            case 3: root.AddComponent<Clerk>(); break;
            default: root.AddComponent<Spaceman>(); break;
        }
    }

    /// <summary>
    /// Builds one variant's model under the figure and gives its poser the limbs and animator, so
    /// both Fleeing and Armed get bodies that are posed the same way.
    /// </summary>
    private HumanBody Body(GameObject root, int era, int variant)
    {
        var built = humans.Build(root, era, variant);
        built.Model.AddComponent<HumanPoser>(p =>
        {
            p._animator = built.Animator;
            p._body = built.Body;
            p._leftArm = built.LeftArm;
            p._rightArm = built.RightArm;
            p._leftLeg = built.LeftLeg;
            p._rightLeg = built.RightLeg;
        });
        return built;
    }

    private void Fleeing(GameObject root, int era, Rigidbody body, CrowdContext context)
    {
        // All the variants are built as children of the one figure. Index v means the same body in
        // both arrays, which HumanVariant and the state machine each receive.
        var n = HumanModels.VariantCount(era);
        var bodies = new GameObject[n];
        var animators = new Animator[n];
        for (var v = 0; v < n; v++)
        {
            var built = Body(root, era, v);
            bodies[v] = built.Model;
            animators[v] = built.Animator;
        }
        root.AddComponent<HumanVariant>(h => h._human = bodies);
        var states = root.AddComponent<ArenaHumansStateMachine>(s => s._animator = animators);
        // Needs the state machine and rigidbody made before it, and takes the snake's head and the
        // run speed from the context.
        root.AddComponent<ArenaHumanMover>(m =>
        {
            m._arenaHumansStateMachine = states;
            m._rigidbody = body;
            m._snakeHead = context.Head;
            m._speedRun = context.Play.RunSpeed;
        });
    }

    private void Armed(GameObject root, int era, Kind kind, Rigidbody body, GameObject? shot, CrowdContext context)
    {
        var n = HumanModels.VariantCount(era);
        var variants = new VariantHuman?[n];
        // Kept aside because the animators are made before the attack they must refer to; they are
        // completed further down.
        var animators = new List<HumanAnimator>();
        for (var v = 0; v < n; v++)
        {
            var built = Body(root, era, v);
            var forward = built.Model.AddComponent<HumanAnimator>(a => a._animator = built.Animator);
            animators.Add(forward);
            if (kind == Kind.Melee) built.Model.AddComponent<VariantHumanMelee>();
            var held = built.HeldMissile;
            variants[v] = built.Model.AddComponent<VariantHuman>(h =>
            {
                h._bullet = held;
                h._humanAnimator = forward;
            });
            // Each body starts switched off, and HumanVariantSelecter holds the list of them.
            built.Model.SetActive(false);
        }
        var selecter = root.AddComponent<HumanVariantSelecter>(s => s._human = variants);
        var states = root.AddComponent<HumanStateMachine>(s => s._humanVariantSelecter = selecter);
        // Both branches are held as HumanMover, so the shared settings below are written once.
        HumanMover mover = kind == Kind.Melee
            ? root.AddComponent<HumanMeleeMover>(m => m._snakeBulletPointPools = context.AimPoints)
            : root.AddComponent<HumanMover>();
        mover._rigidbody = body;
        // An escape distance of zero for melee figures; the shooters use the tuned one.
        mover._escapeDistance = kind == Kind.Melee ? 0f : context.Play.EscapeDistance;
        mover._speedRun = context.Play.RunSpeed;
        // The last arm stands for spacemen, since Fleeing figures do not come through here.
        HumanAttack attack = kind switch
        {
            Kind.Melee => root.AddComponent<HumanMeleeAttack>(a => a._humanMover = mover),
            Kind.Archer => root.AddComponent<HumanShootingAttack>(a => a._bulletTemplate = shot),
            _ => Spaceman(root, shot),
        };
        attack._humanVariantSelecter = selecter;
        attack._reloadTime = context.Play.ReloadTime;
        attack._attackDistance = kind == Kind.Melee ? context.Play.MeleeAttackDistance : context.Play.RangedAttackDistance;
        attack._rigidbody = body;
        attack._snakeMover = context.Mover;
        // Closes the loop left open above: now that the attack exists, each variant's animator is
        // pointed at it.
        foreach (var a in animators) a._humanAttack = attack;
        // One setup for both component types; it can be passed for HumanMelee because that is a
        // kind of Human.
        void Configure(Human h)
        {
            h._humanMover = mover;
            h._humanAttack = attack;
            h._snakeHead = context.Head;
            h._humanStateMachine = states;
            h._snakeBulletPointPools = context.AimPoints;
            h._humanMovePointPool = context.WanderPoints;
        }
        if (kind == Kind.Melee) root.AddComponent<HumanMelee>(Configure);
        else root.AddComponent<Human>(Configure);
    }

    /// <summary>
    /// The gun starts exactly where PointNotAttack is, and PointAttack lies 0.5 higher and 0.4
    /// further forward. The attack gets all three transforms, so it has the gun and both of its
    /// poses.
    /// </summary>
    private HumanSpacemanAttack Spaceman(GameObject root, GameObject? shot)
    {
        var aim = root.CreateChild("RayGun");
        aim.Transform.LocalPosition = new Vector3(0.35f, 1.1f, 0.2f);
        humans.RayGun(aim);
        var up = root.CreateChild("PointAttack");
        up.Transform.LocalPosition = new Vector3(0.35f, 1.6f, 0.6f);
        var down = root.CreateChild("PointNotAttack");
        down.Transform.LocalPosition = new Vector3(0.35f, 1.1f, 0.2f);
        return root.AddComponent<HumanSpacemanAttack>(a =>
        {
            a._targetPoint = aim.Transform;
            a._pointAttack = up.Transform;
            a._pointNotAttack = down.Transform;
            a._bulletTemplate = shot;
        });
    }

    /// <summary>A body of six loose parts in the era's colours that bursts away, with its floating coin label.</summary>
    public GameObject RagdollTemplate(int era)
    {
        var look = ArenaLooks.Eras[era];
        var root = GameObject.CreateTemplate(look.HumanName + "Ragdoll");
        // The colours are those of variant 0, whichever variant the crushed figure was wearing.
        var cloth = humans.Cloth(era, 0);
        var parts = new List<Transform>();
        var colliders = new List<Collider>();
        const float k = HumanModels.ModelScale;
        // The torso is the one piece without a burst of its own; its body is the one given to
        // Ragdoll. At 30 it far outweighs the head and limbs, which come to 0.6 together.
        var torso = Piece(root, "Torso", cloth, Shape.Box, new Vector3(0, 1.2f, 0) * k, new Vector3(0.55f, 0.8f, 0.4f) * k, RagdollTorsoMass, parts, colliders);
        Piece(root, "Head", new Rgba(241, 194, 150), Shape.Sphere, new Vector3(0, 1.95f, 0) * k, new Vector3(0.48f) * k, 0.2f, parts, colliders, burst: true);
        // One pass per side, mirrored in X, adds two arms and two legs to the torso and head.
        foreach (var side in new[] { -1f, 1f })
        {
            Piece(root, "Arm", cloth.Scale(0.85f), Shape.Box, new Vector3(side * 0.45f, 1.25f, 0) * k, new Vector3(0.16f, 0.6f, 0.16f) * k, 0.1f, parts, colliders, burst: true);
            Piece(root, "Leg", cloth.Scale(0.7f), Shape.Box, new Vector3(side * 0.16f, 0.45f, 0) * k, new Vector3(0.18f, 0.85f, 0.18f) * k, 0.1f, parts, colliders, burst: true);
        }
        // The label shows one more than the era number: +1 for a caveman and +5 for a spaceman.
        var coin = CoinLabel(era + 1);
        root.AddComponent<Ragdoll>(r =>
        {
            r._rigidbody = torso;
            r._coinCanvas = coin;
        });
        // Copied to arrays only after the last Piece call, as each call adds to both lists.
        root.AddComponent<BoneDestroyer>(b =>
        {
            b._colliders = colliders.ToArray();
            b._transform = parts.ToArray();
        });
        root.AddComponent<BelowCamera>(b => b._parts = parts.ToArray());
        return root;
    }

    /// <summary>
    /// Makes one loose part with its own collider and rigidbody, and adds it to both lists at the
    /// same index. It returns the body because the torso's is needed afterwards.
    /// </summary>
    private Rigidbody Piece(GameObject root, string name, Rgba color, Shape shape, Vector3 at, Vector3 size, float mass,
        List<Transform> parts, List<Collider> colliders, bool burst = false)
    {
        var piece = root.CreateChild(name);
        piece.Layer = Layers.Prop;
        piece.Transform.LocalPosition = at;
        piece.Transform.Interpolate = true;
        // The size goes on the look and the collider, not on the piece, so the piece keeps a scale
        // of 1.
        Models.Part(piece, "Look", shape, color, Vector3.Zero, size);
        // A sphere takes its radius from X alone, so its size should be equal on all axes, as the
        // head's is.
        Collider collider = shape == Shape.Sphere
            ? piece.AddComponent<SphereCollider>(c => c.Radius = size.X * 0.5f)
            : piece.AddComponent<BoxCollider>(c => c.Size = size);
        var body = piece.AddComponent<Rigidbody>(r => r.Mass = mass);
        if (burst)
        {
            piece.AddComponent<SkeletonBone>(b =>
            {
                b._rigidbody = body;
                b._parent = root.Transform;
            });
        }
        parts.Add(piece.Transform);
        colliders.Add(collider);
        return body;
    }

    /// <summary>"+N" beside a gold coin, rising a little over the crushed human and gone after a moment.</summary>
    private static GameObject CoinLabel(int coins)
    {
        var root = GameObject.CreateTemplate("CoinLabel");
        // Dividing the rise by the life keeps the total at 2.5 units however long the label lasts;
        // a life of 50 steps would give 0.05 a step.
        root.AddComponent<CanvasGoUp>(c => c._risePerStep = CoinLabelRise / CanvasGoUp.LifeSteps);
        root.AddComponent<WorldText>(t =>
        {
            t.Text = "+" + coins.ToString(CultureInfo.InvariantCulture);
            t.Size = 1.4f;
            t.Color = new Rgba(255, 213, 79);
            t.Outline = new Rgba(90, 50, 0, 200);
            t.Badge = new Rgba(255, 193, 7);
            t.Floating = true;
        });
        var self = root.Transform;
        root.AddComponent<BelowCamera>(b => b._parts = [self]);
        return root;
    }

    /// <summary>
    /// The arrow is laid out along +Z with its tip in front: the shaft runs from -0.6 to 0.6, and
    /// the trail carries on behind it to -2.2.
    /// </summary>
    private GameObject ArrowTemplate(float speed)
    {
        var root = GameObject.CreateTemplate("Arrow");
        root.Layer = Layers.Bullet;
        Models.Part(root, "Shaft", Shape.Box, new Rgba(215, 204, 200), Vector3.Zero, new Vector3(0.07f, 0.07f, 1.2f));
        Models.Part(root, "Tip", Shape.Cone, new Rgba(120, 144, 156), new Vector3(0, 0, 0.65f), new Vector3(0.16f, 0.25f, 0.16f), new Vector3(90, 0, 0));
        Models.Part(root, "Fletch", Shape.Box, new Rgba(229, 57, 53), new Vector3(0, 0, -0.55f), new Vector3(0.22f, 0.03f, 0.22f));
        var trail = Models.Part(root, "Trail", Shape.Box, new Rgba(255, 255, 255, 120), new Vector3(0, 0, -1.4f), new Vector3(0.05f, 0.05f, 1.6f));
        // A trigger reports what it touches without pushing it. It sits 0.5 forward, near the tip,
        // so a hit counts when the point arrives and not the middle.
        root.AddComponent<SphereCollider>(c =>
        {
            c.IsTrigger = true;
            c.Radius = 0.25f;
            c.Center = new Vector3(0, 0, 0.5f);
        });
        root.AddComponent<ArcherBullet>(b =>
        {
            b._bulletSpeed = speed;
            b._trail = trail;
        });
        return root;
    }

    /// <summary>
    /// The capsule is turned a quarter about X to lie along the line of flight. The bolt is short,
    /// so its trigger stays at the centre, unlike the arrow's.
    /// </summary>
    private GameObject BoltTemplate(float speed)
    {
        var root = GameObject.CreateTemplate("RayBolt");
        root.Layer = Layers.Bullet;
        Models.Part(root, "Bolt", Shape.Capsule, new Rgba(0, 230, 118), Vector3.Zero, new Vector3(0.18f, 0.4f, 0.18f), new Vector3(90, 0, 0));
        Models.Part(root, "Glow", Shape.Sphere, new Rgba(185, 246, 202), new Vector3(0, 0, 0.3f), new Vector3(0.3f));
        root.AddComponent<SphereCollider>(c =>
        {
            c.IsTrigger = true;
            c.Radius = 0.25f;
        });
        root.AddComponent<Bullet>(b => b._bulletSpeed = speed);
        return root;
    }
}
