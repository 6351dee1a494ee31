using Talvorin.Persistence;

namespace Talvorin.Carrying;

/// <summary>
/// The stored record of what the player holds out of the herds and has not yet sold or paid: every item in
/// the snake's or the farmer's tower and every one lying loose on the farm, counted by kind under
/// "slots_pool_item" + kind. An item is counted in the same write that takes it from its herd, and counted
/// off in the same write that pays for it, so a trip, a reload, a quit or a crash at any moment finds each
/// item either held or paid for. The <see cref="ItemsSpawner"/> lays the record out again on every farm load.
/// </summary>
public static class KeptItems
{
    public static string Key(WalletCurrencyType kind) => Keys.With(Keys.SlotsPoolItem, (int)kind);

    /// <summary>How many items of a kind the record holds, kept to its designed range.</summary>
    public static int Count(WalletCurrencyType kind) => StoredRanges.Count(Key(kind), ItemsSpawner.MostRestoredOfAKind);

    /// <summary>
    /// Counts an item into the record, once; kinds that are never laid out again are not recorded, nor is an
    /// item beyond the most a record holds of its kind (its sale then counts nothing off).
    /// </summary>
    public static void Record(Item item)
    {
        if (item.IsKept || (int)item.WalletCurrencyType >= ItemsSpawner.RestoredKinds) return;
        var kind = item.WalletCurrencyType;
        var count = Count(kind);
        if (count >= ItemsSpawner.MostRestoredOfAKind) return;
        Saves.Get.AddInt(Key(kind), count + 1);
        item.SetKept(true);
    }

    /// <summary>Counts an item off the record: it has left the player's hands (sold, paid into a portal).</summary>
    public static void Release(Item item)
    {
        if (!item.IsKept) return;
        var kind = item.WalletCurrencyType;
        Saves.Get.AddInt(Key(kind), Math.Max(0, Count(kind) - 1));
        item.SetKept(false);
    }
}
