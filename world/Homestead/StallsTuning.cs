using System.Numerics;
using Talvorin.Markets;

namespace Talvorin.World.Homestead;

/// <summary>
/// One stall of the homestead: its number (part of its stored display's keys), its line of goods, where its
/// counter stands (x, z), the id of its portal and the sign over the portal.
/// </summary>
public sealed record StallTuning(int Id, HelperTargetsPoolType Line, Vector2 At, int PortalId, string Title);

/// <summary>
/// The homestead's stalls and their customers: where customers come in and leave by (at the east wall), the
/// base wait between two customers, how fast they walk, the floating coin labels per stall, what each kind
/// of produce sells for (indexed by kind, pineapple first: the garden's, the grove's and the pond's prices), and the stalls.
/// </summary>
public sealed record StallsTuning(
    Vector2 Spawn,
    Vector2 Back,
    float SpawnDelay,
    float CustomerSpeed,
    int CoinLabels,
    IReadOnlyList<int> ProduceCosts,
    IReadOnlyList<StallTuning> List)
{
    /// <summary>The produce kinds whose prices the tuning lists, in order: the garden's, the trees', the pond's.</summary>
    public static readonly Persistence.WalletCurrencyType[] PricedKinds =
    [
        Persistence.WalletCurrencyType.Flower1, Persistence.WalletCurrencyType.Flower2, Persistence.WalletCurrencyType.Flower3,
        Persistence.WalletCurrencyType.Fruit1, Persistence.WalletCurrencyType.Fruit2, Persistence.WalletCurrencyType.Fruit3,
        Persistence.WalletCurrencyType.Fish1, Persistence.WalletCurrencyType.Fish2,
    ];

    /// <summary>What an item of <paramref name="kind"/> sells for; 0 for a kind the list does not price.</summary>
    public int CostOf(Persistence.WalletCurrencyType kind)
    {
        var i = Array.IndexOf(PricedKinds, kind);
        return i >= 0 && i < ProduceCosts.Count ? ProduceCosts[i] : 0;
    }
}
