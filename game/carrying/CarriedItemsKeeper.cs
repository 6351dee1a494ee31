using Talvorin.Persistence;
using Talvorin.Platform;
using Talvorin.Settings;

namespace Talvorin.Carrying;

/// <summary>
/// Makes sure what the player has taken from the herds and not yet sold is in the stored record when the
/// farm is loaded again (Retry) or the game is closed, so the <see cref="ItemsSpawner"/> lays it out again
/// on the next load. The player's towers count their items in as they catch them (see <see cref="KeptItems"/>);
/// this adds whatever is held and not counted yet, in towers or loose on the ground, and never counts an
/// item twice.
/// </summary>
public sealed class CarriedItemsKeeper : Behaviour
{
    /// <summary>The towers of the avatars, in play or put away.</summary>
    [Wired]
    internal List<SnakeSlotsPool> _towers = new();
    [Wired]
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

    /// <summary>Records the carried and the loose items not yet counted, all at once and once per load.</summary>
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
                if (IsLoose(item)) KeptItems.Record(item);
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
