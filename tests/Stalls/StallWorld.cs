using System.Numerics;
using Talvorin.Carrying;
using Talvorin.Markets;
using Talvorin.Persistence;
using Talvorin.Platform;
using Talvorin.Tests.Carrying;
using Talvorin.World;
using Talvorin.World.Homestead;

namespace Talvorin.Tests.Stalls;

/// <summary>What a stall test scene holds.</summary>
internal sealed record StallSetup
{
    public HelperTargetsPoolType Line { get; init; } = HelperTargetsPoolType.VegetablesTargets;

    public int Places { get; init; } = 32;

    public int QueuePlaces { get; init; } = 3;

    /// <summary>The spawner's base wait: long, so that no customer comes unless a test sends one.</summary>
    public float SpawnDelay { get; init; } = 100000f;

    /// <summary>Integers stored before the scene loads: by default a snake level whose towers carry 13.</summary>
    public Dictionary<string, int> Stored { get; init; } = new() { [Keys.SnakeLevel] = 8 };

    public Platform.Storage.IKeyValueStore? Store { get; init; }

    /// <summary>Flying coins at the stall; without, a payment shows on the counter at once.</summary>
    public bool Coins { get; init; } = true;
}

/// <summary>
/// A stall scene on a fresh store: the registry, a wallet with its HUD, a carrier with a tower at the origin,
/// a vegetable stall at (0, 0, 20) with its places, a queue running north from (0, 0, 23) two units apart, a
/// cart place, and a spawner whose customers (the game's own templates) come in at (20, 0, 30).
/// </summary>
internal sealed class StallWorld
{
    public static readonly Vector3 StallAt = new(0f, 0f, 20f);
    public static readonly Vector3 SpawnAt = new(20f, 0f, 30f);

    public StallWorld(StallSetup? setup = null)
    {
        Setup = setup ??= new StallSetup();
        World = new CarryWorld(new CarrySetup
        {
            Stored = setup.Stored,
            Store = setup.Store,
            More = Build,
        });
    }

    public StallSetup Setup { get; }

    public CarryWorld World { get; }

    public HeadlessGame Game => World.Game;

    public SnakeSlotsPool Tower => World.Tower;

    public HelperTargetsPool Registry { get; private set; } = null!;

    public Talvorin.Persistence.Wallet Wallet { get; private set; } = null!;

    public WalletHud Hud { get; private set; } = null!;

    public VegetablesFarmerMarket Stall { get; private set; } = null!;

    public MarketQueue Queue { get; private set; } = null!;

    public CustomerSpawner Spawner { get; private set; } = null!;

    public List<GameObject> StageModels { get; } = new();

    public IReadOnlyList<WalletCurrencyType> Kinds => StallBuilder.KindsOf(Setup.Line);

