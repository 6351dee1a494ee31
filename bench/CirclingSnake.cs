using System.Numerics;
using Talvorin.Persistence;
using Talvorin.Platform.Storage;
using Talvorin.World;

namespace Talvorin.Bench;

/// <summary>
/// A game on the shipped tuning with the Caveman arena full, its session current, and a snake that steers
/// round in a slow circle one fixed step at a time: where the farm and arena figures are measured.
/// </summary>
internal sealed class CirclingSnake : IDisposable
{
    private float _angle;

    public CirclingSnake(Tuning tuning, int startLocation)
    {
        if (startLocation != 0) Store.SetInt(Keys.CurrentLocationNumber, startLocation);
        Store.SetInt(Keys.With(Keys.ArenaHumanCount, 0), tuning.Arenas[0].Crowd.MaximumCount);
        Session = GameSession.Open(new SessionOptions { Seed = 1, Store = Store, SimulatedClockStart = new DateTime(2026, 12, 23), Tuning = tuning });
        Session.Services.MakeCurrent(); // the bench reads and writes this game's progress
        Session.Engine.Start();
    }

    public InMemoryKeyValueStore Store { get; } = new();

    public GameSession Session { get; }

    /// <summary>Turns the stick a little further round and runs one fixed step.</summary>
    public void Step()
    {
        _angle += 0.03f;
        Session.LiveInput.Stick = new Vector2(MathF.Cos(_angle), MathF.Sin(_angle));
        Session.Engine.Tick(Session.Engine.Time.FixedDeltaTime);
    }

    public void Dispose() => Session.Dispose();
}
