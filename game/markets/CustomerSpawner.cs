using System.Collections;
using System.Numerics;
using Talvorin.Carrying;
using Talvorin.Persistence;
using Talvorin.Platform;

namespace Talvorin.Markets;

/// <summary>
/// Sends customers to one stall's queue on a random timer: most come for a kind of the stall's line that the
/// player can get now, some for the next kind the player has not unlocked yet. When the stall's display is
/// nearly full it also sends a cart customer to the cart place, who buys most of what is on show.
/// </summary>
public sealed class CustomerSpawner : Behaviour
{
    /// <summary>The random part of the wait between two customers, seconds.</summary>
    public const float ExtraDelay = 20f;

    /// <summary>Out of 100 draws, those above this bring a customer for goods of now; the rest one for goods to come.</summary>
    public const int FutureDraw = 15;

    /// <summary>A customer wishes 1 to this many units.</summary>
    public const int MostUnits = 3;

    /// <summary>Seconds after a cart customer before the next may come.</summary>
    public const float CartCooldown = 10f;

    /// <summary>A cart customer leaves this many of the latest delivered items on show.</summary>
    public const int CartLeaves = 3;

    [Wired]
    internal Transform? _spawnPoint;
    [Wired]
    internal Transform? _backPoint;
    [Wired]
    internal List<Customer> _customerTemplates = new();
    [Wired(Optional = true, Why = "a line without a cart brings no cart customer")]
    internal Customer? _cartCustomerTemplate;
    [Wired]
    internal MarketQueue? _marketQueue;
    internal float _spawnDelay = 5f;
    internal HelperTargetsPoolType _spawnerTypes;
    internal bool _haveCartCustomer;

    /// <summary>A customer has been sent to the queue (the cart customer too).</summary>
    public event Action<Customer>? Spawned;

    public bool HaveCartCustomer => _haveCartCustomer;

    protected override void OnFirstFrame() => StartRoutine(Spawning());

    private IEnumerator Spawning()
    {
        while (true)
        {
            yield return new WaitSeconds(_spawnDelay + Random.Range(0f, ExtraDelay));
            if (Random.Range(0, 100) > FutureDraw) Spawn();
            else SpawnFuture();
        }
    }

    /// <summary>
    /// A customer for a kind of the line that exists now: one out in the world, or, when the world has none,
    /// one on show at the stalls.
    /// </summary>
    public void Spawn()
    {
        var slot = _marketQueue?.GetEmptySlots();
        if (slot == null || HelperTargetsPool.Instance is not { } registry) return;
        var item = StallLine.RandomInWorld(registry, _spawnerTypes) ?? RandomShown(registry);
        if (item == null) return;
        Send(slot, item.WalletCurrencyType);
    }

    /// <summary>A customer for the next kind of the line the player has not unlocked yet; none past the table.</summary>
    public void SpawnFuture()
    {
        var slot = _marketQueue?.GetEmptySlots();
        if (slot == null || StallLine.FutureWish(_spawnerTypes) is not { } kind) return;
        Send(slot, kind);
    }

    /// <summary>
    /// A cart customer to the cart place, at most one per <see cref="CartCooldown"/> s; one still standing
    /// there is sent away first. It wishes everything on show but the <see cref="CartLeaves"/> latest.
    /// </summary>
    public void SpawnCartCustomer()
    {
        if (_haveCartCustomer) return;
        StartRoutine(CartCoolingDown());
        var slot = _marketQueue?.GetCartSlot();
        if (slot == null || _cartCustomerTemplate == null || _spawnPoint == null) return;
        if (slot.CurrentCustomer is { } waiting)
        {
            waiting.MoveOut();
            slot.RemoveCustomer();
        }
        var shown = HelperTargetsPool.Instance is { } registry ? StallLine.Shown(registry, _spawnerTypes) : null;
        var customer = Make(_cartCustomerTemplate, slot);
        if (shown != null && customer.Wish != null)
        {
            for (var i = 0; i < shown.Count - CartLeaves; i++) customer.Wish.SetTypeAndCount(shown[i].WalletCurrencyType);
        }
    }

    private IEnumerator CartCoolingDown()
    {
        _haveCartCustomer = true;
        yield return new WaitSeconds(CartCooldown);
        _haveCartCustomer = false;
    }

    private Item? RandomShown(HelperTargetsPool registry)
    {
        var shown = StallLine.Shown(registry, _spawnerTypes);
        shown.RemoveAll(static i => i.IsDestroyed);
        return shown.Count == 0 ? null : shown[Random.Range(0, shown.Count)];
    }

    private void Send(QueueSlot slot, WalletCurrencyType kind)
    {
        if (_customerTemplates.Count == 0 || _spawnPoint == null) return;
        var template = _customerTemplates[Random.Range(0, _customerTemplates.Count)];
        var customer = Make(template, slot);
        var units = Random.Range(1, MostUnits + 1);
        for (var i = 0; i < units; i++) customer.Wish?.SetTypeAndCount(kind);
    }

    private Customer Make(Customer template, QueueSlot slot)
    {
        var customer = Instantiate(template.GameObject, _spawnPoint!.Position, Quaternion.Identity).GetComponent<Customer>()!;
        slot.SetCustomer(customer);
        if (customer.Mover is { } mover)
        {
            if (_backPoint != null) mover.SetBackPoint(_backPoint);
            mover.MoveToPosition(slot.Transform.Position);
        }
        Spawned?.Invoke(customer);
        return customer;
    }
}
