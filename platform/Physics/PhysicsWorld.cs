using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using SolverWorld = Jitter2.World;

namespace Talvorin.Platform;

/// <summary>
/// The scene's physics: rigid bodies, solid contacts, trigger volumes, layers and ray casts.
/// <para>
/// Each fixed step, after the behaviours' fixed hooks: bodies and colliders moved by game code are pushed to
/// the solver (dynamic bodies teleport; kinematic bodies, and static colliders whose transform moved, travel
/// there during the step so that they push what they meet), the bodies of each crowd layer that stand inside
/// one another are given their push apart (see <see cref="SetCrowd"/>), the solver advances single-threaded,
/// dynamic poses are copied back to the transforms, and then the trigger and contact hooks run. (The solver's
/// own worker threads are not used: they repeat exactly, but a farm's step is too short for them to pay, and
/// waking them costs more than they save on a busy machine.)
/// </para>
/// <para>
/// Triggers are found by the world itself, not by the solver: every enabled trigger collider is tested
/// against every other collider (solid or trigger) whose bounds it meets, by an exact convex test of the two
/// shapes. A pair counts when the layers of the two objects collide in the layer matrix, the colliders are on
/// different objects, they do not move with the same rigid body, and a behaviour of either side has a trigger
/// hook (enabled or not: a pair nobody could hear is not looked for); sleeping bodies and static colliders
/// count like any other. A listener that joins an object while its collider already overlaps hears the
/// overlap begin on its first step. For such a pair, <c>OnTriggerEnter</c> runs on the step the overlap starts,
/// <c>OnTriggerStay</c> on every step it lasts (the first included, after the enter) and <c>OnTriggerExit</c>
/// on the first step it no longer holds, including the step after either collider was disabled, deactivated or
/// destroyed (the leaving side's behaviours have stopped by then and hear nothing; the other side hears the exit).
/// Both sides are told, each with the other collider. A pair of which neither collider moved since the last step
/// keeps that step's answer without a new test. Solid contacts come from the solver for pairs where at least one
/// side is a dynamic body and a behaviour of either side has a contact hook, with the same enter / stay / exit
/// rhythm. Each hook goes to the running
/// behaviours of the collider's object and, when it is another object, of its rigid body's object. Events are
/// delivered in the order the colliders were first enabled: triggers first, then contacts.
/// </para>
/// </summary>
public sealed class PhysicsWorld : IDisposable
{
    /// <summary>A kinematic move longer than this in one step is a jump, not a push.</summary>
    public const float TeleportDistance = 2f;

    private const float RayLimit = 1e7f;

    /// <summary>
    /// Passes of the contact solver and of its velocity relaxation in a step (the solver's own defaults are 6 and 4).
    /// With crowds off the solver, what it solves is bodies standing on the ground, against fences and walls, on the
    /// snake's body and bouncing bones: these settle the same with fewer passes. Fewer still (3 and 1) lets a woken
    /// box sink into its ground.
    /// </summary>
    private const int SolverPasses = 4;

    private const int RelaxationPasses = 2;

    /// <summary>How far a turned body's centre of mass may stray (by rounding) and still count as turned in place.</summary>
    private const float TurnInPlaceSlack = 1e-4f;

    private readonly Scene _scene;
    private readonly uint[] _layerMatrix = new uint[32];
    private readonly List<Collider> _colliders = new();
    private readonly List<Rigidbody> _bodies = new();
    private readonly List<RigidBodyShape> _shapeScratch = new();
    private readonly Dictionary<ulong, RigidBodyShape> _shapesById = new();
    private readonly List<IDynamicTreeProxy> _hits = new();
    private readonly List<RaycastHit> _rayHits = new();
    private readonly ContactEvents _events;
    private readonly CrowdSeparation _crowd = new();
    private readonly LayerFilter _layerFilter;
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.RayCastFilterPost _rayPostNearest;
    private readonly DynamicTree.RayCastFilterPost _rayPostAll;
    private readonly DynamicTree.SweepCastFilterPre _sweepPre;
    private SolverWorld? _world;
    private Vector3 _gravity = new(0f, -9.81f, 0f);
    private int _nextColliderSerial;
    private int _nextBodySerial;
    private int _probeStamp;
    private bool _structureDirty;
    private bool _parentsChanged;
    private bool _needsCompaction;
    private bool _needsSort;
    private uint _rayMask;
    private bool _rayTriggers;
    private bool _disposed;

    internal PhysicsWorld(Scene scene)
    {
        _scene = scene;
        Array.Fill(_layerMatrix, uint.MaxValue);
        _events = new ContactEvents(this);
        _layerFilter = new LayerFilter(this);
        _rayPre = RayAccepts;
        _rayPostNearest = static r => r.Lambda > 0f;
        _rayPostAll = RecordRayHit;
        _sweepPre = RayAccepts;
    }

    public Scene Scene => _scene;

    public Vector3 Gravity
    {
        get => _gravity;
        set
        {
            _gravity = value;
            if (_world != null) _world.Gravity = value.ToJ();
        }
    }

    // ---- layers ----

