using System.Numerics;
using Talvorin.Platform;

namespace Talvorin.Humans;

/// <summary>A sword strike at a point on the snake's body; it looks the part and does no harm.</summary>
public sealed class HumanMeleeAttack : HumanAttack
{
    [Wired]
    internal HumanMover? _humanMover;
    internal Transform? _targetTransform;

    /// <summary>Chooses the point to go for, keeps its position as the aim and returns it.</summary>
    public Transform? SetPoint()
    {
        _point = GetTargetPoint();
        return _targetTransform;
    }

    /// <summary>A point from the fourth aim point on, never the head or the first segments.</summary>
    public override Vector3 GetTargetPoint()
    {
        var points = _bulletPointPools?.GetPoints;
        if (points == null || points.Length == 0) return Transform.Position;
        var from = Math.Min(3, points.Length - 1);
        _targetTransform = points[Random.Range(from, points.Length)];
        return _targetTransform.Position;
    }

    public override void Attack()
    {
        SetState(HumanStateMachine.State.Attack);
        if (_targetTransform != null) TurnTowards(_targetTransform.Position, HumanMover.TurnFactor);
        Brake();
    }

    public override void AttackEffect()
    {
        _isAttack = true;
        Invoke(nameof(ReloadAttack), _reloadTime);
    }

    public override void ReloadAttack() => _isAttack = false;
}
