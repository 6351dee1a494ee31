using System.Numerics;
using Talvorin.Arenas;
using Talvorin.Carrying;
using Talvorin.Farms;
using Talvorin.Guidance;
using Talvorin.Monetisation;
using Talvorin.Persistence;
using Talvorin.Platform;
using Talvorin.Unlocking;
using Talvorin.World.Farms;

namespace Talvorin.World.Autoplay;

/// <summary>
/// What the snake does. In an arena: coils round the nearest human until it is crushed, and once it has crushed
/// a good round (or the field is empty) makes for the exit gate. On the farm, in order: sells a bag of weapons at
/// the weapon stall, opens the chest when it is ready, pays what the tutorial's arrow leads to, visits an arena it
/// has bought and not yet seen, and otherwise works toward the cheapest thing it could buy next: it fetches the
/// animals that thing asks for from their pen, earns its coins (crushing in the richest arena that has a crowd,
/// or catching the dearest animals and selling them at the market) and stands in its ring until it opens.
/// </summary>
internal sealed class SnakePlan(Autoplayer bot)
{
    private const int ReplanSteps = 25;
    private const int GiveUpSteps = 600;
    private const int ShunSteps = 3000;
    private const float RingRadius = 1.1f;
    private const int StaleSteps = 50 * 240;
    private const int StaleShunSteps = 50 * 120;

    private readonly Dictionary<object, long> _shunned = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<HumanDieAction> _watched = new();
    private Goal _goal;
    private long _goalSince;
    private long _plannedAt = -1_000_000_000;
    private HumanDieAction? _prey;
    private long _preySince;
    private int _crushedHere;
    private long _arrivedAt;
    private long _lastTrip = -1_000_000_000;

    public HashSet<int> Visited { get; } = new();

    public int Crushes { get; private set; }

    private enum Act
    {
        None,
        Sell,
        SellWeapons,
        Chest,
        Pay,
        Pad,
        Travel,
        Catch,
    }

    /// <summary>One thing the snake is about: what to do and where.</summary>
    private readonly record struct Goal(Act Act, Component? Target = null, int Kind = -1, string Why = "");

    private Scene Scene => bot.Scene;

    private FarmScene.Built Farm => bot.Session.Farm!;

    public Vector2 Steer()
    {
        var view = bot.View;
        var head = Farm.Head.Transform.Position;
        if (view.Reloaded)
        {
            _goal = default;
            _plannedAt = -1_000_000_000;
            _prey = null;
            _crushedHere = 0;
            // What it saw and shunned went with the last scene: kept, they would hold every old scene alive.
            _watched.Clear();
            _shunned.Clear();
            _arrivedAt = bot.StepCount;
            bot.Path.Forget();
            if (view.InArena) Visited.Add(view.Location);
        }
        WatchHumans();
        return view.InArena ? Arena(head) : OnFarm(head);
    }

    /// <summary>Counts the crushes: each human the bot has seen is listened to once.</summary>
    private void WatchHumans()
    {
        foreach (var human in bot.View.Humans)
        {
            if (!_watched.Add(human)) continue;
            var h = human;
            h.Died += () =>
            {
                Crushes++;
                _crushedHere++;
                if (_prey == h) _prey = null;
            };
        }
    }

