using System.Numerics;
using Talvorin.Farmer;
using Talvorin.Platform;

namespace Talvorin.Markets;

/// <summary>
/// Walks a customer with its navigation agent: to its queue place, up the queue, and back home. Every fixed
/// step its stickman's walk is paced by the agent's speed; standing still it turns to face its stall.
/// </summary>
public sealed class CustomerMover : Behaviour
{
    /// <summary>How fast a standing customer turns to face its stall, as a share per fixed step.</summary>
    public const float FaceTurn = 0.15f;

    [Wired]
    internal NavAgent? _agent;
    [Wired]
    internal StickmanAnimation? _animator;
    internal Transform? _backPoint;

    /// <summary>Which way a standing customer faces (toward the counter); none keeps the way it walked.</summary>
    internal Vector3 _standFacing;

    private Quaternion _facing = Quaternion.Identity;
    private bool _faces;

    public NavAgent? Agent => _agent;

    public Transform? BackPoint => _backPoint;

    protected override void OnCreated()
    {
        _faces = _standFacing.LengthSquared() > 1e-6f;
        if (_faces) _facing = MathUtil.LookRotation(Vector3.Normalize(_standFacing));
    }

    /// <summary>Sends the customer to <paramref name="position"/>, when its agent is walking.</summary>
    public void MoveToPosition(Vector3 position)
    {
        if (_agent is { Enabled: true } agent) agent.SetDestination(position);
    }

    /// <summary>Sends the customer back to where it came from.</summary>
    public void MoveBack()
    {
        if (_backPoint != null) MoveToPosition(_backPoint.Position);
    }

    public void ResetPath() => _agent?.ResetPath();

    public void MoveAnimation(float speed) => _animator?.MovingAnimation(speed);

    public void SetBackPoint(Transform backPoint) => _backPoint = backPoint;

    protected override void OnFixedStep()
    {
        var speed = _agent?.CurrentSpeed ?? 0f;
        MoveAnimation(speed);
        if (_faces && _agent is { HasPath: false, PathPending: false } && speed < 0.1f)
        {
            Transform.Rotation = Quaternion.Slerp(Transform.Rotation, _facing, FaceTurn);
        }
    }
}
