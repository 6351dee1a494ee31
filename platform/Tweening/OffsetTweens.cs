using System.Numerics;

namespace Talvorin.Platform;

/// <summary>Which local value of a transform an offset tween moves.</summary>
internal enum TransformChannel
{
    LocalPosition,
    LocalScale,

    /// <summary>Offsets are Euler angles in degrees, turned in the object's own frame.</summary>
    LocalRotation,
}

/// <summary>
/// A tween that moves a transform's local value away from where it was when the tween started and brings
/// it back: the value at both ends of every loop is exactly that start value. Incremental loops therefore
/// play like restarting ones.
/// </summary>
internal abstract class OffsetTween : Tween
{
    private readonly Transform _transform;
    private readonly TransformChannel _channel;
    private Vector3 _baseVector;
    private Quaternion _baseRotation;

    protected OffsetTween(Transform transform, TransformChannel channel, float duration)
        : base(transform, duration)
    {
        _transform = transform;
        _channel = channel;
    }

    internal sealed override void Begin()
    {
        switch (_channel)
        {
            case TransformChannel.LocalPosition:
                _baseVector = _transform.LocalPosition;
                break;
            case TransformChannel.LocalScale:
                _baseVector = _transform.LocalScale;
                break;
            default:
                _baseRotation = _transform.LocalRotation;
                break;
        }
        Prepare();
    }

    internal sealed override void Evaluate(float progress, int cycle)
    {
        var atRest = progress == 0f || progress == 1f;
        var offset = atRest ? Vector3.Zero : OffsetAt(progress);
        switch (_channel)
        {
            case TransformChannel.LocalPosition:
                _transform.LocalPosition = atRest ? _baseVector : _baseVector + offset;
                break;
            case TransformChannel.LocalScale:
                _transform.LocalScale = atRest ? _baseVector : _baseVector + offset;
                break;
            default:
                _transform.LocalRotation = atRest ? _baseRotation : _baseRotation * MathUtil.Euler(offset);
                break;
        }
    }

    /// <summary>Called when the tween starts, after the start value is read.</summary>
    protected virtual void Prepare()
    {
    }

    /// <summary>The offset from the start value at eased progress strictly between 0 and 1.</summary>
    protected abstract Vector3 OffsetAt(float progress);
}

/// <summary>
/// Swings out to start + punch and back, then keeps swinging through the start, each swing smaller than the
/// one before, until it comes to rest on the start. Swings per second are the vibrato (at least one swing in
/// all); elasticity (0 to 1) is how far the swings opposite the punch go, compared with those along it.
/// </summary>
internal sealed class PunchTween : OffsetTween
{
    private readonly Vector3 _punch;
    private readonly int _swings;
    private readonly float _elasticity;

    internal PunchTween(Transform transform, TransformChannel channel, Vector3 punch, float duration, int vibrato, float elasticity)
        : base(transform, channel, duration)
    {
        _punch = punch;
        _swings = SwingCount(vibrato, duration);
        _elasticity = Math.Clamp(elasticity, 0f, 1f);
    }

    internal static int SwingCount(int vibrato, float duration) =>
        Math.Max(1, (int)MathF.Round(Math.Max(0, vibrato) * Math.Max(0f, duration)));

    protected override Vector3 OffsetAt(float progress)
    {
        var along = progress * _swings;
        var swing = Math.Clamp((int)MathF.Floor(along), 0, _swings - 1);
        var amplitude = (float)(_swings - swing) / _swings;
        if ((swing & 1) == 1) amplitude *= -_elasticity;
        return _punch * (amplitude * MathF.Sin(MathF.PI * (along - swing)));
    }
}

/// <summary>
/// Jolts the value to a series of random offsets (vibrato per second, at least one) and back to the start.
/// The first direction is random; each next one is the reverse of the last turned by a random angle of up
/// to the randomness in degrees (0: straight back and forth along one line; 180: anywhere). Directions are
/// scaled by the strength on each axis and, when fading out, shrink steadily toward the end. The directions
/// are drawn from the scene's seeded random numbers when the tween starts, so a run replays exactly.
/// </summary>
internal sealed class ShakeTween : OffsetTween
{
    private readonly GameRandom _random;
    private readonly Vector3 _strength;
    private readonly float _randomness;
    private readonly bool _fadeOut;
    private readonly Vector3[] _points;

    internal ShakeTween(Transform transform, TransformChannel channel, GameRandom random, float duration, Vector3 strength, int vibrato, float randomness, bool fadeOut)
        : base(transform, channel, duration)
    {
        _random = random;
        _strength = strength;
        _randomness = Math.Clamp(randomness, 0f, 180f);
        _fadeOut = fadeOut;
        _points = new Vector3[PunchTween.SwingCount(vibrato, duration)];
    }

    protected override void Prepare()
    {
        var direction = _random.OnUnitSphere();
        for (var i = 0; i < _points.Length; i++)
        {
            if (i > 0) direction = TurnAway(-direction);
            var fade = _fadeOut ? 1f - (float)i / _points.Length : 1f;
            _points[i] = direction * _strength * fade;
        }
    }

    // The offsets sit at even steps between two rests at the start value, joined by straight lines.
    protected override Vector3 OffsetAt(float progress)
    {
        var steps = _points.Length + 1;
        var along = progress * steps;
        var step = Math.Clamp((int)MathF.Floor(along), 0, steps - 1);
        var from = step == 0 ? Vector3.Zero : _points[step - 1];
        var to = step == _points.Length ? Vector3.Zero : _points[step];
        return Vector3.Lerp(from, to, along - step);
    }

    private Vector3 TurnAway(Vector3 direction)
    {
        var angle = _random.Range(0f, _randomness) * MathUtil.Deg2Rad;
        var axis = Vector3.Cross(direction, _random.OnUnitSphere());
        if (axis.LengthSquared() < 1e-8f)
        {
            axis = Vector3.Cross(direction, MathF.Abs(direction.X) < 0.9f ? Vector3.UnitX : Vector3.UnitY);
        }
        return Vector3.Normalize(Vector3.Transform(direction, Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angle)));
    }
}
