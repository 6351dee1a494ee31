using Talvorin.Persistence;

namespace Talvorin.Markets;

/// <summary>
/// The stored record of what lies on each stall, counted by stall and kind under "stall_stock_" + (stall × 100
/// + kind). An item is counted on in the same write that takes it from the player's tower, and counted off in
/// the same write that pays for it, so a retry, a trip, a quit or a crash at any moment finds every item
/// either on a stall or paid for; the stall lays its record out again when the farm loads.
/// </summary>
public static class StallStock
{
    /// <summary>The most places a stall has, and so the most items of a kind its record can hold.</summary>
    public const int MostPlaces = 32;

    /// <summary>Stall numbers run from 0 to this.</summary>
    public const int LastStall = 99;

    public static string Key(int stall, WalletCurrencyType kind) => Keys.With(Keys.StallStock, stall * 100 + (int)kind);

    /// <summary>How many items of a kind the stall's record holds, kept to its designed range.</summary>
    public static int Count(int stall, WalletCurrencyType kind) => StoredRanges.Count(Key(stall, kind), MostPlaces);

    /// <summary>Counts one item of a kind on to, or off (<paramref name="change"/> −1), the stall's record.</summary>
    public static void Change(int stall, WalletCurrencyType kind, int change)
    {
        var count = Math.Clamp(Count(stall, kind) + change, 0, MostPlaces);
        Saves.Get.AddInt(Key(stall, kind), count);
    }
}
