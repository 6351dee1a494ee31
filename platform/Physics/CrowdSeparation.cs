using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Talvorin.Platform;

/// <summary>
/// Keeps the bodies of a crowd (a herd in its pen, people in an arena) from standing inside one another
/// without the solver: a crowd layer does not meet itself in the layer matrix, and each step every two of its
/// dynamic bodies whose upright circles overlap are pushed apart along the ground. Bodies are found by a
/// uniform grid of cells as wide as the largest circle, so the cost grows with the crowd, not with its square.
/// <para>
/// The push is a velocity added for the solver's step alone and taken back afterwards: the body moves by it
/// while fences, walls and the snake still hold it through their own contacts, and no speed is left over to
/// carry it on once the overlap is gone. An overlap of at most <see cref="Slop"/> is left alone, so a settled
/// crowd falls asleep.
/// </para>
/// </summary>
internal sealed class CrowdSeparation
{
    /// <summary>Overlap, in units, that is left alone.</summary>
    public const float Slop = 0.02f;

    /// <summary>
    /// The overlap a push aims for: below <see cref="Slop"/>, so that a pair pushed apart ends its pushing in a
    /// few steps instead of creeping towards the slop for ever (and keeping its bodies awake).
    /// </summary>
    public const float Aim = 0.5f * Slop;

    /// <summary>The share of an overlap taken out in one step.</summary>
    public const float Stiffness = 0.5f;

    /// <summary>The fastest a push moves a body, in units per second.</summary>
    public const float MaxSpeed = 6f;

    /// <summary>A circle is never smaller than this, however thin the body.</summary>
    public const float MinRadius = 0.05f;

    private const float GoldenAngle = 2.3999632f;

    private struct Member
    {
        public Rigidbody Owner;
        public RigidBody Body;
        public float X, Z, Radius, InverseMass;
        public int Layer, CellX, CellZ, Next;
        public float PushX, PushZ, Before;
    }

    private Member[] _members = new Member[64];
    private int[] _buckets = new int[128];
    private int _count;
    private int _pushed;
    private uint _layers;

    /// <summary>Whether any layer is a crowd.</summary>
    public bool Any => _layers != 0;

    public bool IsCrowd(int layer) => (_layers & (1u << (layer & 31))) != 0;

    public void SetCrowd(int layer, bool crowd)
    {
        if (crowd) _layers |= 1u << layer;
        else _layers &= ~(1u << layer);
    }

    /// <summary>Adds this step's push to every crowd body that stands inside another, waking it if it sleeps.</summary>
    public void Push(List<Rigidbody> bodies, PhysicsWorld world, float dt)
    {
        _pushed = 0;
        if (_layers == 0 || dt <= 0f) return;
        Gather(bodies, world, out var cell);
        if (_count < 2) return;
        Bucket(cell);
        var members = _members;
        for (var i = 0; i < _count; i++)
        {
            ref var a = ref members[i];
            for (var cx = a.CellX - 1; cx <= a.CellX + 1; cx++)
            {
                for (var cz = a.CellZ - 1; cz <= a.CellZ + 1; cz++)
                {
                    for (var j = _buckets[BucketOf(cx, cz)]; j >= 0; j = members[j].Next)
                    {
                        // Each pair once, from its earlier body; a bucket shared by two cells is told apart by the cell.
                        if (j <= i) continue;
                        ref var b = ref members[j];
                        if (b.CellX != cx || b.CellZ != cz || b.Layer != a.Layer) continue;
                        Separate(ref a, ref b, i + j, dt);
                    }
                }
            }
        }
        Apply();
    }

    /// <summary>Takes back what <see cref="Push"/> added, as far as the step left it in the body's velocity.</summary>
    public void TakeBack()
    {
        for (var i = 0; i < _count && _pushed > 0; i++)
        {
            ref var m = ref _members[i];
            var length = MathF.Sqrt(m.PushX * m.PushX + m.PushZ * m.PushZ);
            if (length == 0f) continue;
            _pushed--;
            if (m.Owner.Body != m.Body || m.Owner.IsKinematic) continue;
            var ux = m.PushX / length;
            var uz = m.PushZ / length;
            var v = m.Body.Velocity;
            // What a fence or a wall took out of the push is gone already; only the rest comes off.
            var left = Math.Clamp(v.X * ux + v.Z * uz - m.Before, 0f, length);
            if (left > 0f) m.Body.Velocity = new JVector(v.X - ux * left, v.Y, v.Z - uz * left);
        }
        Clear();
    }

