using System.Globalization;
using System.Numerics;
using Talvorin.Carrying;
using Talvorin.Persistence;
using Talvorin.Platform;
using Talvorin.Settings;
using Talvorin.Unlocking;

namespace Talvorin.Markets;

/// <summary>
/// A market stall where the farmer's produce is sold to customers. Standing in its portal, the farmer lays
/// every carried item the stall deals in on its free display places; customers at the counter take what they
/// wish and pay for each unit as they take it, a coin flying from the customer onto the counter. What lies on
/// the stall is on the record from the moment it leaves the farmer's hands until it is paid for, so it is
/// laid out again on every farm load. The number of places grows with the stall's upgrade stage.
/// </summary>
public sealed class VegetablesFarmerMarket : Behaviour, IActivatableByPortal, IUpgradable
{
    public const float ItemGap = 0.1f;
    public const int TopStage = 2;

    /// <summary>How close to full the display is when a cart customer is called: this many free places or fewer.</summary>
    public const int CartMargin = 3;

    public const float LabelRise = CoinLabel.Rise;
    public const float CoinFlightSeconds = 0.45f;
    public const float CoinJumpHeight = 1.6f;

    /// <summary>How high above the payer's feet a paid coin sets off.</summary>
    public const float CoinStartHeight = 2.2f;

    /// <summary>The stall's number: part of the keys of its stored display.</summary>
    internal int _id;
    [Wired]
    internal List<MarketSlot> _slots = new();
    [Wired]
    internal CustomerSpawner? _customerSpawner;
    [Wired]
    internal Wallet? _wallet;
    [Wired]
    internal List<WalletCurrencyType> _currencyTypes = new();
    internal HelperTargetsPoolType _spawnerTypes;
    [Wired]
    internal List<WorldText> _coinsTexts = new();
    [Wired]
    internal List<GameObject> _modelsObjects = new();
    [Wired(Optional = true, Why = "a silent stall plays no drop sound")]
    internal Sounds? _sounds;
    internal readonly List<MarketSlot> _currentSlots = new();
    internal SnakeSlotsPool? _snakeSlotsPool;
    internal int _currentTextNumber;
    internal float _delay;
    internal int _stage;

    /// <summary>Item templates by kind, to lay the stored display out again; a kind without one stays on the record.</summary>
    internal List<GameObject?> _produceTemplates = new();

    /// <summary>The coins that fly from a paying customer onto the counter, used in turn.</summary>
    [Wired(Optional = true, Why = "without flying coins a payment shows on the counter at once")]
    internal List<Transform> _coins = new();
    [Wired(Optional = true, Why = "without flying coins a payment shows on the counter at once")]
    internal Transform? _counter;
    private int _currentCoinNumber;

    // Set once the stall has laid out its stored display: later stage changes lay out what did not fit.
    private bool _restored;

    // Items of the record that found no free place yet: laid out as places free up.
    private int _waiting;

    /// <summary>An item was laid on a place (delivered or laid out again).</summary>
    public event Action<Item>? Delivered;

    /// <summary>A sold item's coin has landed on the counter: its cost.</summary>
    public event Action<int>? CoinLanded;

    public int Id => _id;

    public int Stage => _stage;

    public HelperTargetsPoolType Line => _spawnerTypes;

    /// <summary>The places in use at the current stage.</summary>
    public IReadOnlyList<MarketSlot> CurrentSlots => _currentSlots;

    public IReadOnlyList<WalletCurrencyType> CurrencyTypes => _currencyTypes;

    /// <summary>Display places in use at a stage: 16, 24 or 32 (16 for any other stage).</summary>
    public static int PlacesAt(int stage) => stage switch
    {
        1 => 24,
        2 => 32,
        _ => 16,
    };

    protected override void OnEnabled() => SetCurrentSlotsAndModels();

    protected override void OnFirstFrame()
    {
        _restored = true;
        LayOutRecord();
    }

    public void SetSnakeSlotsPool(SnakeSlotsPool slotsPool) => _snakeSlotsPool = slotsPool;

    public bool CheckActivation() => TowerGoods.Holds(_snakeSlotsPool, _currencyTypes);

    public void Activate() => AddVegetable();

    public void Upgrade()
    {
        if (_stage < TopStage) _stage++;
        SetCurrentSlotsAndModels();
    }

    /// <summary>Shows the model of the current stage and puts its places in use; the record's waiting items take the new places.</summary>
    public void SetCurrentSlotsAndModels()
    {
        _currentSlots.Clear();
        if (_stage >= 0 && _stage < _modelsObjects.Count) _modelsObjects[_stage].SetActive(true);
        var count = Math.Min(PlacesAt(_stage), _slots.Count);
        for (var i = 0; i < count; i++) _currentSlots.Add(_slots[i]);
        if (_restored && _waiting > 0) LayOutRecord();
    }

    /// <summary>
    /// Lays every accepted item of the remembered tower on the free places, lowest first, a tenth of a second
    /// apart; what finds no place stays in the tower. The items leave the farmer's hands and go on the stall's
    /// record in one write.
    /// </summary>
    public void AddVegetable()
    {
        _delay = 0f;
        if (_snakeSlotsPool is { } tower)
        {
            Saves.Get.Batch(() =>
            {
                foreach (var slot in tower.Slots)
                {
                    if (slot.CurrentItem is not { } item || !_currencyTypes.Contains(item.WalletCurrencyType)) continue;
                    var place = FreePlace();
                    if (place == null) continue;
                    item.Unload(place.Transform, _delay, true, false);
                    Show(item);
                    place.SetItem(item);
                    tower.RemoveFromSlot(item);
                    StallStock.Change(_id, item.WalletCurrencyType, 1);
                    _delay += ItemGap;
                    Delivered?.Invoke(item);
                    CheckForFull();
                }
            });
        }
        _sounds?.DieSound();
    }

