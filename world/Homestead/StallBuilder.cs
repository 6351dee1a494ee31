using System.Globalization;
using System.Numerics;
using Talvorin.Markets;
using Talvorin.Persistence;
using Talvorin.Platform;
using Talvorin.Unlocking;
using Talvorin.World.Economy;

namespace Talvorin.World.Homestead;

/// <summary>One stall as built: the stall, its portal, its queue and its customers' spawner.</summary>
public sealed record StallBuilt(VegetablesFarmerMarket Stall, CirclePortal Portal, MarketQueue Queue, CustomerSpawner Spawner);

/// <summary>
/// Builds the homestead's market stalls: for each, a counter with its display places under an awning that
/// grows with the stall's stage, the portal before it where the farmer lays out his produce, the queue of
/// customers behind it with the cart place beside, and the spawner that sends customers in from the gate in
/// the east wall. Each line's queue runs straight back from its own counter, so no two queues cross.
/// </summary>
public sealed class StallBuilder
{
    public const int Places = StallStock.MostPlaces;
    public const int Columns = 8;
    public const float PlaceSpacingX = 1f;
    public const float PlaceSpacingZ = 0.7f;
    public const float TableHeight = 1.1f;
    public const float TableWidth = 8.6f;
    public const float TableDepth = 3f;

    /// <summary>
    /// Where the stall's portal stands, before the west half of the counter: the farmer lays his produce out
    /// from there, with the queue beside him in view even in a narrow window.
    /// </summary>
    public static readonly Vector3 PortalPlace = new(-3.4f, 0f, -5.2f);

    /// <summary>
    /// The queue's places before the counter, from the counter out: straight south, then bending east, in view
    /// of the camera and clear of the next stall's portal.
    /// </summary>
    public static readonly Vector3[] QueuePlaces = [new(1.2f, 0f, -2.6f), new(1.2f, 0f, -4.6f), new(1.2f, 0f, -6.6f), new(3f, 0f, -8.2f), new(5f, 0f, -9f)];

    /// <summary>The cart customer's place, before the east end of the counter.</summary>
    public static readonly Vector3 CartPlace = new(5.6f, 0f, -4.4f);

    /// <summary>The cash box at the east end of the counter, where paid coins land.</summary>
    public static readonly Vector3 CounterPlace = new(5.3f, 0f, 0.4f);

    public const int FlyingCoins = 8;

    private readonly Models _models;
    private readonly Tuning _tuning;
    private readonly PadBuilder _pads;

    public StallBuilder(Models models, Tuning tuning)
    {
        _models = models;
        _tuning = tuning;
        _pads = new PadBuilder(models, tuning.Economy.PortalRadius);
    }

    /// <summary>The kinds a stall of <paramref name="line"/> deals in.</summary>
    public static IReadOnlyList<WalletCurrencyType> KindsOf(HelperTargetsPoolType line) => line switch
    {
        HelperTargetsPoolType.FarmTargets => [WalletCurrencyType.Chicken, WalletCurrencyType.Duck, WalletCurrencyType.Sheep, WalletCurrencyType.Pig, WalletCurrencyType.Cow],
        HelperTargetsPoolType.VegetablesTargets => [WalletCurrencyType.Flower1, WalletCurrencyType.Flower2, WalletCurrencyType.Flower3],
        HelperTargetsPoolType.FruitTargets => [WalletCurrencyType.Fruit1, WalletCurrencyType.Fruit2, WalletCurrencyType.Fruit3],
        _ => [WalletCurrencyType.Fish1, WalletCurrencyType.Fish2],
    };

    /// <summary>Builds every stall of the tuning under <paramref name="farmRoot"/>.</summary>
    public IReadOnlyList<StallBuilt> Build(GameObject farmRoot, EconomyContext context)
    {
        var t = _tuning.Stalls;
        var root = farmRoot.CreateChild("Stalls");
        var gate = Gate(root, new Vector3(t.Spawn.X, 0f, t.Spawn.Y));
        var back = root.CreateChild("CustomersBack");
        back.Transform.Position = new Vector3(t.Back.X, 0f, t.Back.Y);
        var templates = new GameObject?[Enum.GetValues<WalletCurrencyType>().Length];
        foreach (var kind in StallsTuning.PricedKinds) templates[(int)kind] = ProduceLooks.ItemTemplate(_models, kind, t.CostOf(kind));
        var built = new List<StallBuilt>();
        foreach (var stall in t.List) built.Add(Stall(root, stall, context, gate, back.Transform, templates));
        return built;
    }

