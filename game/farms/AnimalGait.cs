using Talvorin.Platform;

namespace Talvorin.Farms;

/// <summary>
/// The animal's running look, played from its animator's "Run" and "Idle" triggers: the legs swing in
/// pairs and the body bobs, in step with how fast the rigid body goes; idling eases them back to rest, where
/// they stay untouched until the animal runs again.
/// </summary>
public sealed class AnimalGait : Behaviour
{
    public const string RunTrigger = nameof(AnimalStateMachine.State.Run);
    public const string IdleTrigger = nameof(AnimalStateMachine.State.Idle);

    /// <summary>How fast the gait fades in and out, in full swings per second.</summary>
    private const float BlendRate = 6f;

    [Wired]
    internal Animator? _animator;
    [Wired]
    internal Rigidbody? _rigidbody;
    [Wired]
    internal Transform? _body;
    [Wired]
    internal List<Transform> _legs = new();
    internal float _swingDegrees = 35f;
    internal float _bobHeight = 0.1f;
    internal float _stridesPerUnit = 0.6f;

    private bool _running;
    private float _weight;
    private float _phase;
    private float _bodyRestHeight;
    private bool _posedAtRest;

    public bool IsRunning => _running;

    protected override void OnFirstFrame()
    {
        if (_body != null) _bodyRestHeight = _body.LocalPosition.Y;
    }

    protected override void OnFrame()
    {
        ReadTriggers();
        var dt = Time.DeltaTime;
        _weight = MathUtil.MoveTowards(_weight, _running ? 1f : 0f, BlendRate * dt);
        _phase = (_phase + Speed() * _stridesPerUnit * MathF.Tau * dt) % MathF.Tau;
        // An animal at rest keeps its rest pose: its legs are not set again every frame.
        if (_weight == 0f && _posedAtRest) return;
        var swing = MathF.Sin(_phase) * _weight;
        if (swing == 0f && _posedAtRest) return;
        Pose(swing);
        _posedAtRest = swing == 0f;
    }

    private void ReadTriggers()
    {
        if (_animator == null) return;
        if (_animator.ConsumeTrigger(RunTrigger)) _running = true;
        if (_animator.ConsumeTrigger(IdleTrigger)) _running = false;
    }

    private float Speed() =>
        _rigidbody == null || _rigidbody.IsKinematic ? 0f : MathUtil.Flat(_rigidbody.Velocity).Length();

    private void Pose(float swing) => Stride.Pose(_legs, _body, _bodyRestHeight, swing, _swingDegrees, _bobHeight);
}
