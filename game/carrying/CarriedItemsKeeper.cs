using Talvorin.Persistence;
using Talvorin.Platform;
using Talvorin.Settings;

namespace Talvorin.Carrying;

/// <summary>
/// Keeps what the player has taken from the herds and not yet sold when the farm is loaded again (Retry)
/// or the game is closed: the items in the towers, and those lying loose on the ground after a drop or a
/// trip, are recorded by kind like the items of a trip, and the <see cref="ItemsSpawner"/> lays them
/// out again on the next load. The herds counted them off when they were caught, so without this they
/// would be gone for good.
/// </summary>
public sealed class CarriedItemsKeeper : Behaviour
{
    /// <summary>The towers of the avatars, in play or put away.</summary>
    internal List<SnakeSlotsPool> _towers = new();
    internal RetryButton? _retryButton;

    private readonly List<Item> _items = new();
    private bool _kept;

    protected override void OnEnabled()
    {
        if (_retryButton != null) _retryButton.Reloading += Keep;
    }

    protected override void OnDisabled()
    {
        if (_retryButton != null) _retryButton.Reloading -= Keep;
    }

    protected override void OnApplicationQuit() => Keep();

    /// <summary>Records the carried and the loose items, all at once and once per load.</summary>
    public void Keep()
    {
        if (_kept || Scene == null) return;
        _kept = true;
        Saves.Get.Batch(() =>
        {
            foreach (var tower in _towers) tower.SaveItemsList();
            _items.Clear();
            Scene.FindAll(_items);
            foreach (var item in _items)
            {
                if (!IsLoose(item)) continue;
                var key = Keys.With(Keys.SlotsPoolItem, (int)item.WalletCurrencyType);
                Saves.Get.AddInt(key, StoredRanges.Count(key, ItemsSpawner.MostRestoredOfAKind) + 1);
            }
            _items.Clear();
        });
    }

    /// <summary>
    /// Out of its herd, on the ground and not on its way anywhere: an item in a slot, or leaving one for a
    /// market, has a parent; one that has landed at a market is unloaded.
    /// </summary>
    private static bool IsLoose(Item item) =>
        item.DieAction is { IsOutsideHerd: true }
        && item.Transform.Parent == null
        && !item.IsUnloaded
        && (int)item.WalletCurrencyType < ItemsSpawner.RestoredKinds;
}
