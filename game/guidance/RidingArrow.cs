using System.Numerics;
using Talvorin.Farmer;
using Talvorin.Platform;
using Talvorin.Snake;

namespace Talvorin.Guidance;

/// <summary>
/// How every guide arrow rides: it stands where the avatar in play stands (the snake's head, or the farmer once
/// the player switches to him) and turns, flat, towards its goal. Its model, a child reaching out ahead of the
/// avatar, bobs gently so the eye catches it.
/// </summary>
public abstract class RidingArrow : Behaviour
{
    /// <summary>How high, in world units, the arrow's model rises and falls.</summary>
    public const float BobHeight = 0.25f;

    /// <summary>Bobs per second.</summary>
    public const float BobRate = 1.2f;

    [Wired]
    internal SnakeHead? _snakeHead;
    [Wired(Optional = true, Why = "in an arena the snake is the only avatar")]
    internal AvatarSwitch? _avatarSwitch;
    [Wired(Optional = true, Why = "an arrow without a model of its own only turns")]
    internal Transform? _model;
    internal float _modelRest;

    /// <summary>Where the arrow's goal stands now; none while it has no goal.</summary>
    protected abstract Vector3? GoalPosition { get; }

    /// <summary>The avatar the arrows ride with: the farmer when he is in play, else the snake's head.</summary>
    public Transform? Avatar => _avatarSwitch is { IsFarmer: true, Avatar: { } farmer } ? farmer : _snakeHead?.Transform;

    protected override void OnFrame()
    {
        if (Avatar is { } avatar) Transform.Position = avatar.Position;
    }

    protected override void OnFixedStep()
    {
        if (_model != null)
        {
            var lift = BobHeight * 0.5f * (1f + MathF.Sin((float)(Time.FixedTime * BobRate * Math.Tau)));
            _model.LocalPosition = _model.LocalPosition with { Y = _modelRest + lift };
        }
        if (GoalPosition is not { } goal) return;
        // About the vertical only, so the arrow lies flat however high the goal stands.
        var along = goal - Transform.Position;
        along.Y = 0f;
        if (along.LengthSquared() > 1e-6f) Transform.Rotation = MathUtil.LookRotation(along);
    }
}
