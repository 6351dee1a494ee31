using Talvorin.Platform;
using Talvorin.Snake;

namespace Talvorin.Guidance;

/// <summary>The tutorial's arrow: it rides with the snake's head and turns to point at the current goal.</summary>
public sealed class TutorialArrow : Behaviour
{
    [Wired]
    internal SnakeHead? _snakeHead;
    internal Transform? _currentTarget;

    public Transform? CurrentTarget => _currentTarget;

    public void SetTarget(Transform? target) => _currentTarget = target;

    protected override void OnFrame()
    {
        if (_snakeHead != null) Transform.Position = _snakeHead.Transform.Position;
    }

    protected override void OnFixedStep()
    {
        if (_currentTarget == null) return;
        var along = _currentTarget.Position - Transform.Position;
        if (along.LengthSquared() > 1e-6f) Transform.Rotation = MathUtil.LookRotation(along);
    }
}
