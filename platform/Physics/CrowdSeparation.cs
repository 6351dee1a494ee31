using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Talvorin.Platform;

/// <summary>
/// Keeps the bodies of a crowd (a herd in its pen, people in an arena) from standing inside one another
/// without the solver: a crowd layer does not meet itself in the layer matrix, and each step every two of its
/// dynamic bodies whose upright circles overlap are pushed apart along the ground. Bodies are found by a
/// uniform grid of cells as wide as the smallest circle, so the cost grows with the crowd, not with its square.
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

    /// <summary>Cells a body looks beyond what its reach covers exactly, for the rounding of where bodies fall in cells.</summary>
    private const float CellSlack = 1e-3f;

    private struct Member
    {
        public Rigidbody Owner;
        public RigidBody Body;
        public float X, Z, Radius, InverseMass;
        public int Layer, CellX, CellZ, CoarseX, CoarseZ, Next;
        public float PushX, PushZ, Before;
    }

    private Member[] _members = new Member[64];
    private int[] _buckets = new int[128];
    private long[] _overlaps = new long[256];
    private int _overlapCount;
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
        Gather(bodies, world, out var cell, out var smallest);
        if (_count < 2) return;
        FindOverlaps(cell, smallest);
        var members = _members;
        // In the order of a walk over cells as wide as the largest circle: each body in the crowd's order, the
        // nine cells round it row by row, each cell's bodies in the crowd's order. The pushes add up the same
        // however the overlaps were found.
        var overlaps = _overlaps.AsSpan(0, _overlapCount);
        overlaps.Sort();
        foreach (var key in overlaps)
        {
            var i = (int)(key >> 36);
            var j = (int)(key & 0xFFFFFFF);
            Separate(ref members[i], ref members[j], i + j, dt);
        }
        Apply();
    }

    /// <summary>
    /// Lists every two bodies of one layer whose circles overlap, each pair once, keyed by when the walk over the
    /// largest circle's cells meets it. Bodies are bucketed in cells as wide as the smallest circle, and the larger body
    /// of a pair looks for the smaller within twice its own radius: a small body in a packed pen looks at its close
    /// neighbours only, whatever the largest body on the farm.
    /// </summary>
    private void FindOverlaps(float coarse, float smallest)
    {
        // A little over the smallest circle's width, so that the smallest body looks at the cells next to its own only.
        var fine = MathF.Max(2.02f * smallest, 2f * MinRadius);
        Bucket(fine, 1f / coarse);
        _overlapCount = 0;
        var members = _members;
        var inverse = 1f / fine;
        for (var i = 0; i < _count; i++)
        {
            ref var a = ref members[i];
            var reach = (int)MathF.Ceiling(2f * a.Radius * inverse + CellSlack);
            for (var cx = a.CellX - reach; cx <= a.CellX + reach; cx++)
            {
                for (var cz = a.CellZ - reach; cz <= a.CellZ + reach; cz++)
                {
                    for (var j = _buckets[BucketOf(cx, cz)]; j >= 0; j = members[j].Next)
                    {
                        if (j == i) continue;
                        ref var b = ref members[j];
                        if (b.CellX != cx || b.CellZ != cz || b.Layer != a.Layer) continue;
                        // The larger of the two finds the pair; of two the same size, the earlier.
                        if (b.Radius > a.Radius || (b.Radius == a.Radius && j < i)) continue;
                        var dx = a.X - b.X;
                        var dz = a.Z - b.Z;
                        var sum = a.Radius + b.Radius;
                        if (dx * dx + dz * dz >= sum * sum) continue;
                        var (first, second) = i < j ? (i, j) : (j, i);
                        ref var f = ref members[first];
                        ref var g = ref members[second];
                        var across = g.CoarseX - f.CoarseX;
                        var along = g.CoarseZ - f.CoarseZ;
                        if (across is < -1 or > 1 || along is < -1 or > 1) continue; // beyond the walk's nine cells, as the walk left it
                        var around = (across + 1) * 3 + along + 1;
                        if (_overlapCount == _overlaps.Length) Array.Resize(ref _overlaps, _overlaps.Length * 2);
                        _overlaps[_overlapCount++] = ((long)first << 36) | ((long)around << 28) | (uint)second;
                    }
                }
            }
        }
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

    private void Gather(List<Rigidbody> bodies, PhysicsWorld world, out float cell, out float smallest)
    {
        Clear();
        var largest = 0f;
        smallest = float.MaxValue;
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
            smallest = MathF.Min(smallest, rb.CrowdRadius);
        }
        cell = 2f * largest;
    }

    /// <summary>Buckets the bodies in cells <paramref name="cell"/> wide, and notes the cell each stands in <paramref name="coarseInverse"/> to the unit.</summary>
    private void Bucket(float cell, float coarseInverse)
    {
        var size = _buckets.Length;
        while (size < 2 * _count) size *= 2;
        if (size != _buckets.Length) _buckets = new int[size];
        Array.Fill(_buckets, -1);
        var inverse = 1f / cell;
        for (var i = _count - 1; i >= 0; i--)
        {
            ref var m = ref _members[i];
            m.CellX = (int)MathF.Floor(m.X * inverse);
            m.CellZ = (int)MathF.Floor(m.Z * inverse);
            m.CoarseX = (int)MathF.Floor(m.X * coarseInverse);
            m.CoarseZ = (int)MathF.Floor(m.Z * coarseInverse);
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
