using Talvorin.Farmer;
using Talvorin.Platform;
using Talvorin.Snake;

namespace Talvorin.Guidance;

/// <summary>The tutorial's arrow: it rides with the avatar and turns to point at the current goal.</summary>
public sealed class TutorialArrow : Behaviour
{
    [Wired]
    internal SnakeHead? _snakeHead;
    internal Transform? _currentTarget;
    [Wired(Optional = true, Why = "in an arena the snake is the only avatar")]
    internal AvatarSwitch? _avatarSwitch;
    [Wired(Optional = true, Why = "an arrow without a model of its own only turns")]
    internal Transform? _model;
    internal float _modelRest;

    public Transform? CurrentTarget => _currentTarget;

    public void SetTarget(Transform? target) => _currentTarget = target;

    protected override void OnFrame() => ArrowRide.Follow(Transform, _snakeHead, _avatarSwitch);

    protected override void OnFixedStep()
    {
        ArrowRide.Bob(_model, _modelRest, Time.FixedTime);
        if (_currentTarget == null) return;
        ArrowRide.Turn(Transform, _currentTarget.Position);
    }
}
