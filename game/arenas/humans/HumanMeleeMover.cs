using Talvorin.Platform;
using Talvorin.Snake;

namespace Talvorin.Humans;

/// <summary>A melee human's mover: it charges a point on the snake's body instead of the head.</summary>
public sealed class HumanMeleeMover : HumanMover
{
    [Wired]
    internal SnakeBulletPointPools? _snakeBulletPointPools;
    internal Transform? _target;

    public Transform? Target => _target;

    public override void Init(GameObject? snake, HumanStateMachine? humanStateMachine, HumanMovePointPool? humanMovePointPool)
    {
        base.Init(snake, humanStateMachine, humanMovePointPool);
        var points = _snakeBulletPointPools?.GetPoints;
        if (points is { Length: > 1 }) _target = points[Random.Range(1, points.Length)];
    }

    public override void RunToTarget()
    {
        if (_target != null) Run(_target, true);
    }
}
