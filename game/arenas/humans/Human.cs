using System.Numerics;
using Talvorin.Platform;
using Talvorin.Snake;

namespace Talvorin.Humans;

/// <summary>
/// An armed human's mind. Every frame it flees a snake head that comes very close, attacks one in range,
/// and otherwise stands for a few seconds and then wanders to one of the arena's points.
/// </summary>
public class Human : Behaviour
{
    public const float RelaxSeconds = 3f;

    [Wired]
    internal HumanMover? _humanMover;
    [Wired]
    internal HumanAttack? _humanAttack;
    [Wired]
    internal SnakeHead? _snakeHead;
    [Wired]
    internal HumanStateMachine? _humanStateMachine;
    [Wired]
    internal SnakeBulletPointPools? _snakeBulletPointPools;
    [Wired]
    internal HumanMovePointPool? _humanMovePointPool;
    internal float _timeRelax;

    public float TimeRelax => _timeRelax;

    protected override void OnEnabled()
    {
        _humanMover?.Init(_snakeHead?.GameObject, _humanStateMachine, _humanMovePointPool);
        _humanAttack?.Init(_snakeBulletPointPools, _humanStateMachine);
    }

    protected override void OnFrame() => Step();

    /// <summary>The decision of one frame.</summary>
    protected virtual void Step()
    {
        if (_snakeHead == null || _humanMover == null || _humanAttack == null) return;
        var d = Vector3.DistanceSquared(_snakeHead.Transform.Position, Transform.Position);
        if (d < _humanMover.GetEscapeDistance)
        {
            _humanMover.RunAway();
            _timeRelax = 0f;
        }
        else if (d > _humanMover.GetEscapeDistance && d < _humanAttack.GetAttackDistance && !_humanAttack.GetIsAttack)
        {
            _humanAttack.Attack();
            _timeRelax = 0f;
        }
        else
        {
            Relax();
        }
    }

    /// <summary>Stands for a few seconds, then wanders to a point until it arrives or gives up.</summary>
    protected void Relax()
    {
        if (_humanMover == null) return;
        _timeRelax += Time.DeltaTime;
        if (_timeRelax < RelaxSeconds)
        {
            _humanMover.Stay();
            return;
        }
        if (!_humanMover.GetIsMoveRandomPoint) _timeRelax = 0f;
        _humanMover.RunToRandomPoint();
    }
}
