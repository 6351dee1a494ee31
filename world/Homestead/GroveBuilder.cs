using System.Globalization;
using System.Numerics;
using Talvorin.Carrying;
using Talvorin.Farmer;
using Talvorin.Farms;
using Talvorin.Platform;
using Talvorin.Unlocking;
using Talvorin.World.Economy;

namespace Talvorin.World.Homestead;

/// <summary>One fruit tree of the grove: where it stands, its fruit (0 apple, 1 orange, 2 pear) and the stage that plants it.</summary>
public sealed record GroveTree(Vector2 At, int Fruit, int Stage);

/// <summary>
/// The fruit-tree grove: its staged area's id, a portal per stage (id, place, coin price), the fruit's grow
/// time and prices, and its trees.
/// </summary>
public sealed record GroveTuning(
    int Id,
    IReadOnlyList<int> PortalIds,
    IReadOnlyList<Vector2> Portals,
    IReadOnlyList<int> StagePrices,
    float GrowSeconds,
    IReadOnlyList<int> FruitCosts,
    IReadOnlyList<GroveTree> Trees);

/// <summary>What the grove builder made.</summary>
public sealed record GroveBuilt(GardenTrees Area, IReadOnlyList<GardenTreeSpawner> Trees, IReadOnlyList<CirclePortal> Portals, IReadOnlyList<GameObject> FruitTemplates);

/// <summary>
/// Builds the homestead's fruit-tree grove: trees that the grove's portals plant stage by stage, each with
/// five fruit points, and the apple, orange and pear templates (also what a kept fruit comes back as).
/// </summary>
public sealed class GroveBuilder(Models models, Tuning tuning)
{
    /// <summary>How close a catcher comes to the trunk before the tree shakes.</summary>
    public const float ShakeRadius = 2.6f;

    public const float FruitCatchRadius = 0.6f;

    private static readonly string[] StageTitles = ["FRUIT GROVE", "MORE TREES", "MORE TREES"];

    public GroveBuilt Build(GameObject farmRoot, EconomyContext context)
    {
        var g = tuning.Grove;
        var root = farmRoot.CreateChild("FruitGrove");
        PondAndGrove.ClearProps(farmRoot, Bounds(g));
        var fruitTemplates = new List<GameObject>();
        for (var i = 0; i < GroveModels.FruitKinds.Length; i++) fruitTemplates.Add(FruitTemplate(i, g.FruitCosts[i], g.GrowSeconds));

        var trees = new List<GardenTreeSpawner>();
        for (var i = 0; i < g.Trees.Count; i++)
        {
            var tree = Tree(root, i, g.Trees[i], fruitTemplates[g.Trees[i].Fruit], context);
            tree.GameObject.SetActive(false);
            trees.Add(tree);
        }

        var centre = root.CreateChild("GroveCentre");
        centre.Transform.Position = Centre(g);
        var confetti = new ConfettiBuilder(models).Template();
        var pads = new PadBuilder(models, tuning.Economy.PortalRadius);
        var portals = new List<CirclePortal>();
        for (var s = 0; s < g.StagePrices.Count; s++)
        {
            var at = g.Portals[s];
            var title = StageTitles[Math.Min(s, StageTitles.Length - 1)];
            var portal = pads.Portal(root, "GrovePortal" + s.ToString(CultureInfo.InvariantCulture), new Vector3(at.X, 0, at.Y), g.PortalIds[s], [g.StagePrices[s]], root, context, title, p =>
            {
                p._cameraTarget = context.CameraTarget;
                p._nextShowTarget = centre.Transform;
            });
            portal.GameObject.SetActive(false);
            portal._objectsForDisable = [portal.GameObject];
            ConfettiBuilder.Attach(portal, confetti, centre.Transform, context, upgrade: false);
            portals.Add(portal);
        }

        // Stage s shows every tree planted by then and the portal of the next stage.
        var stages = new List<StageObjects>();
        for (var s = 0; s <= g.StagePrices.Count; s++)
        {
            var objects = new List<GameObject>();
            for (var i = 0; i < trees.Count; i++)
            {
                if (g.Trees[i].Stage <= s) objects.Add(trees[i].GameObject);
            }
            if (s < portals.Count) objects.Add(portals[s].GameObject);
            stages.Add(new StageObjects(objects));
        }
        var area = root.AddComponent<GardenTrees>(a =>
        {
            a._id = g.Id;
            a._stageObjects = stages;
        });
        return new GroveBuilt(area, trees, portals, fruitTemplates);
    }