    private Vector2 Arena(Vector3 head)
    {
        var view = bot.View;
        var alive = 0;
        foreach (var h in view.Humans)
        {
            if (SceneView.Alive(h)) alive++;
        }
        var exit = view.Exit;
        var stayed = bot.StepCount - _arrivedAt;
        var exitOpen = exit != null && SceneView.Alive(exit);
        if (exitOpen && (alive == 0 || _crushedHere >= 15 || stayed > 50 * 120))
        {
            bot.Doing = "leaving the arena";
            return bot.CircleOn(head, exit!.Transform.Position, RingRadius, NavArea.None);
        }
        if (_prey == null || !SceneView.Alive(_prey) || bot.StepCount - _preySince > 50 * 25)
        {
            _prey = Nearest(head, view.Humans, _prey, NavGrid.Of(Scene), CoilRadius() + 1.5f);
            _preySince = bot.StepCount;
        }
        if (_prey == null)
        {
            bot.Doing = "waiting for humans";
            return exitOpen ? bot.CircleOn(head, exit!.Transform.Position, RingRadius, NavArea.None) : Vector2.Zero;
        }
        bot.Doing = $"crushing ({_crushedHere} here)";
        var at = _prey.Transform.Position;
        if (MathUtil.Flat(at - head).Length() > 8f) return bot.WalkTo(head, at, NavArea.None);
        bot.Path.Forget();
        return Steering.Stick(bot.Path.Unstick(head, Steering.Coil(head, at, CoilRadius()), bot.StepCount));
    }

    /// <summary>How far off its prey the head circles: closer in at the higher levels, whose bigger segments would otherwise leave the loop open.</summary>
    private float CoilRadius() => Steering.CoilRadius - 0.05f * Math.Min(StoredRanges.SnakeLevel(), 8);

    /// <summary>
    /// The nearest human the snake can coil round (one against a wall or a rock cannot be closed in), or the
    /// nearest at all when none stands in the open.
    /// </summary>
    private static HumanDieAction? Nearest(Vector3 head, List<HumanDieAction> humans, HumanDieAction? not, NavGrid grid, float room)
    {
        HumanDieAction? best = null;
        var bestD = float.MaxValue;
        foreach (var h in humans)
        {
            if (!SceneView.Alive(h) || h == not) continue;
            var d = MathUtil.Flat(h.Transform.Position - head).LengthSquared();
            if (!InTheOpen(grid, h.Transform.Position, room)) d += 1e6f;
            if (d < bestD)
            {
                bestD = d;
                best = h;
            }
        }
        return best ?? (not != null && SceneView.Alive(not) ? not : null);
    }

    private static bool InTheOpen(NavGrid grid, Vector3 at, float room)
    {
        for (var i = 0; i < 8; i++)
        {
            var a = i * MathF.PI / 4f;
            if (!grid.IsWalkable(at + new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * room, NavArea.None)) return false;
        }
        return true;
    }

    private Vector2 OnFarm(Vector3 head)
    {
        // A walk to a ring or a gate is kept until it is done (or given up); catching and waiting are looked at again often.
        var open = _goal.Act is Act.None or Act.Catch;
        if ((open && bot.StepCount - _plannedAt >= ReplanSteps) || Done(_goal))
        {
            var next = Plan();
            if (next.Act != _goal.Act || next.Target != _goal.Target || next.Kind != _goal.Kind)
            {
                _goal = next;
                _goalSince = bot.StepCount;
            }
            _plannedAt = bot.StepCount;
        }
        bot.Doing = _goal.Why;
        if (_goal.Act is Act.Pay or Act.Pad or Act.Chest or Act.Travel && bot.StepCount - _goalSince > GiveUpSteps && _goal.Target != null)
        {
            // Stood there long enough with nothing opening: leave it for a while.
            _shunned[_goal.Target] = bot.StepCount + ShunSteps;
            _goal = default;
            return Vector2.Zero;
        }
        switch (_goal.Act)
        {
            case Act.Sell:
            case Act.SellWeapons:
            case Act.Pay:
            case Act.Pad:
            case Act.Chest:
            case Act.Travel:
                return OnRing(head, _goal.Target!.Transform.Position);
            case Act.Catch:
                return Catch(head, _goal.Kind);
            default:
                return Vector2.Zero;
        }
    }

    private long _ringSince = -1;
    private int _ringCount = -1;
    private long _stepOutUntil;