    /// <summary>Forgets the bodies of the last step, so nothing is held after they leave.</summary>
    public void Clear()
    {
        Array.Clear(_members, 0, _count);
        _count = 0;
        _pushed = 0;
    }

    private void Gather(List<Rigidbody> bodies, PhysicsWorld world, out float cell)
    {
        Clear();
        var largest = 0f;
        foreach (var rb in bodies)
        {
            if (rb.World != world || rb.IsKinematic || rb.Body is not { } body || rb.CrowdRadius <= 0f) continue;
            var layer = rb.GameObject.Layer;
            if (!IsCrowd(layer)) continue;
            if (_count == _members.Length) Array.Resize(ref _members, _members.Length * 2);
            var p = body.Position;
            _members[_count++] = new Member
            {
                Owner = rb,
                Body = body,
                X = p.X,
                Z = p.Z,
                Radius = rb.CrowdRadius,
                InverseMass = 1f / rb.Mass,
                Layer = layer,
            };
            largest = MathF.Max(largest, rb.CrowdRadius);
        }
        cell = 2f * largest;
    }

    private void Bucket(float cell)
    {
        var size = _buckets.Length;
        while (size < 2 * _count) size *= 2;
        if (size != _buckets.Length) _buckets = new int[size];
        Array.Fill(_buckets, -1);
        var inverse = 1f / cell;
        // Filled from the back, so each bucket lists its bodies in the crowd's order.
        for (var i = _count - 1; i >= 0; i--)
        {
            ref var m = ref _members[i];
            m.CellX = (int)MathF.Floor(m.X * inverse);
            m.CellZ = (int)MathF.Floor(m.Z * inverse);
            ref var head = ref _buckets[BucketOf(m.CellX, m.CellZ)];
            m.Next = head;
            head = i;
        }
    }

    private int BucketOf(int cx, int cz) => (int)((uint)(cx * 73856093 ^ cz * 19349663) & (uint)(_buckets.Length - 1));

    private static void Separate(ref Member a, ref Member b, int pairSeed, float dt)
    {
        var dx = a.X - b.X;
        var dz = a.Z - b.Z;
        var reach = a.Radius + b.Radius;
        var squared = dx * dx + dz * dz;
        if (squared >= reach * reach) return;
        var distance = MathF.Sqrt(squared);
        if (reach - distance <= Slop) return;
        var overlap = reach - distance - Aim;
        float nx, nz;
        if (distance > 1e-5f)
        {
            nx = dx / distance;
            nz = dz / distance;
        }
        else
        {
            // Two bodies on the same spot (spawned there): a direction of their own, the same every run.
            var angle = pairSeed * GoldenAngle;
            nx = MathF.Cos(angle);
            nz = MathF.Sin(angle);
        }
        var shared = a.InverseMass + b.InverseMass;
        var speed = overlap * Stiffness / dt / shared;
        a.PushX += nx * speed * a.InverseMass;
        a.PushZ += nz * speed * a.InverseMass;
        b.PushX -= nx * speed * b.InverseMass;
        b.PushZ -= nz * speed * b.InverseMass;
    }

    private void Apply()
    {
        for (var i = 0; i < _count; i++)
        {
            ref var m = ref _members[i];
            var squared = m.PushX * m.PushX + m.PushZ * m.PushZ;
            if (squared == 0f) continue;
            if (squared > MaxSpeed * MaxSpeed)
            {
                var k = MaxSpeed / MathF.Sqrt(squared);
                m.PushX *= k;
                m.PushZ *= k;
            }
            var length = MathF.Sqrt(m.PushX * m.PushX + m.PushZ * m.PushZ);
            var v = m.Body.Velocity;
            m.Before = (v.X * m.PushX + v.Z * m.PushZ) / length;
            m.Body.Velocity = new JVector(v.X + m.PushX, v.Y, v.Z + m.PushZ);
            if (!m.Body.IsActive) m.Body.SetActivationState(true);
            _pushed++;
        }
    }

    /// <summary>The radius of the upright circle around a body's solid colliders, in the body's frame.</summary>
    internal static float RadiusOf(Rigidbody rb, Vector3 centreOfMass)
    {
        var radius = 0f;
        foreach (var c in rb.Hosted)
        {
            if (c.IsTrigger) continue;
            var centre = c.BuiltOffset + Vector3.Transform(c.Center * c.BuiltScale, c.BuiltTurn) - centreOfMass;
            var reach = MathF.Sqrt(centre.X * centre.X + centre.Z * centre.Z) + c.UprightRadius(c.BuiltScale);
            radius = MathF.Max(radius, reach);
        }
        return radius > 0f ? MathF.Max(radius, MinRadius) : 0f;
    }
}