    /// <summary>The ground the grove takes: its trees' crowns and its portals, with a margin.</summary>
    public static (Vector2 Min, Vector2 Max) Bounds(GroveTuning g)
    {
        var points = g.Trees.Select(t => t.At).Concat(g.Portals).ToList();
        var min = new Vector2(points.Min(p => p.X), points.Min(p => p.Y)) - new Vector2(5f);
        var max = new Vector2(points.Max(p => p.X), points.Max(p => p.Y)) + new Vector2(5f);
        return (min, max);
    }

    private static Vector3 Centre(GroveTuning g)
    {
        var sum = Vector2.Zero;
        foreach (var t in g.Trees) sum += t.At;
        var c = sum / g.Trees.Count;
        return new Vector3(c.X, 0, c.Y);
    }

    private GardenTreeSpawner Tree(GameObject root, int id, GroveTree t, GameObject fruitTemplate, EconomyContext context)
    {
        var tree = root.CreateChild("FruitTree" + id.ToString(CultureInfo.InvariantCulture));
        tree.Transform.Position = new Vector3(t.At.X, 0, t.At.Y);
        var model = GroveModels.Tree(models, tree, t.Fruit);
        model.AddComponent<GardenTree>();
        // The trunk stops the farmer; the wider volume round it is what a catcher bumps to shake the tree.
        var trunk = tree.CreateChild("Trunk");
        trunk.Layer = Layers.Prop;
        trunk.AddComponent<BoxCollider>(c =>
        {
            c.Size = new Vector3(0.7f, 3f, 0.7f);
            c.Center = new Vector3(0f, 1.5f, 0f);
        });
        tree.AddComponent<SphereCollider>(c =>
        {
            c.IsTrigger = true;
            c.Radius = ShakeRadius;
            c.Center = new Vector3(0f, 1f, 0f);
        });
        var points = new List<Transform>();
        for (var i = 0; i < GroveModels.FruitPoints.Length; i++)
        {
            var point = tree.CreateChild("FruitPoint" + i.ToString(CultureInfo.InvariantCulture));
            point.Transform.LocalPosition = GroveModels.FruitPoints[i];
            points.Add(point.Transform);
        }
        return tree.AddComponent<GardenTreeSpawner>(s =>
        {
            s._id = id;
            s._treeFruitTemplate = fruitTemplate;
            s._spawnPoints = points;
            s._sounds = context.Sounds;
            s._vibration = context.Vibration;
            s._model = model.Transform;
        });
    }

    /// <summary>
    /// A fruit of kind <paramref name="fruit"/>: catchable once it has dropped (its collider waits switched off),
    /// with a sparkle while it is ripe and a burst of juice when it is paid away.
    /// </summary>
    private GameObject FruitTemplate(int fruit, int cost, float growSeconds)
    {
        var root = GameObject.CreateTemplate(GroveModels.FruitNames[fruit]);
        var model = GroveModels.Fruit(models, root, fruit);
        var sparkle = root.CreateChild("ReadyFX");
        for (var i = 0; i < 4; i++)
        {
            var angle = i * MathF.PI / 2f + 0.4f;
            models.Part(sparkle, "Spark", Shape.Box, new Rgba(255, 249, 196), new Vector3(MathF.Cos(angle) * 0.65f, 0.5f + (i % 2) * 0.35f, MathF.Sin(angle) * 0.65f),
                new Vector3(0.12f), new Vector3(45f, 45f, 0f));
        }
        sparkle.SetActive(false);
        root.AddComponent<SphereCollider>(c =>
        {
            c.IsTrigger = true;
            c.Radius = FruitCatchRadius;
            c.Center = new Vector3(0f, 0.45f, 0f);
            c.Enabled = false;
        });
        var juice = PondAndGrove.Burst(models, GroveModels.FruitNames[fruit] + "Juice", FruitJuice[fruit], 10, 1.5f, 1.5f);
        var dieAction = root.AddComponent<AnimalFarmDieAction>(d => d._skeleton = juice);
        root.AddComponent<GardenTreeFruit>(f =>
        {
            f._walletCurrencyType = GroveModels.FruitKinds[fruit];
            f._cost = cost;
            f._dieAction = dieAction;
            f._model = model.Transform;
            f._growTime = growSeconds;
            f._readyFX = sparkle;
        });
        return root;
    }

    private static readonly Rgba[] FruitJuice = [new(229, 57, 53), new(251, 140, 0), new(205, 220, 57)];
}
