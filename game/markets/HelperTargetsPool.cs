using Talvorin.Arenas;
using Talvorin.Carrying;
using Talvorin.Platform;

namespace Talvorin.Markets;

/// <summary>
/// The scene's registry of things helpers and customers can go for: catchable animals, crops, fruit and
/// fish, the items shown on stalls, and the living humans of an arena. It only lists them: an item
/// registered in a world list leaves it by itself when it lands somewhere, one shown on a stall when it
/// is handed over. A registered thing that is gone (caught and destroyed, or killed) is never picked.
/// </summary>
public sealed class HelperTargetsPool : Behaviour
{
    [Wired(Optional = true, Why = "no helper snake sells yet, so none asks where the market is")]
    internal Transform? _farmMarketPoint;
    [Wired(Optional = true, Why = "no helper snake sells yet, so none asks where the market is")]
    internal Transform? _gardenMarketPoint;
    internal List<Item> _farmItems = new();
    internal List<Item> _gardenItems = new();
    internal List<Item> _fruitItems = new();
    internal List<Item> _fishItems = new();
    internal List<Item> _farmMarketItems = new();
    internal List<Item> _gardentMarketItems = new();
    internal List<Item> _fruitMarketItems = new();
    internal List<Item> _fishMarketItems = new();
    internal List<HumanDieAction> _arenaHumans = new();

    /// <summary>The registry of the current session's loaded scene (see <see cref="SessionServices.Current"/>), or null when it has none; outside every session this throws.</summary>
    public static HelperTargetsPool? Instance => SessionServices.Current.Find<Slot>()?.Pool;

    public Transform? FarmMarketPoint => _farmMarketPoint;

    public Transform? GardenMarketPoint => _gardenMarketPoint;

    public IReadOnlyList<Item> FarmItems => _farmItems;

    public IReadOnlyList<Item> GardenItems => _gardenItems;

    public IReadOnlyList<Item> FruitItems => _fruitItems;

    public IReadOnlyList<Item> FishItems => _fishItems;

    public IReadOnlyList<HumanDieAction> ArenaHumans => _arenaHumans;

    protected override void OnEnabled()
    {
        // A registry left from another scene (an earlier load) is gone for this one.
        var slot = Engine.Services.Get(static () => new Slot());
        if (slot.Pool == null || slot.Pool.IsDestroyed || slot.Pool.Scene != Scene) slot.Pool = this;
        _farmItems = new List<Item>();
        _gardenItems = new List<Item>();
        _fruitItems = new List<Item>();
        _fishItems = new List<Item>();
    }

    protected override void OnDestroyed()
    {
        if (Scene?.Engine.Services.Find<Slot>() is { } slot && slot.Pool == this) slot.Pool = null;
    }

    // ---- world lists: an item leaves when it lands anywhere ----

    public void AddFarmItem(Item item) => Add(_farmItems, item, RemoveFarmItem);

    public void RemoveFarmItem(Item item) => Remove(_farmItems, item, RemoveFarmItem);

    public Item? GetRandomFarmItem() => Pick(_farmItems);

    public void AddVegetablesItem(Item item) => Add(_gardenItems, item, RemoveVegetablesItem);

    public void RemoveVegetablesItem(Item item) => Remove(_gardenItems, item, RemoveVegetablesItem);

    public Item? GetRandomVegetablesItem() => Pick(_gardenItems);

    public void AddFruitsItem(Item item) => Add(_fruitItems, item, RemoveFruitsItem);

    public void RemoveFruitsItem(Item item) => Remove(_fruitItems, item, RemoveFruitsItem);

    public Item? GetRandomFruitsItem() => Pick(_fruitItems);

    public void AddFishItem(Item item) => Add(_fishItems, item, RemoveFishItem);

    public void RemoveFishItem(Item item) => Remove(_fishItems, item, RemoveFishItem);

    public Item? GetRandomFishItem() => Pick(_fishItems);

    // ---- stall lists: an item leaves when it is handed over ----

    public void AddFarmMarketItem(Item item) => AddShown(_farmMarketItems, item, RemoveFarmMarketItem);

