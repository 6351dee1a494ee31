using System.Numerics;
using Talvorin.Farmer;
using Talvorin.Platform;

namespace Talvorin.Markets;

/// <summary>Walks a customer to its queue place and back home, and paces its stickman's walk to its speed.</summary>
public sealed class CustomerMover : Behaviour
{
    [Wired]
    internal StickmanAnimation? _animator;
    internal Transform? _backPoint;
    internal float _speed = 4.5f;

    private Vector3? _destination;
    private float _currentSpeed;

    public Vector3? Destination => _destination;

    public float Speed => _currentSpeed;

    public void MoveToPosition(Vector3 position) => _destination = position;

    public void MoveBack()
    {
        if (_backPoint != null) MoveToPosition(_backPoint.Position);
    }

    public void ResetPath() => _destination = null;

    public void MoveAnimation(float speed) => _animator?.MovingAnimation(speed);

    public void SetBackPoint(Transform backPoint) => _backPoint = backPoint;

    protected override void OnFixedStep()
    {
        _currentSpeed = 0f;
        if (_destination is { } to)
        {
            var from = Transform.Position;
            var d = new Vector3(to.X - from.X, 0f, to.Z - from.Z);
            var length = d.Length();
            var step = _speed * Time.FixedDeltaTime;
            if (length <= step)
            {
                Transform.Position = new Vector3(to.X, from.Y, to.Z);
                _destination = null;
            }
            else
            {
                Transform.Position = from + d / length * step;
                Transform.Rotation = MathUtil.LookRotation(d / length);
                _currentSpeed = _speed;
            }
        }
        MoveAnimation(_currentSpeed);
    }
}
