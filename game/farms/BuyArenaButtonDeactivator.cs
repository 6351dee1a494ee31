using Talvorin.Persistence;
using Talvorin.Platform;

namespace Talvorin.Farms;

/// <summary>Shows an arena's buy pad while the arena is on offer; arena 1 goes on offer the first time its pad is seen.</summary>
public sealed class BuyArenaButtonDeactivator : Behaviour
{
    public const int FirstOnOffer = 1;

    internal int _id;

    protected override void OnEnabled()
    {
        var key = Keys.With(Keys.ArenaSold, _id);
        if (_id == FirstOnOffer && StoredRanges.State(key) != PurchaseState.Bought)
        {
            Saves.Get.AddInt(key, (int)PurchaseState.OnSale);
            return;
        }
        if (StoredRanges.State(key) != PurchaseState.OnSale) GameObject.SetActive(false);
    }
}
