using System.Numerics;
using Talvorin.Platform;

namespace Talvorin.Snake;

/// <summary>
/// Marks a wall's collider: a snake head running into it turns along it. A wall is also solid to every
/// avatar that moves itself: <see cref="Contain"/> holds a step of movement clear of every wall in the
/// scene, so nothing that walks or glides ever gets through one, however it is steered and however fast.
/// A wall is its object's box collider (or, without one, its unit box) as seen from above; its forward
/// side faces into the area it walls in, and whatever is caught inside its thickness is put out on that side.
/// </summary>
public sealed class Wall : Behaviour
{
    /// <summary>How many times a step is held against all walls before a corner it cannot settle in stops it.</summary>
    public const int Passes = 6;

    private const float Epsilon = 1e-4f;


    private BoxCollider? _box;

    protected override void OnEnabled()
    {
        _box = GetComponent<BoxCollider>();
        if (Scene is { } scene) scene.Service(static () => new Standing()).Add(this);
    }

    protected override void OnDisabled()
    {
        if (Scene?.FindService<Standing>() is { } walls) walls.Remove(this);
    }

    /// <summary>
    /// Where something of <paramref name="radius"/> that was at <paramref name="from"/> may be when it wants
    /// to be at <paramref name="to"/>: the same point where no wall is in the way, else the point held against
    /// the wall's face with the motion along the face kept, so it slides. Height is left as it is.
    /// </summary>
    public static Vector3 Contain(Scene? scene, Vector3 from, Vector3 to, float radius)
    {
        if (scene?.FindService<Standing>() is not { Count: > 0 } walls) return to;
        var held = to;
        for (var pass = 0; pass < Passes; pass++)
        {
            var moved = false;
            foreach (var wall in walls)
            {
                if (!wall.IsActiveAndEnabled) continue;
                if (wall.Hold(from, held, radius, out var corrected))
                {
                    held = corrected;
                    moved = true;
                }
            }
            if (!moved) return held;
        }
        // Walls meeting at an angle the step cannot settle between: it stays where it was, which was clear.
        foreach (var wall in walls)
        {
            if (wall.IsActiveAndEnabled && wall.Hold(from, held, radius, out _)) return new Vector3(from.X, to.Y, from.Z);
        }
        return held;
    }

    /// <summary>The way along the wall, on the ground, nearer to <paramref name="heading"/> of the two.</summary>
    public Vector3 Along(Vector3 heading)
    {
        var along = MathUtil.Flat(Transform.Right);
        if (along.LengthSquared() < 1e-8f) return MathUtil.Flat(Transform.Forward);
        along = Vector3.Normalize(along);
        return Vector3.Dot(along, heading) >= 0f ? along : -along;
    }

    /// <summary>
    /// Holds one step against this wall: true, with the corrected end point, when the step from
    /// <paramref name="from"/> to <paramref name="to"/> would end in or beyond the wall.
    /// </summary>
    public bool Hold(Vector3 from, Vector3 to, float radius, out Vector3 corrected)
    {
        corrected = to;
        ref readonly var shape = ref CurrentFootprint();
        if (!shape.Upright) return false;
        var halfLength = shape.HalfLength + radius;
        var halfThickness = shape.HalfThickness + radius;

        var a = MathUtil.Flat(from - shape.Centre);
        var b = MathUtil.Flat(to - shape.Centre);
        // A step that passes farther from the middle than the wall's corners reach cannot meet it. Most walls
        // of a scene lie far from any one step, and are passed by on this test alone.
        var reach = halfLength + halfThickness;
        if (DistanceSquaredToSegment(a, b) > reach * reach) return false;

        var along = shape.Along;
        var across = shape.Across;
        var au = Vector3.Dot(a, along);
        var aw = Vector3.Dot(a, across);
        var bu = Vector3.Dot(b, along);
        var bw = Vector3.Dot(b, across);

        // Caught inside the thickness: out on the inner side; otherwise the side it came from. Something
        // left resting on a face (within a hair of it, as the last hold put it) is on that face's side.
        var inside = MathF.Abs(au) < halfLength - Epsilon && MathF.Abs(aw) < halfThickness - Epsilon;
        var side = inside || aw >= 0f ? 1f : -1f;
        if (side * bw >= halfThickness - Epsilon) return false;
        if (!SegmentMeetsBox(au, aw, bu, bw, halfLength - Epsilon, halfThickness - Epsilon)) return false;

        corrected = to + across * (side * halfThickness - bw);
        return true;
    }

