using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Talvorin.Platform;

/// <summary>
/// Makes its object (and the colliders on it and its descendants, up to the next rigid body) a moving body.
/// A dynamic body is moved by the solver: its pose is written back to the transform after every fixed step,
/// and a transform moved by game code teleports the body before the next one. A kinematic body follows its
/// transform (or <see cref="MovePosition"/>): each step it travels to where the transform stands, pushing
/// dynamic bodies on the way; a jump of more than <see cref="PhysicsWorld.TeleportDistance"/> is a teleport.
/// Setting <see cref="Velocity"/> on a kinematic body has no effect. The body turns about its centre of mass,
/// found from the volumes of its solid colliders.
/// </summary>
public sealed class Rigidbody : Component
{
    private float _mass = 1f;
    private bool _isKinematic;
    private bool _useGravity = true;
    private RigidbodyConstraints _constraints;
    private LayerMask _excludeLayers;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;

    // ---- engine state, kept by the physics world ----
    // (set back to fresh by ResetAfterClone when the body is copied)
    [ResetByCopy] internal PhysicsWorld? World;
    internal bool Listed;
    internal int Serial = -1;
    [ResetByCopy] internal RigidBody? Body;
    [ResetByCopy] internal List<Collider> Hosted = new(2);
    internal bool ShapesDirty = true;
    internal bool MassDirty = true;
    internal Vector3 LocalCenterOfMass;
    internal Vector3 PosePosition;
    internal Quaternion PoseRotation = Quaternion.Identity;
    internal Vector3 PendingForce;
    internal Vector3 PendingTorque;
    internal bool HasMoveTarget;
    internal Vector3 MoveTarget;
    internal bool HasTurnTarget;
    internal Quaternion TurnTarget = Quaternion.Identity;
    internal Vector3 VelocityBeforeStep;
    internal bool PlacedAsleep;
    internal int HooksStep = -1; // the step Hooks was gathered for
    internal float CrowdRadius; // the upright circle a crowd keeps clear, found with the shapes
    [ResetByCopy] internal PoseWatch Watch = new(); // the object's world pose, worked out again only when it has changed
    internal JVector PulledPosition; // the solver pose last written back to the transform
    internal JQuaternion PulledOrientation;
    internal bool PoseFromPull; // the transform was last put where the solver had the body (not the body where the transform stood)
    internal int Hooks;

    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "A body's mass is positive.");
            if (_mass == value) return;
            _mass = value;
            MassDirty = true;
            World?.MarkShapesDirty();
        }
    }

    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            World?.ApplyMotionType(this);
        }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (Body != null) Body.AffectedByGravity = value;
        }
    }

    /// <summary>Linear damping: each step divides the velocity by 1 + drag × step length (0 = none).</summary>
    public float Drag { get; set; }

    /// <summary>Angular damping, applied like <see cref="Drag"/>.</summary>
    public float AngularDrag { get; set; } = 0.05f;

    public RigidbodyConstraints Constraints
    {
        get => _constraints;
        set
        {
            if (_constraints == value) return;
            _constraints = value;
            if (Body != null) Body.AllowedMotion = AllowedMotion(this);
        }
    }

    /// <summary>
    /// Layers the body's colliders make no solid contact with, whatever the layer matrix says (triggers and
    /// ray casts are not affected). A herd walking with its height held and no gravity leaves out the ground,
    /// so the solver sees it only against what stands in its way.
    /// </summary>
    public LayerMask ExcludeLayers
    {
        get => _excludeLayers;
        set
        {
            if (_excludeLayers == value) return;
            _excludeLayers = value;
            World?.RefilterPairs();
        }
    }

    /// <summary>Shorthand for freezing (or freeing) rotation about every axis.</summary>
    public bool FreezeRotation
    {
        get => (_constraints & RigidbodyConstraints.FreezeRotation) == RigidbodyConstraints.FreezeRotation;
        set => Constraints = value ? _constraints | RigidbodyConstraints.FreezeRotation : _constraints & ~RigidbodyConstraints.FreezeRotation;
    }

    public Vector3 Velocity
    {
        get => Body?.Velocity.ToV() ?? _velocity;
        set
        {
            if (Body == null)
            {
                _velocity = value;
                return;
            }
            if (_isKinematic) return;
            Body.Velocity = value.ToJ();
        }
    }

    /// <summary>Angular velocity in radians per second, about world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => Body?.AngularVelocity.ToV() ?? _angularVelocity;
        set
        {
            if (Body == null)
            {
                _angularVelocity = value;
                return;
            }
            if (_isKinematic) return;
            Body.AngularVelocity = value.ToJ();
        }
    }

    /// <summary>Where the body's object stands as the solver sees it.</summary>
    public Vector3 Position => Body == null ? Transform.Position : Body.Position.ToV() - Vector3.Transform(LocalCenterOfMass, Rotation);

    public Quaternion Rotation => Body == null ? Transform.Rotation : Body.Orientation.ToQ();

    /// <summary>Centre of mass in world space.</summary>
    public Vector3 WorldCenterOfMass => Body?.Position.ToV() ?? Transform.Position;

    public bool IsSleeping => Body != null && !Body.IsActive;

    public bool IsSimulated => World != null;

    public void Sleep() => Body?.SetActivationState(false);

    public void WakeUp() => Body?.SetActivationState(true);

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic) return;
        switch (mode)
        {
            case ForceMode.Force:
                PendingForce += force;
                break;
            case ForceMode.Acceleration:
                PendingForce += force * _mass;
                break;
            case ForceMode.Impulse:
                ApplyVelocityChange(force / _mass);
                break;
            case ForceMode.VelocityChange:
                ApplyVelocityChange(force);
                break;
        }
    }

    /// <summary>Adds a torque about world axes; impulse modes change the angular velocity at once.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic) return;
        switch (mode)
        {
            case ForceMode.Force:
                PendingTorque += torque;
                break;
            case ForceMode.Acceleration:
                AngularVelocity += torque * FixedStep;
                break;
            case ForceMode.Impulse:
                if (Body == null) return;
                AngularVelocity += JVector.Transform(torque.ToJ(), Body.Data.InverseInertiaWorld).ToV();
                Body.SetActivationState(true);
                break;
            case ForceMode.VelocityChange:
                AngularVelocity += torque;
                Body?.SetActivationState(true);
                break;
        }
    }

    /// <summary>
    /// Pushes the body away from <paramref name="position"/>: the force falls off linearly from full at the
    /// centre to none at <paramref name="radius"/> (measured to the centre of mass; a radius of 0 or less
    /// reaches everywhere at full force). The direction is taken from a point <paramref name="upwardsModifier"/>
    /// below the centre, so a positive modifier lifts bodies as well.
    /// </summary>
    public void AddExplosionForce(float force, Vector3 position, float radius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic) return;
        var centre = WorldCenterOfMass;
        var distance = Vector3.Distance(centre, position);
        if (radius > 0f && distance > radius) return;
        var falloff = radius > 0f ? 1f - distance / radius : 1f;
        var away = centre - (position - new Vector3(0f, upwardsModifier, 0f));
        var direction = away.LengthSquared() > 1e-12f ? Vector3.Normalize(away) : Vector3.UnitY;
        AddForce(direction * (force * falloff), mode);
    }

    /// <summary>Moves a kinematic body to <paramref name="position"/> during the next step; teleports a dynamic one.</summary>
    public void MovePosition(Vector3 position)
    {
        if (_isKinematic && Body != null)
        {
            HasMoveTarget = true;
            MoveTarget = position;
            return;
        }
        Transform.Position = position;
        World?.TeleportBody(this);
    }

    /// <summary>Turns a kinematic body to <paramref name="rotation"/> during the next step; turns a dynamic one at once.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        if (_isKinematic && Body != null)
        {
            HasTurnTarget = true;
            TurnTarget = Quaternion.Normalize(rotation);
            return;
        }
        Transform.Rotation = rotation;
        World?.TeleportBody(this);
    }

    internal override void EngineActivate()
    {
        if (!IsDestroyed && Scene is { IsUnloaded: false } scene && GameObject.ActiveInHierarchy) scene.Physics.Register(this);
    }

    internal override void EngineDeactivate() => World?.Unregister(this);

    internal override void ResetAfterClone()
    {
        base.ResetAfterClone();
        World = null;
        Listed = false;
        Serial = -1;
        Body = null;
        Hosted = new List<Collider>(2);
        ShapesDirty = true;
        MassDirty = true;
        PendingForce = PendingTorque = Vector3.Zero;
        HasMoveTarget = HasTurnTarget = PlacedAsleep = PoseFromPull = false;
        HooksStep = -1;
        Watch = new PoseWatch();
    }

    /// <summary>The velocities kept while the body is outside the simulation, handed to it when it enters.</summary>
    internal Vector3 StoredVelocity => _velocity;

    internal Vector3 StoredAngularVelocity => _angularVelocity;

    internal void KeepVelocities(Vector3 velocity, Vector3 angularVelocity)
    {
        _velocity = velocity;
        _angularVelocity = angularVelocity;
    }

    private float FixedStep => Scene?.Engine.Time.FixedDeltaTime ?? GameTime.DefaultFixedDeltaTime;

    private void ApplyVelocityChange(Vector3 change)
    {
        if (Body == null)
        {
            _velocity += change;
            return;
        }
        Body.ApplyImpulse((change * _mass).ToJ(), true);
    }

    /// <summary>What the solver lets the body do: a kinematic body goes wherever its transform goes, whatever it freezes.</summary>
    internal static MotionAxes AllowedMotion(Rigidbody rb)
    {
        var c = rb._constraints;
        var axes = MotionAxes.All;
        if (rb._isKinematic) return axes;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) axes &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) axes &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) axes &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) axes &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) axes &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) axes &= ~MotionAxes.AngularZ;
        return axes;
    }
}
