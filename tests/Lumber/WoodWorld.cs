using System.Numerics;
using Talvorin.Lumber;
using Talvorin.Persistence;
using Talvorin.Platform;
using Talvorin.Platform.Storage;
using Talvorin.World;

namespace Talvorin.Tests.Lumber;

/// <summary>
/// The whole world on a store the test keeps (a second world on it is a restart), stepped one fixed step at a
/// time, with quick ways to the wood area, its trees and the farmer's stack.
/// </summary>
internal sealed class WoodWorld : IDisposable
{
    public WoodWorld(IKeyValueStore store, int seed = 1)
    {
        Store = store;
        Session = GameSession.Open(new SessionOptions { Wiring = WiringMode.Throw, Seed = seed, Store = store, SimulatedClockStart = HeadlessGame.ClockStart, Tuning = TestTuning.Value });
        Session.Services.MakeCurrent();
        Game = HeadlessGame.Drive(Session.Engine, Session.LiveInput);
        Session.Engine.Start();
    }

    /// <summary>A game whose wood area was bought before this start (it opens a second in).</summary>
    public static WoodWorld Opened(IKeyValueStore? store = null, int seed = 1)
    {
        store ??= new InMemoryKeyValueStore();
        store.SetInt(Keys.WoodAreaOpened, 1);
        return new WoodWorld(store, seed);
    }

    public IKeyValueStore Store { get; }

    public GameSession Session { get; }

    public HeadlessGame Game { get; }

    public Scene Scene => Session.Engine.Scene;

    public FarmScene.Built Farm => Session.Farm!;

    public WoodAreaTrigger Area => Single<WoodAreaTrigger>();

    public TimberTreesSpawner Spawner => Single<TimberTreesSpawner>();

    public Stack Stack => Single<Stack>();

    public TimberPickuper Pickuper => Single<TimberPickuper>();

    public void Steps(int steps, Vector2 stick = default) => Game.Steps(steps, stick);

    public void Seconds(float seconds) => Steps((int)MathF.Round(seconds / Session.Engine.Time.FixedDeltaTime));

    public T Single<T>() where T : class => All<T>().Single();

    public List<T> All<T>(bool includeInactive = true) where T : class
    {
        var list = new List<T>();
        Scene.FindAll(list, includeInactive);
        return list;
    }

    /// <summary>Logs lying loose (not on the stack, not delivered).</summary>
    public List<Timber> LooseTimbers() => All<Timber>(includeInactive: false).Where(t => !t.IsPickedUp && !t.IsDelivered && !t.IsDestroyed).ToList();

    /// <summary>Switches to the farmer and stands him at <paramref name="at"/>.</summary>
    public void FarmerAt(Vector3 at)
    {
        if (!Farm.Farmer.Root.ActiveSelf) Farm.AvatarSwitch.Switch();
        var body = Farm.Farmer.Root.GetComponent<Rigidbody>()!;
        body.Velocity = Vector3.Zero;
        Farm.Farmer.Root.Transform.Position = at;
        Steps(2);
    }

    /// <summary>The farmer in the yard beside the grown tree on point <paramref name="point"/>.</summary>
    public TimbersTree FarmerAtTree(int point)
    {
        var tree = Spawner.Trees[point]!;
        FarmerAt(Area.Transform.Position);
        FarmerAt(tree.Transform.Position + new Vector3(0f, 0f, -1.2f));
        return tree;
    }

    public void Dispose() => Session.Dispose();
}
