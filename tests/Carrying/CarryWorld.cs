using System.Numerics;
using Talvorin.Carrying;
using Talvorin.Persistence;
using Talvorin.Platform;
using Talvorin.World;
using Talvorin.World.Carrying;

namespace Talvorin.Tests.Carrying;

/// <summary>What a carrying test scene holds before it starts.</summary>
internal sealed record CarrySetup
{
    /// <summary>Integers stored before the scene loads, by key.</summary>
    public Dictionary<string, int> Stored { get; init; } = new();

    public int Slots { get; init; } = 13;

    public float Delay { get; init; }

    public bool Hud { get; init; }

    /// <summary>A tutorial for the HUD's tutorial rows to advance.</summary>
    public bool Tutorial { get; init; }

    public bool Helper { get; init; }

    public bool Customer { get; init; }

    /// <summary>The store to play on; a fresh in-memory one when not given.</summary>
    public Platform.Storage.IKeyValueStore? Store { get; init; }

    /// <summary>More of the scene, built with the rest.</summary>
    public Action<Scene>? More { get; init; }
}

/// <summary>
/// A small scene on a fresh in-memory store: a carrier object at the origin with a tower of slots,
/// optionally the HUD list, and helpers to make catchable items and to let time pass.
/// </summary>
internal sealed class CarryWorld
{
    /// <summary>A binary fraction of a second, so that frames add up to whole seconds exactly.</summary>
    public const float Frame = 1f / 32f;

    public static readonly IReadOnlyList<Sprite?> Icons =
        Enumerable.Range(0, 14).Select(k => (Sprite?)new Sprite($"icon{k}")).ToArray();

    public CarryWorld(CarrySetup? setup = null)
    {
        setup ??= new CarrySetup();
        Game = HeadlessGame.Start(scene =>
        {
            var tutorial = setup.Tutorial ? scene.CreateObject("Tutorial").AddComponent<Talvorin.Guidance.Tutorial>() : null;
            Hud = setup.Hud ? CarryingBuilder.BuildHud(scene, Icons, tutorial) : null;
            Carrier = scene.CreateObject("Carrier").Transform;
            Tower = CarryingBuilder.BuildTower(Carrier, setup.Slots, setup.Delay, Hud, setup.Helper, setup.Customer);
            setup.More?.Invoke(scene);
        }, new HeadlessOptions
        {
            Stored = saves =>
            {
                foreach (var (key, value) in setup.Stored) saves.AddInt(key, value);
            },
            Frame = Frame,
            Store = setup.Store,
        });
        Engine.Step();
    }

    public HeadlessGame Game { get; }

    public Platform.Engine Engine => Game.Engine;

    public Scene Scene => Engine.Scene;

    public Transform Carrier { get; private set; } = null!;

    public SnakeSlotsPool Tower { get; private set; } = null!;

    public SlotsPoolUI? Hud { get; private set; }

    /// <summary>A catchable item of <paramref name="kind"/> standing at <paramref name="at"/>, with a box collider and a model.</summary>
    public CatchableItem Item(WalletCurrencyType kind, Vector3 at = default, float scaleCoeff = 1f, bool cut = true)
    {
        var obj = Scene.CreateObject($"{kind}");
        obj.Transform.Position = at;
        obj.AddComponent<BoxCollider>();
        var model = obj.CreateChild("Model").Transform;
        model.LocalScale = new Vector3(2f);
        return obj.AddComponent<CatchableItem>(i =>
        {
            i._walletCurrencyType = kind;
            i._scaleCoeff = scaleCoeff;
            i._model = model;
            if (!cut) i.StartGrowing();
        });
    }

    /// <summary>Items of these kinds taken into the tower, bottom first, with the time to settle in their slots.</summary>
    public List<CatchableItem> Carry(params WalletCurrencyType[] kinds)
    {
        var items = new List<CatchableItem>();
        foreach (var kind in kinds)
        {
            var item = Item(kind, new Vector3(3f, 0f, 0f));
            item.TryToTake();
            Tower.AddToSlot(item);
            items.Add(item);
        }
        Seconds(0.5f);
        return items;
    }

    public void Seconds(float seconds) => Game.Seconds(seconds);

    public void FixedSteps(int steps) => Engine.RunFixedSteps(steps, Engine.Time.FixedDeltaTime);

    public SnakeSlot Slot(int index) => Tower._slots[index];
}

/// <summary>An item that, like every real catchable, switches its collider off once taken; it counts its takes.</summary>
internal class CatchableItem : Item
{
    public int Takes { get; private set; }

    public override void TryToTake()
    {
        base.TryToTake();
        Takes++;
        if (_collider != null) _collider.Enabled = false;
    }

    /// <summary>A crop still growing: not to be taken.</summary>
    public void StartGrowing() => _isCutted = false;
}

/// <summary>Collects the log and development lines written while it is open.</summary>
internal sealed class LogCapture : IDisposable
{
    private readonly IDisposable _listening;

    public LogCapture()
    {
        _listening = Log.Listen(Lines.Add, Lines.Add);
    }

    public List<string> Lines { get; } = new();

    public void Dispose()
    {
        _listening.Dispose();
    }
}
