using System.Numerics;

namespace Talvorin.Platform;

/// <summary>A tween of one value read and written through accessors: a number, a vector or a rotation.</summary>
public abstract class Tween<T> : Tween where T : struct
{
    private readonly Func<T> _getter;
    private readonly Action<T> _setter;
    private readonly T _endSetting;
    private T _from;
    private bool _hasFrom;
    private int _cycle;
    private T _cycleStart;
    private T _cycleEnd;

    internal Tween(object? target, Func<T> getter, Action<T> setter, T end, float duration)
        : base(target, duration)
    {
        _getter = getter;
        _setter = setter;
        _endSetting = end;
    }

    /// <summary>The value the tween started from; known once it has started.</summary>
    public T StartValue { get; private set; }

    /// <summary>The value the first loop ends on (the offset applied, when relative); known once it has started.</summary>
    public T EndValue { get; private set; }

    /// <summary>Writes <paramref name="start"/> at once and plays from it, whatever the value is when the delay ends.</summary>
    public Tween<T> From(T start)
    {
        _from = start;
        _hasFrom = true;
        _setter(start);
        return this;
    }

    internal sealed override void Begin()
    {
        StartValue = _hasFrom ? _from : _getter();
        EndValue = ResolveEnd(StartValue, _endSetting);
        _cycle = 0;
        _cycleStart = StartValue;
        _cycleEnd = EndValue;
    }

    internal sealed override void Evaluate(float progress, int cycle)
    {
        if (cycle != _cycle)
        {
            _cycle = cycle;
            _cycleStart = Repeat(StartValue, EndValue, cycle);
            _cycleEnd = Repeat(StartValue, EndValue, cycle + 1);
        }
        _setter(progress == 0f ? _cycleStart : progress == 1f ? _cycleEnd : Interpolate(_cycleStart, _cycleEnd, progress));
    }

    /// <summary>The end value for a tween starting at <paramref name="start"/>, given the end it was created with.</summary>
    internal virtual T ResolveEnd(T start, T end) => IsRelative ? Offset(start, end) : end;

    /// <summary>Between <paramref name="a"/> and <paramref name="b"/>; <paramref name="t"/> may leave [0, 1] (overshooting eases).</summary>
    internal abstract T Interpolate(T a, T b, float t);

    internal abstract T Offset(T value, T offset);

    /// <summary>The start value moved on by <paramref name="times"/> whole changes from start to end.</summary>
    internal abstract T Repeat(T start, T end, int times);
}

internal sealed class FloatTween(object? target, Func<float> getter, Action<float> setter, float end, float duration)
    : Tween<float>(target, getter, setter, end, duration)
{
    // a·(1 − t) + b·t lands exactly on a and b at the ends.
    internal override float Interpolate(float a, float b, float t) => a * (1f - t) + b * t;

    internal override float Offset(float value, float offset) => value + offset;

    internal override float Repeat(float start, float end, int times) => start + (end - start) * times;
}

internal class Vector3Tween(object? target, Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration)
    : Tween<Vector3>(target, getter, setter, end, duration)
{
    internal override Vector3 Interpolate(Vector3 a, Vector3 b, float t) => a * (1f - t) + b * t;

    internal override Vector3 Offset(Vector3 value, Vector3 offset) => value + offset;

    internal override Vector3 Repeat(Vector3 start, Vector3 end, int times) => start + (end - start) * times;
}

/// <summary>
/// Moves in a straight line while hopping: each of the jumps is a parabola on y that rises
/// <c>power</c> above the line at its middle and lands back on it.
/// </summary>
internal sealed class JumpTween : Vector3Tween
{
    private readonly float _power;
    private readonly int _jumps;

    internal JumpTween(object? target, Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float power, int jumps, float duration)
        : base(target, getter, setter, end, duration)
    {
        _power = power;
        _jumps = Math.Max(1, jumps);
    }

    internal override Vector3 Interpolate(Vector3 a, Vector3 b, float t)
    {
        var p = base.Interpolate(a, b, t);
        var along = t * _jumps;
        var hop = Math.Clamp((int)MathF.Floor(along), 0, _jumps - 1);
        var f = along - hop;
        p.Y += _power * 4f * f * (1f - f);
        return p;
    }
}

/// <summary>Turns along the shorter arc. A relative end is a turn in the object's own frame.</summary>
internal class RotationTween(object? target, Func<Quaternion> getter, Action<Quaternion> setter, Quaternion end, float duration)
    : Tween<Quaternion>(target, getter, setter, end, duration)
{
    internal override Quaternion Interpolate(Quaternion a, Quaternion b, float t) => Quaternion.Slerp(a, b, t);

    internal override Quaternion Offset(Quaternion value, Quaternion offset) => Quaternion.Normalize(value * offset);

    internal override Quaternion Repeat(Quaternion start, Quaternion end, int times)
    {
        var step = Quaternion.Normalize(Quaternion.Inverse(start) * end);
        if (step.W < 0f) step = Quaternion.Negate(step);
        var half = MathF.Acos(Math.Clamp(step.W, -1f, 1f));
        var sin = MathF.Sin(half);
        if (sin < 1e-6f) return start;
        var axis = new Vector3(step.X, step.Y, step.Z) / sin;
        return Quaternion.Normalize(start * Quaternion.CreateFromAxisAngle(axis, 2f * half * times));
    }
}

/// <summary>Turns an object, in world space, to face a point; the facing is worked out when the tween starts.</summary>
internal sealed class LookAtTween : RotationTween
{
    private readonly Transform _transform;
    private readonly Vector3 _point;

    internal LookAtTween(Transform transform, Vector3 worldPoint, float duration)
        : base(transform, () => transform.Rotation, q => transform.Rotation = q, Quaternion.Identity, duration)
    {
        _transform = transform;
        _point = worldPoint;
    }

    internal override Quaternion ResolveEnd(Quaternion start, Quaternion end)
    {
        var direction = _point - _transform.Position;
        return direction.LengthSquared() < 1e-12f ? start : MathUtil.LookRotation(direction, Vector3.UnitY);
    }
}