    /// <summary>Whether objects on layers <paramref name="a"/> and <paramref name="b"/> touch (solid contacts and triggers alike). All pairs do at start.</summary>
    public void SetLayersCollide(int a, int b, bool collide)
    {
        CheckLayer(a);
        CheckLayer(b);
        if (LayersCollide(a, b) == collide) return;
        if (collide)
        {
            _layerMatrix[a] |= 1u << b;
            _layerMatrix[b] |= 1u << a;
        }
        else
        {
            _layerMatrix[a] &= ~(1u << b);
            _layerMatrix[b] &= ~(1u << a);
        }
        RefilterPairs();
    }

    /// <summary>Has the solver make its list of overlapping pairs again, after the layer matrix (or a body's excluded layers) changed.</summary>
    internal void RefilterPairs()
    {
        // A new filter (a new delegate) is what makes the tree go through its pairs again.
        if (_world != null) _world.DynamicTree.Filter = _layerFilter.MayEverTouch;
    }

    public bool LayersCollide(int a, int b) => (_layerMatrix[a & 31] & (1u << (b & 31))) != 0;

    /// <summary>The layers that <paramref name="layer"/> meets, one bit each.</summary>
    internal uint LayersMeeting(int layer) => _layerMatrix[layer & 31];

    /// <summary>
    /// Makes <paramref name="layer"/> a crowd (or a layer like any other again): its bodies no longer meet each
    /// other in the solver (nor as triggers), and each step two of its dynamic bodies that stand inside one
    /// another's upright circle are pushed apart along the ground instead. They meet every other layer as before.
    /// The circle is the one round the body's solid colliders seen from above.
    /// </summary>
    public void SetCrowd(int layer, bool crowd = true)
    {
        CheckLayer(layer);
        SetLayersCollide(layer, layer, !crowd);
        _crowd.SetCrowd(layer, crowd);
    }

    public bool IsCrowd(int layer) => _crowd.IsCrowd(layer);

    private static void CheckLayer(int layer)
    {
        if ((uint)layer > 31) throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layers run from 0 to 31.");
    }

    // ---- queries ----

