using System.Globalization;
using System.Numerics;
using Talvorin.Carrying;
using Talvorin.Markets;
using Talvorin.Platform;
using Talvorin.Snake;
using Talvorin.Unlocking;
using Talvorin.World.Carrying;
using Talvorin.World.Economy;

namespace Talvorin.World.Homestead;

/// <summary>What the helper nest's builder made.</summary>
public sealed record HelpersBuilt(HelpersMarket Market, IReadOnlyList<CirclePortal> Portals, GameObject Template, Transform MarketPoint);

/// <summary>
/// The helper nest east of the chest: a chain of portals (one shown at a time, a helper each) before a round
/// nest of straw, the helper snake's template (a small orange snake with a tower of its own, a catcher and a
/// navigation agent that may enter pens), and the point in the market's portal where full helpers sell.
/// The nest itself, and the behaviour that brings the bought helpers back with every load, stand at the
/// scene's root, so that hunters come out in the arenas too.
/// </summary>
public static class HelpersBuilder
{
    public const float HeadSize = 1.3f;
    public const int Beads = 4;
    private static readonly Rgba Skin = new(255, 143, 0);
    private static readonly Rgba Belly = new(255, 224, 178);
    private static readonly Rgba Bead = new(245, 124, 0);
    private static readonly Rgba Straw = new(215, 180, 90);
    private static readonly Rgba StrawDark = new(170, 130, 60);

    public static HelpersBuilt Build(GameObject farmRoot, Models models, PadBuilder pads, EconomyContext context, HelpersTuning tuning, Vector3 marketPortal)
    {
        var scene = farmRoot.Scene!;
        var nestAt = new Vector3(tuning.Nest.X, 0, tuning.Nest.Y);
        // The nest stands beside its portal, to the east, clear of the portal's sign and price row.
        var nest = Nest(farmRoot, models, nestAt + new Vector3(9f, 0, 2f));
        var spawn = nest.CreateChild("NestSpawnPoint");
        spawn.Transform.LocalPosition = new Vector3(0, 0, 4.5f); // on the far side from the portal: helpers setting out pass it by

        // Full helpers stand in the market's own portal, which is open to them, to sell; a jam is broken by a
        // moment's walk to the side.
        var marketPoint = farmRoot.CreateChild("HelperMarketPoint");
        marketPoint.Transform.Position = marketPortal;
        var retarget = farmRoot.CreateChild("HelperRetargetPoint");
        retarget.Transform.Position = marketPortal + new Vector3(8f, 0, -6f);
        if (scene.FindFirst<HelperTargetsPool>(includeInactive: true) is { } registry) registry._farmMarketPoint = marketPoint.Transform;

        var template = Template(models, tuning, retarget.Transform);
        var marketObject = scene.CreateObject("HelpersMarket");
        var portals = new List<CirclePortal>();
        for (var k = 0; k < tuning.Prices.Count; k++)
        {
            var shown = (k + 1).ToString(CultureInfo.InvariantCulture);
            var portal = pads.Portal(farmRoot, "HelperPortal" + shown, nestAt, tuning.PortalIds[k], [tuning.Prices[k]], marketObject, context, "HELPER " + shown, p =>
            {
                p._tutorialEventType = TutorialEventType.Helper;
                p._tutorialID = k + 1;
            });
            portal.GameObject.SetActive(false);
            portal._objectsForDisable = [portal.GameObject];
            portals.Add(portal);
        }
        // Stage k shows the portal of the next helper; the last stage, with every helper bought, the nest alone.
        var stages = portals.Select(p => new StageObjects([p.GameObject])).ToList();
        stages.Add(new StageObjects([]));
        var market = marketObject.AddComponent<HelpersMarket>(m =>
        {
            m._snakeHelperTemplate = template;
            m._nestSpawnPoint = spawn.Transform;
            m._stageObjects = stages;
        });
        marketObject.AddComponent<HelpersArrival>(a => a._market = market);
        return new HelpersBuilt(market, portals, template, marketPoint.Transform);
    }

