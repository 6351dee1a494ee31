using Talvorin.Monetisation;
using Talvorin.Platform;
using Talvorin.World.Economy;
using Talvorin.World.Guidance;

namespace Talvorin.World.Monetisation;

/// <summary>What the farm's rewards are: the chest, the advertisements with their reward circles, and the analytics and social services' starters.</summary>
public static class RewardsBuilder
{
    public static ChestBuilt Build(GameObject farmRoot, Models models, Tuning tuning, EconomyContext context, EconomyBuilt economy)
    {
        // At the scene's root, so that it starts and hears the quit in every location.
        var services = farmRoot.Scene!.CreateObject("Analytics");
        services.AddComponent<InitGA>(g => g._gameKey = tuning.Analytics.GameKey);
        services.AddComponent<FBInitializer>(f => f._appId = tuning.Analytics.SocialAppId);
        services.AddComponent<AnalyticsHelper>();
        var analytics = GAInstance.Get;
        analytics.AdProvider = tuning.Ads.Provider;
        analytics.File ??= AnalyticsFile.In(analytics.DataFolder, tuning.Analytics.FileName, tuning.Analytics.MaxFileBytes);
        var chest = ChestBuilder.Build(farmRoot, models, tuning, context, tuning.Chest.At);
        var shower = AdsBuilder.BuildShower(farmRoot.Scene!, tuning);
        AdsBuilder.WireInterstitials(farmRoot, farmRoot.Scene!, shower, tuning);
        AdsBuilder.BuildCircles(farmRoot, models, tuning, context, shower, chest.Chest, economy);
        return chest;
    }
}
