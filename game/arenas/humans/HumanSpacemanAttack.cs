/*
 * Fires a spaceman's ray gun on a timer of its own. Attack may be called repeatedly: each call
 * refreshes the aim if needed, raises the gun, turns and brakes, but only the first starts
 * AttackRoutine. That routine waits and calls AttackEffect, which shoots at _point, lowers the gun
 * and schedules ReloadAttack. ReloadAttack clears the shared fields so that the next Attack can
 * begin a new cycle.
 */
using System.Collections;
using System.Numerics;
using Talvorin.Platform;
using Talvorin.Snake;

namespace Talvorin.Humans;

/// <summary>A spaceman's attack: raise the ray gun, fire half a second later, lower it and recharge.</summary>
public sealed class HumanSpacemanAttack : HumanAttack
{
    public const float AimSeconds = 0.2f;
    public const float FireDelay = 0.5f;

    [Wired]
    internal Transform? _targetPoint;
    [Wired]
    internal Transform? _pointAttack;
    [Wired]
    internal Transform? _pointNotAttack;
    [Wired]
    internal GameObject? _bulletTemplate;
    internal bool _chanceHitsToTarget;
    /// <summary>
    /// Stays set after the routine has finished, until ReloadAttack clears it, so IsAttackRunning
    /// covers the recharge too.
    /// </summary>
    internal Routine? _attackRoutine;

    public bool ChanceHitsToTarget => _chanceHitsToTarget;

    public bool IsAttackRunning => _attackRoutine != null;

    public override void Init(SnakeBulletPointPools? bulletPointPools, HumanStateMachine? humanStateMachine)
    {
        base.Init(bulletPointPools, humanStateMachine);
        RangedAim.FillHits(_probabilityHits);
    }

    public override Vector3 GetTargetPoint()
    {
        _chanceHitsToTarget = RangedAim.DrawHit(_probabilityHits, Random);
        return RangedAim.Aim(base.GetTargetPoint(), _chanceHitsToTarget, Random);
    }

    public override void Attack()
    {
        var fast = _snakeMover != null && _snakeMover.Speed >= _snakeMover.MoveSpeed;
        if (fast || _point.LengthSquared() < 1e-10f) _point = GetTargetPoint();
        if (_targetPoint != null && _pointAttack != null) _targetPoint.MoveTo(_pointAttack.Position, AimSeconds);
        TurnTowards(_point, HumanMover.TurnFactor);
        Brake();
        // Starting only when the field is null limits the gun to one shot per cycle of FireDelay
        // plus _reloadTime.
        _attackRoutine ??= StartRoutine(AttackRoutine());
    }

    private IEnumerator AttackRoutine()
    {
        yield return new WaitSeconds(FireDelay);
        // The shot uses _point as it is now, so aims refreshed by Attack during the delay count.
        AttackEffect();
    }

    public override void AttackEffect()
    {
        _isAttack = true;
        var from = _pointAttack != null ? _pointAttack.Position : Transform.Position + Vector3.UnitY;
        if (_bulletTemplate != null)
        {
            var shot = Instantiate(_bulletTemplate, from, RangedAim.FlatLook(Transform.Position, _point));
            shot.GetComponent<Bullet>()?.MoveToPoint(_point);
        }
        if (_targetPoint != null && _pointNotAttack != null) _targetPoint.MoveTo(_pointNotAttack.Position, AimSeconds);
        Invoke(nameof(ReloadAttack), _reloadTime);
    }

    /// <summary>Moves the aim object to <paramref name="target"/> over 0.2 s.</summary>
    public void SetPoint(Transform target)
    {
        _targetPoint?.MoveTo(target.Position, AimSeconds);
    }

    public override void ReloadAttack()
    {
        _attackRoutine = null;
        // Zero marks the aim as unset, which makes the next Attack draw a new one even against a
        // slow snake.
        _point = Vector3.Zero;
        _isAttack = false;
    }
}
