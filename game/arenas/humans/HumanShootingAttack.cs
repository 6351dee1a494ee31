/*
 * Runs an archer's shot in three steps that share _point, the aimed position. Attack picks or
 * keeps the aim, turns towards it and brakes; AttackEffect hides the arrow in the hand and
 * launches a separate one at _point; ReloadAttack grows the held arrow back before the base reload
 * runs. Init fills the hit weights that GetTargetPoint draws from.
 */
using System.Numerics;
using Talvorin.Platform;
using Talvorin.Snake;

namespace Talvorin.Humans;

/// <summary>An archer's attack: aim at the snake, draw, and loose an arrow at the bow's effect moment.</summary>
public sealed class HumanShootingAttack : HumanAttack
{
    public const float RegrowSeconds = 0.3f;

    [Wired]
    internal GameObject? _bulletTemplate;
    internal Transform? _bullet;
    internal bool _chanceHitsToTarget;

    public bool ChanceHitsToTarget => _chanceHitsToTarget;

    public override void Init(SnakeBulletPointPools? bulletPointPools, HumanStateMachine? humanStateMachine)
    {
        base.Init(bulletPointPools, humanStateMachine);
        RangedAim.FillHits(_probabilityHits);
    }

    protected override void OnFirstFrame()
    {
        _bullet = _humanVariantSelecter?.GetVariantHuman?.GetBullet;
    }

    public override Vector3 GetTargetPoint()
    {
        // The weights 0.5 and 0.1 sum to 0.6: a draw of 0.55 passes the miss weight with 0.05 left
        // and lands on the hit key.
        _chanceHitsToTarget = RangedAim.DrawHit(_probabilityHits, Random);
        return RangedAim.Aim(base.GetTargetPoint(), _chanceHitsToTarget, Random);
    }

    public override void Attack()
    {
        SetState(HumanStateMachine.State.Attack);
        AimAtSnake();
        TurnTowards(_point, HumanMover.TurnFactor);
        Brake();
    }

    /// <summary>A moving snake is aimed at afresh on every call; a slow one keeps the first aim until the reload.</summary>
    private void AimAtSnake()
    {
        var fast = _snakeMover != null && _snakeMover.Speed >= _snakeMover.MoveSpeed;
        // A zero _point means no aim has been taken yet.
        if (fast || _point.LengthSquared() < 1e-10f) _point = GetTargetPoint();
    }

    public override void AttackEffect()
    {
        _isAttack = true;
        var from = _bullet != null ? _bullet.Position : Transform.Position + Vector3.UnitY;
        // Scaled to nothing rather than destroyed, because ReloadAttack grows the same object
        // back.
        if (_bullet != null) _bullet.LocalScale = Vector3.Zero;
        if (_bulletTemplate != null)
        {
            var shot = Instantiate(_bulletTemplate, from, RangedAim.FlatLook(Transform.Position, _point));
            shot.GetComponent<Bullet>()?.MoveToPoint(_point);
        }
        Invoke(nameof(ReloadAttack), _reloadTime);
    }

    public override void ReloadAttack()
    {
        if (_bullet == null)
        {
            base.ReloadAttack();
            return;
        }
        // The base reload waits for the regrowth, so a visible arrow adds 0.3 s to _reloadTime.
        _bullet.ScaleTo(Vector3.One, RegrowSeconds).OnComplete(base.ReloadAttack);
    }
}
