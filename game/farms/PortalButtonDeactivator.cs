using Talvorin.Persistence;
using Talvorin.Platform;

namespace Talvorin.Farms;

/// <summary>
/// Hides an arena's travel gate until the arena is bought. The Caveman arena is open from the start: the
/// first time its gate is seen it is marked bought, so it refills while the player is away like any other.
/// </summary>
public sealed class PortalButtonDeactivator : Behaviour
{
    public const int OpenFromStart = 0;

    internal int _id;

    protected override void OnEnabled()
    {
        var key = Keys.With(Keys.ArenaSold, _id);
        if (StoredRanges.State(key) == PurchaseState.Bought) return;
        if (_id == OpenFromStart)
        {
            Saves.Get.AddInt(key, (int)PurchaseState.Bought);
            return;
        }
        GameObject.SetActive(false);
    }
}
