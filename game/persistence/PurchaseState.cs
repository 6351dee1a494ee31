namespace Talvorin.Persistence;

/// <summary>
/// How far a farm or an arena has been bought, as stored under "farm_sold_" and "arena_sold_" + its
/// number. The numbers are what players' stores hold: they never change. A state only moves forward.
/// </summary>
public enum PurchaseState
{
    /// <summary>Not on offer yet (also what a missing key reads as): its pad is hidden.</summary>
    Locked = 0,

    /// <summary>On offer: its pad is shown.</summary>
    OnSale = 1,

    /// <summary>Bought.</summary>
    Bought = 2,
}
