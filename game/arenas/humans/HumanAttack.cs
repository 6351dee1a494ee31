using System.Numerics;
using Talvorin.Platform;
using Talvorin.Snake;

namespace Talvorin.Humans;

/// <summary>
/// What an armed human does in range of the snake: aim, start the attack animation and, at its effect
/// moment, strike or shoot; then reload.
/// </summary>
public abstract class HumanAttack : Behaviour
{
    [Wired]
    internal HumanVariantSelecter? _humanVariantSelecter;
    internal float _reloadTime = 1.5f;
    internal float _attackDistance;
    [Wired]
    internal Rigidbody? _rigidbody;
    [Wired]
    internal SnakeMover? _snakeMover;
    internal SnakeBulletPointPools? _bulletPointPools;
    internal HumanStateMachine? _humanStateMachine;
    internal bool _isAttack;
    internal Vector3 _point;
    internal List<KeyValuePair<int, float>> _probabilityHits = new();

    /// <summary>Squared distance to the snake's head within which the human attacks.</summary>
    public float GetAttackDistance => _attackDistance;

    /// <summary>True from an attack's effect moment until its reload.</summary>
    public bool GetIsAttack => _isAttack;

    public Vector3 Point => _point;

    public virtual void Init(SnakeBulletPointPools? bulletPointPools, HumanStateMachine? humanStateMachine)
    {
        _bulletPointPools = bulletPointPools;
        _humanStateMachine = humanStateMachine;
    }

    public abstract void Attack();

    public abstract void AttackEffect();

    public virtual void ReloadAttack()
    {
        _point = Vector3.Zero;
        _isAttack = false;
    }

    public virtual Vector3 GetTargetPoint()
    {
        var points = _bulletPointPools?.GetPoints;
        if (points == null || points.Length == 0) return Transform.Position;
        return points[Random.Range(0, points.Length)].Position;
    }

    /// <summary>Turns towards <paramref name="point"/> along the ground with factor <paramref name="factor"/>.</summary>
    protected void TurnTowards(Vector3 point, float factor)
    {
        var direction = MathUtil.Flat(point - Transform.Position);
        if (direction.LengthSquared() < 1e-10f) return;
        Transform.Rotation = MathUtil.Nlerp(Transform.Rotation, MathUtil.LookRotation(direction), factor);
    }

    /// <summary>Brakes: velocity and spin divided by 1.05.</summary>
    protected void Brake()
    {
        if (_rigidbody == null) return;
        _rigidbody.Velocity /= 1.05f;
        _rigidbody.AngularVelocity /= 1.05f;
    }

    protected void SetState(HumanStateMachine.State state)
    {
        if (_humanStateMachine != null && _humanStateMachine.GetCurrentState != state) _humanStateMachine.SetState(state);
    }
}