    private void Build(Scene scene)
    {
        var models = new Models(new Palette());
        Registry = scene.CreateObject("Registry").AddComponent<HelperTargetsPool>();
        var hudObject = scene.CreateObject("Wallet");
        Hud = hudObject.AddComponent<WalletHud>();
        Wallet = hudObject.AddComponent<Talvorin.Persistence.Wallet>(w => Hud.Follow(w));

        var stall = scene.CreateObject("Stall");
        stall.Transform.Position = StallAt;
        var places = new List<MarketSlot>();
        for (var i = 0; i < Setup.Places; i++)
        {
            var place = stall.CreateChild("Place");
            place.Transform.LocalPosition = new Vector3(i % 8 - 3.5f, 1.1f, i / 8 * 0.7f - 1f);
            places.Add(place.AddComponent<MarketSlot>());
        }
        for (var i = 0; i < 3; i++)
        {
            var stage = stall.CreateChild("Stage");
            stage.SetActive(i == 0);
            StageModels.Add(stage);
        }
        var queueObject = stall.CreateChild("Queue");
        var slots = new List<QueueSlot>();
        for (var i = 0; i < Setup.QueuePlaces; i++) slots.Add(QueuePlace(queueObject, new Vector3(0f, 0f, 3f + 2f * i), i == 0, stall.Transform));
        var cart = QueuePlace(queueObject, new Vector3(-6f, 0f, 2.4f), true, stall.Transform);
        Queue = queueObject.AddComponent<MarketQueue>(q =>
        {
            q._slots = slots;
            q.cartSlot = cart;
        });
        var spawn = scene.CreateObject("Spawn");
        spawn.Transform.Position = SpawnAt;
        var kinds = Kinds;
        Spawner = stall.CreateChild("Spawner").AddComponent<CustomerSpawner>(s =>
        {
            s._spawnPoint = spawn.Transform;
            s._backPoint = spawn.Transform;
            s._customerTemplates = CustomerBuilder.Templates(models, kinds, 5f, -Vector3.UnitZ);
            s._cartCustomerTemplate = CustomerBuilder.CartTemplate(models, kinds, 5f, -Vector3.UnitZ);
            s._marketQueue = Queue;
            s._spawnDelay = Setup.SpawnDelay;
            s._spawnerTypes = Setup.Line;
        });
        var counter = stall.CreateChild("Counter");
        counter.Transform.LocalPosition = new Vector3(5f, 1.5f, 0f);
        var coins = new List<Transform>();
        if (Setup.Coins)
        {
            for (var i = 0; i < 4; i++)
            {
                var coin = stall.CreateChild("Coin");
                coin.SetActive(false);
                coins.Add(coin.Transform);
            }
        }
        var templates = new GameObject?[Enum.GetValues<WalletCurrencyType>().Length];
        foreach (var kind in kinds) templates[(int)kind] = ProduceLooks.ItemTemplate(models, kind, Cost(kind));
        Stall = stall.AddComponent<VegetablesFarmerMarket>(m =>
        {
            m._slots = places;
            m._customerSpawner = Spawner;
            m._wallet = Wallet;
            m._currencyTypes = [.. kinds];
            m._spawnerTypes = Setup.Line;
            m._coinsTexts = [stall.CreateChild("Label").AddComponent<WorldText>(), stall.CreateChild("Label").AddComponent<WorldText>()];
            m._modelsObjects = StageModels;
            m._produceTemplates = [.. templates];
            m._coins = coins;
            m._counter = counter.Transform;
        });
    }

    private static QueueSlot QueuePlace(GameObject parent, Vector3 at, bool first, Transform stall)
    {
        var place = parent.CreateChild("QueuePlace");
        place.Transform.LocalPosition = at;
        return place.AddComponent<QueueSlot>(q =>
        {
            q._isFirst = first;
            q._market = stall;
        });
    }

    /// <summary>What an item of a kind sells for here: its kind's number, so sums tell kinds apart.</summary>
    public static int Cost(WalletCurrencyType kind) => (int)kind;

    /// <summary>Items of these kinds carried in the tower (priced by <see cref="Cost"/>), and handed to the stall.</summary>
    public List<CatchableItem> Carry(params WalletCurrencyType[] kinds)
    {
        var items = World.Carry(kinds);
        foreach (var item in items) item._cost = Cost(item.WalletCurrencyType);
        Stall.SetSnakeSlotsPool(Tower);
        return items;
    }

    /// <summary>Carries the items and lays them on the stall, then lets them land.</summary>
    public List<CatchableItem> Deliver(params WalletCurrencyType[] kinds)
    {
        var items = Carry(kinds);
        Stall.Activate();
        World.Seconds(0.6f + kinds.Length * VegetablesFarmerMarket.ItemGap);
        return items;
    }

    /// <summary>A customer wishing these units, standing at queue place <paramref name="place"/> already.</summary>
    public Customer Customer(int place, params WalletCurrencyType[] wishes)
    {
        var template = Spawner._customerTemplates[0];
        var slot = Queue.Slots[place];
        var customer = World.Scene.Instantiate(template.GameObject, slot.Transform.Position, Quaternion.Identity).GetComponent<Customer>()!;
        slot.SetCustomer(customer);
        customer.Mover!.SetBackPoint(Spawner._spawnPoint!);
        foreach (var kind in wishes) customer.Wish!.SetTypeAndCount(kind);
        return customer;
    }

    public void Seconds(float seconds) => World.Seconds(seconds);

    public int Coins => Saves.Get.GetInt(Keys.WalletCoin);

    public int Stock(WalletCurrencyType kind) => StallStock.Count(Stall.Id, kind);

    public int Shown => Stall.CurrentSlots.Count(p => p.CurrentItem != null);

    /// <summary>The customers in the scene, the leaving ones too.</summary>
    public List<Customer> Customers()
    {
        var all = new List<Customer>();
        World.Scene.FindAll(all);
        return all.Where(c => !c.IsDestroyed).ToList();
    }
}
