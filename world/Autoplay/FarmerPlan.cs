using System.Numerics;
using Talvorin.Carrying;
using Talvorin.Farmer;
using Talvorin.Lumber;
using Talvorin.Markets;
using Talvorin.Persistence;
using Talvorin.Platform;
using Talvorin.Unlocking;

namespace Talvorin.World.Autoplay;

/// <summary>
/// What the farmer does on the homestead, an errand at a time while the snake has nothing on its back: in the
/// wood yard he chops pines, gathers the logs onto his back and carries them to a builder that still wants
/// timber; in the grove he walks into the trees with ripe fruit, picks up what falls and lays it out on the
/// fruit stall for its customers. Between errands the snake plays.
/// </summary>
internal sealed class FarmerPlan(Autoplayer bot)
{
    private const int ErrandSteps = 50 * 150;
    private const int RestSteps = 50 * 90;
    private const int StandSteps = 50 * 8;

    private readonly List<TimbersTree> _trees = new();
    private readonly List<Timber> _logs = new();
    private readonly List<FarmerMarketUpgrader> _builders = new();
    private readonly List<GardenTreeFruit> _fruit = new();
    private readonly List<GardenTree> _fruitTrees = new();
    private readonly List<VegetablesFarmerMarket> _stalls = new();
    private readonly List<WoodAreaTrigger> _woodAreas = new();

    private Errand _errand;
    private long _errandSince;
    private long _restUntil = 50 * 60;
    private long _standingSince = -1;
    private long _lookedAt = -1_000_000_000;
    private int _load = -1;

    private enum Errand
    {
        None,
        Wood,
        Fruit,
    }

    /// <summary>Errands run so far, for tests and the log.</summary>
    public int WoodErrands { get; private set; }

    public int FruitErrands { get; private set; }

    private FarmScene.Built Farm => bot.Session.Farm!;

    private Vector3 Here => Farm.Farmer.Mover.Transform.Position;

    /// <summary>Whether the farmer has work now (otherwise the snake plays).</summary>
    public bool Wanted()
    {
        Look();
        if (_errand != Errand.None)
        {
            if (bot.StepCount - _errandSince > ErrandSteps) End();
            return _errand != Errand.None;
        }
        if (bot.StepCount < _restUntil || bot.Session.Farm is not { } farm || SceneView.Animals(farm.Tower) > 0) return false;
        if (WoodWork()) Begin(Errand.Wood);
        else if (FruitWork()) Begin(Errand.Fruit);
        return _errand != Errand.None;
    }

    private void Begin(Errand errand)
    {
        _errand = errand;
        _errandSince = bot.StepCount;
        _standingSince = -1;
        if (errand == Errand.Wood) WoodErrands++;
        else FruitErrands++;
    }

    private void End()
    {
        _errand = Errand.None;
        _restUntil = bot.StepCount + RestSteps;
    }

    /// <summary>Finds the homestead's things again after a load and every second.</summary>
    private void Look()
    {
        var load = bot.Engine.LoadCount;
        if (load == _load && bot.StepCount - _lookedAt < 50) return;
        if (load != _load) _errand = Errand.None;
        _load = load;
        _lookedAt = bot.StepCount;
        var scene = bot.Scene;
        _trees.Clear();
        scene.FindAll(_trees);
        _logs.Clear();
        scene.FindAll(_logs);
        _builders.Clear();
        scene.FindAll(_builders);
        _fruit.Clear();
        scene.FindAll(_fruit);
        _fruitTrees.Clear();
        scene.FindAll(_fruitTrees);
        _stalls.Clear();
        scene.FindAll(_stalls);
        _woodAreas.Clear();
        scene.FindAll(_woodAreas, includeInactive: true);
    }

    private bool WoodWork() => WoodOpen() && Builder() != null && AliveTree() != null;

    private bool FruitWork() => FruitStall() != null && (RipeFruit() != null || DroppedFruit() != null);

    private bool WoodOpen()
    {
        foreach (var area in _woodAreas)
        {
            if (area.IsOpen) return true;
        }
        return false;
    }

    public Vector2 Steer()
    {
        Look();
        return _errand switch
        {
            Errand.Wood => Wood(),
            Errand.Fruit => Fruit(),
            _ => Vector2.Zero,
        };
    }

    private Vector2 Wood()
    {
        var stack = Farm.Farmer.Root.GetComponentInChildren<Stack>();
        var builder = Builder();
        var logs = stack?.TimbersCount ?? 0;
        if (builder == null)
        {
            End();
            return Vector2.Zero;
        }
        var wanted = Math.Max(1, Math.Min(Wants(builder), 30));
        var log = LyingLog();
        if (logs >= wanted || logs > 0 && log == null && AliveTree() == null || logs >= 30)
        {
            bot.Doing = $"farmer: carrying {logs} logs to a builder";
            if (StandAt(builder.Transform.Position, 1.5f) is { } walk) return walk;
            if (logs == 0 || Stood() > StandSteps) End();
            return Vector2.Zero;
        }
        if (log != null)
        {
            bot.Doing = $"farmer: picking up logs ({logs})";
            _standingSince = -1;
            return bot.WalkTo(Here, log.Transform.Position, NavArea.None);
        }
        var tree = AliveTree();
        if (tree == null)
        {
            bot.Doing = "farmer: waiting for a pine to grow";
            return Vector2.Zero;
        }
        bot.Doing = $"farmer: chopping ({logs} logs)";
        if (StandAt(tree.Transform.Position, 1.8f) is { } toTree) return toTree;
        if (Stood() > StandSteps) _standingSince = -1; // a tree that does not give: walk to it again
        return Vector2.Zero;
    }