    /// <summary>
    /// Round and round in a ring until it has done its work. A ring that has done nothing for five seconds while the
    /// snake stands in it (another carrier was in it first, and it forgot the snake when that one left) is stepped
    /// out of and into again, as a player does.
    /// </summary>
    private Vector2 OnRing(Vector3 head, Vector3 centre)
    {
        var near = MathUtil.Flat(centre - head).Length() < 4f;
        if (bot.StepCount < _stepOutUntil) return Steering.Stick(MathUtil.Flat(head - centre) + new Vector3(0.01f, 0, 0));
        var count = SceneView.CarriedCount(Farm.Tower) + WeaponsInBag();
        if (!near || count != _ringCount)
        {
            _ringCount = count;
            _ringSince = bot.StepCount;
        }
        else if (_goal.Act is Act.Sell or Act.SellWeapons && bot.StepCount - _ringSince > 250)
        {
            _stepOutUntil = bot.StepCount + 30;
            _ringSince = bot.StepCount + 30;
        }
        return bot.CircleOn(head, centre, RingRadius, NavArea.None);
    }

    private bool Done(Goal goal)
    {
        var tower = Farm.Tower;
        return goal.Act switch
        {
            Act.Sell => Sellable(tower) == 0,
            Act.SellWeapons => WeaponsInBag() == 0,
            Act.Catch => !tower.CheckEmptySlots(),
            Act.Pay or Act.Pad or Act.Chest or Act.Travel => goal.Target == null || !SceneView.Alive(goal.Target),
            _ => true,
        };
    }

    private Goal Plan()
    {
        var view = bot.View;
        var tower = Farm.Tower;
        var carried = Sellable(tower);
        var full = !tower.CheckEmptySlots();

        if (WeaponsInBag() > 0 && Farm.Economy.WeaponPortal is { } weapons && SceneView.Alive(weapons) && !Shunned(weapons))
            return new Goal(Act.SellWeapons, weapons, Why: "selling weapons");

        foreach (var chest in view.Chests)
        {
            if (chest._currentButton is { } pad && pad.ActiveInHierarchy && SceneView.Alive(chest) && !Shunned(chest))
                if (!Shunned(pad.Transform)) return new Goal(Act.Chest, pad.Transform, Why: "opening the chest");
        }

        // The tutorial's goal first, where it is something the snake can do now.
        if (bot.View.TutorialGoal is { } tutorialGoal && FromTutorial(tutorialGoal, carried, full) is { } led) return led;

        // An arena bought and not seen yet: go and see it, with nothing on the back.
        foreach (var gate in view.Gates)
        {
            if (gate.IsExit || !SceneView.Alive(gate) || Shunned(gate)) continue;
            if (Visited.Contains(gate.NextLocationNumber)) continue;
            if (carried > 0) return Sell("selling before a trip");
            return new Goal(Act.Travel, gate, Why: $"travelling to arena {gate.NextLocationNumber}");
        }

        var project = Cheapest();
        if (project is { } chosen && Stale(chosen.Target))
        {
            // Worked toward for minutes without opening (its animals taken by the helpers, say): let the others have a turn.
            _shunned[chosen.Target] = bot.StepCount + StaleShunSteps;
            project = Cheapest();
        }
        if (project is { } p)
        {
            var enoughCoins = SceneView.Coins >= p.Coins;
            if (p.Pad)
            {
                if (PadPrice.Affordable(p.PadPrice!)) return new Goal(Act.Pad, p.Target, Why: $"buying at the pad {p.Target.GameObject.Name}");
            }
            else if (enoughCoins || p.Coins == 0)
            {
                // Fetch what the portal still asks for, then stand in it.
                var missing = p.MissingKind(tower);
                if (missing < 0) return new Goal(Act.Pay, p.Target, Why: $"paying portal {((CirclePortal)p.Target).Id}");
                if (!full) return new Goal(Act.Catch, Kind: missing, Why: $"fetching {(WalletCurrencyType)missing}");
                if (p.CarriesAnyOf(tower)) return new Goal(Act.Pay, p.Target, Why: "paying part of a portal");
                return Sell("selling to make room");
            }
        }

        // Earning: sell a full tower, crush in an arena with a crowd, or catch the dearest animals.
        if (full) return Sell("selling a full tower");
        if (RichestArena() is { } arena && bot.StepCount - _lastTrip > 50 * 60)
        {
            if (carried > 0) return Sell("selling before a trip");
            _lastTrip = bot.StepCount;
            return new Goal(Act.Travel, arena, Why: $"travelling to arena {arena.NextLocationNumber} to earn");
        }
        // Keep to the pen in hand while it holds animals; otherwise the dearest one that does.
        if (_goal.Act == Act.Catch && _goal.Why.StartsWith("catching", StringComparison.Ordinal) && FarmOf(_goal.Kind - (int)WalletCurrencyType.Chicken) is { } inHand
            && NearestAnimal(inHand, Farm.Head.Transform.Position) != null) return _goal;
        var kind = DearestKindInPens();
        if (kind >= 0) return new Goal(Act.Catch, Kind: kind, Why: $"catching {(WalletCurrencyType)kind}");
        if (carried > 0) return Sell("selling");
        return new Goal(Act.None, Why: "waiting");
    }

