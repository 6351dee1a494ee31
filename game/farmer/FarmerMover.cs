using System.Numerics;
using Talvorin.Platform;
using Talvorin.Snake;

namespace Talvorin.Farmer;

/// <summary>
/// Walks the farmer avatar with the stick: the stick sets the ground velocity outright, so the farmer
/// stops the moment it is released while a fall carries on, and he turns to face where he walks.
/// He stands still while the camera shows something. His walk is held clear of the walls: he slides along
/// a wall he walks into, and if anything ever puts him into or past one he is set back on its near side.
/// </summary>
public sealed class FarmerMover : Behaviour
{
    /// <summary>How quickly the farmer turns toward the stick: this many times the step duration per step.</summary>
    public const float TurnRate = 10f;

    [Wired]
    internal Rigidbody? _rigidbody;
    [Wired]
    internal Joystick? _joystick;
    [Wired]
    internal StickmanAnimation? _animation;
    internal float _speed = 10f;

    /// <summary>How close his centre comes to a wall's face: the radius of his body.</summary>
    internal float _wallRadius = 0.45f;

    private bool _canMove = true;
    private Vector3? _lastHeld;

    /// <summary>How fast the farmer moves now (all three axes).</summary>
    public float Speed => _rigidbody?.Velocity.Length() ?? 0f;

    public bool CanMove => _canMove;

    public void SetCanMove(bool canMove)
    {
        _canMove = canMove;
        if (canMove) return;
        if (_rigidbody != null) _rigidbody.Velocity = Vector3.Zero;
        _animation?.MovingAnimation(Speed);
    }

    public void SetSpeed(float speed) => _speed = speed;

    public void SetAnimator(StickmanAnimation animation) => _animation = animation;

    /// <summary>Put away and brought back, he starts from wherever he is set down.</summary>
    protected override void OnEnabled() => _lastHeld = null;

    protected override void OnFixedStep()
    {
        if (_rigidbody == null) return;
        var here = HoldClear();
        if (!_canMove) return;
        var stick = new Vector3(_joystick?.Horizontal ?? 0f, 0f, _joystick?.Vertical ?? 0f);
        var walk = new Vector3(stick.X * _speed, 0f, stick.Z * _speed);
        // The walk this step is cut where a wall would stop it; what runs along the wall is kept.
        var step = Time.FixedDeltaTime;
        if (step > 0f) walk = (Wall.Contain(Scene, here, here + walk * step, _wallRadius) - here) / step;
        _rigidbody.Velocity = new Vector3(walk.X, _rigidbody.Velocity.Y, walk.Z);
        if (stick.LengthSquared() >= 1e-10f) TurnToward(stick);
        _animation?.MovingAnimation(Speed);
    }

    /// <summary>Sets him back clear of the walls if the last step's physics left him in or past one; where he stands.</summary>
    private Vector3 HoldClear()
    {
        var here = Transform.Position;
        var held = Wall.Contain(Scene, _lastHeld ?? here, here, _wallRadius);
        if (held != here)
        {
            _rigidbody!.MovePosition(held);
            here = held;
        }
        _lastHeld = here;
        return here;
    }

    private void TurnToward(Vector3 direction) =>
        Transform.Rotation = Quaternion.Slerp(Transform.Rotation, MathUtil.LookRotation(direction), Time.DeltaTime * TurnRate);
}
