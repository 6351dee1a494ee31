using System.Numerics;
using Talvorin.Persistence;
using Talvorin.Platform;
using Talvorin.Platform.Storage;
using Talvorin.World;

namespace Talvorin.Tests.Arenas;

/// <summary>
/// The whole world loaded at one location from the shipped tuning, on an in-memory store, stepped one fixed
/// step at a time. An arena past the first is stored as bought, as it must be for the player to stand in it.
/// </summary>
internal sealed class ArenaFixture : IDisposable
{
    public static readonly DateTime Start = new(2026, 12, 23, 12, 0, 0);

    public ArenaFixture(int location, Action<IKeyValueStore>? stored = null, Tuning? tuning = null)
    {
        Store = new InMemoryKeyValueStore();
        Store.SetInt(Keys.CurrentLocationNumber, location);
        if (location > 1) Store.SetInt(Keys.With(Keys.ArenaSold, location - 1), 2);
        stored?.Invoke(Store);
        Session = GameSession.Open(new SessionOptions { Wiring = WiringMode.Throw, Seed = 3, Store = Store, SimulatedClockStart = Start, Tuning = tuning ?? Support.TestTuning.Value });
        Session.Services.MakeCurrent(); // the test reads and writes this game's progress
        Session.Engine.Start();
    }

    public InMemoryKeyValueStore Store { get; }

    public GameSession Session { get; }

    public Engine Engine => Session.Engine;

    public WorldScene.Built World => Session.World!;

    public Transform Head => World.Farm.Head.Transform;

    public void Steps(int steps, Vector2 stick = default)
    {
        Session.LiveInput.Stick = stick;
        for (var i = 0; i < steps; i++) Engine.Tick(Engine.Time.FixedDeltaTime);
    }

    /// <summary>Steers the head towards a flat direction for one step.</summary>
    public void Steer(Vector3 direction) => Steps(1, new Vector2(direction.X, direction.Z));

    public void Dispose() => Session.Dispose();
}
