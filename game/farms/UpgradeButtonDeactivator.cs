using Talvorin.Persistence;
using Talvorin.Platform;

namespace Talvorin.Farms;

/// <summary>Hides the level-up pad until the chicken farm is bought, and at level 6.</summary>
public sealed class UpgradeButtonDeactivator : Behaviour
{
    protected override void OnEnabled()
    {
        if (StoredRanges.State(Keys.With(Keys.FarmSold, 0)) != PurchaseState.Bought || StoredRanges.SnakeLevel() == 6) GameObject.SetActive(false);
    }
}
