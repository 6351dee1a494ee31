using Talvorin.Platform;

namespace Talvorin.Farmer;

/// <summary>Drives a stickman's animation: walking, chopping, fishing, the bored pose and the carrying pose.</summary>
public sealed class StickmanAnimation : Behaviour
{
    internal bool _isCustomer;
    internal bool _isItemsInHands;
    internal float _speedCoeff = 1f;

    public bool IsCustomer => _isCustomer;

    /// <summary>Switches the carrying pose; <paramref name="isItems"/> tells a call from the carried tower from a tool.</summary>
    public void SomethingInHands(bool value, bool isItems) { }

    public void SetHandRig(bool enabled) { }

    public void SetSpeedCoefficient(float coefficient) => _speedCoeff = coefficient;

    public void SetItemsInHands(bool value) => _isItemsInHands = value;
}
