using System.Numerics;
using Talvorin.Arenas;
using Talvorin.Carrying;
using Talvorin.Farms;
using Talvorin.Guidance;
using Talvorin.Persistence;
using Talvorin.Platform;
using Talvorin.Unlocking;

namespace Talvorin.World.Autoplay;

/// <summary>
/// A bot that plays a game as a player does, through the stick alone: each fixed step it looks at the scene
/// (never changing it) and answers with the stick it holds and, now and then, a key a player would press (Tab to
/// switch avatars, Enter to close a window that holds play). On the farm the snake catches animals in the pens
/// (in and out by their gaps), sells them at the market, pays the portals and pads that open the farms, levels
/// and arenas, opens the chest and travels to the arenas, where it coils round the humans until they are crushed
/// and leaves by the exit gate; the farmer works the homestead. Its choices come from a random stream of its own,
/// seeded from the game's seed, so a run with the same seed and store is the same run every time, and what it
/// holds and presses can be recorded and replayed like a player's input.
/// </summary>
public sealed class Autoplayer : IInputSource
{
    private readonly GameSession _session;
    private readonly GameRandom _random;
    private readonly SceneView _view = new();
    private readonly PathFollower _path = new();
    private readonly SnakePlan _snake;
    private readonly FarmerPlan _farmer;
    private long _heldSince = -1;
    private long _lastKeyStep = -1000;

    private Autoplayer(GameSession session, int seed)
    {
        _session = session;
        _random = new GameRandom(seed ^ 0x5eed);
        _snake = new SnakePlan(this);
        _farmer = new FarmerPlan(this);
    }

    /// <summary>
    /// Lets a bot play <paramref name="session"/>: it becomes the session's input (what the player's stick and keys
    /// would have been). Returns the bot, whose <see cref="Next"/> a recorder may wrap instead.
    /// </summary>
    public static Autoplayer Attach(GameSession session)
    {
        var bot = Create(session);
        session.Engine.Input.Source = bot;
        return bot;
    }

    /// <summary>A bot for <paramref name="session"/> that is not yet its input (to be wrapped, as by a recorder).</summary>
    public static Autoplayer Create(GameSession session) => new(session, session.Engine.Random.Seed);

    /// <summary>The stick the bot held for the last step (x east, y north), for the HUD to draw.</summary>
    public Vector2 Stick { get; private set; }

    /// <summary>What the bot is doing, in a few words (for the HUD and the log).</summary>
    public string Doing
    {
        get => _doing;
        internal set
        {
            if (value == _doing) return;
            _doing = value;
            Log.Diagnostic($"autoplay at step {StepCount}: {value}");
        }
    }

    private string _doing = "starting";

    /// <summary>Arena locations (1 to 5) the bot has played in since it started.</summary>
    public IReadOnlySet<int> Visited => _snake.Visited;

    /// <summary>How many humans the bot has seen crushed, sales it has made and portals or pads it has stood in to pay.</summary>
    public int Crushes => _snake.Crushes;

    /// <summary>Errands the farmer has run: to the fruit stall, and to a builder with logs.</summary>
    public int FruitErrands => _farmer.FruitErrands;

    public int WoodErrands => _farmer.WoodErrands;

    internal GameSession Session => _session;

    internal GameRandom Random => _random;

    internal SceneView View => _view;

    internal PathFollower Path => _path;

    internal Engine Engine => _session.Engine;

    internal Scene Scene => _session.Engine.Scene;

    internal long StepCount { get; private set; }

    public InputSample Next(long fixedStep)
    {
        // The bot counts its own steps: the game's count stands still while a window holds play.
        fixedStep = ++StepCount;
        var keys = GameKeySet.None;
        var stick = Vector2.Zero;
        var farm = _session.Farm;
        if (farm != null && Scene is { IsUnloaded: false } scene)
        {
            _view.Refresh(_session, fixedStep);
            if (scene.IsPlayHeld)
            {
                // A window holds play (the time-away counts, an advertisement): close it as a player would.
                if (_heldSince < 0) _heldSince = fixedStep;
                // Enter for the time-away window; an advertisement is closed with Esc once it lets itself be closed.
                if (fixedStep - _heldSince >= 30 && fixedStep - _lastKeyStep >= 30)
                {
                    keys = keys.With(fixedStep - _heldSince >= 280 ? GameKey.Escape : GameKey.Enter);
                    _lastKeyStep = fixedStep;
                }
                Doing = "closing a window";
            }
            else
            {
                _heldSince = -1;
                var wantFarmer = _view.InArena ? false : _farmer.Wanted();
                if (farm.AvatarSwitch.IsFarmer != wantFarmer && fixedStep - _lastKeyStep >= 25 && !_view.InArena)
                {
                    keys = keys.With(GameKey.Tab);
                    _lastKeyStep = fixedStep;
                    _path.Forget();
                }
                else if (farm.AvatarSwitch.IsFarmer)
                {
                    stick = _farmer.Steer();
                }
                else
                {
                    stick = _snake.Steer();
                }
            }
        }
        // Exactly what is held is what is recorded: the same bits replay the same game.
        stick = new Vector2(Math.Clamp(stick.X, -1f, 1f), Math.Clamp(stick.Y, -1f, 1f));
        Stick = stick;
        return new InputSample(stick, keys);
    }