    /// <summary>How far the segment from <paramref name="a"/> to <paramref name="b"/> (on the ground) passes from the wall's middle, squared.</summary>
    private static float DistanceSquaredToSegment(Vector3 a, Vector3 b)
    {
        var ab = b - a;
        var length = ab.LengthSquared();
        var t = length > 1e-12f ? Math.Clamp(-Vector3.Dot(a, ab) / length, 0f, 1f) : 0f;
        return (a + ab * t).LengthSquared();
    }

    /// <summary>
    /// The wall as seen from above: where its middle is, its two ways and its half sizes. Worked out again only
    /// when the wall's place in the world or its box changes; a step is held against every wall near it, and
    /// working the pose out through the parents for each of them was most of what a step of a snake cost.
    /// </summary>
    private ref readonly Footprint CurrentFootprint()
    {
        var stamp = Transform.WorldStamp;
        var size = _box?.Size ?? Vector3.One;
        var middle = _box?.Center ?? Vector3.Zero;
        if (_footprint.Stamp == stamp && _footprint.Size == size && _footprint.Middle == middle && _footprint.Known) return ref _footprint;
        var along = MathUtil.Flat(Transform.Right);
        var across = MathUtil.Flat(Transform.Forward);
        var upright = along.LengthSquared() >= 1e-8f && across.LengthSquared() >= 1e-8f;
        var scaled = size * Transform.LossyScale;
        _footprint = new Footprint
        {
            Known = true,
            Stamp = stamp,
            Size = size,
            Middle = middle,
            Upright = upright,
            Along = upright ? Vector3.Normalize(along) : default,
            Across = upright ? Vector3.Normalize(across) : default,
            Centre = Transform.TransformPoint(middle),
            HalfLength = MathF.Abs(scaled.X) / 2f,
            HalfThickness = MathF.Abs(scaled.Z) / 2f,
        };
        return ref _footprint;
    }

    private Footprint _footprint;

    /// <summary>What <see cref="CurrentFootprint"/> worked out, and the stamp and box it was worked out from.</summary>
    private struct Footprint
    {
        public bool Known;
        public int Stamp;
        public Vector3 Size, Middle;
        public bool Upright;
        public Vector3 Along, Across, Centre;
        public float HalfLength, HalfThickness;
    }

    /// <summary>Whether the segment (au, aw) to (bu, bw) passes through the box |u| &lt; hu, |w| &lt; hw.</summary>
    private static bool SegmentMeetsBox(float au, float aw, float bu, float bw, float hu, float hw)
    {
        var enter = 0f;
        var leave = 1f;
        return Clip(bu - au, au, hu, ref enter, ref leave) && Clip(bw - aw, aw, hw, ref enter, ref leave) && enter < leave;
    }

    private static bool Clip(float delta, float start, float half, ref float enter, ref float leave)
    {
        if (MathF.Abs(delta) < 1e-9f) return MathF.Abs(start) < half;
        var t0 = (-half - start) / delta;
        var t1 = (half - start) / delta;
        if (t0 > t1) (t0, t1) = (t1, t0);
        enter = MathF.Max(enter, t0);
        leave = MathF.Min(leave, t1);
        return enter < leave;
    }

    /// <summary>The walls standing in one scene, in the order they came into play; kept with the scene.</summary>
    private sealed class Standing : List<Wall>
    {
    }
}