    /// <summary>How many of the carried items the market buys (a flower picked up on the way it does not).</summary>
    private int Sellable(SnakeSlotsPool tower)
    {
        var n = 0;
        foreach (var slot in tower.Slots)
        {
            if (slot.CurrentItem is { } item && Farm.Economy.Market._currencyTypes.Contains(item.WalletCurrencyType)) n++;
        }
        return n;
    }

    private Goal Sell(string why) => new(Act.Sell, Farm.Economy.MarketPortal, Why: why);

    /// <summary>What the tutorial's arrow leads to, as a goal, when the snake can act on it now.</summary>
    private Goal? FromTutorial(Transform goal, int carried, bool full)
    {
        var o = goal.GameObject;
        if (Find<ArenaButton>(o) is { } gate && SceneView.Alive(gate) && !gate.IsExit && !Shunned(gate))
        {
            if (carried > 0) return Sell("selling before the tutorial's trip");
            return new Goal(Act.Travel, gate, Why: "following the arrow to an arena");
        }
        if (Find<CirclePortal>(o) is { } portal && SceneView.Alive(portal) && !Shunned(portal))
        {
            if (portal == Farm.Economy.MarketPortal) return carried > 0 ? Sell("following the arrow to the market") : null;
            var p = Project.Of(portal);
            if (!p.SnakeCan(bot)) return null;
            if (SceneView.Coins < p.Coins) return null;
            var missing = p.MissingKind(Farm.Tower);
            if (missing < 0) return new Goal(Act.Pay, portal, Why: "following the arrow to a portal");
            if (!full) return new Goal(Act.Catch, Kind: missing, Why: $"fetching {(WalletCurrencyType)missing} for the arrow's portal");
            return null;
        }
        if (Find<AnimalFarm>(o) is { } farm && AnimalFarm.IsBought(farm.Id) && !full)
            return new Goal(Act.Catch, Kind: (int)KindOfFarm(farm.Id), Why: "following the arrow to a pen");
        return null;
    }

