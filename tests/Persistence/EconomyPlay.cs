using System.Numerics;
using Talvorin.Arenas;
using Talvorin.Carrying;
using Talvorin.Persistence;
using Talvorin.Platform;
using Talvorin.Platform.Storage;
using Talvorin.Tests.Arenas;
using Talvorin.World;
using Talvorin.World.Farms;
using Talvorin.World.Autoplay;

namespace Talvorin.Tests.Persistence;

/// <summary>
/// A new player's play steered with the stick alone, and written down as an input recording: three chickens
/// caught and sold, three paid into the duck farm's portal, two carried into the Caveman arena, ten cavemen
/// crushed, the way home, the two chickens caught again by the gate, the clubs sold at the weapon stall and
/// the chickens at the market. The stick is worked out from the game's state each step, so the play adapts
/// to the world it runs in; the recording then replays it exactly, frame for frame as a headless run plays.
/// </summary>
internal sealed class EconomyPlay
{
    /// <summary>The frame the crash tool's headless run advances by.</summary>
    private const float Frame = 1f / 60f;

    public static readonly DateTime ClockStart = new(2026, 1, 1, 12, 0, 0, DateTimeKind.Local);

    public const int Seed = 1;

    private readonly GameSession _session;
    private readonly LiveInput _live = new();
    private readonly RecordingInput _input;

    private EconomyPlay(Tuning tuning)
    {
        Store = new InMemoryKeyValueStore();
        _input = new RecordingInput(_live, new InputRecording { Seed = Seed, Clock = ClockStart });
        _session = GameSession.Open(new SessionOptions
        {
            Wiring = WiringMode.Throw,
            Store = Store,
            Tuning = tuning,
            Seed = Seed,
            SimulatedClockStart = ClockStart,
            Input = _input,
            LiveInput = _live,
        });
        _session.Services.MakeCurrent(); // the test reads and writes this game's progress
    }

    public InMemoryKeyValueStore Store { get; }

    public InputRecording Recording => _input.Recording;

    /// <summary>Fixed steps played.</summary>
    public long Steps => _session.Engine.Time.FixedStepCount;

    private Engine Engine => _session.Engine;

    private WorldScene.Built World => _session.World!;

    private Vector3 Head => World.Farm.Head.Transform.Position;

    private SnakeSlotsPool Tower => World.Farm.Tower;

    private int Carried => Tower.Slots.Count(s => s.CurrentItem != null);

    /// <summary>Plays the whole of it and quits, as the crash tool does at the end of a run.</summary>
    public static EconomyPlay Run(Tuning tuning)
    {
        var play = new EconomyPlay(tuning);
        play.PlayThrough();
        return play;
    }

    private void PlayThrough()
    {
        Engine.Start();
        Frames(5, Vector3.Zero);

        // Sell three chickens.
        Catch(3);
        Walk(new Vector3(12, 0, -5));
        StandUntil(Market(), () => Carried == 0, 600);
        Frames(90, Vector3.Zero); // the last of them lands
        Require(Saves.Get.GetInt(Keys.WalletCoin) > 0, "the first sale paid");

        // Pay three into the duck farm's portal (its coins stay owed).
        Catch(3);
        Walk(new Vector3(-27, 0, -5));
        StandUntil(new(-27, 0, 10), () => Saves.Get.GetInt(Keys.CirclePortal(Keys.CirclePortalSold, 3, 1)) == 0, 300);
        Walk(new Vector3(-27, 0, -10));

        // Carry two into the Caveman arena and crush ten.
        Catch(2);
        Walk(new(-12, 0, 0), new(-12, 0, 70), new(-55, 0, 82));
        var loads = Engine.LoadCount;
        StandUntil(World.FarmGates[0].Transform.Position, () => Engine.LoadCount != loads, 1500);
        Require(World.Location == 1, "the gate led to the Caveman arena");
        Crush(Talvorin.Guidance.TutorCavemanPanel.Goal);

        // Home, where the two chickens lie by the gate: catch them again.
        loads = Engine.LoadCount;
        var exit = World.Arena!.Exit.Transform.Position;
        Walk(exit + new Vector3(0, 0, 10));
        StandUntil(exit, () => Engine.LoadCount != loads, 1500);
        Require(World.Location == 0, "the exit led home");
        Catch(2);

        // Sell the clubs, then the chickens.
        Walk(new(-45, 0, 80), new(-10, 0, 70), new(12, 0, 50));
        StandUntil(World.Farm.Economy.WeaponPortal!.Transform.Position, () => WeaponBag.Count(0) == 0, 600);
        Frames(90, Vector3.Zero);
        Walk(new(12, 0, 30), new(12, 0, -5));
        StandUntil(Market(), () => Carried == 0, 600);
        Frames(90, Vector3.Zero);
        _input.Flush();
        Engine.Quit();
    }

    private Vector3 Market() => World.Farm.Economy.MarketPortal.Transform.Position;