    /// <summary>In an arena the hunters come out where the snake starts, and the fleeing humans know them.</summary>
    public static void ArriveInArena(HelpersMarket market, GameObject arenaRoot, Vector3 start)
    {
        var spawn = arenaRoot.CreateChild("HelperSpawnPoint");
        spawn.Transform.Position = start + new Vector3(4f, 0, 0);
        market._arenaSpawnPoint = spawn.Transform;
        var movers = new List<Talvorin.Arenas.ArenaHumanMover>();
        arenaRoot.GetComponentsInChildren(movers, includeInactive: true);
        market._arenaHumanMovers = movers;
    }

    /// <summary>A round nest of straw with a rim, and a few eggs.</summary>
    private static GameObject Nest(GameObject parent, Models models, Vector3 at)
    {
        var nest = parent.CreateChild("HelperNest");
        nest.Transform.Position = at;
        models.Part(nest, "Bed", Shape.Cylinder, StrawDark, new Vector3(0, 0.15f, 0), new Vector3(7f, 0.3f, 7f));
        models.Part(nest, "Rim", Shape.Torus, Straw, new Vector3(0, 0.5f, 0), new Vector3(7.5f, 1.4f, 7.5f));
        for (var i = 0; i < 3; i++)
        {
            var a = MathF.Tau * i / 3f;
            models.Part(nest, "Egg", Shape.Sphere, new Rgba(255, 248, 225), new Vector3(MathF.Sin(a) * 1.2f, 0.55f, MathF.Cos(a) * 1.2f), new Vector3(0.8f, 1f, 0.8f));
        }
        PadBuilder.Sign(nest, new Vector3(0, 3.2f, 0), "HELPERS", 1.4f);
        return nest;
    }

    /// <summary>
    /// A helper snake: the root walks on its agent and thinks; the head carries the snake marker (a helper's),
    /// the catcher and the tower; beads follow the head's path.
    /// </summary>
    private static GameObject Template(Models models, HelpersTuning tuning, Transform retarget)
    {
        var root = GameObject.CreateTemplate("SnakeHelper");
        root.Transform.Interpolate = true;
        root.AddComponent<SnakeHelper>();
        root.AddComponent<NavAgent>(a =>
        {
            a.Speed = tuning.Speed;
            a.Acceleration = tuning.Speed * 3f;
            a.AngularSpeed = 540f;
            a.Radius = 0.7f;
            a.AvoidAreas = NavArea.None; // helpers go into the pens, by their openings
        });
        var head = root.CreateChild("SnakeHead");
        head.Layer = Layers.SnakeHead;
        head.AddComponent<SnakeHead>(h => h._isHelper = true);
        head.AddComponent<SphereCollider>(c =>
        {
            c.IsTrigger = true;
            c.Radius = HeadSize * 0.6f;
            c.Center = new Vector3(0, HeadSize * 0.5f, 0);
        });
        models.SnakeHead(head, HeadSize, Skin, Belly);
        var tower = CarryingBuilder.BuildTower(head.Transform, tuning.Slots, 0.05f, null, isHelper: true, firstSlotHeight: 1.5f);
        CarryingBuilder.AddKillHead(head, tower, null, HeadSize * 0.8f);

        var beads = new List<Transform>();
        var material = models.Palette.Get(Bead);
        for (var i = 0; i < Beads; i++)
        {
            var bead = root.CreateChild("Bead");
            bead.Transform.Interpolate = true;
            models.SnakeSegment(bead, HeadSize * (0.9f - i * 0.1f), material);
            beads.Add(bead.Transform);
        }
        root.AddComponent<SnakeHelperBody>(b =>
        {
            b._beads = beads;
            b.Gap = HeadSize * 0.7f;
        });
        var mover = root.AddComponent<SnakeHelperMover>(m =>
        {
            m._slotsPool = tower;
            m._retargetPoint = retarget;
        });
        head.AddComponent<SnakeHelperHunter>(h => h._mover = mover);
        return root;
    }
}