    private StallBuilt Stall(GameObject root, StallTuning t, EconomyContext context, Transform spawn, Transform back, GameObject?[] templates)
    {
        var tuning = _tuning.Stalls;
        var at = new Vector3(t.At.X, 0f, t.At.Y);
        var kinds = KindsOf(t.Line);
        var stall = root.CreateChild("Stall" + t.Id.ToString(CultureInfo.InvariantCulture) + " " + t.Title);
        stall.Transform.Position = at;
        var stages = StageModels(stall, t);

        var placesRoot = stall.CreateChild("Places");
        var places = new List<MarketSlot>();
        for (var i = 0; i < Places; i++)
        {
            var place = placesRoot.CreateChild("Place" + i.ToString(CultureInfo.InvariantCulture));
            var column = i % Columns;
            var row = i / Columns;
            place.Transform.LocalPosition = new Vector3((column - (Columns - 1) * 0.5f) * PlaceSpacingX, TableHeight + 0.05f, (row - 1.5f) * PlaceSpacingZ);
            place.Transform.LocalRotation = MathUtil.Euler(0f, 180f + (i * 37 % 50 - 25), 0f);
            places.Add(place.AddComponent<MarketSlot>());
        }

        Solid(stall, "TableBlock", Vector3.Zero, new Vector3(TableWidth, TableHeight, TableDepth));
        Solid(stall, "CashBoxBlock", CounterPlace, new Vector3(1f, 1.2f, 1f));
        var counter = CashBox(stall);
        var labels = CoinLabels(stall, tuning.CoinLabels);
        var coins = Coins(stall);

        var queueObject = stall.CreateChild("Queue");
        var queue = queueObject.AddComponent<MarketQueue>();
        var slots = new List<QueueSlot>();
        for (var i = 0; i < QueuePlaces.Length; i++) slots.Add(Place(queueObject, "QueuePlace" + i.ToString(CultureInfo.InvariantCulture), QueuePlaces[i], stall.Transform, first: i == 0));
        var cart = Place(queueObject, "CartPlace", CartPlace, stall.Transform, first: true);
        queue._slots = slots;
        queue.cartSlot = cart;

        // Customers stand south of the counter and face it, north.
        var facing = Vector3.UnitZ;
        var spawner = stall.CreateChild("CustomerSpawner").AddComponent<CustomerSpawner>(s =>
        {
            s._spawnPoint = spawn;
            s._backPoint = back;
            s._customerTemplates = CustomerBuilder.Templates(_models, kinds, tuning.CustomerSpeed, facing, context.Sounds);
            s._cartCustomerTemplate = CustomerBuilder.CartTemplate(_models, kinds, tuning.CustomerSpeed, facing, context.Sounds);
            s._marketQueue = queue;
            s._spawnDelay = tuning.SpawnDelay;
            s._spawnerTypes = t.Line;
        });
        var market = stall.AddComponent<VegetablesFarmerMarket>(m =>
        {
            m._id = t.Id;
            m._slots = places;
            m._customerSpawner = spawner;
            m._wallet = context.Wallet;
            m._currencyTypes = [.. kinds];
            m._spawnerTypes = t.Line;
            m._coinsTexts = labels;
            m._modelsObjects = stages;
            m._sounds = context.Sounds;
            m._produceTemplates = [.. templates];
            m._coins = coins;
            m._counter = counter;
        });
        var portal = _pads.Portal(root, "StallPortal" + t.Id.ToString(CultureInfo.InvariantCulture), at + PortalPlace, t.PortalId, [], stall, context, "", p =>
        {
            if (t.Line == HelperTargetsPoolType.FruitTargets) p._tutorialEventType = TutorialEventType.FruitsMarket;
            p._tutorialID = t.PortalId;
        });
        return new StallBuilt(market, portal, queue, spawner);
    }

    /// <summary>A solid box standing on the ground: the farmer stops at it and customers walk round it.</summary>
    private static void Solid(GameObject stall, string name, Vector3 at, Vector3 size)
    {
        var block = stall.CreateChild(name);
        block.Layer = Layers.Prop;
        block.Transform.LocalPosition = at;
        block.AddComponent<BoxCollider>(c =>
        {
            c.Center = new Vector3(0f, size.Y * 0.5f, 0f);
            c.Size = size;
        });
    }

