using Talvorin.Persistence;

namespace Talvorin.Monetisation;

/// <summary>
/// Reports the coins' net running total to analytics after every coin change, in coarse steps, whether or
/// not the step moved.
/// </summary>
public static class MoneyAnalytics
{
    /// <summary>The analytics steps of the coin total, highest first.</summary>
    private static readonly int[] MoneySteps = [10000, 5000, 2500, 1500, 1000, 750, 500, 400, 300, 200, 100, 50];

    /// <summary>Reports every coin total <paramref name="wallet"/> reaches from now on.</summary>
    public static void Follow(Wallet wallet) => wallet.CoinTotalChanged += total => GAInstance.Get.MoneyEvent(MoneyStep(total));

    /// <summary>The analytics step of a coin total: the highest step it reaches, or 0 below 50.</summary>
    public static int MoneyStep(int total)
    {
        foreach (var step in MoneySteps)
        {
            if (total >= step) return step;
        }
        return 0;
    }
}
