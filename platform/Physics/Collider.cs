using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Jitter2.Dynamics;

namespace Talvorin.Platform;

/// <summary>
/// A shape attached to an object: solid, or a trigger volume that reports overlaps. Sizes are in the
/// object's local units and scaled by its lossy scale. A collider under a <see cref="Rigidbody"/> (on its
/// object or an ancestor) moves with that body; any other collider is static and follows its transform.
/// A collider takes part in physics while it is enabled and its object is active in a scene.
/// </summary>
public abstract class Collider : Component
{
    private bool _enabled = true;
    private bool _isTrigger;
    private Vector3 _center;

    // ---- engine state, kept by the physics world ----
    // (set back to fresh by ResetAfterClone when the collider is copied)
    [ResetByCopy] internal PhysicsWorld? World;
    internal bool Listed;
    internal int Serial = -1;
    [ResetByCopy] internal Rigidbody? Host;
    [ResetByCopy] internal RigidBody? OwnBody;
    [ResetByCopy] internal List<RigidBodyShape> Shapes = new(1);
    internal bool ShapeDirty = true;
    internal bool NeedsHome = true; // looks for the rigid body it moves with at the next build
    [ResetByCopy] internal Transform?[] HomeChain = new Transform?[4]; // the parents it was last looked for through
    internal int HomeDepth = -1;
    internal bool DrivenKinematic;
    internal Vector3 BuiltScale;
    internal int BuiltLayer; // the object's layer when the shapes were made
    internal Vector3 BuiltOffset;
    internal Quaternion BuiltTurn = Quaternion.Identity;
    internal Vector3 TargetPosition;
    internal Quaternion TargetRotation = Quaternion.Identity;
    internal int ProbeStamp;
    internal int TriggerStamp;

    // Where the collider's shapes stood when triggers were last looked for, to tell whether it has moved since.
    internal int PoseStep;
    internal bool PoseMoved;
    internal JVector PosePosition;
    internal JQuaternion PoseOrientation;
    [ResetByCopy] internal RigidBodyShape? PoseShape;

    // The collider's world pose, worked out again only when its transform chain has changed.
    [ResetByCopy] internal PoseWatch Watch = new();

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (value) TryRegister();
            else World?.Unregister(this);
        }
    }

    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            MarkShapeDirty();
        }
    }

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            if (_center == value) return;
            _center = value;
            MarkShapeDirty();
        }
    }

    /// <summary>Whether the collider currently takes part in physics.</summary>
    public bool IsSimulated => World != null;

    /// <summary>The rigid body this collider moves with: the one on its object or on the nearest ancestor.</summary>
    public Rigidbody? AttachedRigidbody => World != null && !ShapeDirty ? Host : GameObject.GetComponentInParent<Rigidbody>();

    /// <summary>The world-space box around the shape as its transform stands now.</summary>
    public Bounds Bounds
    {
        get
        {
            JitterBridge.WorldPose(Transform, out var position, out var rotation, out var scale);
            return WorldBounds(position, rotation, scale);
        }
    }

    internal override void EngineActivate() => TryRegister();

    internal override void EngineDeactivate() => World?.Unregister(this);

    internal override void ResetAfterClone()
    {
        base.ResetAfterClone();
        World = null;
        Listed = false;
        Serial = -1;
        Host = null;
        OwnBody = null;
        Shapes = new List<RigidBodyShape>(1);
        PoseShape = null;
        Watch = new PoseWatch();
        PoseStep = 0;
        ShapeDirty = true;
        NeedsHome = true;
        HomeChain = new Transform?[4];
        HomeDepth = -1;
        DrivenKinematic = false;
    }

    protected void MarkShapeDirty()
    {
        ShapeDirty = true;
        World?.MarkShapesDirty();
    }

    private void TryRegister()
    {
        if (!_enabled || IsDestroyed || Scene is not { IsUnloaded: false } scene || !GameObject.ActiveInHierarchy) return;
        scene.Physics.Register(this);
    }

    /// <summary>The point of the shape's centre and the shape's rough volume, for a body's centre of mass.</summary>
    internal abstract float VolumeOf(Vector3 scale, out Vector3 localCentroid);

    /// <summary>
    /// Builds solver shapes for this collider. <paramref name="origin"/> and <paramref name="turn"/> place the
    /// collider's object frame inside the body frame; <paramref name="scale"/> is the object's lossy scale.
    /// </summary>
    internal abstract void CreateShapes(Vector3 origin, Quaternion turn, Vector3 scale, List<RigidBodyShape> into);

    internal abstract Bounds WorldBounds(Vector3 position, Quaternion rotation, Vector3 scale);

    /// <summary>The radius of the upright circle about the shape's centre that a crowd keeps clear (see <see cref="PhysicsWorld.SetCrowd"/>).</summary>
    internal virtual float UprightRadius(Vector3 scale)
    {
        var extents = WorldBounds(Vector3.Zero, Quaternion.Identity, scale).Extents;
        return 0.5f * (extents.X + extents.Z);
    }

    internal static Vector3 AbsScale(Vector3 scale) => Vector3.Max(Vector3.Abs(scale), new Vector3(1e-6f));
}

/// <summary>
/// A solid contact as one side sees it: the other collider, its rigid body, the contact points (normals
/// pointing from the other collider toward this side) and this side's velocity relative to the other's
/// just before the step that produced the contact. One instance per pair and side is refreshed every step.
/// </summary>
public sealed class Collision
{
    internal readonly List<ContactPoint> ContactList = new(4);

    internal Collision(Collider collider) => Collider = collider;

    public Collider Collider { get; internal set; }

    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;

    public GameObject GameObject => Collider.GameObject;

    public Transform Transform => Collider.Transform;

    public Vector3 RelativeVelocity { get; internal set; }

    public IReadOnlyList<ContactPoint> Contacts => ContactList;

    public int ContactCount => ContactList.Count;

    /// <summary>The first contact point, or the other collider's position when the contact has ended.</summary>
    public Vector3 Point => ContactList.Count > 0 ? ContactList[0].Point : Collider.Transform.Position;

    /// <summary>The mean contact normal (pointing toward this side), or zero when the contact has ended.</summary>
    public Vector3 Normal
    {
        get
        {
            var sum = Vector3.Zero;
            foreach (var c in ContactList) sum += c.Normal;
            return sum.LengthSquared() > 0 ? Vector3.Normalize(sum) : Vector3.Zero;
        }
    }
}
