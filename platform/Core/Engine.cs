namespace Talvorin.Platform;

/// <summary>Everything fixed when the engine starts: the seed, the wall clock and how to build the scene.</summary>
public sealed record EngineOptions
{
    public int Seed { get; init; } = 1;

    /// <summary>The wall clock; null runs a simulated clock that starts at <see cref="ClockStart"/> and advances with play.</summary>
    public IClock? Clock { get; init; }

    /// <summary>Start of the simulated clock used when no <see cref="Clock"/> is given; null is now.</summary>
    public DateTime? ClockStart { get; init; }

    /// <summary>Builds the scene's objects; called at start and at every reload.</summary>
    public required Action<Scene> BuildScene { get; init; }

    /// <summary>What each load does about references its behaviours need that the build left empty; off by default.</summary>
    public WiringMode Wiring { get; init; }

    /// <summary>The session the engine plays in (its store, its analytics); null gives the engine a session of its own.</summary>
    public SessionServices? Services { get; init; }
}

/// <summary>
/// Drives a scene: per frame, the fixed steps that are due (input, fixed hooks, physics, contacts), then
/// the frame hooks, delayed calls, routines, tweens, late hooks and destroys. Headless and deterministic:
/// the caller supplies each frame's duration, randomness is seeded and the wall clock is injected.
/// While it starts, steps, pauses or quits, its session is the current one on the calling thread, so what its
/// behaviours reach through the static front ends is always their own session's.
/// </summary>
public sealed class Engine
{
    private readonly Action<Scene> _buildScene;
    private readonly WiringMode _wiring;
    private double _accumulator;
    private bool _reloadRequested;

    public Engine(EngineOptions options)
    {
        _buildScene = options.BuildScene;
        _wiring = options.Wiring;
        Services = options.Services ?? new SessionServices();
        Random = new GameRandom(options.Seed);
        Clock = options.Clock ?? new SimulatedClock(options.ClockStart ?? new SystemClock().Now, Time);
        Scene = new Scene(this);
    }

    public GameTime Time { get; } = new();

    /// <summary>The services of the session this engine plays in.</summary>
    public SessionServices Services { get; }

    public GameRandom Random { get; }

    public InputState Input { get; } = new();

    public IClock Clock { get; }

    public Scene Scene { get; private set; }

    public bool IsPaused { get; private set; }

    /// <summary>
    /// The screen as the HUD lays it out, in the HUD's reference pixels (720 high on a 720-pixel window). The
    /// window host sets it every frame; headless runs keep a 1280x720 screen. Only the HUD's look may follow it.
    /// </summary>
    public System.Numerics.Vector2 HudSize { get; set; } = new(1280f, 720f);

    public bool HasQuit { get; private set; }

    /// <summary>How many times the scene has been loaded.</summary>
    public int LoadCount { get; private set; }

    /// <summary>Raised after each scene load, before its first frame.</summary>
    public event Action<Scene>? SceneLoaded;

    public void Start()
    {
        if (LoadCount > 0) throw new InvalidOperationException("The engine has already started.");
        using var session = Services.Enter();
        Load();
    }

    /// <summary>Reloads the scene at the end of the current frame, or of the next one when called between frames.</summary>
    public void RequestReload() => _reloadRequested = true;

    /// <summary>
    /// Reloads the scene as <see cref="RequestReload()"/> does, running <paramref name="betweenScenes"/> once the old
    /// scene is gone and before the new one is built: nothing of either scene runs while it does (a new game's store).
    /// </summary>
    public void RequestReload(Action betweenScenes)
    {
        _betweenScenes += betweenScenes;
        _reloadRequested = true;
    }

    private Action? _betweenScenes;

    public void Tick(float frameSeconds)
    {
        using var session = Services.Enter();
        if (LoadCount == 0) Start();
        if (IsPaused || HasQuit) return;
        var fixedDt = Time.FixedDeltaTime;
        _accumulator += frameSeconds;
        while (_accumulator >= fixedDt - 1e-7)
        {
            _accumulator -= fixedDt;
            RunFixedStep();
        }
        Time.FixedAlpha = (float)Math.Clamp(_accumulator / fixedDt, 0.0, 1.0);
        var scene = Scene;
        var held = scene.IsPlayHeld;
        Time.BeginFrame(frameSeconds, played: !held);
        scene.RunPendingStarts();
        scene.RunFrame(held);
        if (!held)
        {
            scene.Invoker.Run();
            scene.Routines.AfterFrame();
            scene.Tweens.Update(frameSeconds);
        }
        scene.RunLateFrame(held);
        scene.ProcessDestroys();
        Input.EndFrame();
        Time.EndFrame();
        if (_reloadRequested) Reload();
    }

    private void RunFixedStep()
    {
        var scene = Scene;
        scene.RunPendingStarts();
        // A window holding play lets its own behaviours and buttons answer the step; everything else waits.
        var held = scene.IsPlayHeld;
        scene.BeforeFixedStep();
        Input.Commit(Time.FixedStepCount);
        if (Input.Click is { } path && scene.FindByPath(path) is { } tapped && (!held || scene.IsInsideHolder(tapped))) tapped.GetComponent<Button>()?.Click();
        UiFocus.Step(scene, Input);
        Time.InFixedStep = true;
        scene.RunFixedStep(held);
        if (!held) scene.Physics.Step(Time.FixedDeltaTime);
        scene.AfterFixedStep();
        Time.InFixedStep = false;
        Input.EndFixedStep();
        Time.EndFixedStep(played: !held);
        if (!held) scene.Routines.AfterFixedStep();
    }

    /// <summary>
    /// Runs whole frames of <paramref name="frameSeconds"/> until <paramref name="steps"/> more fixed steps have run,
    /// or until <paramref name="stop"/>, asked before each frame, says to stop.
    /// </summary>
    public void RunFixedSteps(long steps, float frameSeconds = 1f / 60f, Func<bool>? stop = null)
    {
        using var session = Services.Enter();
        if (LoadCount == 0) Start();
        var target = Time.FixedStepCount + steps;
        while (Time.FixedStepCount < target && !HasQuit && !IsPaused && stop?.Invoke() != true) Tick(frameSeconds);
    }

    /// <summary>The application lost or regained focus.</summary>
    public void SetPaused(bool paused)
    {
        if (IsPaused == paused || HasQuit) return;
        using var session = Services.Enter();
        IsPaused = paused;
        Scene.Broadcast(b => b.OnApplicationPause(paused));
    }

    /// <summary>The application is closing: every running behaviour hears it once.</summary>
    public void Quit()
    {
        if (HasQuit) return;
        using var session = Services.Enter();
        Scene.Broadcast(static b => b.OnApplicationQuit());
        HasQuit = true;
    }

    private void Reload()
    {
        _reloadRequested = false;
        Scene.Unload();
        var between = _betweenScenes;
        _betweenScenes = null;
        between?.Invoke();
        Scene = new Scene(this);
        Load();
    }

    private void Load()
    {
        LoadCount++;
        // The wiring is checked once the scene is in place and before any of its hooks runs.
        Scene.Build(scene =>
        {
            _buildScene(scene);
            WiringCheck.Run(scene, _wiring);
        });
        SceneLoaded?.Invoke(Scene);
    }
}
