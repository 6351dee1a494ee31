using System.Numerics;
using Talvorin.Platform;

namespace Talvorin.Snake;

/// <summary>
/// Steers the player's snake head: it turns toward the stick and cruises at a constant speed while the
/// stick is held, and coasts to a stop when it is released. A speed s moves the head s / 25 units per fixed step.
/// Every step ends held clear of the walls, so however the stick is held the head slides along a wall and
/// never gets through one.
/// </summary>
public sealed class SnakeMover : Behaviour
{
    public const float SpeedUnitsPerStep = 25f;

    [Wired]
    internal Joystick? _joystick;

    public float TurnSpeed = 1f;
    public float MoveSpeed = 14f;

    /// <summary>How close the head's centre comes to a wall's face.</summary>
    internal float _wallRadius = 0.9f;

    private float _speed;
    private Vector3 _newDirection;
    private bool _canMove = true;

    public float Speed => _speed;

    public float GetMaxSpeed => MoveSpeed;

    public bool CanMove => _canMove;

    public void SetCanMove(bool canMove) => _canMove = canMove;

    public void SetTurnSpeed(float turnSpeed) => TurnSpeed = turnSpeed;

    /// <summary>One step of winning back a turn speed lowered by a wall.</summary>
    public void TurnSpeedStabilization()
    {
        if (TurnSpeed < 1f) TurnSpeed += 0.1f;
    }

    protected override void OnFixedStep()
    {
        TurnSpeedStabilization();
        if (!_canMove) return;

        var from = Transform.Position;
        var horizontal = _joystick?.Horizontal ?? 0f;
        var vertical = _joystick?.Vertical ?? 0f;
        if (horizontal != 0f || vertical != 0f)
        {
            _newDirection = new Vector3(horizontal, 0f, vertical);
            Transform.Rotation = MathUtil.Nlerp(Transform.Rotation, MathUtil.LookRotation(_newDirection), TurnSpeed);
            _speed = MoveSpeed;
            Transform.Position += Transform.Forward * _speed / SpeedUnitsPerStep;
        }

        if (horizontal == 0f && vertical == 0f)
        {
            _speed /= 1.1f;
            Transform.Position += Transform.Forward * _speed / SpeedUnitsPerStep;
        }

        var held = Wall.Contain(Scene, from, Transform.Position, _wallRadius);
        if (held != Transform.Position) Transform.Position = held;
    }
}
