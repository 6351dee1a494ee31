using System.Numerics;

namespace Talvorin.World.Monetisation;

/// <summary>The chest: where it stands and the id of the rewarded video that opens it.</summary>
public sealed record ChestTuning(Vector2 At, int RewardId)
{
    public static readonly ChestTuning Default = new(new Vector2(25, -65), 110);
}

/// <summary>
/// The game's own advertisements: how long a rewarded video takes to load and to watch, how long an interstitial
/// runs before it may be closed, the play time between interstitials (and after a level-up), the banner's
/// height, the service's names, and the ids of the reward circles beside the farm-stage and level-up portals.
/// </summary>
public sealed record AdsTuning(
    float RewardedLoadSeconds,
    float RewardedSeconds,
    float InterstitialSeconds,
    float ShowTime,
    float LevelUpShowTime,
    float BannerHeight,
    string Version,
    string Provider,
    IReadOnlyList<int> FarmStageRewardIds,
    IReadOnlyList<int> LevelRewardIds)
{
    public static readonly AdsTuning Default = new(8f, 15f, 5f, 180f, 120f, 50f, "Talvorin Ads 1.0", "TalvorinAds",
        [111, 112, 113, 114], [120, 121, 122, 123, 124, 125, 126, 127, 128, 129]);
}

/// <summary>Our analytics service: the game's key, the social service's app id, and the record file with its cap.</summary>
public sealed record AnalyticsTuning(string GameKey, string SocialAppId, string FileName, long MaxFileBytes)
{
    public static readonly AnalyticsTuning Default = new("talvorin-desktop", "talvorin-social", "analytics.jsonl", 1024 * 1024);
}
