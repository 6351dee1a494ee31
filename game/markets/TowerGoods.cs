using Talvorin.Carrying;
using Talvorin.Persistence;

namespace Talvorin.Markets;

/// <summary>What a stall asks of a tower handed over by its portal.</summary>
public static class TowerGoods
{
    /// <summary>Whether any usable slot of <paramref name="tower"/> holds an item of one of <paramref name="kinds"/>; false without a tower.</summary>
    public static bool Holds(SnakeSlotsPool? tower, List<WalletCurrencyType> kinds)
    {
        if (tower == null) return false;
        foreach (var slot in tower.Slots)
        {
            if (slot.CurrentItem is { } item && kinds.Contains(item.WalletCurrencyType)) return true;
        }
        return false;
    }
}