    /// <summary>Calls a cart customer when no more than <see cref="CartMargin"/> places in use are free.</summary>
    public void CheckForFull()
    {
        var held = 0;
        foreach (var place in _currentSlots)
        {
            if (place.CurrentItem != null) held++;
        }
        if (held >= _currentSlots.Count - CartMargin) _customerSpawner?.SpawnCartCustomer();
    }

    /// <summary>Whether a landed item of <paramref name="kind"/> lies on a place in use, ready to be taken.</summary>
    public bool HasLanded(WalletCurrencyType kind) => LandedPlace(kind) != null;

    /// <summary>
    /// Takes the first landed item of <paramref name="kind"/> off the places in use and off the stall's record
    /// (pay for it in the same write); an item still flying in is not for sale yet. None when there is no such item.
    /// </summary>
    public Item? TryGetVegetable(WalletCurrencyType kind)
    {
        var place = LandedPlace(kind);
        if (place?.CurrentItem is not { } item) return null;
        if (HelperTargetsPool.Instance is { } registry) StallLine.RemoveShown(registry, _spawnerTypes, item);
        place.RemoveItem();
        StallStock.Change(_id, kind, -1);
        if (_waiting > 0) LayOutRecord();
        return item;
    }

    /// <summary>Pays <paramref name="cost"/> into the wallet at once; the coins show on the counter as the flying coin lands.</summary>
    public void SellVegetable(int cost) => SellVegetable(cost, null, 0f);

    /// <summary>
    /// Pays <paramref name="cost"/> into the wallet at once, and sends a coin from <paramref name="payer"/> onto
    /// the counter after <paramref name="delay"/> s: as it lands the counter rolls up by the cost and a "+n" label rises.
    /// </summary>
    public void SellVegetable(int cost, Transform? payer, float delay)
    {
        _wallet?.ChangeCoinCountAhead(cost);
        if (payer == null || _counter == null || _coins.Count == 0 || Scene == null)
        {
            LandCoin(cost);
            return;
        }
        var coin = _coins[_currentCoinNumber];
        _currentCoinNumber = (_currentCoinNumber + 1) % _coins.Count;
        coin.KillTweens(complete: true); // a coin still on its way lands first, so nothing it carries goes unshown
        coin.GameObject.SetActive(true);
        coin.Position = payer.Position + Vector3.UnitY * CoinStartHeight;
        coin.LocalScale = Vector3.One;
        var target = _counter.Position;
        coin.JumpTo(target, CoinJumpHeight, 1, CoinFlightSeconds).SetDelay(delay).OnComplete(() =>
        {
            coin.GameObject.SetActive(false);
            LandCoin(cost);
        });
    }

    private void LandCoin(int cost)
    {
        _wallet?.ShowArrivedCoins(cost);
        if (_coinsTexts.Count > 0)
        {
            ShowLabel(_coinsTexts[_currentTextNumber], cost);
            _currentTextNumber = (_currentTextNumber + 1) % _coinsTexts.Count;
        }
        _sounds?.UnloadSound(); // the coin's ting on the cash box
        CoinLanded?.Invoke(cost);
    }

    private static void ShowLabel(WorldText label, int cost) => CoinLabel.Show(label, cost);

    private MarketSlot? FreePlace()
    {
        foreach (var place in _currentSlots)
        {
            if (place.CurrentItem == null) return place;
        }
        return null;
    }

    private MarketSlot? LandedPlace(WalletCurrencyType kind)
    {
        foreach (var place in _currentSlots)
        {
            if (place.CurrentItem is { IsDestroyed: false, IsUnloaded: true } item && item.WalletCurrencyType == kind) return place;
        }
        return null;
    }

    private void Show(Item item)
    {
        if (HelperTargetsPool.Instance is { } registry) StallLine.AddShown(registry, _spawnerTypes, item);
    }

    /// <summary>
    /// Lays out the stored record: for each kind the stall deals in, as many items as the record holds beyond
    /// those already on its places, each hopping onto a free place. What does not fit waits for a place.
    /// </summary>
    private void LayOutRecord()
    {
        _waiting = 0;
        var delay = 0f;
        foreach (var kind in _currencyTypes)
        {
            var missing = StallStock.Count(_id, kind) - OnPlaces(kind);
            var template = (int)kind < _produceTemplates.Count ? _produceTemplates[(int)kind] : null;
            for (; missing > 0; missing--)
            {
                var place = FreePlace();
                if (place == null || template == null)
                {
                    _waiting += missing;
                    break;
                }
                LayOut(template, place, delay);
                delay += ItemGap * 0.5f;
            }
        }
    }

    private int OnPlaces(WalletCurrencyType kind)
    {
        var count = 0;
        foreach (var place in _slots)
        {
            if (place.CurrentItem is { IsDestroyed: false } item && item.WalletCurrencyType == kind) count++;
        }
        return count;
    }

    private void LayOut(GameObject template, MarketSlot place, float delay)
    {
        var item = Instantiate(template, place.Transform.Position, Quaternion.Identity).GetComponent<Item>();
        if (item == null) return;
        // A copy of a catchable signs up for helpers as it wakes; on a stall it is for customers only.
        HelperTargetsPool.Instance?.Forget(item);
        if (item.GetComponent<Collider>() is { } collider) collider.Enabled = false;
        if (item is IGrowingItem produce)
        {
            produce.SetGrowTime(ItemsSpawner.RipenSeconds);
            item.GrowUp();
        }
        item.Unload(place.Transform, delay, true, false);
        Show(item);
        place.SetItem(item);
        Delivered?.Invoke(item);
    }
}
