using Talvorin.Platform;

namespace Talvorin.Farmer;

/// <summary>
/// Drives a stickman's animation: walking, chopping, fishing, the bored pose and the carrying pose.
/// The farmer, customers and party guests all share it.
/// </summary>
public sealed class StickmanAnimation : Behaviour
{
    public const string SpeedParameter = "Speed";
    public const string AxeParameter = "Axe";
    public const string RodParameter = "Rod";
    public const string BoringParameter = "Boring";

    /// <summary>The animation event at the hit moment of the chop.</summary>
    public const string ChopEvent = "Chop";

    /// <summary>The animation event at the catch moment of the fishing.</summary>
    public const string CatchEvent = "Catch";

    public const float LoadedCustomerPace = 0.9f;
    public const float EmptyCustomerPace = 1.5f;

    [Wired]
    internal HandRig? _rigBuilder;
    [Wired]
    internal Animator? _animator;
    [Wired]
    internal Transform[] _hand = [];
    internal bool _withCart;
    internal bool _isCustomer;
    internal bool _withAxe;
    internal bool _withRod;
    internal bool _isItemsInHands;
    internal float _speedCoeff = 1f;

    /// <summary>Raised at the hit moment of the chop animation.</summary>
    public event Action? Choping;

    /// <summary>Raised at the catch moment of the fishing animation.</summary>
    public event Action? Catching;

    public HandRig? RigBld => _rigBuilder;

    public bool IsCustomer => _isCustomer;

    public bool WithAxe => _withAxe;

    public bool WithRod => _withRod;

    public bool IsItemsInHands => _isItemsInHands;

    public float SpeedCoefficient => _speedCoeff;

    protected override void OnEnabled()
    {
        if (_animator != null) _animator.AnimationEvent += OnAnimationEvent;
        SomethingInHands(_withCart, true);
    }

    protected override void OnDisabled()
    {
        if (_animator != null) _animator.AnimationEvent -= OnAnimationEvent;
    }

    /// <summary>Called every fixed step by whoever moves the stickman, with its current speed.</summary>
    public void MovingAnimation(float speed)
    {
        if (_withAxe) SetPaces(walk: 0f, axe: speed, rod: 0f);
        else if (_withRod) SetPaces(walk: 0f, axe: 0f, rod: speed);
        else SetPaces(walk: _speedCoeff * speed, axe: 0f, rod: 0f);
    }

    public void SetAxe(bool value) => _withAxe = value;

    public void SetRod(bool value) => _withRod = value;

    public void SetBoring(bool value) => _animator?.SetBool(BoringParameter, value);

    /// <summary>
    /// Switches the carrying pose. <paramref name="isItems"/> true means the carried tower reports whether it
    /// holds anything; false means a tool is taken or put away, which never drops the pose while items are held.
    /// </summary>
    public void SomethingInHands(bool value, bool isItems)
    {
        if (_isCustomer)
        {
            SetHandRig(false);
            _speedCoeff = value ? LoadedCustomerPace : EmptyCustomerPace;
            return;
        }
        if (isItems) _isItemsInHands = value;
        if (_isItemsInHands && !value) return;
        SetHandRig(value);
        if (!value) HandRig.RestHands(_hand);
    }

    public void SetHandRig(bool enabled)
    {
        if (_rigBuilder != null) _rigBuilder.Enabled = enabled;
    }

    public void SetSpeedCoefficient(float coefficient) => _speedCoeff = coefficient;

    public void SetItemsInHands(bool value) => _isItemsInHands = value;

    /// <summary>The chop's hit moment.</summary>
    public void Chop() => Choping?.Invoke();

    /// <summary>The fishing's catch moment.</summary>
    public void Catch() => Catching?.Invoke();

    private void SetPaces(float walk, float axe, float rod)
    {
        if (_animator == null) return;
        _animator.SetFloat(SpeedParameter, walk);
        _animator.SetFloat(AxeParameter, axe);
        _animator.SetFloat(RodParameter, rod);
    }

    private void OnAnimationEvent(string name)
    {
        if (name == ChopEvent) Chop();
        else if (name == CatchEvent) Catch();
    }
}
