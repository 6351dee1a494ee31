using Talvorin.Platform;

namespace Talvorin.Farmer;

/// <summary>A reduced animation driver for a stickman that only walks and carries.</summary>
public sealed class FarmerAnimator : Behaviour
{
    [Wired]
    internal HandRig? _rigBuilder;
    [Wired]
    internal Animator? _animator;
    [Wired]
    internal Transform[] _hand = [];

    public void MovingAnimation(float speed) => _animator?.SetFloat(StickmanAnimation.SpeedParameter, speed);

    /// <summary>Switches the carrying pose; letting go returns the hand bones to rest.</summary>
    public void SomethingInHands(bool value)
    {
        if (_rigBuilder != null) _rigBuilder.Enabled = value;
        if (!value) HandRig.RestHands(_hand);
    }
}