    private static QueueSlot Place(GameObject parent, string name, Vector3 local, Transform stall, bool first)
    {
        var place = parent.CreateChild(name);
        place.Transform.LocalPosition = local;
        return place.AddComponent<QueueSlot>(q =>
        {
            q._isFirst = first;
            q._market = stall;
        });
    }

    /// <summary>
    /// The stall's look per stage: the counter under a striped awning with the line's sign; then crates of
    /// produce at both ends; then bunting along the awning and a lantern on each pole.
    /// </summary>
    private List<GameObject> StageModels(GameObject stall, StallTuning t)
    {
        var (awning, trim) = Colors(t.Line);
        var wood = new Rgba(161, 110, 70);
        var stage0 = stall.CreateChild("Stage0");
        _models.Part(stage0, "Table", Shape.Box, wood, new Vector3(0f, TableHeight * 0.5f, 0f), new Vector3(TableWidth, TableHeight, TableDepth));
        _models.Part(stage0, "Top", Shape.Box, new Rgba(215, 204, 200), new Vector3(0f, TableHeight - 0.03f, 0f), new Vector3(TableWidth + 0.2f, 0.08f, TableDepth + 0.2f));
        _models.Part(stage0, "Front", Shape.Box, trim, new Vector3(0f, TableHeight * 0.55f, -TableDepth * 0.5f - 0.02f), new Vector3(TableWidth - 0.4f, 0.35f, 0.04f));
        foreach (var (x, z) in new[] { (-1f, -1f), (1f, -1f), (-1f, 1f), (1f, 1f) })
        {
            _models.Part(stage0, "Pole", Shape.Cylinder, new Rgba(93, 64, 55), new Vector3(x * (TableWidth * 0.5f - 0.1f), 1.9f, z * (TableDepth * 0.5f - 0.1f)), new Vector3(0.18f, 3.8f, 0.18f));
        }
        const int stripes = 7;
        for (var i = 0; i < stripes; i++)
        {
            var w = (TableWidth + 0.8f) / stripes;
            _models.Part(stage0, "Awning", Shape.Box, i % 2 == 0 ? awning : new Rgba(255, 253, 231), new Vector3(-(TableWidth + 0.8f) * 0.5f + w * (i + 0.5f), 3.85f, 0f), new Vector3(w, 0.16f, TableDepth + 0.8f), new Vector3(8f, 0f, 0f));
        }
        PadBuilder.Sign(stage0, new Vector3(0f, 4.7f, 0f), t.Title, 1.1f);
        Models.Shadow(stage0, 4.8f, 0.25f);

        var stage1 = stall.CreateChild("Stage1");
        var kinds = KindsOf(t.Line);
        foreach (var side in new[] { -1f, 1f })
        {
            var crate = stage1.CreateChild("Crate");
            crate.Transform.LocalPosition = new Vector3(side * (TableWidth * 0.5f + 0.9f), 0f, 0.9f);
            _models.Part(crate, "Box", Shape.Box, wood.Scale(0.9f), new Vector3(0f, 0.4f, 0f), new Vector3(1.2f, 0.8f, 1.2f));
            for (var i = 0; i < 4; i++)
            {
                var look = ProduceLooks.Build(crate, _models, kinds[(i + (side > 0 ? 1 : 0)) % kinds.Count], 0.7f);
                look.Transform.LocalPosition = new Vector3((i % 2 - 0.5f) * 0.5f, 0.8f, (i / 2 - 0.5f) * 0.5f);
            }
        }
        stage1.SetActive(false);

        var stage2 = stall.CreateChild("Stage2");
        for (var i = 0; i < 9; i++)
        {
            var x = -TableWidth * 0.5f + i * TableWidth / 8f;
            _models.Part(stage2, "Flag", Shape.Cone, i % 2 == 0 ? trim : new Rgba(255, 241, 118), new Vector3(x, 3.45f, -TableDepth * 0.5f - 0.45f), new Vector3(0.45f, 0.5f, 0.06f), new Vector3(0f, 0f, 180f));
        }
        foreach (var side in new[] { -1f, 1f })
        {
            var lamp = _models.Part(stage2, "Lantern", Shape.Sphere, new Rgba(255, 236, 179), new Vector3(side * (TableWidth * 0.5f - 0.1f), 3.2f, -TableDepth * 0.5f - 0.1f), new Vector3(0.4f));
            lamp.GetComponent<ShapeRenderer>()!.Material = new Material("Lantern", new Rgba(255, 236, 179)) { Unlit = true };
        }
        stage2.SetActive(false);
        return [stage0, stage1, stage2];
    }