    /// <summary>The component on <paramref name="o"/>, one of its parents, or its children.</summary>
    private static T? Find<T>(GameObject o) where T : class
    {
        for (var t = o.Transform; t != null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<T>() is { } found) return found;
        }
        return o.GetComponentInChildren<T>();
    }

    private object? _project;
    private long _projectSince;

    /// <summary>Whether the bot has been working toward <paramref name="target"/> for too long.</summary>
    private bool Stale(object target)
    {
        if (!ReferenceEquals(target, _project))
        {
            _project = target;
            _projectSince = bot.StepCount;
        }
        return bot.StepCount - _projectSince > StaleSteps;
    }

    /// <summary>A circle that plays an advertisement for its reward: nothing to pay there.</summary>
    private static bool IsRewardCircle(CirclePortal portal)
    {
        if (portal._activatableObject?.GetComponent<RewardedLauncher>() != null) return true;
        for (var t = portal.Transform; t != null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<RewardedLauncher>() != null) return true;
        }
        return false;
    }

    private bool Shunned(object target) => _shunned.TryGetValue(target, out var until) && bot.StepCount < until;

    private int WeaponsInBag()
    {
        var n = 0;
        foreach (var kind in Enum.GetValues<WeaponType>()) n += StoredRanges.Amount(WeaponBag.CountKey((int)kind));
        return n;
    }

    /// <summary>The arena gate with the most coins standing in it (its crowd times its coins a human), if any is worth a trip.</summary>
    private ArenaButton? RichestArena()
    {
        ArenaButton? best = null;
        var bestWorth = 0;
        foreach (var gate in bot.View.Gates)
        {
            if (gate.IsExit || !SceneView.Alive(gate) || Shunned(gate)) continue;
            var era = gate.NextLocationNumber - 1;
            if (era < 0 || era >= bot.Session.Tuning.Arenas.Count) continue;
            var crowd = StoredRanges.Amount(Keys.With(Keys.ArenaHumanCount, era));
            if (crowd < 6) continue;
            var worth = crowd * (bot.Session.Tuning.Arenas[era].CoinsPerHuman + 3);
            if (worth > bestWorth)
            {
                bestWorth = worth;
                best = gate;
            }
        }
        return best;
    }

    /// <summary>The dearest animal kind that stands in a bought pen, or -1.</summary>
    private int DearestKindInPens()
    {
        for (var id = bot.View.Farms.Count - 1; id >= 0; id--)
        {
            var farm = FarmOf(id);
            if (farm != null && AnimalFarm.IsBought(id) && NearestAnimal(farm, Farm.Head.Transform.Position) != null) return (int)KindOfFarm(id);
        }
        return -1;
    }

    private AnimalFarm? FarmOf(int id)
    {
        foreach (var f in bot.View.Farms)
        {
            if (f.Id == id) return f;
        }
        return null;
    }

    public static WalletCurrencyType KindOfFarm(int id) => WalletCurrencyType.Chicken + id;

    /// <summary>Into the pen of <paramref name="kind"/> by its gap and after the animal nearest the head.</summary>
    private Vector2 Catch(Vector3 head, int kind)
    {
        var id = kind - (int)WalletCurrencyType.Chicken;
        var farm = FarmOf(id);
        if (farm?._parent is not { } herd) return Vector2.Zero;
        var animal = NearestAnimal(farm, head);
        if (animal == null)
        {
            _plannedAt = -1_000_000_000; // nothing left here: choose again
            return bot.WalkTo(head, Gap(herd.Position, 4f), NavArea.None);
        }
        return bot.WalkTo(head, animal.Value, NavArea.None);
    }

    private static Vector3 Gap(Vector3 pen, float outwards) => pen + new Vector3(FarmsBuilder.PenHalfSize + outwards, 0, 0);

    private static bool Inside(Vector3 p, Vector3 pen) =>
        MathF.Abs(p.X - pen.X) < FarmsBuilder.PenHalfSize - 0.3f && MathF.Abs(p.Z - pen.Z) < FarmsBuilder.PenHalfSize - 0.3f;

    private static Vector3? NearestAnimal(AnimalFarm farm, Vector3 head)
    {
        if (farm._parent is not { } herd) return null;
        Vector3? nearest = null;
        var best = float.MaxValue;
        for (var i = 0; i < herd.ChildCount; i++)
        {
            var child = herd.GetChild(i);
            if (!child.GameObject.ActiveInHierarchy || child.GetComponent<Animal>() is not { } animal) continue;
            if (animal.Collider is { Enabled: false }) continue; // being taken
            var p = child.Position;
            if (!Inside(p, herd.Position)) continue; // one that got out is left alone
            var d = Vector3.DistanceSquared(p, head);
            if (d < best)
            {
                best = d;
                nearest = p;
            }
        }
        return nearest;
    }

    /// <summary>The cheapest portal or pad on sale the snake could work toward.</summary>
    private Project? Cheapest()
    {
        Project? best = null;
        foreach (var portal in bot.View.Portals)
        {
            if (!SceneView.Alive(portal) || Shunned(portal)) continue;
            if (portal == Farm.Economy.MarketPortal || portal == Farm.Economy.WeaponPortal) continue;
            var p = Project.Of(portal);
            if (!p.SnakeCan(bot) || p.Coins == 0 && p.Items.Length == 0 || IsRewardCircle(portal)) continue;
            if (best == null || Better(p, best.Value)) best = p;
        }
        foreach (var pad in bot.View.Pads)
        {
            if (!SceneView.Alive(pad) || Shunned(pad) || pad.PriceLines is not { } price) continue;
            var p = Project.Of(pad, price);
            if (!p.StockReachable) continue;
            if (best == null || Better(p, best.Value)) best = p;
        }
        return best;
    }

    /// <summary>
    /// What a purchase is worth waiting for, as coins: a new farm first (it pays for what follows), then the
    /// snake's next level (a taller tower), then the arenas, then the rest of the farm.
    /// </summary>
    /// <summary>The lighter weighed of two purchases.</summary>
    private bool Better(Project p, Project than)
    {
        return Weighed(p) < Weighed(than);
    }

    private float Weighed(Project p)
    {
        var factor = 1.5f;
        if (p.Target is CirclePortal portal)
        {
            if (Farm.Economy.FarmPortals.Contains(portal)) factor = 0.4f;
            else if (Farm.Economy.LevelPortals.Contains(portal)) factor = 0.6f;
            else if (Farm.Helpers?.Portals.Contains(portal) == true) factor = 0.5f; // a helper earns while the snake plays
        }
        else if (p.Target is BuyArenaButton)
        {
            factor = 0.8f;
        }
        return p.Coins * factor;
    }

    /// <summary>Something to buy: its coins and, for a portal, what it still asks of the tower.</summary>
    private readonly record struct Project(Component Target, int Coins, (WalletCurrencyType Kind, int Owed)[] Items, bool Pad, int[]? PadPrice)
    {
        public static Project Of(CirclePortal portal)
        {
            var coins = 0;
            var items = new List<(WalletCurrencyType, int)>();
            for (var i = 0; i < portal.Currencies.Count; i++)
            {
                var line = portal.Currencies[i];
                if (line.CurrencyType == WalletCurrencyType.Coin) coins += line.Cost;
                else if (line.Cost > 0) items.Add((line.CurrencyType, line.Cost));
            }
            return new Project(portal, coins, items.ToArray(), false, null);
        }

        public static Project Of(FillPad pad, IReadOnlyList<int> price) => new(pad, price.Count > 0 ? price[0] : 0, [], true, price.ToArray());

        /// <summary>Whether a pad's stock lines are all met already: only the coins are left to earn.</summary>
        public bool StockReachable
        {
            get
            {
                if (PadPrice == null) return true;
                for (var line = 1; line < PadPrice.Length; line++)
                {
                    if (PadPrice[line] > Talvorin.Farms.PadPrice.Balance(line)) return false;
                }
                return true;
            }
        }

        /// <summary>Whether everything the portal asks for is an animal of a bought pen.</summary>
        public bool SnakeCan(Autoplayer bot)
        {
            foreach (var (kind, _) in Items)
            {
                var id = kind - WalletCurrencyType.Chicken;
                if (id < 0 || id > 4 || !AnimalFarm.IsBought(id)) return false;
            }
            return true;
        }

        /// <summary>The first kind the tower carries too few of, or -1.</summary>
        public int MissingKind(SnakeSlotsPool tower)
        {
            foreach (var (kind, owed) in Items)
            {
                if (SceneView.Carried(tower, kind) < owed) return (int)kind;
            }
            return -1;
        }

        public bool CarriesAnyOf(SnakeSlotsPool tower)
        {
            foreach (var (kind, _) in Items)
            {
                if (SceneView.Carried(tower, kind) > 0) return true;
            }
            return false;
        }
    }
}
