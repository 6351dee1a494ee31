using System.Numerics;
using Talvorin.Carrying;
using Talvorin.Farmer;
using Talvorin.Persistence;
using Talvorin.Platform;
using Talvorin.Platform.Storage;
using Talvorin.Tests.Carrying;
using Talvorin.Unlocking;
using Talvorin.World.Carrying;

namespace Talvorin.Tests.Unlocking;

/// <summary>Something a portal opens that counts its activations and can refuse to let the portal fill.</summary>
internal sealed class CountingTarget : Behaviour, IActivatableByPortal
{
    public bool Agrees = true;
    public int Activations;
    public SnakeSlotsPool? Tower;

    public bool CheckActivation() => Agrees;

    public void Activate() => Activations++;

    public void SetSnakeSlotsPool(SnakeSlotsPool slotsPool) => Tower = slotsPool;
}

/// <summary>What the portal of a test asks for and how it fills.</summary>
internal sealed record PortalSetup
{
    public int Id { get; init; } = 3;
    public int Coins { get; init; }
    public (WalletCurrencyType Kind, int Cost)[] Lines { get; init; } = [];
    public bool WaitCircle { get; init; } = true;
    public bool ForHelper { get; init; }

    /// <summary>How fast the farmer avatar moves while the portal fills.</summary>
    public float AvatarSpeed { get; init; }

    public bool Helper { get; init; }

    /// <summary>Whether the carrier starts on the portal.</summary>
    public bool CarrierOnPortal { get; init; }

    public Dictionary<string, int> Stored { get; init; } = new();

    public IKeyValueStore? Store { get; init; }
}

/// <summary>
/// A carrier with a tower at the origin and, 20 units east, a circle portal with its cost lines, a
/// wallet and a target; the carrier walks onto the portal and off it again.
/// </summary>
internal sealed class PortalWorld
{
    public static readonly Vector3 PortalAt = new(20f, 0f, 0f);

    public PortalWorld(PortalSetup setup)
    {
        World = new CarryWorld(new CarrySetup
        {
            Helper = setup.Helper,
            Stored = setup.Stored,
            Store = setup.Store ?? new InMemoryKeyValueStore(),
            More = scene => Build(scene, setup),
        });
        if (setup.CarrierOnPortal) Enter();
    }

    public CarryWorld World { get; }

    public CirclePortal Portal { get; private set; } = null!;

    public CountingTarget Target { get; private set; } = null!;

    /// <summary>A second carrier's tower, a helper snake's, standing off at (0, 0, 30).</summary>
    public SnakeSlotsPool HelperTower { get; private set; } = null!;

    public Talvorin.Persistence.Wallet Wallet { get; private set; } = null!;

    public SnakeSlotsPool Tower => World.Tower;

    public Currency Line(int i) => Portal.Currencies[i];

    public WorldText Label(int i) => Line(i)._canvasText!;

    public void Enter()
    {
        World.Carrier.Position = PortalAt;
        World.FixedSteps(1);
    }

    public void Leave()
    {
        World.Carrier.Position = Vector3.Zero;
        World.FixedSteps(1);
    }

    public int Owed(int line) => Saves.Get.GetInt(Keys.CirclePortal(Keys.CirclePortalSold, Portal.Id, line));

    private void Build(Scene scene, PortalSetup setup)
    {
        var avatar = scene.CreateObject("Farmer");
        avatar.Transform.Position = new Vector3(-300f, 0f, 0f);
        var body = avatar.AddComponent<Rigidbody>(r => r.UseGravity = false);
        var mover = avatar.AddComponent<FarmerMover>(m => m._rigidbody = body);
        mover.Enabled = false; // the test sets its speed
        avatar.AddComponent<AvatarSpeed>(a =>
        {
            a.Body = body;
            a.Speed = setup.AvatarSpeed;
        });
        Wallet = scene.CreateObject("Wallet").AddComponent<Talvorin.Persistence.Wallet>();
        var helper = scene.CreateObject("Helper");
        helper.Transform.Position = new Vector3(0f, 0f, 30f);
        HelperTower = Talvorin.World.Carrying.CarryingBuilder.BuildTower(helper.Transform, 5, 0f, null, isHelper: true);
        var targetObject = scene.CreateObject("Target");
        Target = targetObject.AddComponent<CountingTarget>();
        var portalObject = scene.CreateObject("Portal");
        portalObject.Transform.Position = PortalAt;
        portalObject.AddComponent<BoxCollider>(c =>
        {
            c.IsTrigger = true;
            c.Size = new Vector3(4f, 3f, 4f);
        });
        var visual = portalObject.CreateChild("Visual");
        var lines = new List<Currency> { Line(portalObject, WalletCurrencyType.Coin, setup.Coins) };
        foreach (var (kind, cost) in setup.Lines) lines.Add(Line(portalObject, kind, cost));
        Portal = portalObject.AddComponent<CirclePortal>(p =>
        {
            p._id = setup.Id;
            p._parent = visual.Transform;
            p._circleImage = portalObject.AddComponent<Image>();
            p._farmerMover = mover;
            p._activatableObject = targetObject;
            p._currencyes = lines;
            p._wallet = Wallet;
            p._forHelper = setup.ForHelper;
            p._waitCircle = setup.WaitCircle;
        });
    }

    private static Currency Line(GameObject portal, WalletCurrencyType kind, int cost)
    {
        var cell = portal.CreateChild(kind + "Line");
        return new Currency
        {
            _currencyType = kind,
            _cost = cost,
            _canvasText = cell.AddComponent<WorldText>(),
            _canvasImage = cell.CreateChild("Icon"),
        };
    }
}

/// <summary>Holds a body at a set speed, standing in for the avatar's walk.</summary>
internal sealed class AvatarSpeed : Behaviour
{
    public Rigidbody? Body;
    public float Speed;

    protected internal override void OnFixedStep()
    {
        if (Body != null) Body.Velocity = new Vector3(Speed, 0f, 0f);
    }
}
