using System.Numerics;
using Talvorin.Carrying;
using Talvorin.Persistence;
using Talvorin.Platform;

namespace Talvorin.Markets;

/// <summary>
/// One place in a stall's queue. The counter place (and the cart place) serves the customer standing on it
/// every frame: it takes from the stall one unit of each kind the customer still wishes, paying for each as it
/// is taken, and sends the customer away angry once its patience is over.
/// </summary>
public sealed class QueueSlot : Behaviour
{
    /// <summary>Seconds a customer waits at the counter before it leaves angry.</summary>
    public const float Patience = 13f;

    /// <summary>A customer nearer the place than this (on the ground) has arrived.</summary>
    public const float ArrivedWithin = 2f;

    /// <summary>Items handed over in one frame start their flights this far apart.</summary>
    public const float TakeGap = 0.2f;

    internal bool _isFirst;
    [Wired]
    internal Transform? _market;
    internal Customer? _currentCustomer;
    internal float _coldown;

    private VegetablesFarmerMarket? _stall;

    /// <summary>The place has let its customer go (served, angry, moved up or sent away).</summary>
    public event Action? Cleared;

    public Customer? CurrentCustomer => _currentCustomer;

    public bool IsFirst => _isFirst;

    /// <summary>Seconds the customer at this place has waited here.</summary>
    public float Waited => _coldown;

    protected override void OnEnabled() => _stall = _market?.GetComponent<VegetablesFarmerMarket>();

    public void SetCustomer(Customer customer)
    {
        _currentCustomer = customer;
        customer.MovingOut += RemoveCustomer;
    }

    public void RemoveCustomer()
    {
        if (_currentCustomer != null)
        {
            _currentCustomer.MovingOut -= RemoveCustomer;
            _currentCustomer = null;
        }
        _coldown = 0f;
        Cleared?.Invoke();
    }

    protected override void OnFrame()
    {
        if (!_isFirst || _currentCustomer is not { } customer) return;
        if (customer.IsDestroyed)
        {
            RemoveCustomer();
            return;
        }
        if (!HasArrived(customer)) return;
        if (customer.Wish is { HaveItems: true } wish) CheckMarket(customer, wish);
        if (_currentCustomer != customer) return; // served and gone
        if (_coldown <= Patience)
        {
            _coldown += Time.DeltaTime;
            return;
        }
        customer.MovingOut -= RemoveCustomer;
        customer.ShowEmoji();
        _coldown = 0f;
        RemoveCustomer();
    }

    private bool HasArrived(Customer customer)
    {
        var d = customer.Transform.Position - Transform.Position;
        return new Vector2(d.X, d.Z).LengthSquared() < ArrivedWithin * ArrivedWithin;
    }

    /// <summary>One unit of each wished kind that lies landed on the stall changes hands, paid in the write that takes it.</summary>
    private void CheckMarket(Customer customer, CustomerWish wish)
    {
        if (_stall == null) return;
        var delay = 0f;
        var panels = wish.WishPanels;
        for (var i = 0; i < panels.Count; i++)
        {
            var panel = panels[i];
            if (panel == null || panel.CurrentCount <= 0 || !_stall.HasLanded(panel.CurrentWishType)) continue;
            var item = Sell(customer, panel.CurrentWishType, delay);
            if (item == null) continue;
            customer.TakeItem(item, delay);
            wish.DecreaseCount(item.WalletCurrencyType);
            delay += TakeGap;
            if (_currentCustomer != customer) return;
        }
    }

    private Item? Sell(Customer customer, WalletCurrencyType kind, float delay)
    {
        Item? item = null;
        var stall = _stall!;
        Saves.Get.Batch(() =>
        {
            item = stall.TryGetVegetable(kind);
            if (item != null) stall.SellVegetable(item.Cost, customer.Transform, delay);
        });
        return item;
    }
}
