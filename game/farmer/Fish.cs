using Talvorin.Carrying;
using Talvorin.Markets;
using Talvorin.Persistence;

namespace Talvorin.Farmer;

/// <summary>
/// A fish thrown ashore by a fisherman or the farmer: it signs up for the fish buyers and lies on the shore
/// until a catcher takes it. While it lies there it is counted in its shore's stored record, so a reload, a
/// trip or a quit finds it on the shore again.
/// </summary>
public sealed class Fish : Item
{
    private string? _shoreKey;
    private bool _taken;

    /// <summary>Raised when the fish is taken.</summary>
    public event Action<Fish>? PickedUp;

    /// <summary>The key of the shore record that counts this fish while it lies untaken, or null.</summary>
    public string? ShoreKey => _shoreKey;

    /// <summary>Counted in the shore record under <paramref name="key"/> until it is taken.</summary>
    internal void SetShoreKey(string key) => _shoreKey = key;

    protected override void OnEnabled()
    {
        base.OnEnabled();
        // A caught fish is enabled again when its carrier comes back out: it is no buyer's target then.
        if (!_taken) HelperTargetsPool.Instance?.AddFishItem(this);
    }

    public override void TryToTake()
    {
        // A fish belongs to no herd: taking it counts no farm down.
        _dieAction?.MarkOutsideHerd();
        _taken = true;
        base.TryToTake();
        if (_collider != null) _collider.Enabled = false;
        PickedUp?.Invoke(this);
        HelperTargetsPool.Instance?.RemoveFishItem(this);
        // Off the shore record in the same write that counts it into the catcher's hands.
        if (_shoreKey is { } key)
        {
            Saves.Get.AddInt(key, Math.Max(0, FishShore.Count(key) - 1));
            _shoreKey = null;
        }
    }

    protected override void OnDestroyed() => HelperTargetsPool.Instance?.RemoveFishItem(this);
}
