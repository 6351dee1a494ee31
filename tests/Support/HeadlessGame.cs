using System.Numerics;
using Talvorin.Persistence;
using Talvorin.Platform;
using Talvorin.Platform.Storage;

namespace Talvorin.Tests.Support;

/// <summary>How a headless test game starts.</summary>
internal sealed record HeadlessOptions
{
    public int Seed { get; init; } = 1;

    /// <summary>Where the simulated wall clock starts.</summary>
    public DateTime ClockStart { get; init; } = HeadlessGame.ClockStart;

    /// <summary>The store to play on, kept across games (a restart); a fresh in-memory one when not given.</summary>
    public IKeyValueStore? Store { get; init; }

    /// <summary>Progress written into the fresh in-memory store before the scene first loads.</summary>
    public Action<Saves>? Stored { get; init; }

    /// <summary>Length of one frame of <see cref="HeadlessGame.Frames"/> and <see cref="HeadlessGame.Seconds"/>.</summary>
    public float Frame { get; init; } = HeadlessGame.Frame;

    /// <summary>Frames of <see cref="Frame"/> run right after the start, for scenes that are looked at after their first frame.</summary>
    public int WarmUpFrames { get; init; }

    /// <summary>What the load does about references the build left empty; the partial scenes of most tests leave many.</summary>
    public WiringMode Wiring { get; init; }
}

/// <summary>
/// A game engine run headless for a test, in a session of its own that is the test's current one: a fresh
/// in-memory store behind <see cref="Saves"/> (with any progress stored before the scene loads), a seeded engine on a simulated clock, a live input the test
/// can steer, and the scene built by the test. Time passes only when the test asks.
/// </summary>
internal sealed class HeadlessGame
{
    /// <summary>The frame of a 60 Hz display.</summary>
    public const float Frame = 1f / 60f;

    /// <summary>The simulated clock's start: a fixed moment, so runs repeat exactly.</summary>
    public static readonly DateTime ClockStart = new(2026, 12, 23, 12, 0, 0);

    private HeadlessGame(Engine engine, LiveInput input, float frame)
    {
        Engine = engine;
        Input = input;
        FrameSeconds = frame;
    }

    /// <summary>Builds the scene with <paramref name="build"/> on a fresh store and starts the engine.</summary>
    public static HeadlessGame Start(Action<Scene> build, HeadlessOptions? options = null)
    {
        options ??= new HeadlessOptions();
        var services = new SessionServices();
        services.MakeCurrent();
        Saves.Use(services, options.Store ?? new InMemoryKeyValueStore());
        options.Stored?.Invoke(Saves.Get);
        var engine = new Engine(new EngineOptions { Seed = options.Seed, ClockStart = options.ClockStart, BuildScene = build, Wiring = options.Wiring, Services = services });
        var game = Drive(engine, new LiveInput(), options.Frame);
        engine.Start();
        game.Frames(options.WarmUpFrames);
        return game;
    }

    /// <summary>Builds the scene on a fresh store holding what <paramref name="stored"/> writes, and starts the engine.</summary>
    public static HeadlessGame Start(Action<Scene> build, Action<Saves> stored) => Start(build, new HeadlessOptions { Stored = stored });

    /// <summary>Drives an engine built elsewhere (a whole game session) with <paramref name="input"/> as its input.</summary>
    public static HeadlessGame Drive(Engine engine, LiveInput input, float frame = Frame)
    {
        engine.Input.Source = input;
        return new HeadlessGame(engine, input, frame);
    }

    public Engine Engine { get; }

    public Scene Scene => Engine.Scene;

    /// <summary>The stick, keys and taps the game reads, one fixed step at a time.</summary>
    public LiveInput Input { get; }

    /// <summary>Length of one frame of <see cref="Frames"/>.</summary>
    public float FrameSeconds { get; }

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++) Engine.Tick(FrameSeconds);
    }

    /// <summary>The frames that cover <paramref name="seconds"/> (a hair of rounding aside).</summary>
    public void Seconds(float seconds) => Frames((int)MathF.Ceiling(seconds / FrameSeconds - 1e-3f));

    /// <summary>Runs exactly <paramref name="steps"/> fixed steps, each with its frame, with the stick held at <paramref name="stick"/>.</summary>
    public void Steps(int steps, Vector2 stick = default)
    {
        Input.Stick = stick;
        Engine.Step(steps);
    }

    /// <summary>Presses a key for the next fixed step, and runs it.</summary>
    public void Press(GameKey key)
    {
        Input.Press(key);
        Steps(1, Input.Stick);
    }

    public GameObject Object(string name) => Scene.Find(name) ?? throw new InvalidOperationException($"no object {name}");

    /// <summary>The object named <paramref name="name"/> anywhere below <paramref name="parent"/>, or null.</summary>
    public static Transform? Descendant(Transform parent, string name)
    {
        foreach (var child in parent.Children)
        {
            if (child.Name == name) return child;
            if (Descendant(child, name) is { } found) return found;
        }
        return null;
    }
}

internal static class HeadlessEngine
{
    /// <summary>Runs exactly <paramref name="steps"/> fixed steps, each as one frame of a fixed step's length.</summary>
    public static void Step(this Engine engine, int steps = 1)
    {
        for (var i = 0; i < steps; i++) engine.Tick(engine.Time.FixedDeltaTime);
    }
}