    private static void Require(bool what, string said)
    {
        if (!what) throw new InvalidOperationException($"the play went astray: not so that {said}");
    }

    private void Frames(int count, Vector3 stick)
    {
        _live.Stick = new Vector2(stick.X, stick.Z);
        for (var i = 0; i < count; i++) Engine.Tick(Frame);
    }

    private Vector3 Toward(Vector3 to) => MathUtil.Flat(to - Head);

    private void Walk(params Vector3[] points)
    {
        foreach (var p in points)
        {
            for (var i = 0; i < 3000 && Toward(p).Length() > 3f; i++) Frames(1, Vector3.Normalize(Toward(p)));
            Require(Toward(p).Length() <= 3f, $"the snake reached {p}");
        }
    }

    /// <summary>Steers onto <paramref name="at"/> and lets go there until <paramref name="done"/>.</summary>
    private void StandUntil(Vector3 at, Func<bool> done, int max)
    {
        for (var i = 0; i < max && !done(); i++)
        {
            var d = Toward(at);
            Frames(1, d.Length() > 0.8f ? Vector3.Normalize(d) : Vector3.Zero);
        }
        Require(done(), $"what was waited for at {at} happened (head {Head}, carried {Carried}, coins {Saves.Get.GetInt(Keys.WalletCoin)}, debt {Saves.Get.GetInt(Keys.CirclePortal(Keys.CirclePortalSold, 3, 1))}, step {Steps})");
    }

    /// <summary>Chases the nearest catchable chicken (of the herd or lying loose) until the tower holds <paramref name="count"/> more.</summary>
    private void Catch(int count)
    {
        var target = Carried + count;
        for (var i = 0; i < 6000 && Carried < target; i++)
        {
            var prey = Catchable().OrderBy(c => Vector3.DistanceSquared(c.Transform.Position, Head)).FirstOrDefault();
            Frames(1, prey == null ? Vector3.Zero : Direction(Toward(ThroughOpening(prey.Transform.Position))));
        }
        Require(Carried == target, $"the tower holds {target} chickens");

        // Out by the opening, for whatever comes next.
        var centre = FarmsBuilder.PenCentre(0);
        if (InPen(Head - centre)) Walk(centre + new Vector3(FarmsBuilder.PenHalfSize - 3f, 0, 0), centre + new Vector3(FarmsBuilder.PenHalfSize + 4f, 0, 0));
    }

    /// <summary>
    /// Where to steer for <paramref name="prey"/>: straight at it when it is on the snake's side of the chicken
    /// pen's fence, else at the pen's opening first (just outside it, then just inside), as a player goes in.
    /// </summary>
    private Vector3 ThroughOpening(Vector3 prey)
    {
        var centre = FarmsBuilder.PenCentre(0);
        if (InPen(prey - centre) == InPen(Head - centre)) return prey;
        var outside = centre + new Vector3(FarmsBuilder.PenHalfSize + 4f, 0, 0);
        var inside = centre + new Vector3(FarmsBuilder.PenHalfSize - 3f, 0, 0);
        var offset = Head - centre;
        var inLine = MathF.Abs(offset.Z) < FarmsBuilder.GapWidth * 0.3f;
        if (InPen(offset)) return inLine ? outside : inside;
        return inLine && offset.X > 0 ? inside : outside;
    }

    private static bool InPen(Vector3 offset) => MathF.Abs(offset.X) < FarmsBuilder.PenHalfSize && MathF.Abs(offset.Z) < FarmsBuilder.PenHalfSize;

    private static Vector3 Direction(Vector3 d) => d.Length() > 0.01f ? Vector3.Normalize(d) : Vector3.Zero;

    private List<Item> Catchable()
    {
        var items = new List<Item>();
        Engine.Scene.FindAll(items);
        var herd = World.Farm.AnimalFarms[0]._parent;
        return items.FindAll(i => i.WalletCurrencyType == WalletCurrencyType.Chicken && !i.IsDestroyed && i.GameObject.ActiveInHierarchy
            && i.Collider is { Enabled: true } && (i.Transform.Parent == null || i.Transform.Parent == herd));
    }

    /// <summary>Coils round the nearest caveman until <paramref name="count"/> have been crushed.</summary>
    private void Crush(int count)
    {
        var arena = World.Arena!;
        var kills = 0;
        foreach (var h in arena.Crowd._human.Where(h => h.ActiveSelf)) h.GetComponent<HumanDieAction>()!.Died += () => kills++;
        for (var round = 0; round < 60 && kills < count; round++)
        {
            var prey = arena.Crowd._human.Where(h => !h.IsDestroyed && h.ActiveInHierarchy)
                .OrderBy(h => Vector3.DistanceSquared(h.Transform.Position, Head)).First();
            var before = kills;
            for (var i = 0; i < 900 && kills == before && !prey.IsDestroyed; i++) Frames(1, Steering.Coil(Head, prey.Transform.Position));
        }
        Require(kills == count, $"{count} cavemen were crushed");
    }
}
