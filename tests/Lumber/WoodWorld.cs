using System.Numerics;
using Talvorin.Lumber;
using Talvorin.Persistence;
using Talvorin.Platform;
using Talvorin.Platform.Storage;
using Talvorin.Tests.Orchard;
using Talvorin.World;

namespace Talvorin.Tests.Lumber;

/// <summary>
/// The homestead's whole world on a store the test keeps (a second world on it is a restart), with quick ways
/// to the wood area, its trees and the farmer's stack.
/// </summary>
internal sealed class WoodWorld : IDisposable
{
    private readonly HomesteadWorld _world;

    public WoodWorld(IKeyValueStore store, int seed = 1) => _world = new HomesteadWorld(store, seed);

    /// <summary>A game whose wood area was bought before this start (it opens a second in).</summary>
    public static WoodWorld Opened(IKeyValueStore? store = null, int seed = 1)
    {
        store ??= new InMemoryKeyValueStore();
        store.SetInt(Keys.WoodAreaOpened, 1);
        return new WoodWorld(store, seed);
    }

    public Scene Scene => _world.Scene;

    public FarmScene.Built Farm => _world.Farm;

    public WoodAreaTrigger Area => Single<WoodAreaTrigger>();

    public TimberTreesSpawner Spawner => Single<TimberTreesSpawner>();

    public Stack Stack => Single<Stack>();

    public TimberPickuper Pickuper => Single<TimberPickuper>();

    public void Steps(int steps, Vector2 stick = default) => _world.Steps(steps, stick);

    public void Seconds(float seconds, Vector2 stick = default) => Steps((int)MathF.Round(seconds / _world.Session.Engine.Time.FixedDeltaTime), stick);

    public T Single<T>() where T : class => All<T>().Single();

    public List<T> All<T>(bool includeInactive = true) where T : class => _world.All<T>(includeInactive);

    /// <summary>Logs lying loose (not on the stack, not delivered).</summary>
    public List<Timber> LooseTimbers() => All<Timber>(includeInactive: false).Where(t => !t.IsPickedUp && !t.IsDelivered && !t.IsDestroyed).ToList();

    /// <summary>Switches to the farmer and stands him at <paramref name="at"/>.</summary>
    public void FarmerAt(Vector3 at)
    {
        Farm.Farmer.Root.GetComponent<Rigidbody>()!.Velocity = Vector3.Zero;
        _world.FarmerAt(at);
    }

    /// <summary>The farmer in the yard beside the grown tree on point <paramref name="point"/>.</summary>
    public TimbersTree FarmerAtTree(int point)
    {
        var tree = Spawner.Trees[point]!;
        FarmerAt(Area.Transform.Position);
        FarmerAt(tree.Transform.Position + new Vector3(0f, 0f, -1.2f));
        return tree;
    }

    public void Dispose() => _world.Dispose();
}
