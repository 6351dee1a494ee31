/*
 * Gives the physics world four concrete collider shapes: box, sphere, capsule and triangle mesh.
 * Each keeps its dimensions unscaled and gets the object's scale passed in on each call, so
 * nothing scaled is stored here. A changed dimension only marks the shape dirty through the base
 * class; CreateShapes later appends new solver shapes to the list it is handed. The volume, solver
 * shape and bounds methods of a class must scale alike, or mass, contacts and bounds would
 * describe different shapes.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Talvorin.Platform;

/// <summary>A box of <see cref="Size"/> around <see cref="Collider.Center"/>, aligned with its object.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    public Vector3 Size
    {
        get => _size;
        set
        {
            // Assigning the current value leaves the shape clean, so a script may write the same
            // size every frame without causing a rebuild.
            if (_size == value) return;
            _size = value;
            MarkShapeDirty();
        }
    }

    internal override float VolumeOf(Vector3 scale, out Vector3 localCentroid)
    {
        // The centre keeps the sign of the scale while the edges use its magnitude: under a scale
        // of (-2, 1, 1) a centre of (1, 0, 0) moves to (-2, 0, 0), and a unit box has volume 2.
        localCentroid = Center * scale;
        var s = _size * AbsScale(scale);
        return MathF.Abs(s.X * s.Y * s.Z);
    }

    internal override void CreateShapes(Vector3 origin, Quaternion turn, Vector3 scale, List<RigidBodyShape> into)
    {
        // Negative sizes count by magnitude, and each edge is at least 0.0001, so a box with a
        // zero edge still reaches the solver as a thin solid.
        var size = Vector3.Max(Vector3.Abs(_size * scale), new Vector3(1e-4f));
        // The centre is scaled first and turned afterwards, because the scale belongs to the
        // object's own axes; the other order would skew the offset under uneven scale.
        into.Add(new ColliderShape(this, new BoxShape(size.ToJ()), (origin + Vector3.Transform(Center * scale, turn)).ToJ(), turn.ToMatrix()));
    }

    internal override Bounds WorldBounds(Vector3 position, Quaternion rotation, Vector3 scale) =>
        new(position + Vector3.Transform(Center * scale, rotation), JitterBridge.RotatedExtents(Vector3.Abs(_size * scale) * 0.5f, rotation));
}

/// <summary>A sphere of <see cref="Radius"/> around <see cref="Collider.Center"/>, scaled by the largest scale axis.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set
        {
            if (_radius == value) return;
            _radius = value;
            MarkShapeDirty();
        }
    }

    /// <summary>
    /// A sphere can't stretch, so the largest axis decides: radius 0.5 under scale (1, 3, 2) gives
    /// 1.5. Volume, solver shape, bounds and crowd radius all go through here and so agree.
    /// </summary>
    internal float ScaledRadius(Vector3 scale)
    {
        var s = AbsScale(scale);
        return MathF.Max(MathF.Abs(_radius) * MathF.Max(s.X, MathF.Max(s.Y, s.Z)), 1e-4f);
    }

    internal override float VolumeOf(Vector3 scale, out Vector3 localCentroid)
    {
        localCentroid = Center * scale;
        var r = ScaledRadius(scale);
        return 4f / 3f * MathF.PI * r * r * r;
    }

    internal override void CreateShapes(Vector3 origin, Quaternion turn, Vector3 scale, List<RigidBodyShape> into) =>
        into.Add(new ColliderShape(this, new SphereShape(ScaledRadius(scale)), (origin + Vector3.Transform(Center * scale, turn)).ToJ(), turn.ToMatrix()));

    internal override Bounds WorldBounds(Vector3 position, Quaternion rotation, Vector3 scale) =>
        new(position + Vector3.Transform(Center * scale, rotation), new Vector3(ScaledRadius(scale)));

    /// <summary>
    /// Equals what the base method would average from the bounds, whose x and z extents are both
    /// this radius, without building them.
    /// </summary>
    internal override float UprightRadius(Vector3 scale) => ScaledRadius(scale);
}

/// <summary>
/// A capsule standing along the object's y axis: <see cref="Height"/> from end to end (caps included), radius
/// scaled by the larger of the x and z scales, height by the y scale.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;

    public float Radius
    {
        get => _radius;
        set
        {
            if (_radius == value) return;
            _radius = value;
            MarkShapeDirty();
        }
    }

    public float Height
    {
        get => _height;
        set
        {
            if (_height == value) return;
            _height = value;
            MarkShapeDirty();
        }
    }

    /// <summary>
    /// Splits the capsule into a radius and half the straight part between the cap centres. Height
    /// 2 and radius 0.5 at unit scale give 1 - 0.5 = 0.5. When the caps alone reach the height or
    /// more, the half segment stops at 0 and the capsule becomes a sphere, so radius 1.5 with
    /// height 2 is 3 tall.
    /// </summary>
    private void Scaled(Vector3 scale, out float radius, out float halfSegment)
    {
        var s = AbsScale(scale);
        radius = MathF.Max(MathF.Abs(_radius) * MathF.Max(s.X, s.Z), 1e-4f);
        halfSegment = MathF.Max(MathF.Abs(_height) * s.Y * 0.5f - radius, 0f);
    }

    internal override float VolumeOf(Vector3 scale, out Vector3 localCentroid)
    {
        localCentroid = Center * scale;
        Scaled(scale, out var r, out var half);
        // Cylinder plus the two caps as one full sphere: for radius 0.5 and half segment 0.5 this
        // is about 1.31.
        return MathF.PI * r * r * (2f * half + 4f / 3f * r);
    }

    internal override void CreateShapes(Vector3 origin, Quaternion turn, Vector3 scale, List<RigidBodyShape> into)
    {
        Scaled(scale, out var r, out var half);
        // The solver's capsule takes the length of the straight part without the caps, hence twice
        // the half segment and not the height.
        into.Add(new ColliderShape(this, new CapsuleShape(r, 2f * half), (origin + Vector3.Transform(Center * scale, turn)).ToJ(), turn.ToMatrix()));
    }

    internal override Bounds WorldBounds(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        Scaled(scale, out var r, out var half);
        // The turned vector reaches one cap centre and its opposite reaches the other, so its
        // absolute value plus the radius covers both ends. Lying along x with half segment and
        // radius 0.5, the extents are (1, 0.5, 0.5).
        var axis = Vector3.Transform(Vector3.UnitY * half, rotation);
        return new Bounds(position + Vector3.Transform(Center * scale, rotation), Vector3.Abs(axis) + new Vector3(r));
    }

    internal override float UprightRadius(Vector3 scale)
    {
        Scaled(scale, out var r, out _);
        return r;
    }
}

/// <summary>
/// A shape made of triangles (vertex positions in the object's local space, moved by <see cref="Collider.Center"/>;
/// three indices per triangle).
/// A <see cref="Convex"/> collider uses the hull of its vertices; otherwise each triangle is a thin solid
/// face, which gives no mass to a rigid body. A flat mesh has no hull and always collides by its triangles.
/// </summary>
public sealed class MeshCollider : Collider
{
    // Replaced whole when the mesh changes, never written into: copies share them.
    [SharedByCopies] private Vector3[] _vertices = [];
    /// <summary>
    /// SetMesh keeps the length a multiple of three and each index inside the vertices; the shape
    /// builders below rely on this.
    /// </summary>
    [SharedByCopies] private int[] _indices = [];
    private bool _convex;

    public bool Convex
    {
        get => _convex;
        set
        {
            if (_convex == value) return;
            _convex = value;
            MarkShapeDirty();
        }
    }

    public IReadOnlyList<Vector3> Vertices => _vertices;

    public IReadOnlyList<int> Indices => _indices;

    public int TriangleCount => _indices.Length / 3;

    /// <summary>Gives the collider a new shape (the arrays are copied).</summary>
    public void SetMesh(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<int> indices)
    {
        // Both checks come before anything is stored, so a rejected mesh leaves the previous one
        // in place.
        if (indices.Length % 3 != 0) throw new ArgumentException("Triangle indices come in threes.", nameof(indices));
        foreach (var i in indices)
        {
            // The unsigned cast turns a negative index into a huge number, so one comparison
            // catches both ends of the range.
            if ((uint)i >= (uint)vertices.Length) throw new ArgumentOutOfRangeException(nameof(indices), i, "A triangle index lies outside the vertices.");
        }
        _vertices = vertices.ToArray();
        _indices = indices.ToArray();
        MarkShapeDirty();
    }

    internal override float VolumeOf(Vector3 scale, out Vector3 localCentroid)
    {
        localCentroid = Vector3.Zero;
        if (!_convex || _vertices.Length == 0) return 0f;
        var local = LocalBounds(scale);
        localCentroid = local.Center;
        return local.Size.X * local.Size.Y * local.Size.Z;
    }

    internal override void CreateShapes(Vector3 origin, Quaternion turn, Vector3 scale, List<RigidBodyShape> into)
    {
        if (_indices.Length == 0) return;
        if (_convex && TryCreateHull(origin, turn, scale, into)) return;
        var placed = new JVector[_vertices.Length];
        // Triangles are given no placement of their own, so scale, turn and origin are worked into
        // the vertices here.
        for (var i = 0; i < placed.Length; i++) placed[i] = (origin + Vector3.Transform((_vertices[i] + Center) * scale, turn)).ToJ();
        var mesh = new TriangleMesh(placed, _indices, true);
        for (var i = 0; i < mesh.Indices.Length; i++) into.Add(new ColliderTriangle(this, mesh, i));
    }

    private bool TryCreateHull(Vector3 origin, Quaternion turn, Vector3 scale, List<RigidBodyShape> into)
    {
        var triangles = new JTriangle[_indices.Length / 3];
        for (var t = 0; t < triangles.Length; t++)
        {
            // These points are only scaled; origin and turn go to the shape itself, and applying
            // them here as well would place the hull twice.
            triangles[t] = new JTriangle(
                ((_vertices[_indices[3 * t]] + Center) * scale).ToJ(),
                ((_vertices[_indices[3 * t + 1]] + Center) * scale).ToJ(),
                ((_vertices[_indices[3 * t + 2]] + Center) * scale).ToJ());
        }
        try
        {
            // The hull is built before Add runs, so a failure leaves the list untouched for the
            // triangles that follow.
            into.Add(new ColliderShape(this, new ConvexHullShape(triangles), origin.ToJ(), turn.ToMatrix()));
            return true;
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException)
        {
            return false; // flat or degenerate: fall back to its triangles
        }
    }

    /// <summary>
    /// Needs at least one vertex, which VolumeOf checks first; otherwise the starting extremes
    /// would come back as an inside-out box.
    /// </summary>
    private Bounds LocalBounds(Vector3 scale)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in _vertices)
        {
            var p = (v + Center) * scale;
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return Bounds.FromMinMax(min, max);
    }

    internal override Bounds WorldBounds(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        if (_vertices.Length == 0) return new Bounds(position, Vector3.Zero);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in _vertices)
        {
            // Turning each vertex gives a tighter box than turning the local bounds would, at a
            // cost that grows with the vertex count on each call.
            var p = position + Vector3.Transform((v + Center) * scale, rotation);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return Bounds.FromMinMax(min, max);
    }
}
