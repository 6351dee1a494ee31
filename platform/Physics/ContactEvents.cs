using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Talvorin.Platform;

/// <summary>
/// Tracks which collider pairs touch (trigger overlaps and solid contacts), turns the changes of each step
/// into enter / stay / exit hooks and delivers them in a fixed order. See <see cref="PhysicsWorld"/> for the rules.
/// </summary>
internal sealed class ContactEvents(PhysicsWorld owner)
{
    private enum Kind
    {
        Enter,
        Stay,
        Exit,
    }

    private sealed class Pair
    {
        public long Key;
        public Collider A = null!;
        public Collider B = null!;
        public GameObject? HostA;
        public GameObject? HostB;
        public int Seen;
        public bool Started;
        public Collision? ForA;
        public Collision? ForB;
    }

    private static readonly Comparison<Pair> ByKey = static (x, y) => x.Key.CompareTo(y.Key);

    private readonly Dictionary<long, Pair> _triggerPairs = new();
    private readonly Dictionary<long, Pair> _contactPairs = new();
    private readonly List<Pair> _triggerLive = new();
    private readonly List<Pair> _contactLive = new();
    private readonly List<(Pair Pair, Kind Kind, bool Trigger)> _events = new();
    private readonly List<Pair> _ended = new();
    private readonly Stack<Pair> _pool = new();
    private readonly List<Behaviour> _receivers = new();
    private readonly List<IDynamicTreeProxy> _hits = new();
    private Dictionary<long, bool> _tested = new();
    private Dictionary<long, bool> _testedBefore = new();
    private int _step;
    private int _stamp;

    // ---- solid contacts ----

    /// <summary>Starts a new step and records the touching solid pairs from the solver's contacts.</summary>
    public void CollectContacts(List<Rigidbody> bodies, List<Collider> colliders)
    {
        _step++;
        if (!AnyoneHearsCollisions(colliders)) return;
        foreach (var rb in bodies)
        {
            if (rb.World == null || rb.IsKinematic || rb.Body is not { } body) continue;
            foreach (var arbiter in body.Contacts)
            {
                var b1 = arbiter.Body1;
                var b2 = arbiter.Body2;
                // Visit each contact once: from its first body when that one is dynamic, else from its second.
                if ((b1.MotionType == MotionType.Dynamic ? b1 : b2) != body) continue;
                ref var data = ref arbiter.Handle.Data;
                if ((data.UsageMask & ContactData.MaskContactAll) == 0) continue;
                // Debris resting on the ground, animals jostling in a pen: nobody listens, so nothing is looked up.
                if (((HooksOn(b1) | HooksOn(b2)) & ContactHook.AnyCollision) == 0) continue;
                var c1 = owner.ColliderOf(b1, b2, data.Key.Key1);
                var c2 = owner.ColliderOf(b1, b2, data.Key.Key2);
                if (c1 == null || c2 == null || c1 == c2 || !owner.IsLive(c1) || !owner.IsLive(c2)) continue;
                if (((HooksOf(c1) | HooksOf(c2)) & ContactHook.AnyCollision) == 0) continue;
                var pair = Touch(_contactPairs, _contactLive, c1, c2, true);
                var fresh = pair.Seen != _step;
                pair.Seen = _step;
                if (fresh)
                {
                    pair.ForA!.ContactList.Clear();
                    pair.ForB!.ContactList.Clear();
                    var va = VelocityOf(pair.A);
                    var vb = VelocityOf(pair.B);
                    pair.ForA.RelativeVelocity = va - vb;
                    pair.ForB.RelativeVelocity = vb - va;
                }
                var sign = BodyOf(pair.A) == b2 ? 1f : -1f;
                AddPoints(pair, ref data, b1, b2, sign);
            }
        }
    }

    private bool AnyoneHearsCollisions(List<Collider> colliders)
    {
        foreach (var c in colliders)
        {
            if (owner.IsLive(c) && (HooksOf(c) & ContactHook.AnyCollision) != 0) return true;
        }
        return false;
    }

    /// <summary>The contact hooks of the behaviours a collider's hooks go to: on its object and on its rigid body's object.</summary>
    private static int HooksOf(Collider c) => c.Host is { } host ? c.GameObject.ContactHooks | host.GameObject.ContactHooks : c.GameObject.ContactHooks;

    /// <summary>The contact hooks heard by any collider of a solver body, once a step.</summary>
    private int HooksOn(RigidBody body)
    {
        switch (body.Tag)
        {
            case Collider c:
                return HooksOf(c);
            case Rigidbody rb:
                if (rb.HooksStep == _step) return rb.Hooks;
                var hooks = rb.GameObject.ContactHooks;
                foreach (var c in rb.Hosted) hooks |= c.GameObject.ContactHooks;
                rb.HooksStep = _step;
                return rb.Hooks = hooks;
            default:
                return 0;
        }
    }

