namespace Talvorin.Unlocking;

/// <summary>Something a watched rewarded video opens for free.</summary>
public interface IRewardedUpgradable
{
    event Action? OpenedByUpgradable;

    /// <summary>The rewarded video with this id was watched to the end.</summary>
    void UpgradeByReward(int rewardID);
}
