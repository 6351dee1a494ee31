/*
 * Replaces the base decision with one measured from a single aim point, picked on the first frame
 * and kept, rather than from the snake's head.
 */
using System.Numerics;
using Talvorin.Platform;

namespace Talvorin.Humans;

/// <summary>A melee human: it never flees, charges a point on the snake's body and strikes when it gets there.</summary>
public sealed class HumanMelee : Human
{
    public const float StrikeDistanceSquared = 20f;

    internal Transform? _targetPoint;

    public Transform? TargetPoint => _targetPoint;

    protected override void OnFirstFrame()
    {
        // Stays null when the attack has no aim points, and Step then does nothing.
        if (_humanAttack is HumanMeleeAttack melee) _targetPoint = melee.SetPoint();
    }

    protected override void Step()
    {
        if (_targetPoint == null || _humanMover == null || _humanAttack == null) return;
        var d = Vector3.DistanceSquared(_targetPoint.Position, Transform.Position);
        // Squared, so 20 means about 4.5 units.
        if (d <= StrikeDistanceSquared && !_humanAttack.GetIsAttack)
        {
            _humanAttack.Attack();
            _timeRelax = 0f;
        }
        else if (d > StrikeDistanceSquared && d < _humanAttack.GetAttackDistance)
        {
            _humanMover.RunToTarget();
            _timeRelax = 0f;
        }
        else
        {
            // Reached beyond attack distance, and also within striking distance while the last
            // strike reloads.
            Relax();
        }
    }
}