    private static void AddPoints(Pair pair, ref ContactData data, RigidBody b1, RigidBody b2, float signA)
    {
        if ((data.UsageMask & ContactData.MaskContact0) != 0) AddPoint(pair, data.Contact0, b1, b2, signA);
        if ((data.UsageMask & ContactData.MaskContact1) != 0) AddPoint(pair, data.Contact1, b1, b2, signA);
        if ((data.UsageMask & ContactData.MaskContact2) != 0) AddPoint(pair, data.Contact2, b1, b2, signA);
        if ((data.UsageMask & ContactData.MaskContact3) != 0) AddPoint(pair, data.Contact3, b1, b2, signA);
    }

    private static void AddPoint(Pair pair, in ContactData.Contact c, RigidBody b1, RigidBody b2, float signA)
    {
        var point = ((b1.Position + c.RelativePosition1).ToV() + (b2.Position + c.RelativePosition2).ToV()) * 0.5f;
        var normal = c.Normal.ToV();
        pair.ForA!.ContactList.Add(new ContactPoint(point, normal * signA));
        pair.ForB!.ContactList.Add(new ContactPoint(point, normal * -signA));
    }

    private static RigidBody? BodyOf(Collider c) => c.Host?.Body ?? c.OwnBody;

    private static Vector3 VelocityOf(Collider c)
    {
        if (c.Host != null) return c.Host.VelocityBeforeStep;
        return c.OwnBody is { MotionType: MotionType.Kinematic } body ? body.Velocity.ToV() : Vector3.Zero;
    }

    // ---- trigger overlaps ----

    /// <summary>
    /// Records every trigger pair that overlaps after this step's motion. A pair of which neither side has moved
    /// since the last step keeps that step's answer; only pairs with motion get the exact test. A trigger that
    /// meets only layers with few colliders on them (a pen's sound volume, which listens for snake heads) looks at
    /// those colliders themselves rather than at everything its bounds take in (the whole herd).
    /// </summary>
    public void CollectTriggers(List<Collider> colliders, DynamicTree tree)
    {
        (_tested, _testedBefore) = (_testedBefore, _tested);
        _tested.Clear();
        CountLayers(colliders);
        foreach (var trigger in colliders)
        {
            if (!trigger.IsTrigger || !owner.IsLive(trigger) || trigger.Shapes.Count == 0) continue;
            // A pair counts only when a behaviour of either side has a trigger hook: a trigger nobody
            // listens to looks only for colliders that are listened to.
            var heard = (HooksOf(trigger) & ContactHook.AnyTrigger) != 0;
            var box = trigger.Shapes[0].WorldBoundingBox;
            for (var i = 1; i < trigger.Shapes.Count; i++) box = JBoundingBox.CreateMerged(box, trigger.Shapes[i].WorldBoundingBox);
            var stamp = ++_stamp;
            var meets = owner.LayersMeeting(trigger.GameObject.Layer);
            if (FewOn(meets))
            {
                ListLayers(colliders, meets);
                for (var layer = 0; layer < LayerCount; layer++)
                {
                    if ((meets & (1u << layer)) == 0) continue;
                    foreach (var other in _onLayer[layer]!)
                    {
                        if (other.TriggerStamp == stamp || !Within(other, box)) continue;
                        other.TriggerStamp = stamp;
                        Consider(trigger, other, heard);
                    }
                }
                continue;
            }
            _hits.Clear();
            tree.Query(_hits, box);
            foreach (var proxy in _hits)
            {
                if (proxy is not IColliderProxy { Owner: var other } || other.TriggerStamp == stamp) continue;
                other.TriggerStamp = stamp;
                Consider(trigger, other, heard);
            }
        }
        _hits.Clear();
        foreach (var list in _onLayer) list?.Clear(); // holds on to no collider between steps
    }

    private void Consider(Collider trigger, Collider other, bool heard)
    {
        if (other == trigger || !owner.IsLive(other)) return;
        if (other.IsTrigger && other.Serial < trigger.Serial) return; // two triggers: the earlier one finds the pair
        if (other.GameObject == trigger.GameObject || (other.Host != null && other.Host == trigger.Host)) return;
        if (!owner.LayersCollide(trigger.GameObject.Layer, other.GameObject.Layer)) return;
        if (!heard && (HooksOf(other) & ContactHook.AnyTrigger) == 0) return;
        if (!Overlaps(trigger, other)) return;
        Touch(_triggerPairs, _triggerLive, trigger, other, false).Seen = _step;
    }

    // ---- the few colliders of sparse layers, gathered once a step ----

    private const int LayerCount = 32;

    /// <summary>At most this many colliders on the layers a trigger meets, and it looks at them one by one.</summary>
    private const int FewColliders = 24;

