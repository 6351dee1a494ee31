using System.Globalization;
using Talvorin.Persistence;
using Talvorin.Platform;
using Talvorin.Platform.Storage;

namespace Talvorin.World;

/// <summary>How to start a game: where progress lives, the seed, the clock, the tuning file and the input.</summary>
public sealed record SessionOptions
{
    /// <summary>Folder of the progress store; null keeps progress in memory only.</summary>
    public string? DataDir { get; init; }

    /// <summary>A store to use as it is (tests); overrides <see cref="DataDir"/>.</summary>
    public IKeyValueStore? Store { get; init; }

    public int Seed { get; init; } = 1;

    /// <summary>The wall clock; null uses the system clock.</summary>
    public IClock? Clock { get; init; }

    /// <summary>Start time of a simulated wall clock (replays); ignored when <see cref="Clock"/> is set.</summary>
    public DateTime? SimulatedClockStart { get; init; }

    public string TuningPath { get; init; } = Tuning.DefaultPath;

    /// <summary>Where input comes from; null uses <see cref="LiveInput"/>.</summary>
    public IInputSource? Input { get; init; }

    /// <summary>The window's input; null makes a new one.</summary>
    public LiveInput? LiveInput { get; init; }

    /// <summary>Tuning already read by the caller; null reads <see cref="TuningPath"/>.</summary>
    public Tuning? Tuning { get; init; }

    /// <summary>
    /// What a load does about a reference the scene left empty: a debug build stops with the object's path, so
    /// a missing wire is found in the first run; a release build logs it and plays on, as the behaviour would
    /// have done without it (tests ask for <see cref="WiringMode.Throw"/>).
    /// </summary>
    public WiringMode Wiring { get; init; } = DefaultWiring;

#if DEBUG
    public const WiringMode DefaultWiring = WiringMode.Throw;
#else
    public const WiringMode DefaultWiring = WiringMode.Log;
#endif
}

/// <summary>A running game: the store opened, the tuning read and the engine built on the farm scene.</summary>
public sealed class GameSession : IDisposable
{
    public const string StoreFileName = "progress.db";

    private readonly IKeyValueStore? _ownStore; // opened here, closed here; a store handed in stays its owner's

    private GameSession(Engine engine, Tuning tuning, IKeyValueStore store, bool ownsStore, string? storeNotice, LiveInput live)
    {
        Engine = engine;
        Store = store;
        Tuning = tuning;
        _ownStore = ownsStore ? store : null;
        StoreNotice = storeNotice;
        LiveInput = live;
    }

    public Engine Engine { get; }

    /// <summary>The session's own services: its preferences, its analytics, its loaded scene's registry.</summary>
    public SessionServices Services => Engine.Services;

    /// <summary>The store progress goes to.</summary>
    public IKeyValueStore Store { get; }

    /// <summary>
    /// Raised when progress stops reaching the disk during play (the disk refused a write): the game plays on
    /// with its progress in memory, and the player should be told.
    /// </summary>
    public event Action<string>? StoreWarning
    {
        add
        {
            if (Store is SqliteKeyValueStore sqlite) sqlite.WriteFailed += value;
        }
        remove
        {
            if (Store is SqliteKeyValueStore sqlite) sqlite.WriteFailed -= value;
        }
    }

    public Tuning Tuning { get; }

    /// <summary>The window's input, used when no other source was given.</summary>
    public LiveInput LiveInput { get; }

    /// <summary>
    /// A message for the player about their saved progress (a damaged or unwritable store set aside, an empty
    /// one, or progress kept in memory only because it cannot be saved), or null.
    /// </summary>
    public string? StoreNotice { get; }

    /// <summary>The farm objects of the latest scene load.</summary>
    public FarmScene.Built? Farm { get; private set; }

    /// <summary>The locations of the latest scene load.</summary>
    public WorldScene.Built? World { get; private set; }

    /// <summary>
    /// Reads the tuning, opens the store and builds the engine, in a session of its own: its behaviours reach
    /// its store while its engine runs; code outside the engine enters it (<see cref="SessionServices.Enter"/>)
    /// to reach it. A session opened earlier keeps its own store. Throws <see cref="TuningException"/> before touching
    /// the store, and <see cref="StoreUnavailableException"/> (naming the path) when the data folder or the
    /// store's path cannot be used at all.
    /// </summary>
    public static GameSession Open(SessionOptions options)
    {
        var tuning = options.Tuning ?? Tuning.Load(options.TuningPath);
        IKeyValueStore store;
        string? notice = null;
        if (options.Store != null)
        {
            store = options.Store;
        }
        else if (options.DataDir == null)
        {
            store = new InMemoryKeyValueStore();
        }
        else
        {
            var opened = SqliteKeyValueStore.Open(Path.Combine(options.DataDir, StoreFileName));
            store = opened.Store;
            notice = opened.PlayerMessage;
        }
        // The session's own services: its store is reached by its behaviours only, never by another session's.
        var services = new SessionServices();
        Saves.Use(services, store);

        var live = options.LiveInput ?? new LiveInput();
        GameSession? session = null;
        var worldScene = new WorldScene(tuning);
        var engine = new Engine(new EngineOptions
        {
            Seed = options.Seed,
            Services = services,
            Clock = options.Clock ?? (options.SimulatedClockStart == null ? new SystemClock() : null),
            ClockStart = options.SimulatedClockStart,
            Wiring = options.Wiring,
            BuildScene = scene =>
            {
                var world = worldScene.Build(scene);
                session!.World = world;
                session.Farm = world.Farm;
            },
        });
        engine.Input.Source = options.Input ?? live;
        session = new GameSession(engine, tuning, store, options.Store == null, notice, live);
        return session;
    }

    /// <summary>One line about the state of play, for headless runs.</summary>
    public string Summary()
    {
        var t = Engine.Time;
        var head = Farm?.Head.Transform;
        var p = head?.Position ?? default;
        var yaw = head == null ? 0f : MathUtil.ToEuler(head.Rotation).Y;
        var segments = Farm?.Grow.TailList.Count ?? 0;
        return string.Format(CultureInfo.InvariantCulture,
            "steps {0} frames {1} time {2:0.00}s head ({3:0.000}, {4:0.000}, {5:0.000}) heading {6:0.0} speed {7:0.000} segments {8} objects {9} behaviours {10} poses {11:x16}",
            t.FixedStepCount, t.FrameCount, t.Time, p.X, p.Y, p.Z, yaw, Farm?.Mover.Speed ?? 0f, segments, Engine.Scene.Objects.Count, Engine.Scene.BehaviourCount, Engine.Scene.PoseFingerprint());
    }

    public void Dispose()
    {
        _ownStore?.Dispose();
    }
}
