using System.Numerics;
using Talvorin.Farmer;
using Talvorin.Persistence;
using Talvorin.Platform;

namespace Talvorin.Carrying;

/// <summary>
/// The carried tower of a snake, the farmer or a customer: a stack of slots, each holding one item.
/// How many slots are usable follows the bought snake level; caught items go into the lowest free slot,
/// gaps close a second after a removal, and the stack sways sideways behind its carrier.
/// </summary>
public sealed class SnakeSlotsPool : Behaviour
{
    public const float PlaceSeconds = 0.2f;
    public const float CompactDelay = 1f;
    public const float ThrowSeconds = 0.7f;
    public const float ThrowMaxDelay = 0.2f;
    public const float CatchableAgainAfter = 1f;
    public const float UpgradeStep = 0.1f;
    public const float CustomerSpeedCoefficient = 0.9f;

    /// <summary>How flowers lie in a slot: on their side, turned a little toward the viewer.</summary>
    private static readonly Vector3 FlowerLying = new(-90f, 30f, 0f);
    private static readonly Vector3 Flower2Nudge = new(0f, 0f, -0.03f);

    [Wired]
    internal List<SnakeSlot> _slots = new();
    [Wired(Optional = true, Why = "only the player's towers have a list on the screen")]
    internal SlotsPoolUI? _slotsPoolUI;
    internal bool _isHelper;
    internal bool _isCustomer;
    [Wired(Optional = true, Why = "the snake's tower has no hands; the farmer's is set when his model is chosen")]
    internal StickmanAnimation? _farmerAnimator;
    internal float _delay;

    private readonly List<SnakeSlot> _currentSlots = new();

    // The slots ride on their carrier, which drags them along between steps; the sway starts each
    // slot from the x where it left it, so the stack trails sideways behind the carrier.
    private readonly List<float> _swayX = new();

    /// <summary>Raised after an item is put into a slot.</summary>
    public event Action? ItemAdded;

    /// <summary>Raised for each item taken out of a slot.</summary>
    public event Action? ItemRemoved;

    /// <summary>The usable slots, bottom first.</summary>
    public IReadOnlyList<SnakeSlot> Slots => _currentSlots;

    public bool IsHelper => _isHelper;

    /// <summary>
    /// The player's towers (the snake's, the farmer's) and the helpers' keep what they hold in the stored record:
    /// a helper catches for the player, so a load it has not sold yet lies beside the snake at the next load
    /// (after a retry, a trip or a quit). A customer's tower does not: what it holds is paid for.
    /// </summary>
    public bool KeepsRecord => !_isCustomer;

    /// <summary>How many slots are usable now, from the stored level and location (also before the tower is enabled).</summary>
    public int Capacity => UsableSlotCount();

    /// <summary>Usable slots at a bought snake level: 5 for a new player, one more per level, 13 from level 8.</summary>
    public static int SlotCountForLevel(int level) => Math.Clamp(level, 0, 8) + 5;

    protected override void OnEnabled()
    {
        UpdateSlots();
        CheckEmptyForAnimation(); // a carrier coming back out holds what it held
    }

    protected override void OnFixedStep()
    {
        if (!_isCustomer) MoveTower();
    }

    /// <summary>Recomputes the usable slots: the first n slots are shown, the rest hidden.</summary>
    public void UpdateSlots()
    {
        var count = UsableSlotCount();
        _currentSlots.Clear();
        _swayX.Clear();
        for (var i = 0; i < _slots.Count; i++)
        {
            var usable = i < count;
            _slots[i].GameObject.SetActive(usable);
            if (!usable) continue;
            _currentSlots.Add(_slots[i]);
            _swayX.Add(_slots[i].Transform.Position.X);
        }
        _slotsPoolUI?.UpdateValues(); // the capacity it shows
    }

    /// <summary>Pulses the usable slots one after another, a tenth of a second apart.</summary>
    public void ShowUpgrade()
    {
        for (var i = 0; i < _currentSlots.Count; i++) _currentSlots[i].ShowOnUpgrade(i * UpgradeStep);
    }

    /// <summary>Whether the tower can take an item. Away from the farm it always can, though it stacks nothing there.</summary>
    public bool CheckEmptySlots() => IsAwayFromFarm() || FirstFreeSlot() != null;

    /// <summary>
    /// Puts an item into the lowest free usable slot; a full tower leaves it where it is. A player's tower
    /// counts the item into the stored record of what the player holds (call it in the write that took the
    /// item from its herd, so the two land together).
    /// </summary>
    public void AddToSlot(Item item)
    {
        var slot = FirstFreeSlot();
        if (slot != null)
        {
            PlaceInto(item, slot);
            slot.SetCurrentItem(item);
            if (KeepsRecord) KeptItems.Record(item);
            _slotsPoolUI?.AddCurrency(item);
            ItemAdded?.Invoke();
        }
        CheckEmptyForAnimation();
    }

    /// <summary>
    /// Frees the slot holding the item, which leaves the player's hands: it is counted off the stored record,
    /// so the caller pays for it (coins, a debt) in the same write. The caller moves the item on. The gaps
    /// close a second later.
    /// </summary>
    public void RemoveFromSlot(Item item)
    {
        foreach (var slot in _currentSlots)
        {
            if (slot.CurrentItem != item) continue;
            Release(slot, item);
            KeptItems.Release(item);
        }
        Invoke(nameof(FixPositions), CompactDelay);
        CheckEmptyForAnimation();
    }

    /// <summary>The carried items of one kind, bottom first.</summary>
    public List<Item> GetSlotByType(WalletCurrencyType kind)
    {
        var items = new List<Item>();
        foreach (var slot in _currentSlots)
        {
            if (slot.CurrentItem is { } item && item.WalletCurrencyType == kind) items.Add(item);
        }
        return items;
    }

