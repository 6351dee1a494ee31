using System.Numerics;
using Talvorin.Farmer;
using Talvorin.Platform;
using Talvorin.Platform.Storage;
using Talvorin.World;

namespace Talvorin.Tests.Orchard;

/// <summary>
/// The whole world on a store the test keeps (so a second world on it is a restart), stepped one fixed step
/// at a time, with quick ways to the grove's trees and the pond's piers.
/// </summary>
internal sealed class HomesteadWorld : IDisposable
{
    public HomesteadWorld(IKeyValueStore store, int seed = 1)
    {
        Store = store;
        Session = GameSession.Open(new SessionOptions { Wiring = WiringMode.Throw, Seed = seed, Store = store, SimulatedClockStart = HeadlessGame.ClockStart, Tuning = TestTuning.Value });
        Session.Services.MakeCurrent();
        Game = HeadlessGame.Drive(Session.Engine, Session.LiveInput);
        Session.Engine.Start();
    }

    /// <summary>A new game whose grove has reached <paramref name="groveStage"/>.</summary>
    public static HomesteadWorld WithGrove(int groveStage, IKeyValueStore? store = null, int seed = 1)
    {
        store ??= new InMemoryKeyValueStore();
        store.SetInt(Talvorin.Persistence.Keys.With(Talvorin.Persistence.Keys.GardenStage, TestTuning.Value.Grove.Id), groveStage);
        return new HomesteadWorld(store, seed);
    }

    public IKeyValueStore Store { get; }

    public GameSession Session { get; }

    public HeadlessGame Game { get; }

    public Scene Scene => Session.Engine.Scene;

    public double Time => Session.Engine.Time.Time;

    public FarmScene.Built Farm => Session.Farm!;

    public void Steps(int steps, Vector2 stick = default) => Game.Steps(steps, stick);

    /// <summary>Fixed steps covering <paramref name="seconds"/>.</summary>
    public void Seconds(float seconds) => Steps((int)MathF.Round(seconds / Session.Engine.Time.FixedDeltaTime));

    public List<T> All<T>(bool includeInactive = true) where T : class
    {
        var list = new List<T>();
        Scene.FindAll(list, includeInactive);
        return list;
    }

    public GardenTreeSpawner Tree(int id) => All<GardenTreeSpawner>().Single(t => t._id == id);

    public Piers Piers => All<Piers>().Single();

    public FishingCircle Spot => All<FishingCircle>().Single();

    public PlayerFisherman Farmer => Farm.Farmer.Fisherman;

    /// <summary>Switches to the farmer and stands him at <paramref name="at"/>.</summary>
    public void FarmerAt(Vector3 at)
    {
        if (!Farm.Farmer.Root.ActiveSelf) Farm.AvatarSwitch.Switch();
        Farm.Farmer.Root.Transform.Position = at;
        Steps(2);
    }

    public void Dispose() => Session.Dispose();
}
