using System.Numerics;
using Talvorin.Farmer;
using Talvorin.Persistence;
using Talvorin.Platform;
using Talvorin.Platform.Storage;
using Talvorin.World;
using Talvorin.World.Homestead;

namespace Talvorin.Tests.Garden;

/// <summary>
/// The whole world on a store of the test's own, with the farmer in play and the garden's stage stored: the
/// test moves the farmer about (over the spots, the bed's edge, the seed seller) one fixed step at a time.
/// </summary>
internal sealed class GardenGame : IDisposable
{
    public static readonly DateTime Start = new(2026, 12, 23, 12, 0, 0);

    public GardenGame(int stage = 1, InMemoryKeyValueStore? store = null, Action<InMemoryKeyValueStore>? stored = null, DateTime? clock = null, bool farmer = true)
    {
        Store = store ?? new InMemoryKeyValueStore();
        if (store == null) Store.SetInt(Keys.With(Keys.GardenStage, Support.TestTuning.Value.Garden.StageId), stage);
        stored?.Invoke(Store);
        Session = GameSession.Open(new SessionOptions { Wiring = WiringMode.Throw, Seed = 3, Store = Store, SimulatedClockStart = clock ?? Start, Tuning = Support.TestTuning.Value });
        Session.Services.MakeCurrent();
        Session.Engine.Start();
        Steps(2);
        if (farmer) World.Farm.AvatarSwitch.Switch();
        Steps(1);
    }

    public InMemoryKeyValueStore Store { get; }

    public GameSession Session { get; }

    public WorldScene.Built World => Session.World!;

    public GardenBuilt Garden => World.Farm.Garden;

    public GardenBedPool Bed => Garden.Bed;

    public WateringPlayer Watering => Garden.Watering;

    public Transform Farmer => World.Farm.Farmer.Root.Transform;

    public void Steps(int steps)
    {
        for (var i = 0; i < steps; i++) Session.Engine.Tick(Session.Engine.Time.FixedDeltaTime);
    }

    public void Seconds(float seconds) => Steps((int)MathF.Ceiling(seconds / Session.Engine.Time.FixedDeltaTime));

    /// <summary>Sets the farmer down at <paramref name="at"/> (on the ground) and lets two steps pass there.</summary>
    public void StandAt(Vector3 at, int steps = 2)
    {
        var body = World.Farm.Farmer.Root.GetComponent<Rigidbody>()!;
        body.Velocity = Vector3.Zero;
        body.MovePosition(MathUtil.Flat(at));
        Farmer.Position = MathUtil.Flat(at);
        Steps(steps);
    }

    /// <summary>Walks the farmer over every spot of the bed, the tool's reach touching each in turn.</summary>
    public void WorkEverySpot()
    {
        foreach (var slot in Bed.Slots.ToList()) StandAt(slot.Transform.Position - new Vector3(0f, 0f, 0.6f));
    }

    /// <summary>Off the bed, well clear of its volume.</summary>
    public void LeaveBed() => StandAt(Bed.Transform.Position + new Vector3(0f, 0f, -8f));

    public void EnterBed() => StandAt(Bed.Transform.Position);

    /// <summary>Taps the seed button of <paramref name="seed"/> on the panel.</summary>
    public void ChooseSeed(int seed)
    {
        Session.LiveInput.Tap(Garden.Chooser._seedsButtons[seed]);
        Steps(2);
    }

    public void Dispose() => Session.Dispose();
}
