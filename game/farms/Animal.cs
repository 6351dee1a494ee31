using Talvorin.Carrying;
using Talvorin.Markets;
using Talvorin.Platform;

namespace Talvorin.Farms;

/// <summary>A farm animal: a catchable item that helpers can go for until it is caught, when it stops running.</summary>
public sealed class Animal : Item
{
    [Wired]
    internal AnimalMover? _mover;

    protected override void OnEnabled()
    {
        base.OnEnabled();
        // A caught animal is enabled again when its carrier comes back out: it stays off the list.
        if (_mover is not { CanMove: false }) HelperTargetsPool.Instance?.AddFarmItem(this);
    }

    public override void TryToTake()
    {
        base.TryToTake();
        if (_collider != null) _collider.Enabled = false;
        _mover?.StopMove();
        // Every entry goes, however often it signed up: a caught animal is no helper's target.
        HelperTargetsPool.Instance?.Forget(this);
    }

    // A dead or sold animal leaves every list of the registry, however often it signed up.
    protected override void OnDestroyed() => HelperTargetsPool.Instance?.Forget(this);
}