    private readonly int[] _layerCounts = new int[LayerCount];
    private readonly List<Collider>?[] _onLayer = new List<Collider>?[LayerCount];
    private uint _listedLayers;

    private void CountLayers(List<Collider> colliders)
    {
        Array.Clear(_layerCounts);
        _listedLayers = 0;
        foreach (var c in colliders)
        {
            if (owner.IsLive(c) && c.Shapes.Count != 0) _layerCounts[c.GameObject.Layer & 31]++;
        }
    }

    private bool FewOn(uint layers)
    {
        var count = 0;
        for (var layer = 0; layer < LayerCount; layer++)
        {
            if ((layers & (1u << layer)) != 0) count += _layerCounts[layer];
        }
        return count <= FewColliders;
    }

    /// <summary>Gathers the live colliders of those of <paramref name="layers"/> not gathered yet this step.</summary>
    private void ListLayers(List<Collider> colliders, uint layers)
    {
        var missing = layers & ~_listedLayers;
        if (missing == 0) return;
        _listedLayers |= missing;
        for (var layer = 0; layer < LayerCount; layer++)
        {
            if ((missing & (1u << layer)) != 0) (_onLayer[layer] ??= new List<Collider>()).Clear();
        }
        foreach (var c in colliders)
        {
            var layer = c.GameObject.Layer & 31;
            if ((missing & (1u << layer)) != 0 && owner.IsLive(c) && c.Shapes.Count != 0) _onLayer[layer]!.Add(c);
        }
    }

    private static bool Within(Collider c, in JBoundingBox box)
    {
        foreach (var s in c.Shapes)
        {
            if (!JBoundingBox.Disjoint(box, s.WorldBoundingBox)) return true;
        }
        return false;
    }

    private bool Overlaps(Collider trigger, Collider other)
    {
        var (a, b) = trigger.Serial < other.Serial ? (trigger, other) : (other, trigger);
        var key = ((long)a.Serial << 32) | (uint)b.Serial;
        var still = !HasMoved(a) & !HasMoved(b); // both evaluated: each remembers its pose for the next step
        if (still && _testedBefore.TryGetValue(key, out var before))
        {
            _tested[key] = before;
            return before;
        }
        var overlap = InsideUpright(trigger, other) || Overlap(trigger, other);
        _tested[key] = overlap;
        return overlap;
    }

    /// <summary>Whether the collider's shapes moved, turned or were rebuilt since the last step's trigger pass.</summary>
    private bool HasMoved(Collider c)
    {
        if (c.PoseStep == _step) return c.PoseMoved;
        var shape = c.Shapes[0];
        var body = shape.RigidBody;
        var position = body.Position;
        var orientation = body.Orientation;
        c.PoseMoved = c.PoseStep != _step - 1 || shape != c.PoseShape || position != c.PosePosition || orientation != c.PoseOrientation;
        c.PoseStep = _step;
        c.PoseShape = shape;
        c.PosePosition = position;
        c.PoseOrientation = orientation;
        return c.PoseMoved;
    }

    /// <summary>
    /// A still, unturned box trigger is exactly its bounds: whatever lies wholly within them is inside it, with
    /// no need for the exact test.
    /// </summary>
    private static bool InsideUpright(Collider trigger, Collider other)
    {
        if (trigger is not BoxCollider || trigger.Shapes.Count != 1 || trigger.Host != null || trigger.OwnBody is not { } body) return false;
        if (body.Velocity != JVector.Zero || body.Orientation != JQuaternion.Identity) return false;
        var box = trigger.Shapes[0].WorldBoundingBox;
        foreach (var s in other.Shapes)
        {
            if (!JBoundingBox.Contains(box, s.WorldBoundingBox)) return false;
        }
        return other.Shapes.Count > 0;
    }

    private static bool Overlap(Collider a, Collider b)
    {
        foreach (var sa in a.Shapes)
        {
            var boxA = sa.WorldBoundingBox;
            var bodyA = sa.RigidBody;
            foreach (var sb in b.Shapes)
            {
                var boxB = sb.WorldBoundingBox;
                if (JBoundingBox.Disjoint(boxA, boxB)) continue;
                var bodyB = sb.RigidBody;
                if (NarrowPhase.Overlap(sa, sb, bodyA.Orientation, bodyB.Orientation, bodyA.Position, bodyB.Position)) return true;
            }
        }
        return false;
    }

    // ---- pairs and delivery ----

