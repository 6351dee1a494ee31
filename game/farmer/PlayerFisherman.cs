using Talvorin.Platform;

namespace Talvorin.Farmer;

/// <summary>The farmer's own fishing with a rod at a fishing spot.</summary>
public sealed class PlayerFisherman : Behaviour
{
    [Wired]
    internal StickmanAnimation? _playerAnimation;
    internal bool _isFishing;

    /// <summary>Whether the farmer stands in a fishing spot with his rod out.</summary>
    public bool IsFishing => _isFishing;

    public void SetAnimator(StickmanAnimation animation) => _playerAnimation = animation;
}