    private static (Rgba Awning, Rgba Trim) Colors(HelperTargetsPoolType line) => line switch
    {
        HelperTargetsPoolType.VegetablesTargets => (new Rgba(67, 160, 71), new Rgba(46, 125, 50)),
        HelperTargetsPoolType.FruitTargets => (new Rgba(244, 81, 30), new Rgba(216, 67, 21)),
        HelperTargetsPoolType.FishTargets => (new Rgba(30, 136, 229), new Rgba(21, 101, 192)),
        _ => (new Rgba(141, 110, 99), new Rgba(109, 76, 65)),
    };

    /// <summary>The cash box where paid coins land; returns the point they fly to.</summary>
    private Transform CashBox(GameObject stall)
    {
        var box = stall.CreateChild("CashBox");
        box.Transform.LocalPosition = CounterPlace;
        _models.Part(box, "Stand", Shape.Box, new Rgba(121, 85, 72), new Vector3(0f, 0.6f, 0f), new Vector3(1f, 1.2f, 1f));
        _models.Part(box, "Box", Shape.Box, new Rgba(255, 202, 40), new Vector3(0f, 1.35f, 0f), new Vector3(0.8f, 0.3f, 0.6f));
        var target = box.CreateChild("CoinsLand");
        target.Transform.LocalPosition = new Vector3(0f, 1.5f, 0f);
        return target.Transform;
    }

    /// <summary>The floating "+n" labels over the cash box, side by side so quick sales rise apart.</summary>
    private static List<WorldText> CoinLabels(GameObject stall, int count)
    {
        var labels = new List<WorldText>();
        for (var i = 0; i < count; i++)
        {
            var spot = stall.CreateChild("CoinSpot" + i.ToString(CultureInfo.InvariantCulture));
            spot.Transform.LocalPosition = CounterPlace + new Vector3((i - (count - 1) * 0.5f) * 2f, 2.6f + i % 2 * 1.2f, -1f);
            var label = spot.CreateChild("CoinText");
            label.Transform.LocalScale = Vector3.Zero;
            labels.Add(label.AddComponent<WorldText>(t =>
            {
                t.Size = 1.4f;
                t.Color = PadBuilder.CoinGold.WithAlpha(0f);
                t.Outline = new Rgba(90, 50, 0, 200);
                t.Floating = true;
            }));
        }
        return labels;
    }

    /// <summary>The coins that fly from paying customers to the cash box, waiting hidden.</summary>
    private List<Transform> Coins(GameObject stall)
    {
        var coins = new List<Transform>();
        for (var i = 0; i < FlyingCoins; i++)
        {
            var coin = stall.CreateChild("FlyingCoin" + i.ToString(CultureInfo.InvariantCulture));
            _models.Part(coin, "Rim", Shape.Cylinder, new Rgba(230, 150, 0), Vector3.Zero, new Vector3(0.55f, 0.1f, 0.55f), new Vector3(90f, 0f, 0f));
            _models.Part(coin, "Face", Shape.Cylinder, PadBuilder.CoinGold, new Vector3(0f, 0f, -0.03f), new Vector3(0.4f, 0.08f, 0.4f), new Vector3(90f, 0f, 0f));
            coin.SetActive(false);
            coins.Add(coin.Transform);
        }
        return coins;
    }

    /// <summary>The customers' gate in the east wall: two posts and a lintel where they come in and leave.</summary>
    private Transform Gate(GameObject root, Vector3 at)
    {
        var gate = root.CreateChild("CustomersGate");
        gate.Transform.Position = at;
        var post = new Rgba(121, 85, 72);
        var x = _tuning.Farm.Size * 0.5f - at.X - 0.4f;
        foreach (var side in new[] { -1f, 1f }) _models.Part(gate, "Post", Shape.Box, post, new Vector3(x, 1.8f, side * 2.2f), new Vector3(0.5f, 3.6f, 0.5f));
        _models.Part(gate, "Lintel", Shape.Box, post, new Vector3(x, 3.7f, 0f), new Vector3(0.6f, 0.4f, 5f));
        PadBuilder.Sign(gate, new Vector3(x - 0.5f, 4.6f, 0f), "MARKET", 0.9f);
        return gate.Transform;
    }
}