    /// <summary>Walks the avatar at <paramref name="from"/> toward <paramref name="goal"/> along the grid.</summary>
    internal Vector2 WalkTo(Vector3 from, Vector3 goal, NavArea avoid) => Steering.Stick(_path.Toward(Scene, from, goal, avoid, StepCount));

    /// <summary>Circles round <paramref name="centre"/> once close, walking there first.</summary>
    internal Vector2 CircleOn(Vector3 from, Vector3 centre, float radius, NavArea avoid)
    {
        if (MathUtil.Flat(centre - from).Length() > 6f) return WalkTo(from, centre, avoid);
        _path.Forget();
        return Steering.Stick(_path.Unstick(from, Steering.Coil(from, centre, radius), StepCount));
    }
}

/// <summary>The things of the scene the bot decides by, found again after each load and every second.</summary>
internal sealed class SceneView
{
    private const int RefreshSteps = 50;

    private int _load = -1;
    private long _refreshedAt;

    public readonly List<CirclePortal> Portals = new();
    public readonly List<FillPad> Pads = new();
    public readonly List<ArenaButton> Gates = new();
    public readonly List<ChestButton> Chests = new();
    public readonly List<AnimalFarm> Farms = new();
    public readonly List<HumanDieAction> Humans = new();
    public readonly List<TutorialArrow> TutorialArrows = new();
    public readonly List<ArrowExitFromArena> ExitArrows = new();
    public readonly List<ArrowCanGoToTarget> CanGoArrows = new();
    public readonly List<Tutorial> Tutorials = new();

    public bool InArena { get; private set; }

    public ArenaButton? Exit { get; private set; }

    public int Location { get; private set; }

    /// <summary>Whether the scene was loaded again since the last look.</summary>
    public bool Reloaded { get; private set; }

    public void Refresh(GameSession session, long step)
    {
        var load = session.Engine.LoadCount;
        Reloaded = load != _load;
        if (!Reloaded && step - _refreshedAt < RefreshSteps) return;
        _load = load;
        _refreshedAt = step;
        var scene = session.Engine.Scene;
        Portals.Clear();
        scene.FindAll(Portals);
        Pads.Clear();
        scene.FindAll(Pads);
        Gates.Clear();
        scene.FindAll(Gates);
        Chests.Clear();
        scene.FindAll(Chests);
        Farms.Clear();
        scene.FindAll(Farms);
        Humans.Clear();
        scene.FindAll(Humans);
        TutorialArrows.Clear();
        scene.FindAll(TutorialArrows, includeInactive: true);
        ExitArrows.Clear();
        scene.FindAll(ExitArrows, includeInactive: true);
        CanGoArrows.Clear();
        scene.FindAll(CanGoArrows, includeInactive: true);
        Tutorials.Clear();
        scene.FindAll(Tutorials, includeInactive: true);
        Location = session.World?.Location ?? 0;
        Exit = null;
        foreach (var gate in Gates)
        {
            if (gate.IsExit) Exit = gate;
        }
        InArena = Location != 0;
    }

    /// <summary>Where the tutorial's arrow points now, if anywhere.</summary>
    public Transform? TutorialGoal
    {
        get
        {
            foreach (var arrow in TutorialArrows)
            {
                if (arrow.CurrentTarget is { IsDestroyed: false } t && t.GameObject.ActiveInHierarchy) return t;
            }
            return null;
        }
    }

    public bool TutorialFinished
    {
        get
        {
            foreach (var t in Tutorials)
            {
                if (t.IsFinished) return true;
            }
            return Tutorials.Count == 0;
        }
    }

    public int TutorialStep => Tutorials.Count > 0 ? Tutorials[0].CurrentStepNumber : -1;

    public static bool Alive(Component c) => !c.IsDestroyed && !c.GameObject.IsDestroyed && c.GameObject.ActiveInHierarchy;

    /// <summary>How many items of each kind <paramref name="tower"/> carries.</summary>
    public static int Carried(SnakeSlotsPool tower, WalletCurrencyType kind)
    {
        var n = 0;
        foreach (var slot in tower.Slots)
        {
            if (slot.CurrentItem is { } item && item.WalletCurrencyType == kind) n++;
        }
        return n;
    }

    /// <summary>How many farm animals <paramref name="tower"/> carries.</summary>
    public static int Animals(SnakeSlotsPool tower)
    {
        var n = 0;
        foreach (var slot in tower.Slots)
        {
            if (slot.CurrentItem is { } item && item.WalletCurrencyType is >= WalletCurrencyType.Chicken and <= WalletCurrencyType.Cow) n++;
        }
        return n;
    }

    public static int CarriedCount(SnakeSlotsPool tower)
    {
        var n = 0;
        foreach (var slot in tower.Slots)
        {
            if (slot.CurrentItem != null) n++;
        }
        return n;
    }

    public static int Coins => StoredRanges.Balance(Keys.WalletCoin);
}