    private Pair Touch(Dictionary<long, Pair> pairs, List<Pair> live, Collider x, Collider y, bool solid)
    {
        var (a, b) = x.Serial < y.Serial ? (x, y) : (y, x);
        var key = ((long)a.Serial << 32) | (uint)b.Serial;
        if (!pairs.TryGetValue(key, out var pair))
        {
            pair = _pool.Count > 0 ? _pool.Pop() : new Pair();
            pair.Key = key;
            pair.A = a;
            pair.B = b;
            pair.Started = false;
            pair.Seen = 0;
            if (solid)
            {
                pair.ForA ??= new Collision(b);
                pair.ForB ??= new Collision(a);
                pair.ForA.Collider = b;
                pair.ForB.Collider = a;
                pair.ForA.ContactList.Clear();
                pair.ForB.ContactList.Clear();
            }
            pairs.Add(key, pair);
            live.Add(pair);
        }
        pair.HostA = a.Host?.GameObject;
        pair.HostB = b.Host?.GameObject;
        return pair;
    }

    /// <summary>Delivers this step's trigger hooks, then its contact hooks, each in pair order.</summary>
    public void Dispatch()
    {
        _events.Clear();
        _ended.Clear();
        Plan(_triggerPairs, _triggerLive, true);
        Plan(_contactPairs, _contactLive, false);
        try
        {
            foreach (var (pair, kind, trigger) in _events)
            {
                if (trigger)
                {
                    Deliver(pair.A, pair.HostA, kind, pair.B, null);
                    Deliver(pair.B, pair.HostB, kind, pair.A, null);
                }
                else
                {
                    Deliver(pair.A, pair.HostA, kind, null, pair.ForA);
                    Deliver(pair.B, pair.HostB, kind, null, pair.ForB);
                }
            }
        }
        finally
        {
            _events.Clear();
            foreach (var pair in _ended) Release(pair);
            _ended.Clear();
        }
    }

    private void Plan(Dictionary<long, Pair> pairs, List<Pair> live, bool trigger)
    {
        live.Sort(ByKey);
        var kept = 0;
        for (var i = 0; i < live.Count; i++)
        {
            var pair = live[i];
            if (pair.Seen != _step)
            {
                pairs.Remove(pair.Key);
                if (pair.Started) _events.Add((pair, Kind.Exit, trigger));
                if (!trigger)
                {
                    pair.ForA!.ContactList.Clear();
                    pair.ForB!.ContactList.Clear();
                }
                _ended.Add(pair);
                continue;
            }
            live[kept++] = pair;
            if (!pair.Started)
            {
                pair.Started = true;
                _events.Add((pair, Kind.Enter, trigger));
            }
            // A pen's sound volume holding its whole herd listens for entries only: its stays are not lined up.
            if (((HooksOf(pair.A) | HooksOf(pair.B)) & (trigger ? ContactHook.TriggerStay : ContactHook.CollisionStay)) != 0) _events.Add((pair, Kind.Stay, trigger));
        }
        live.RemoveRange(kept, live.Count - kept);
    }

    private void Release(Pair pair)
    {
        pair.A = null!;
        pair.B = null!;
        pair.HostA = pair.HostB = null;
        _pool.Push(pair);
    }

    private void Deliver(Collider self, GameObject? host, Kind kind, Collider? other, Collision? collision)
    {
        var hook = kind switch
        {
            Kind.Enter => other != null ? ContactHook.TriggerEnter : ContactHook.CollisionEnter,
            Kind.Stay => other != null ? ContactHook.TriggerStay : ContactHook.CollisionStay,
            _ => other != null ? ContactHook.TriggerExit : ContactHook.CollisionExit,
        };
        if ((self.GameObject.ContactHooks & hook) != 0) DeliverTo(self.GameObject, kind, other, collision);
        if (host != null && host != self.GameObject && (host.ContactHooks & hook) != 0) DeliverTo(host, kind, other, collision);
    }

    private void DeliverTo(GameObject target, Kind kind, Collider? other, Collision? collision)
    {
        var start = _receivers.Count;
        foreach (var component in target.ComponentList)
        {
            if (component is Behaviour { IsRunning: true } b) _receivers.Add(b);
        }
        try
        {
            for (var i = start; i < _receivers.Count; i++)
            {
                var b = _receivers[i];
                if (!b.IsRunning || b.IsDestroyed) continue;
                if (other != null)
                {
                    switch (kind)
                    {
                        case Kind.Enter: b.OnTriggerEnter(other); break;
                        case Kind.Stay: b.OnTriggerStay(other); break;
                        default: b.OnTriggerExit(other); break;
                    }
                }
                else
                {
                    switch (kind)
                    {
                        case Kind.Enter: b.OnCollisionEnter(collision!); break;
                        case Kind.Stay: b.OnCollisionStay(collision!); break;
                        default: b.OnCollisionExit(collision!); break;
                    }
                }
            }
        }
        finally
        {
            _receivers.RemoveRange(start, _receivers.Count - start);
        }
    }

    public void Clear()
    {
        _triggerPairs.Clear();
        _contactPairs.Clear();
        _triggerLive.Clear();
        _contactLive.Clear();
        _events.Clear();
        _ended.Clear();
        _pool.Clear();
    }
}
