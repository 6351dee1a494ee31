using Talvorin.Platform;

namespace Talvorin.Farmer;

/// <summary>
/// The pet's procedural walk, played from its animator's "Speed": the legs swing in diagonal pairs at a pace
/// that follows the speed (up to a gallop's beat), the body bobs, and the tail wags all the while, quicker
/// when it runs. Standing, the legs ease back to rest.
/// </summary>
public sealed class PetGait : Behaviour
{
    /// <summary>How fast the walk fades in and out, in full swings per second.</summary>
    private const float BlendRate = 5f;

    [Wired]
    internal Animator? _animator;
    [Wired]
    internal Transform? _body;
    [Wired]
    internal Transform? _tail;
    [Wired]
    internal List<Transform> _legs = new();
    internal float _swingDegrees = 40f;
    internal float _bobHeight = 0.06f;
    internal float _stridesPerUnit = 0.9f;
    /// <summary>The quickest beat of the legs, in strides per second.</summary>
    internal float _maxStrides = 4.5f;
    internal float _wagDegrees = 35f;
    internal float _wagPerSecond = 2.5f;

    private float _weight;
    private float _phase;
    private float _wag;
    private float _bodyRestHeight;

    protected override void OnFirstFrame()
    {
        if (_body != null) _bodyRestHeight = _body.LocalPosition.Y;
    }

    protected override void OnFrame()
    {
        var speed = _animator?.GetFloat(PetAnimator.SpeedParameter) ?? 0f;
        var dt = Time.DeltaTime;
        _weight = MathUtil.MoveTowards(_weight, speed > 0.2f ? 1f : 0f, BlendRate * dt);
        var strides = MathF.Min(speed * _stridesPerUnit, _maxStrides);
        _phase = (_phase + strides * MathF.Tau * dt) % MathF.Tau;
        _wag = (_wag + _wagPerSecond * (1f + _weight) * MathF.Tau * dt) % MathF.Tau;
        var swing = MathF.Sin(_phase) * _weight;
        Stride.Pose(_legs, _body, _bodyRestHeight, swing, _swingDegrees, _bobHeight);
        if (_tail != null) _tail.LocalRotation = MathUtil.Euler(-35f, MathF.Sin(_wag) * _wagDegrees, 0f);
    }
}
