using Talvorin.Platform;

namespace Talvorin.Markets;

/// <summary>
/// A stall's queue: its places in order from the counter, and the separate place where a cart customer
/// stands. When the counter place lets its customer go, everyone behind steps up one place.
/// </summary>
public sealed class MarketQueue : Behaviour
{
    [Wired]
    internal List<QueueSlot> _slots = new();
    [Wired(Optional = true, Why = "a queue without a cart place gets no cart customer")]
    internal QueueSlot? cartSlot;

    public IReadOnlyList<QueueSlot> Slots => _slots;

    protected override void OnEnabled()
    {
        if (_slots.Count > 0) _slots[0].Cleared += MoveQueue;
    }

    protected override void OnDisabled()
    {
        if (_slots.Count > 0) _slots[0].Cleared -= MoveQueue;
    }

    /// <summary>The first place in queue order without a customer, or none.</summary>
    public QueueSlot? GetEmptySlots()
    {
        foreach (var slot in _slots)
        {
            if (slot.CurrentCustomer == null) return slot;
        }
        return null;
    }

    public QueueSlot? GetCartSlot() => cartSlot;

    /// <summary>Everyone behind the counter place steps forward one place.</summary>
    private void MoveQueue()
    {
        for (var i = 0; i < _slots.Count - 1; i++)
        {
            if (_slots[i + 1].CurrentCustomer is not { } customer) continue;
            _slots[i].SetCustomer(customer);
            _slots[i + 1].RemoveCustomer();
            customer.Mover?.MoveToPosition(_slots[i].Transform.Position);
        }
    }
}