    /// <summary>The nearest collider on a layer of <paramref name="mask"/> along the ray; a collider the ray starts inside is not hit.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit, LayerMask mask, bool hitTriggers = false)
    {
        hit = default;
        if (!PrepareRay(direction, maxDistance, mask, hitTriggers, out var dir)) return false;
        if (!_world!.DynamicTree.RayCast(origin.ToJ(), dir.ToJ(), MathF.Min(maxDistance, RayLimit), _rayPre, _rayPostNearest,
                out var proxy, out var normal, out var lambda)) return false;
        hit = new RaycastHit(((IColliderProxy)proxy!).Owner, origin + dir * lambda, normal.ToV(), lambda);
        return true;
    }

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit) =>
        Raycast(origin, direction, maxDistance, out hit, LayerMask.Everything);

    /// <summary>Every collider along the ray (once each, at its nearest hit), nearest first, into <paramref name="results"/> (cleared first).</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, List<RaycastHit> results, LayerMask mask, bool hitTriggers = false)
    {
        results.Clear();
        if (!PrepareRay(direction, maxDistance, mask, hitTriggers, out var dir)) return 0;
        _rayHits.Clear();
        _world!.DynamicTree.RayCast(origin.ToJ(), dir.ToJ(), MathF.Min(maxDistance, RayLimit), _rayPre, _rayPostAll, out _, out _, out _);
        _rayHits.Sort(static (a, b) => a.Distance != b.Distance ? a.Distance.CompareTo(b.Distance) : a.Collider.Serial.CompareTo(b.Collider.Serial));
        foreach (var h in _rayHits)
        {
            var seen = false;
            foreach (var r in results) seen |= r.Collider == h.Collider;
            if (!seen) results.Add(h with { Point = origin + dir * h.Distance });
        }
        _rayHits.Clear();
        return results.Count;
    }

    /// <summary>Sweeps a sphere along the ray and reports the first collider it touches.</summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance, out RaycastHit hit, LayerMask mask, bool hitTriggers = false)
    {
        hit = default;
        if (!(radius > 0f) || !PrepareRay(direction, maxDistance, mask, hitTriggers, out var dir)) return false;
        var position = origin.ToJ();
        var sweep = dir.ToJ();
        if (!_world!.DynamicTree.SweepCastSphere(radius, position, sweep, MathF.Min(maxDistance, RayLimit), _sweepPre, null,
                out var proxy, out _, out var pointB, out var normal, out var lambda)) return false;
        hit = new RaycastHit(((IColliderProxy)proxy!).Owner, pointB.ToV(), -normal.ToV(), lambda);
        return true;
    }

    /// <summary>Colliders on a layer of <paramref name="mask"/> that meet the sphere, in enabling order, into <paramref name="results"/> (cleared first).</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, LayerMask mask, bool hitTriggers = false)
    {
        results.Clear();
        if (!(radius > 0f) || !Prepare()) return 0;
        var probe = new SupportPrimitives.Sphere(radius);
        var c = center.ToJ();
        var box = new JBoundingBox(new JVector(center.X - radius, center.Y - radius, center.Z - radius), new JVector(center.X + radius, center.Y + radius, center.Z + radius));
        _hits.Clear();
        _world!.DynamicTree.Query(_hits, box);
        var stamp = ++_probeStamp;
        var identity = JQuaternion.Identity;
        foreach (var proxy in _hits)
        {
            if (proxy is not IColliderProxy { Owner: var collider } || collider.ProbeStamp == stamp || !Accepts(collider, mask.Bits, hitTriggers)) continue;
            var shape = (RigidBodyShape)proxy;
            var body = shape.RigidBody;
            var orientation = body.Orientation;
            var position = body.Position;
            if (!NarrowPhase.Overlap(probe, shape, identity, orientation, c, position)) continue;
            collider.ProbeStamp = stamp;
            results.Add(collider);
        }
        _hits.Clear();
        results.Sort(static (a, b) => a.Serial.CompareTo(b.Serial));
        return results.Count;
    }

    private bool PrepareRay(Vector3 direction, float maxDistance, LayerMask mask, bool hitTriggers, out Vector3 dir)
    {
        dir = Vector3.Zero;
        var length = direction.Length();
        if (!(length > 1e-12f) || !(maxDistance > 0f) || !Prepare()) return false;
        dir = direction / length;
        _rayMask = mask.Bits;
        _rayTriggers = hitTriggers;
        return true;
    }

    private bool Prepare()
    {
        if (_world == null || _disposed) return false;
        Flush(full: false);
        return true;
    }

    private bool RayAccepts(IDynamicTreeProxy proxy) => proxy is IColliderProxy p && Accepts(p.Owner, _rayMask, _rayTriggers);

    private bool Accepts(Collider c, uint mask, bool hitTriggers) =>
        c.World == this && (hitTriggers || !c.IsTrigger) && (mask & (1u << (c.GameObject.Layer & 31))) != 0;

    private bool RecordRayHit(DynamicTree.RayCastResult result)
    {
        if (result.Lambda > 0f && result.Entity is IColliderProxy p)
            _rayHits.Add(new RaycastHit(p.Owner, default, result.Normal.ToV(), result.Lambda));
        return false; // keep looking: every hit is wanted
    }

    // ---- membership ----

    private SolverWorld Solver
    {
        get
        {
            if (_world != null) return _world;
            // The solver's fast mode visits contacts in an order that changes from process to process, so the
            // same game played twice drifts apart from its first step; the repeatable mode solves them in
            // the order they were made.
            _world = new SolverWorld
            {
                Gravity = _gravity.ToJ(),
                BroadPhaseFilter = _layerFilter,
                SolveMode = SolveMode.Deterministic,
            };
            _world.DynamicTree.Filter = _layerFilter.MayEverTouch;
            _world.SolverIterations = (SolverPasses, RelaxationPasses);
            return _world;
        }
    }

    /// <summary>An object moved under another parent: a collider below it may now move with another rigid body.</summary>
    internal void MarkStructureDirty() => _structureDirty = _parentsChanged = true;

    /// <summary>A shape or a mass changed: something to build before the next step or query, no collider changes its body.</summary>
    internal void MarkShapesDirty() => _structureDirty = true;

    internal void Register(Collider c)
    {
        if (_disposed || c.World == this) return;
        _ = Solver;
        c.World = this;
        if (c.Serial < 0) c.Serial = _nextColliderSerial++;
        if (!c.Listed)
        {
            if (_colliders.Count > 0 && _colliders[^1].Serial > c.Serial) _needsSort = true;
            _colliders.Add(c);
            c.Listed = true;
        }
        c.ShapeDirty = true;
        c.NeedsHome = true;
        _structureDirty = true;
    }

    internal void Unregister(Collider c)
    {
        if (c.World != this) return;
        DetachShapes(c);
        c.World = null;
        c.DrivenKinematic = false;
        _needsCompaction = true;
        _structureDirty = true;
    }

    internal void Register(Rigidbody rb)
    {
        if (_disposed || rb.World == this) return;
        var world = Solver;
        rb.World = this;
        if (rb.Serial < 0) rb.Serial = _nextBodySerial++;
        if (!rb.Listed)
        {
            if (_bodies.Count > 0 && _bodies[^1].Serial > rb.Serial) _needsSort = true;
            _bodies.Add(rb);
            rb.Listed = true;
        }
        JitterBridge.WorldPose(rb.Transform, out var p, out var r, out _);
        var body = world.CreateRigidBody();
        body.Tag = rb;
        body.Damping = (0f, 0f);
        body.AffectedByGravity = rb.UseGravity;
        body.Position = p.ToJ();
        body.Orientation = r.ToJ();
        body.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.AllowedMotion = Rigidbody.AllowedMotion(rb);
        body.SetMassInertia(JSymmetricMatrix.Identity * (0.1f * rb.Mass), rb.Mass, false);
        if (!rb.IsKinematic)
        {
            body.Velocity = rb.StoredVelocity.ToJ();
            body.AngularVelocity = rb.StoredAngularVelocity.ToJ();
        }
        rb.KeepVelocities(Vector3.Zero, Vector3.Zero);
        rb.Body = body;
        rb.LocalCenterOfMass = Vector3.Zero;
        rb.PosePosition = p;
        rb.PoseRotation = r;
        rb.PoseFromPull = false;
        rb.ShapesDirty = true;
        rb.MassDirty = true;
        rb.HooksStep = -1;
        SeekHomesUnder(rb.Transform);
        _structureDirty = true;
    }

    internal void Unregister(Rigidbody rb)
    {
        if (rb.World != this) return;
        foreach (var c in rb.Hosted)
        {
            ForgetShapes(c);
            c.Host = null;
            c.ShapeDirty = true;
            c.NeedsHome = true; // a body further up may carry it now
        }
        rb.Hosted.Clear();
        if (rb.Body != null) _world!.Remove(rb.Body);
        rb.Body = null;
        rb.World = null;
        rb.PendingForce = rb.PendingTorque = Vector3.Zero;
        rb.HasMoveTarget = rb.HasTurnTarget = rb.PlacedAsleep = false;
        _needsCompaction = true;
        _structureDirty = true;
    }

    internal void ApplyMotionType(Rigidbody rb)
    {
        if (rb.Body is not { } body) return;
        body.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.AllowedMotion = Rigidbody.AllowedMotion(rb);
        body.Velocity = JVector.Zero;
        body.AngularVelocity = JVector.Zero;
        rb.HasMoveTarget = rb.HasTurnTarget = rb.PoseFromPull = false;
        rb.MassDirty = true;
        _structureDirty = true;
        body.SetActivationState(true);
    }

    /// <summary>Puts a body where its transform now stands, keeping its velocity.</summary>
    internal void TeleportBody(Rigidbody rb)
    {
        if (rb.Body is not { } body) return;
        JitterBridge.WorldPose(rb.Transform, out var p, out var r, out _);
        Place(rb, body, p, r);
    }

    /// <summary>
    /// Moves a dynamic body's solver pose to the object pose <paramref name="p"/>, <paramref name="r"/>. The solver
    /// forgets the body's contact points when it is placed; a sleeping body is marked to have them found again
    /// before the next step (see <see cref="PlacedSleeperContacts"/>).
    /// </summary>
    private static void Place(Rigidbody rb, RigidBody body, Vector3 p, Quaternion r, bool beforeStep = false)
    {
        var centre = (p + Vector3.Transform(rb.LocalCenterOfMass, r)).ToJ();
        if (beforeStep && TurnsInPlace(rb, body, centre))
        {
            // An awake upright body turned where it stands (an animal or a person steered by game code), just
            // before the step: the solver cannot turn it, so the new heading is all that changes. Its contacts still
            // hold and are kept, and its shapes' bounds follow at the end of the step, as for any body that moved.
            ref var data = ref body.Data;
            data.Position = centre;
            data.Orientation = r.ToJ();
        }
        else
        {
            body.Position = centre;
            body.Orientation = r.ToJ();
        }
        rb.PosePosition = p;
        rb.PoseRotation = r;
        rb.PoseFromPull = false;
        rb.PlacedAsleep |= !body.IsActive;
    }

    /// <summary>A turn of an awake body that no contact can turn, with its centre of mass staying (within rounding) where it is.</summary>
    private static bool TurnsInPlace(Rigidbody rb, RigidBody body, JVector centre) =>
        body.IsActive && (rb.Constraints & RigidbodyConstraints.FreezeRotation) == RigidbodyConstraints.FreezeRotation
        && (centre - body.Position).LengthSquared() < TurnInPlaceSlack * TurnInPlaceSlack;

    // ---- keeping the solver in step with the scene ----

    /// <summary>Builds what was enabled, drops what left, re-homes colliders whose rigid body changed.</summary>
    private void Flush(bool full)
    {
        if (_needsCompaction)
        {
            _colliders.RemoveAll(static c => Unlist(c));
            _bodies.RemoveAll(static b => Unlist(b));
            _needsCompaction = false;
        }
        if (_needsSort)
        {
            _colliders.Sort(static (a, b) => a.Serial.CompareTo(b.Serial));
            _bodies.Sort(static (a, b) => a.Serial.CompareTo(b.Serial));
            _needsSort = false;
        }
        if (!full && !_structureDirty) return;
        // Which rigid body carries a collider changes only for a collider that has just joined, one under a body
        // that came or went, or one whose chain of parents changed.
        var reparented = _parentsChanged;
        _structureDirty = _parentsChanged = false;
        foreach (var c in _colliders)
        {
            if (c.World != this) continue;
            // Moved to another layer: new shapes, so that the solver sorts its pairs out again.
            if (c.GameObject.Layer != c.BuiltLayer) c.ShapeDirty = true;
            var host = c.Host;
            if (c.NeedsHome || (reparented && !SameHomeChain(c)))
            {
                c.NeedsHome = false;
                host = FindHost(c);
                if (host != c.Host)
                {
                    DetachShapes(c);
                    c.Host = host;
                    if (host != null) AddHosted(host, c);
                }
            }
            if (host == null)
            {
                if (c.ShapeDirty || c.OwnBody == null) BuildOwn(c);
            }
            else if (!host.ShapesDirty && (c.ShapeDirty || (full && HostedPoseChanged(c, host))))
            {
                host.ShapesDirty = true;
            }
        }
        foreach (var rb in _bodies)
        {
            if (rb.World != this) continue;
            if (rb.ShapesDirty) RebuildBody(rb);
            else if (rb.MassDirty) UpdateMass(rb);
        }
    }

    private static bool Unlist(Collider c)
    {
        if (c.World != null) return false;
        c.Listed = false;
        return true;
    }

    private static bool Unlist(Rigidbody b)
    {
        if (b.World != null) return false;
        b.Listed = false;
        return true;
    }

    /// <summary>The nearest rigid body at or above the collider; remembers the chain of parents it was found through.</summary>
    private Rigidbody? FindHost(Collider c)
    {
        Rigidbody? found = null;
        var depth = 0;
        for (var t = c.Transform; t != null; t = t.Parent, depth++)
        {
            if (depth == c.HomeChain.Length) Array.Resize(ref c.HomeChain, depth * 2);
            c.HomeChain[depth] = t;
            if (found != null) continue;
            foreach (var component in t.GameObject.ComponentList)
            {
                if (component is Rigidbody rb && rb.World == this)
                {
                    found = rb;
                    break;
                }
            }
        }
        Array.Clear(c.HomeChain, depth, c.HomeChain.Length - depth);
        c.HomeDepth = depth;
        return found;
    }

    /// <summary>Whether the collider still hangs under the same chain of parents as when its body was found.</summary>
    private static bool SameHomeChain(Collider c)
    {
        var depth = 0;
        for (var t = c.Transform; t != null; t = t.Parent, depth++)
        {
            if (depth >= c.HomeDepth || c.HomeChain[depth] != t) return false;
        }
        return depth == c.HomeDepth;
    }

    /// <summary>A body came: the colliders on its object and below it may move with it now.</summary>
    private static void SeekHomesUnder(Transform t)
    {
        foreach (var component in t.GameObject.ComponentList)
        {
            if (component is Collider c) c.NeedsHome = true;
        }
        foreach (var child in t.ChildList) SeekHomesUnder(child);
    }

    private void KeepShape(Collider c, RigidBodyShape shape)
    {
        c.Shapes.Add(shape);
        _shapesById[shape.ShapeId] = shape;
    }

    private void ForgetShapes(Collider c)
    {
        foreach (var shape in c.Shapes) _shapesById.Remove(shape.ShapeId);
        c.Shapes.Clear();
    }

    /// <summary>The collider of the shape the solver knows by <paramref name="shapeId"/>, when that shape is on one of the two bodies.</summary>
    internal Collider? ColliderOf(RigidBody b1, RigidBody b2, ulong shapeId) =>
        _shapesById.TryGetValue(shapeId, out var shape) && (shape.RigidBody == b1 || shape.RigidBody == b2) ? ((IColliderProxy)shape).Owner : null;

    private static void AddHosted(Rigidbody host, Collider c)
    {
        var i = host.Hosted.Count;
        while (i > 0 && host.Hosted[i - 1].Serial > c.Serial) i--;
        host.Hosted.Insert(i, c);
        host.ShapesDirty = true;
    }

    private void DetachShapes(Collider c)
    {
        if (c.Host is { } host)
        {
            if (host.Body != null)
            {
                foreach (var s in c.Shapes) host.Body.RemoveShape(s, MassInertiaUpdateMode.Preserve);
            }
            host.Hosted.Remove(c);
            host.ShapesDirty = true;
            _structureDirty = true;
        }
        else if (c.OwnBody != null)
        {
            _world!.Remove(c.OwnBody);
        }
        c.OwnBody = null;
        c.Host = null;
        ForgetShapes(c);
        c.ShapeDirty = true;
    }

    private void BuildOwn(Collider c)
    {
        var kinematic = c.DrivenKinematic;
        DetachShapes(c);
        JitterBridge.WorldPose(c.Transform, out var p, out var r, out var s);
        var body = Solver.CreateRigidBody();
        body.Tag = c; // before its shapes go in: the solver's pair filter reads it
        _shapeScratch.Clear();
        c.BuiltLayer = c.GameObject.Layer;
        c.CreateShapes(Vector3.Zero, Quaternion.Identity, s, _shapeScratch);
        foreach (var shape in _shapeScratch)
        {
            body.AddShape(shape, MassInertiaUpdateMode.Preserve);
            KeepShape(c, shape);
        }
        _shapeScratch.Clear();
        body.MotionType = kinematic ? MotionType.Kinematic : MotionType.Static;
        body.Position = p.ToJ();
        body.Orientation = r.ToJ();
        c.OwnBody = body;
        c.DrivenKinematic = kinematic;
        c.BuiltScale = s;
        c.TargetPosition = p;
        c.TargetRotation = r;
        c.ShapeDirty = false;
    }

    private static void RelativePose(Collider c, Rigidbody host, out Vector3 offset, out Quaternion turn, out Vector3 scale)
    {
        var own = c.GameObject == host.GameObject;
        var watch = own ? host.Watch : c.Watch;
        watch.Refresh(c.Transform);
        scale = watch.Scale;
        if (own)
        {
            offset = Vector3.Zero;
            turn = Quaternion.Identity;
            return;
        }
        var p = c.Watch.Position;
        var r = c.Watch.Rotation;
        host.Watch.Refresh(host.Transform);
        var hp = host.Watch.Position;
        var hr = host.Watch.Rotation;
        var inverse = Quaternion.Conjugate(hr);
        offset = Vector3.Transform(p - hp, inverse);
        turn = Quaternion.Normalize(inverse * r);
    }

    private static bool HostedPoseChanged(Collider c, Rigidbody host)
    {
        // Its object and every parent up to the root (the body's object among them) stand as at the last look,
        // when the shape sat as built or was rebuilt: it still sits so.
        // On the body's own object only the scale can change how the shape sits in the body; the body's own
        // look at its object serves both (and the push of its pose after this).
        var own = c.GameObject == host.GameObject;
        var watch = own ? host.Watch : c.Watch;
        if (!watch.Refresh(c.Transform)) return false;
        if (own) return watch.Scale != c.BuiltScale;
        RelativePose(c, host, out var offset, out var turn, out var scale);
        return scale != c.BuiltScale || Vector3.DistanceSquared(offset, c.BuiltOffset) > 1e-10f || MathF.Abs(Quaternion.Dot(turn, c.BuiltTurn)) < 1f - 1e-7f;
    }

    /// <summary>Rebuilds all shapes of a body around its new centre of mass, keeping the object where it stands.</summary>
    private void RebuildBody(Rigidbody rb)
    {
        var body = rb.Body!;
        for (var i = body.Shapes.Count - 1; i >= 0; i--) body.RemoveShape(body.Shapes[i], MassInertiaUpdateMode.Preserve);
        var volume = 0f;
        var weighted = Vector3.Zero;
        foreach (var c in rb.Hosted)
        {
            ForgetShapes(c);
            RelativePose(c, rb, out c.BuiltOffset, out c.BuiltTurn, out c.BuiltScale);
            if (c.IsTrigger) continue;
            var v = c.VolumeOf(c.BuiltScale, out var centroid);
            volume += v;
            weighted += v * (c.BuiltOffset + Vector3.Transform(centroid, c.BuiltTurn));
        }
        var com = volume > 0f ? weighted / volume : Vector3.Zero;
        foreach (var c in rb.Hosted)
        {
            _shapeScratch.Clear();
            c.BuiltLayer = c.GameObject.Layer;
            c.CreateShapes(c.BuiltOffset - com, c.BuiltTurn, c.BuiltScale, _shapeScratch);
            foreach (var shape in _shapeScratch)
            {
                body.AddShape(shape, MassInertiaUpdateMode.Preserve);
                KeepShape(c, shape);
            }
            c.ShapeDirty = false;
        }
        _shapeScratch.Clear();
        if (com != rb.LocalCenterOfMass)
        {
            var rotation = body.Orientation.ToQ();
            var pivot = body.Position.ToV() - Vector3.Transform(rb.LocalCenterOfMass, rotation);
            rb.LocalCenterOfMass = com;
            body.Position = (pivot + Vector3.Transform(com, rotation)).ToJ();
        }
        rb.CrowdRadius = CrowdSeparation.RadiusOf(rb, com);
        rb.ShapesDirty = false;
        UpdateMass(rb);
    }

    private static void UpdateMass(Rigidbody rb)
    {
        var inertia = JSymmetricMatrix.Zero;
        var unitMass = 0f;
        foreach (var c in rb.Hosted)
        {
            if (c.IsTrigger) continue;
            foreach (var s in c.Shapes)
            {
                if (s is not ColliderShape shape) continue;
                shape.CalculateMassInertia(out var i, out _, out var m);
                inertia += i;
                unitMass += m;
            }
        }
        inertia = unitMass > 0f ? inertia * (rb.Mass / unitMass) : JSymmetricMatrix.Identity * (0.1f * rb.Mass);
        rb.Body!.SetMassInertia(inertia, rb.Mass, false);
        rb.MassDirty = false;
    }

    // ---- the fixed step ----

    /// <summary>Advances bodies by one fixed step and reports contacts and trigger overlaps.</summary>
    internal void Step(float dt)
    {
        if (_world == null || _disposed || dt <= 0f) return;
        if (_scene.Profile is { } profile)
        {
            StepTimed(dt, profile);
            return;
        }
        Flush(full: true);
        PushBodies(dt);
        PushStaticColliders(dt);
        RedetectPlacedSleepers();
        _crowd.Push(_bodies, this, dt);
        _world.Step(dt, false);
        _crowd.TakeBack();
        PullBodies();
        _events.CollectContacts(_bodies, _colliders);
        SettleKinematics();
        _events.CollectTriggers(_colliders, _world.DynamicTree);
        _events.Dispatch();
    }

    /// <summary>The same step, each of its parts timed into <paramref name="profile"/>.</summary>
    private void StepTimed(float dt, StepProfile profile)
    {
        var t = profile.Now();
        Flush(full: true);
        t = profile.Lap(PhysicsPhase.Flush, t);
        PushBodies(dt);
        t = profile.Lap(PhysicsPhase.Push, t);
        PushStaticColliders(dt);
        t = profile.Lap(PhysicsPhase.PushStatic, t);
        RedetectPlacedSleepers();
        t = profile.Lap(PhysicsPhase.Sleepers, t);
        _crowd.Push(_bodies, this, dt);
        t = profile.Lap(PhysicsPhase.Crowd, t);
        _world!.Step(dt, false);
        t = profile.Lap(PhysicsPhase.Solver, t);
        _crowd.TakeBack();
        t = profile.Lap(PhysicsPhase.CrowdBack, t);
        PullBodies();
        t = profile.Lap(PhysicsPhase.Pull, t);
        _events.CollectContacts(_bodies, _colliders);
        t = profile.Lap(PhysicsPhase.Contacts, t);
        SettleKinematics();
        t = profile.Lap(PhysicsPhase.Settle, t);
        _events.CollectTriggers(_colliders, _world.DynamicTree);
        t = profile.Lap(PhysicsPhase.Triggers, t);
        _events.Dispatch();
        profile.Lap(PhysicsPhase.Dispatch, t);
    }

    private void PushBodies(float dt)
    {
        foreach (var rb in _bodies)
        {
            if (rb.World != this || rb.Body is not { } body) continue;
            rb.Watch.Refresh(rb.Transform);
            var p = rb.Watch.Position;
            var r = rb.Watch.Rotation;
            if (rb.IsKinematic)
            {
                var tp = rb.HasMoveTarget ? rb.MoveTarget : p;
                var tr = rb.HasTurnTarget ? rb.TurnTarget : r;
                Drive(body, tp + Vector3.Transform(rb.LocalCenterOfMass, tr), tr, dt);
                rb.PosePosition = tp;
                rb.PoseRotation = tr;
                rb.VelocityBeforeStep = body.Velocity.ToV();
                continue;
            }
            if (p != rb.PosePosition || r != rb.PoseRotation) Place(rb, body, p, r, beforeStep: true);
            if (rb.PendingForce != Vector3.Zero)
            {
                body.ApplyImpulse((rb.PendingForce * dt).ToJ(), true);
                rb.PendingForce = Vector3.Zero;
            }
            if (rb.PendingTorque != Vector3.Zero)
            {
                var change = JVector.Transform((rb.PendingTorque * dt).ToJ(), body.Data.InverseInertiaWorld);
                body.AngularVelocity += change;
                body.SetActivationState(true);
                rb.PendingTorque = Vector3.Zero;
            }
            if (body.IsActive)
            {
                if (rb.Drag > 0f) body.Velocity *= 1f / (1f + rb.Drag * dt);
                if (rb.AngularDrag > 0f) body.AngularVelocity *= 1f / (1f + rb.AngularDrag * dt);
            }
            rb.VelocityBeforeStep = body.Velocity.ToV();
        }
    }

    private void PushStaticColliders(float dt)
    {
        foreach (var c in _colliders)
        {
            if (c.World != this || c.Host != null || c.OwnBody is not { } body) continue;
            c.Watch.Refresh(c.Transform);
            var p = c.Watch.Position;
            var r = c.Watch.Rotation;
            var s = c.Watch.Scale;
            if (s != c.BuiltScale)
            {
                BuildOwn(c);
                continue;
            }
            if (p == c.TargetPosition && r == c.TargetRotation)
            {
                if (c.DrivenKinematic && (body.Velocity != JVector.Zero || body.AngularVelocity != JVector.Zero))
                {
                    body.Velocity = JVector.Zero;
                    body.AngularVelocity = JVector.Zero;
                }
                continue;
            }
            c.TargetPosition = p;
            c.TargetRotation = r;
            if (c.IsTrigger)
            {
                body.Position = p.ToJ();
                body.Orientation = r.ToJ();
                continue;
            }
            if (!c.DrivenKinematic)
            {
                body.MotionType = MotionType.Kinematic;
                c.DrivenKinematic = true;
            }
            Drive(body, p, r, dt);
        }
    }

    /// <summary>Gives sleeping bodies placed since the last step their contact points back, once every pose of the step is set.</summary>
    private void RedetectPlacedSleepers()
    {
        foreach (var rb in _bodies)
        {
            if (!rb.PlacedAsleep) continue;
            rb.PlacedAsleep = false;
            if (rb.World == this && rb.Body is { IsActive: false } body) PlacedSleeperContacts.Redetect(_world!, body);
        }
    }

    /// <summary>Sets a kinematic body's velocities so that it reaches the target pose by the end of the step.</summary>
    private static void Drive(RigidBody body, Vector3 position, Quaternion rotation, float dt)
    {
        var delta = position - body.Position.ToV();
        if (delta.LengthSquared() > TeleportDistance * TeleportDistance)
        {
            body.Position = position.ToJ();
            body.Orientation = rotation.ToJ();
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
            return;
        }
        body.Velocity = (delta / dt).ToJ();
        body.AngularVelocity = JitterBridge.AngularVelocity(body.Orientation.ToQ(), rotation, dt).ToJ();
    }

    private void PullBodies()
    {
        foreach (var rb in _bodies)
        {
            if (rb.World != this || rb.Body is not { } body) continue;
            if (rb.IsKinematic)
            {
                if (!rb.HasMoveTarget && !rb.HasTurnTarget) continue;
                rb.Transform.SetPositionAndRotation(rb.PosePosition, rb.PoseRotation);
                rb.HasMoveTarget = rb.HasTurnTarget = false;
            }
            else
            {
                if (!body.IsActive) continue;
                // Awake but where it was last written back: the transform already stands there.
                var position = body.Position;
                var orientation = body.Orientation;
                if (position == rb.PulledPosition && orientation == rb.PulledOrientation && rb.PoseFromPull) continue;
                var r = orientation.ToQ();
                rb.Transform.SetPositionAndRotation(position.ToV() - Vector3.Transform(rb.LocalCenterOfMass, r), r);
                rb.PulledPosition = position;
                rb.PulledOrientation = orientation;
            }
            rb.Watch.Refresh(rb.Transform);
            rb.PosePosition = rb.Watch.Position;
            rb.PoseRotation = rb.Watch.Rotation;
            rb.PoseFromPull = !rb.IsKinematic;
        }
    }

    /// <summary>Puts kinematic bodies exactly on their targets where the solver's integration drifted.</summary>
    private void SettleKinematics()
    {
        foreach (var rb in _bodies)
        {
            if (rb.World != this || !rb.IsKinematic || rb.Body is not { } body) continue;
            Settle(body, rb.PosePosition + Vector3.Transform(rb.LocalCenterOfMass, rb.PoseRotation), rb.PoseRotation);
        }
        foreach (var c in _colliders)
        {
            if (c.World == this && c.DrivenKinematic && c.OwnBody is { } body) Settle(body, c.TargetPosition, c.TargetRotation);
        }
    }

    private static void Settle(RigidBody body, Vector3 position, Quaternion rotation)
    {
        if (Vector3.DistanceSquared(body.Position.ToV(), position) > 1e-8f) body.Position = position.ToJ();
        if (MathF.Abs(Quaternion.Dot(body.Orientation.ToQ(), rotation)) < 1f - 1e-8f) body.Orientation = rotation.ToJ();
    }

    internal bool IsLive(Collider c) => c.World == this;

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var c in _colliders)
        {
            c.World = null;
            c.OwnBody = null;
            c.Host = null;
            c.Shapes.Clear();
            c.Listed = false;
        }
        foreach (var rb in _bodies)
        {
            rb.World = null;
            rb.Body = null;
            rb.Hosted.Clear();
            rb.Listed = false;
        }
        _colliders.Clear();
        _bodies.Clear();
        _shapesById.Clear();
        _events.Clear();
        _crowd.Clear();
        _world?.Dispose();
        _world = null;
    }

    /// <summary>Keeps triggers out of the solver's contacts and applies the layer matrix to solid pairs.</summary>
    private sealed class LayerFilter(PhysicsWorld owner) : IBroadPhaseFilter
    {
        /// <summary>
        /// The pairs the solver is never to be shown, left out of its list of overlapping pairs altogether so that
        /// no step looks at them again: a trigger's shapes (triggers are found by the world itself), two colliders
        /// without a rigid body of their own, which are never pushed (the ground under every fence and wall), and
        /// layers that do not meet (a herd among itself, bones among bones). What this reads is fixed for a shape's
        /// life: a collider that changes trigger or layer gets new shapes, and a change of the layer matrix has
        /// the list made again (see <see cref="PhysicsWorld.RefilterPairs"/>).
        /// </summary>
        public bool MayEverTouch(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (!SolverWorld.DefaultDynamicTreeFilter(proxyA, proxyB)) return false;
            if (proxyA is not IColliderProxy a || proxyB is not IColliderProxy b) return true;
            if (a.Owner.IsTrigger || b.Owner.IsTrigger) return false;
            if (proxyA is RigidBodyShape { RigidBody.Tag: Collider } && proxyB is RigidBodyShape { RigidBody.Tag: Collider }) return false;
            if (Excludes(proxyA, b.Owner.BuiltLayer) || Excludes(proxyB, a.Owner.BuiltLayer)) return false;
            return owner.LayersCollide(a.Owner.BuiltLayer, b.Owner.BuiltLayer);
        }

        /// <summary>Whether the body of <paramref name="proxy"/> leaves out solid contact with <paramref name="layer"/>.</summary>
        private static bool Excludes(IDynamicTreeProxy proxy, int layer) =>
            proxy is RigidBodyShape { RigidBody.Tag: Rigidbody rb } && rb.ExcludeLayers.Contains(layer);

        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not IColliderProxy a || proxyB is not IColliderProxy b) return true;
            var ca = a.Owner;
            var cb = b.Owner;
            return !ca.IsTrigger && !cb.IsTrigger && owner.LayersCollide(ca.GameObject.Layer, cb.GameObject.Layer)
                && !Excludes(proxyA, cb.GameObject.Layer) && !Excludes(proxyB, ca.GameObject.Layer);
        }
    }
}