    /// <summary>
    /// Makes sure every carried item is in the stored counts for the next load (a trip, a retry, a quit), all
    /// in one write. A player's tower counts its items in as it takes them, so this adds only what is not
    /// counted yet (a helper's or a customer's items); an item is never counted twice.
    /// </summary>
    public void SaveItemsList()
    {
        Saves.Get.Batch(() =>
        {
            foreach (var slot in _currentSlots)
            {
                if (slot.CurrentItem is { } item) KeptItems.Record(item);
            }
        });
    }

    /// <summary>
    /// Throws every carried item onto the ground: within 5 units of <paramref name="point"/> when given,
    /// otherwise 5 to 15 units toward −x of where each item was. Each is catchable again a second later.
    /// </summary>
    public void DropItems(Transform? point)
    {
        foreach (var slot in _currentSlots)
        {
            if (slot.CurrentItem is not { } item) continue;
            var from = point != null ? point.Position : item.Transform.Position;
            var dx = point != null ? Random.Range(-5f, 5f) : Random.Range(-15f, -5f);
            var dz = Random.Range(-10f, 10f);
            Throw(item, new Vector3(from.X + dx, 0f, from.Z + dz));
            item.EnableColliderDelayed(CatchableAgainAfter);
            Release(slot, item);
        }
        CheckEmptyForAnimation();
    }

    /// <summary>Hands the tower to another animation driver (the farmer changing models), which takes up the pose at once.</summary>
    public void SetAnimator(StickmanAnimation animator)
    {
        _farmerAnimator = animator;
        CheckEmptyForAnimation();
    }

    private int UsableSlotCount()
    {
        if (IsAwayFromFarm()) return 0;
        var count = _isHelper ? _slots.Count : SlotCountForLevel(StoredRanges.SnakeLevel());
        return Math.Min(count, _slots.Count);
    }

    private static bool IsAwayFromFarm() => StoredRanges.CurrentLocation() != 0;

    private SnakeSlot? FirstFreeSlot()
    {
        foreach (var slot in _currentSlots)
        {
            if (slot.CurrentItem == null) return slot;
        }
        return null;
    }

    private bool CarriesAnything() => _currentSlots.Exists(static slot => slot.CurrentItem != null);

    private static void PlaceInto(Item item, SnakeSlot slot)
    {
        var t = item.Transform;
        t.SetParent(slot.Transform, true);
        switch (item.WalletCurrencyType)
        {
            case WalletCurrencyType.Flower2:
                t.MoveLocalTo(Flower2Nudge, PlaceSeconds).SetDelay(PlaceSeconds);
                t.RotateLocalTo(FlowerLying, PlaceSeconds);
                break;
            case WalletCurrencyType.Flower1:
                t.RotateLocalTo(FlowerLying, PlaceSeconds);
                break;
        }
        t.MoveLocalTo(Vector3.Zero, PlaceSeconds).SetDelay(PlaceSeconds);
    }

    private void Release(SnakeSlot slot, Item item)
    {
        slot.ClearCurrentItem();
        ItemRemoved?.Invoke();
        _slotsPoolUI?.DecreaseCurrency(item);
    }

    private void Throw(Item item, Vector3 landing)
    {
        var t = item.Transform;
        t.KillTweens(); // a slot move still waiting to start would pull the item back toward the slot's place
        t.SetParent(null, true);
        t.MoveTo(landing, ThrowSeconds).SetDelay(Random.Range(0f, ThrowMaxDelay));
    }

    /// <summary>The delayed compaction: the remaining items slide down into the lowest slots, keeping their order.</summary>
    private void FixPositions()
    {
        var carried = new List<Item>();
        foreach (var slot in _currentSlots)
        {
            if (slot.CurrentItem is not { } item) continue;
            carried.Add(item);
            slot.ClearCurrentItem();
        }
        for (var i = 0; i < carried.Count; i++)
        {
            var slot = _currentSlots[i];
            carried[i].Transform.SetParent(slot.Transform, true);
            slot.SetCurrentItem(carried[i]);
            carried[i].Transform.MoveLocalTo(Vector3.Zero, PlaceSeconds);
        }
    }

    /// <summary>The carrier's hands follow whether the tower holds anything.</summary>
    private void CheckEmptyForAnimation()
    {
        if (_farmerAnimator == null) return;
        if (!CarriesAnything())
        {
            _farmerAnimator.SomethingInHands(false, true);
        }
        else if (_farmerAnimator.IsCustomer)
        {
            _farmerAnimator.SetHandRig(false);
            _farmerAnimator.SetSpeedCoefficient(CustomerSpeedCoefficient);
        }
        else
        {
            _farmerAnimator.SetItemsInHands(true);
            _farmerAnimator.SetHandRig(true);
        }
    }

    /// <summary>
    /// The sway: every slot keeps to the carrier's z at once and closes in on its x by a share that
    /// shrinks with the slot's height (the bottom slot, and a tower without lag, follow at once).
    /// </summary>
    private void MoveTower()
    {
        var tower = Transform.Position;
        var step = Time.FixedDeltaTime;
        for (var i = _currentSlots.Count - 1; i >= 0; i--)
        {
            var slot = _currentSlots[i].Transform;
            var share = Math.Clamp(step / (_delay * i), 0f, 1f);
            var x = _swayX[i] + (tower.X - _swayX[i]) * share;
            slot.Position = new Vector3(x, slot.Position.Y, tower.Z);
            _swayX[i] = x;
        }
    }
}
