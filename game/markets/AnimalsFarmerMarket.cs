using Talvorin.Carrying;
using Talvorin.Persistence;
using Talvorin.Platform;
using Talvorin.Unlocking;

namespace Talvorin.Markets;

/// <summary>
/// A simpler stall that lays carried animals out on its places one after another, filling each place once.
/// It takes no pay and keeps no record, and nothing in the game stands it behind a portal yet.
/// </summary>
public sealed class AnimalsFarmerMarket : Behaviour, IActivatableByPortal
{
    public const float ItemGap = 0.1f;

    [Wired]
    internal List<Transform> _slots = new();
    internal SnakeSlotsPool? _snakeSlotsPool;
    [Wired]
    internal List<WalletCurrencyType> _currencyTypes = new();
    internal int _currentSlotNumber;

    public int CurrentSlotNumber => _currentSlotNumber;

    public void SetSnakeSlotsPool(SnakeSlotsPool slotsPool) => _snakeSlotsPool = slotsPool;

    public bool CheckActivation() => TowerGoods.Holds(_snakeSlotsPool, _currencyTypes);

    public void Activate() => AddAnimal();

    /// <summary>
    /// Lays each accepted animal of the tower on the next place, a tenth of a second apart. Once every place
    /// has been filled it takes no more: what it cannot place stays in the tower.
    /// </summary>
    public void AddAnimal()
    {
        if (_snakeSlotsPool is not { } tower) return;
        var delay = 0f;
        foreach (var slot in tower.Slots)
        {
            if (_currentSlotNumber >= _slots.Count) return;
            if (slot.CurrentItem is not { } item || !_currencyTypes.Contains(item.WalletCurrencyType)) continue;
            item.Unload(_slots[_currentSlotNumber], delay, false, false);
            tower.RemoveFromSlot(item);
            _currentSlotNumber++;
            delay += ItemGap;
        }
    }

    /// <summary>Sells nothing.</summary>
    public void SellAnimal() { }
}
