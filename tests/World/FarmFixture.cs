using System.Numerics;
using Talvorin.Platform;
using Talvorin.World;

namespace Talvorin.Tests.World;

/// <summary>The home farm built from the test tuning on an in-memory store, stepped one fixed step at a time.</summary>
internal sealed class FarmFixture : IDisposable
{
    public FarmFixture(int seed = 1, Platform.Storage.IKeyValueStore? store = null, Tuning? tuning = null)
    {
        Session = GameSession.Open(new SessionOptions { Wiring = WiringMode.Throw, Seed = seed, Store = store, SimulatedClockStart = HeadlessGame.ClockStart, Tuning = tuning ?? TestTuning.Value });
        Session.Services.MakeCurrent(); // the test reads and writes this game's progress
        Game = HeadlessGame.Drive(Session.Engine, Session.LiveInput);
        Session.Engine.Start();
    }

    public GameSession Session { get; }

    public HeadlessGame Game { get; }

    public Platform.Engine Engine => Session.Engine;

    public FarmScene.Built Farm => Session.Farm!;

    public Transform Head => Farm.Head.Transform;

    public LiveInput Input => Session.LiveInput;

    /// <summary>Runs exactly <paramref name="steps"/> fixed steps with the stick held at <paramref name="stick"/>.</summary>
    public void Steps(int steps, Vector2 stick = default) => Game.Steps(steps, stick);

    public Vector3 Segment(int index) => Farm.Grow.TailList[index].Transform.Position;

    public void Dispose() => Session.Dispose();
}
