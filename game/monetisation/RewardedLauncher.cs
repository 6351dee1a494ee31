using Talvorin.Carrying;
using Talvorin.Persistence;
using Talvorin.Platform;
using Talvorin.Unlocking;

namespace Talvorin.Monetisation;

/// <summary>
/// A reward circle: shown only while a rewarded video is ready (and its target still has something to open),
/// it asks for the video when its portal completes, and when the video with its id is watched to the end it
/// opens its target for free. Every circle hides as soon as any video starts.
/// </summary>
public sealed class RewardedLauncher : Behaviour, IActivatableByPortal
{
    [Wired]
    internal ADSShower? _adsShower;
    internal int _id;
    internal float _reopenTime;
    [Wired]
    internal GameObject? _upgradebleObject;
    internal List<GameObject> _objectForDisable = new();
    internal bool _isActive;
    [Wired(Optional = true, Why = "found on the circle's own object when it is enabled")]
    internal Collider? _circleCollider;
    internal IRewardedUpgradable? _currentRewardedUpgradable;

    /// <summary>Whether the target still has something to open (a portal not yet opened, a closed chest); always, when not given.</summary>
    internal Func<bool>? _wanted;

    private ADSShower? _subscribed;
    // Null until first set, so the first hide puts away visuals the scene built shown.
    private bool? _shown;

    public int Id => _id;

    /// <summary>Whether the circle is ready to ask for a video.</summary>
    public bool IsActive => _isActive;

    /// <summary>Whether the circle's visuals are shown now.</summary>
    public bool IsShown => _shown == true;

    protected override void OnEnabled()
    {
        _currentRewardedUpgradable = null;
        if (_upgradebleObject != null)
        {
            foreach (var c in _upgradebleObject.Components)
            {
                if (c is IRewardedUpgradable u) _currentRewardedUpgradable = u;
            }
        }
        _circleCollider ??= GetComponent<Collider>();
        _subscribed = _adsShower;
        if (_subscribed != null)
        {
            _subscribed.RewardedCompleted += UpgradeByReward;
            _subscribed.RewardedLoaded += ShowRewardCircle;
            _subscribed.RewardedShowing += HideRewardCircle;
        }
        if (_adsShower?.IsRewardReady == true) ShowRewardCircle();
        else HideRewardCircle();
    }

    protected override void OnDisabled()
    {
        if (_subscribed == null) return;
        _subscribed.RewardedCompleted -= UpgradeByReward;
        _subscribed.RewardedLoaded -= ShowRewardCircle;
        _subscribed.RewardedShowing -= HideRewardCircle;
        _subscribed = null;
    }

    protected override void OnFixedStep() => Show(_isActive && Wanted);

    private bool Wanted => _wanted?.Invoke() ?? true;

    private void ShowRewardCircle()
    {
        _isActive = true;
        Show(Wanted);
    }

    private void HideRewardCircle()
    {
        _isActive = false;
        Show(false);
    }

    private void Show(bool shown)
    {
        if (shown == _shown) return;
        _shown = shown;
        foreach (var o in _objectForDisable) o.SetActive(shown);
        if (_circleCollider != null) _circleCollider.Enabled = shown;
    }

    public bool CheckActivation() => _isActive && Wanted;

    public void SetSnakeSlotsPool(SnakeSlotsPool slotsPool)
    {
    }

    public void Activate()
    {
        if (!_isActive || !Wanted) return;
        _adsShower?.ShowRewarded(_id);
        _isActive = false;
    }

    private void UpgradeByReward(int rewardID)
    {
        if (_currentRewardedUpgradable == null || rewardID != _id) return;
        // What the reward opens is stored as one with the reward itself.
        Saves.Get.Batch(() => _currentRewardedUpgradable.UpgradeByReward(rewardID));
    }
}
