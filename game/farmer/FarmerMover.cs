using System.Numerics;
using Talvorin.Platform;

namespace Talvorin.Farmer;

/// <summary>
/// Walks the farmer avatar with the stick: the stick sets the ground velocity outright, so the farmer
/// stops the moment it is released while a fall carries on, and he turns to face where he walks.
/// He stands still while the camera shows something.
/// </summary>
public sealed class FarmerMover : Behaviour
{
    /// <summary>How quickly the farmer turns toward the stick: this many times the step duration per step.</summary>
    public const float TurnRate = 10f;

    internal Rigidbody? _rigidbody;
    internal Joystick? _joystick;
    internal StickmanAnimation? _animation;
    internal float _speed = 10f;
    private bool _canMove = true;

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

    protected override void OnFixedStep()
    {
        if (_rigidbody == null || !_canMove) return;
        var stick = new Vector3(_joystick?.Horizontal ?? 0f, 0f, _joystick?.Vertical ?? 0f);
        _rigidbody.Velocity = new Vector3(stick.X * _speed, _rigidbody.Velocity.Y, stick.Z * _speed);
        if (stick.LengthSquared() >= 1e-10f) TurnToward(stick);
        _animation?.MovingAnimation(Speed);
    }

    private void TurnToward(Vector3 direction) =>
        Transform.Rotation = Quaternion.Slerp(Transform.Rotation, MathUtil.LookRotation(direction), Time.DeltaTime * TurnRate);
}
