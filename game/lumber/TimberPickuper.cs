using Talvorin.Platform;

namespace Talvorin.Lumber;

/// <summary>
/// The farmer's reach for logs on the ground: a log that touches it jumps onto his stack, until the stack
/// holds <see cref="_maxCount"/>; then logs stay where they lie.
/// </summary>
public sealed class TimberPickuper : Behaviour
{
    [Wired]
    internal Stack? _stack;
    internal int _maxCount = 30;

    public int MaxCount => _maxCount;

    protected override void OnTriggerEnter(Collider other) => TryPickUp(other);

    // A log that lay in reach while the stack was full is taken as soon as there is room.
    protected override void OnTriggerStay(Collider other) => TryPickUp(other);

    private void TryPickUp(Collider other)
    {
        if (_stack == null || _stack.TimbersCount >= _maxCount) return;
        if (other.GetComponent<Timber>() is not { IsPickedUp: false, IsDelivered: false } timber) return;
        TimberRecord.PickedUp(timber);
        timber.ChangeOnPickup();
        _stack.AddTimber(timber);
    }
}