    public void RemoveFarmMarketItem(Item item) => RemoveShown(_farmMarketItems, item, RemoveFarmMarketItem);

    public List<Item> GetRandomFarmMarketItems() => _farmMarketItems;

    public void AddVegetablesMarketItem(Item item) => AddShown(_gardentMarketItems, item, RemoveVegetablesMarketItem);

    public void RemoveVegetablesMarketItem(Item item) => RemoveShown(_gardentMarketItems, item, RemoveVegetablesMarketItem);

    public List<Item> GetRandomVegetablesMarketItems() => _gardentMarketItems;

    public void AddFruitsMarketItem(Item item) => AddShown(_fruitMarketItems, item, RemoveFruitsMarketItem);

    public void RemoveFruitsMarketItem(Item item) => RemoveShown(_fruitMarketItems, item, RemoveFruitsMarketItem);

    public List<Item> GetRandomFruitsMarketItems() => _fruitMarketItems;

    public void AddFishMarketItem(Item item) => AddShown(_fishMarketItems, item, RemoveFishMarketItem);

    public void RemoveFishMarketItem(Item item) => RemoveShown(_fishMarketItems, item, RemoveFishMarketItem);

    public List<Item> GetRandomFishMarketItems() => _fishMarketItems;

    // ---- arena humans ----

    public void AddArenaHuman(HumanDieAction human) => _arenaHumans.Add(human);

    public void RemoveArenaHuman(HumanDieAction human) => _arenaHumans.Remove(human);

    public HumanDieAction? GetRandomHuman()
    {
        _arenaHumans.RemoveAll(static h => h.IsDestroyed);
        return _arenaHumans.Count == 0 ? null : _arenaHumans[Random.Range(0, _arenaHumans.Count)];
    }

    /// <summary>An item that is gone for good (caught into a tower and destroyed, or killed) leaves every list, every entry of it.</summary>
    public void Forget(Item item)
    {
        RemoveEvery(_farmItems, item);
        RemoveEvery(_gardenItems, item);
        RemoveEvery(_fruitItems, item);
        RemoveEvery(_fishItems, item);
        RemoveEvery(_farmMarketItems, item);
        RemoveEvery(_gardentMarketItems, item);
        RemoveEvery(_fruitMarketItems, item);
        RemoveEvery(_fishMarketItems, item);
        item.Unloaded -= RemoveFarmItem;
        item.Unloaded -= RemoveVegetablesItem;
        item.Unloaded -= RemoveFruitsItem;
        item.Unloaded -= RemoveFishItem;
        item.UnloadedToMarket -= RemoveFarmMarketItem;
        item.UnloadedToMarket -= RemoveVegetablesMarketItem;
        item.UnloadedToMarket -= RemoveFruitsMarketItem;
        item.UnloadedToMarket -= RemoveFishMarketItem;
    }

    private static void RemoveEvery(List<Item> list, Item item)
    {
        for (var i = list.Count - 1; i >= 0; i--)
        {
            if (list[i] == item) list.RemoveAt(i);
        }
    }

    private static void Add(List<Item> list, Item item, Action<Item> remove)
    {
        list.Add(item);
        item.Unloaded += remove;
    }

    private static void Remove(List<Item> list, Item item, Action<Item> remove)
    {
        item.Unloaded -= remove;
        list.Remove(item);
    }

    private static void AddShown(List<Item> list, Item item, Action<Item> remove)
    {
        list.Add(item);
        item.UnloadedToMarket += remove;
    }

    private static void RemoveShown(List<Item> list, Item item, Action<Item> remove)
    {
        item.UnloadedToMarket -= remove;
        list.Remove(item);
    }

    private Item? Pick(List<Item> list)
    {
        list.RemoveAll(static i => i.IsDestroyed);
        return list.Count == 0 ? null : list[Random.Range(0, list.Count)];
    }

    // The session's registry: the one of the scene it has loaded.
    private sealed class Slot
    {
        public HelperTargetsPool? Pool;
    }
}