    private Vector2 Fruit()
    {
        var tower = Farm.FarmerTower;
        var carried = SceneView.CarriedCount(tower);
        var stall = FruitStall();
        if (stall == null)
        {
            End();
            return Vector2.Zero;
        }
        var dropped = DroppedFruit();
        var ripe = RipeFruit();
        if (carried >= 4 || !tower.CheckEmptySlots() || carried > 0 && dropped == null && ripe == null)
        {
            bot.Doing = $"farmer: laying out {carried} fruit";
            if (StandAt(stall.Transform.Position, 0.8f) is { } walk) return walk;
            if (carried == 0 || Stood() > StandSteps) End();
            return Vector2.Zero;
        }
        _standingSince = -1;
        if (dropped != null)
        {
            bot.Doing = "farmer: picking up fruit";
            return bot.WalkTo(Here, dropped.Transform.Position, NavArea.None);
        }
        if (ripe != null)
        {
            bot.Doing = "farmer: shaking a tree";
            var tree = TreeOf(ripe);
            // Close by, straight into the trunk: the tree shakes when he walks into it.
            if (MathUtil.Flat(tree - Here).Length() < 4f) return Steering.Stick(bot.Path.Unstick(Here, Vector3.Normalize(MathUtil.Flat(tree - Here) + new Vector3(1e-4f, 0, 0)), bot.StepCount));
            return bot.WalkTo(Here, tree, NavArea.None);
        }
        End();
        return Vector2.Zero;
    }

    /// <summary>Walks to within <paramref name="near"/> of <paramref name="at"/>; null once there (standing still).</summary>
    private Vector2? StandAt(Vector3 at, float near)
    {
        if (MathUtil.Flat(at - Here).Length() > near)
        {
            var walk = bot.WalkTo(Here, at, NavArea.None);
            // Close to where he stands the nearest reachable point is as good as there.
            if (!bot.Path.Reaches && MathUtil.Flat(bot.Path.Corners[^1] - Here).Length() < 0.6f) return Settle();
            _standingSince = -1;
            return walk;
        }
        return Settle();
    }

    private Vector2? Settle()
    {
        if (_standingSince < 0) _standingSince = bot.StepCount;
        bot.Path.Still(Here, bot.StepCount);
        return null;
    }

    private long Stood() => _standingSince < 0 ? 0 : bot.StepCount - _standingSince;

    private FarmerMarketUpgrader? Builder() => Nearest(_builders, b => SceneView.Alive(b) && Wants(b) > 0);

    /// <summary>How many more logs a builder takes at its stage.</summary>
    private static int Wants(FarmerMarketUpgrader b) => !b.IsOpen || b.CurrentStage >= FarmerMarketUpgrader.TopStage ? 0 : b.Needed - b.Delivered;

    private TimbersTree? AliveTree() => Nearest(_trees, t => SceneView.Alive(t) && t.IsAlive && t.PartsLeft > 0);

    private Timber? LyingLog() => Nearest(_logs, t => SceneView.Alive(t) && !t.IsPickedUp && !t.IsDelivered && t.Collider is not { Enabled: false }, 40f);

    /// <summary>The one of <paramref name="things"/> nearest the farmer that <paramref name="ok"/> takes, within <paramref name="within"/>.</summary>
    private T? Nearest<T>(List<T> things, Func<T, bool> ok, float within = float.MaxValue) where T : Component
    {
        T? best = null;
        var bestD = within == float.MaxValue ? float.MaxValue : within * within;
        foreach (var t in things)
        {
            if (!ok(t)) continue;
            var d = MathUtil.Flat(t.Transform.Position - Here).LengthSquared();
            if (d < bestD)
            {
                bestD = d;
                best = t;
            }
        }
        return best;
    }

    /// <summary>The portal of the stall that sells fruit, where it is open.</summary>
    private CirclePortal? FruitStall()
    {
        foreach (var portal in bot.View.Portals)
        {
            if (!SceneView.Alive(portal) || portal._activatableObject?.GetComponent<VegetablesFarmerMarket>() is not { } stall) continue;
            if (stall.CurrencyTypes.Contains(WalletCurrencyType.Fruit1)) return portal;
        }
        return null;
    }

    private GardenTreeFruit? RipeFruit() => NearestFruit(dropped: false);

    private GardenTreeFruit? DroppedFruit() => NearestFruit(dropped: true);

    private GardenTreeFruit? NearestFruit(bool dropped) => Nearest(_fruit, f =>
        SceneView.Alive(f) && f.IsDropped == dropped && !f.IsUnloaded && (dropped ? f.Collider is not { Enabled: false } : f.IsGrowed && !f.IsKept));

    /// <summary>Where the tree that bears <paramref name="fruit"/> stands.</summary>
    private Vector3 TreeOf(GardenTreeFruit fruit)
    {
        var at = fruit.Transform.Position;
        var best = at;
        var bestD = float.MaxValue;
        foreach (var t in _fruitTrees)
        {
            var d = MathUtil.Flat(t.Transform.Position - at).LengthSquared();
            if (d < bestD)
            {
                bestD = d;
                best = t.Transform.Position;
            }
        }
        return best;
    }
}
