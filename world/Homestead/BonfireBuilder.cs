/*
 * Builds the places on the homestead that take timber, from the positions, costs and speeds in
 * TimberConsumersTuning. BonfireBuilder.Build works in a fixed order, because each step feeds the
 * next: the fire goes to the guests' spawner, and the spawner goes to the wood building. The pads
 * come last and need none of these; they are tied to the piers and stalls found under the farm
 * root. Everything is returned in a BonfireBuilt, whose ChainHeads picks the pads that no other
 * pad names as its next, and Build opens those when the wood area is bought.
 */
using System.Globalization;
using System.Numerics;
using Talvorin.Farmer;
using Talvorin.Lumber;
using Talvorin.Markets;
using Talvorin.Platform;
using Talvorin.World.Economy;
using Talvorin.World.Farmer;

namespace Talvorin.World.Homestead;

/// <summary>
/// The designer's numbers of what timber builds: the build pads' two stages, the wood building's cost, how many
/// timbers fill the bonfire and how fast it burns down, how many guests come, and where each thing stands (x, z).
/// </summary>
public sealed record TimberConsumersTuning(
    int Stage1Cost,
    int Stage2Cost,
    int WoodBuildingCost,
    float FireFullTimbers,
    float FireBurnPerSecond,
    int Guests,
    float GuestSpeed,
    Vector2 Fire,
    Vector2 WoodBuilding,
    Vector2 GuestsHome,
    Vector2 PierPad,
    Vector2 StallPadOffset)
{
    /// <summary>The share of life the bonfire is lit with when the farm loads.</summary>
    public float FireStartLife { get; init; }

    /// <summary>
    /// FireStartLife is no constructor argument, so it stays 0 here and has to be set with an
    /// initializer or a "with" expression. A burn of 1/90 a second uses up a life of 1 in 90
    /// seconds. The last vector is added to each stall's position, while the other four are
    /// positions themselves.
    /// </summary>
    public static readonly TimberConsumersTuning Default = new(10, 20, 10, 20f, 1f / 90f, 4, 3.5f,
        new Vector2(60, 72), new Vector2(49, 70), new Vector2(46, 100), new Vector2(78, -100), new Vector2(-6.5f, 2.5f));
}

/// <summary>What timber builds on the homestead.</summary>
public sealed record BonfireBuilt(Fire Fire, PartymansSpawner Spawner, WoodBuilding WoodBuilding, IReadOnlyList<FarmerMarketUpgrader> Upgraders)
{
    /// <summary>The first pad of each chain: what the wood area opens.</summary>
    public IReadOnlyList<FarmerMarketUpgrader> ChainHeads =>
        Upgraders.Where(u => !Upgraders.Any(other => other._nextUpgrader == u)).ToList();
}

/// <summary>
/// Builds the bonfire with its party guests and the wood building near the stalls, and a build pad beside the
/// piers and beside each stall. The pier's pad is a chain of its own; the stalls' pads open one after another.
/// </summary>
public static class BonfireBuilder
{
    /// <summary>
    /// Goes both to the PadBuilder and to its PadLook call, so the ring and the builder's own
    /// measures follow one number.
    /// </summary>
    public const float PadRadius = 1.6f;
    /// <summary>
    /// Shared by the wood building's count and the pads' counts, so changing it resizes both.
    /// </summary>
    public const float TextSize = 1.4f;

    private static readonly Rgba Wood = new(141, 96, 60);
    private static readonly Rgba DarkWood = new(93, 64, 55);
    private static readonly Rgba Roof = new(183, 28, 28);
    private static readonly Rgba Stone = new(144, 144, 150);
    private static readonly Rgba Flame = new(255, 112, 20);
    private static readonly Rgba FlameCore = new(255, 214, 64);

    /// <summary>
    /// The whole array goes into the one guest template, so adding a look needs no change to the
    /// guest count in the tuning.
    /// </summary>
    private static readonly StickmanLook[] GuestLooks =
    [
        new(new Rgba(241, 194, 125), new Rgba(255, 87, 34), new Rgba(33, 33, 33), new Rgba(33, 33, 33), HatStyle.Cap, new Rgba(255, 235, 59), new Rgba(233, 30, 99)),
        new(new Rgba(141, 85, 36), new Rgba(3, 169, 244), new Rgba(38, 50, 56), new Rgba(62, 39, 35), HatStyle.StrawHat, new Rgba(255, 224, 130), new Rgba(3, 169, 244)),
        new(new Rgba(255, 204, 188), new Rgba(156, 39, 176), new Rgba(69, 90, 100), new Rgba(121, 85, 72), HatStyle.Cap, new Rgba(139, 195, 74), new Rgba(255, 255, 255)),
    ];

    /// <summary>
    /// The farm root must already hold the piers, the stalls and the wood area's trigger, because
    /// each is looked up once during this call. A stall added later gets no pad.
    /// </summary>
    public static BonfireBuilt Build(GameObject farmRoot, Models models, TimberConsumersTuning t, EconomyContext context)
    {
        var root = farmRoot.CreateChild("TimberConsumers");
        var fireAt = new Vector3(t.Fire.X, 0, t.Fire.Y);
        var house = new Vector3(t.WoodBuilding.X, 0, t.WoodBuilding.Y);
        // The rectangle runs from its low corner to its high corner. With the default places that
        // is x from min(60, 49) - 8 = 41 to 78, and z from 56 to 88. The z limits and the high x
        // follow the fire alone, so a wood building moved far from the fire can leave the cleared
        // ground.
        PondAndGrove.ClearProps(farmRoot, (new Vector2(Math.Min(t.Fire.X, t.WoodBuilding.X) - 8, t.Fire.Y - 16), new Vector2(t.Fire.X + 18, t.Fire.Y + 16)));
        var fire = BuildFire(root, models, fireAt, t);
        var spawner = BuildSpawner(root, models, t, fire, context);
        var wood = BuildWoodBuilding(root, models, house, t, spawner);
        var upgraders = BuildPads(farmRoot, root, models, t, context);
        var built = new BonfireBuilt(fire, spawner, wood, upgraders);
        // Buying the wood area opens the first pad of each chain.
        if (farmRoot.GetComponentInChildren<WoodAreaTrigger>(true) is { } area)
        {
            // The heads are worked out once, after all the links are set, and the handler keeps
            // that list. With piers and three stalls they are the pier's pad and the first stall's
            // pad; without piers, just the stall's.
            var heads = built.ChainHeads;
            area.Bought += () =>
            {
                foreach (var head in heads)
                {
                    // The object is made active before the pad is told it is open. Pads further
                    // down a chain are left alone here and are reached through _nextUpgrader.
                    head.GameObject.SetActive(true);
                    head.SetOpened();
                }
            };
        }
        return built;
    }

    private static Fire BuildFire(GameObject root, Models models, Vector3 at, TimberConsumersTuning t)
    {
        var o = root.CreateChild("Bonfire");
        o.Transform.Position = at;
        // Nine stones stand 40 degrees apart on a circle of radius 1.6. Nine is odd, so the shades
        // alternate except where the last stone meets the first: both have the full shade.
        for (var i = 0; i < 9; i++)
        {
            var a = i / 9f * MathF.Tau;
            models.Part(o, "Stone", Shape.Sphere, Stone.Scale(i % 2 == 0 ? 1f : 0.85f), new Vector3(MathF.Cos(a) * 1.6f, 0.2f, MathF.Sin(a) * 1.6f), new Vector3(0.7f, 0.45f, 0.6f));
        }
        var logs = o.CreateChild("Logs");
        // The four logs share one centre; each is tipped by 70 degrees and turned to 0, 45, 90 or
        // 135 degrees, so they cross in a heap.
        for (var i = 0; i < 4; i++)
            models.Part(logs, "Log", Shape.Cylinder, i % 2 == 0 ? Wood : DarkWood, new Vector3(0, 0.35f, 0), new Vector3(0.35f, 2.4f, 0.35f), new Vector3(0, i * 45f, 70f));
        var flames = o.CreateChild("Flames");
        flames.Transform.LocalPosition = new Vector3(0, 0.4f, 0);
        // At zero scale the flames and embers below can't be seen, though they are laid out at
        // full size. Fire receives this transform as _fireFX, so the whole group can be sized as
        // one.
        flames.Transform.LocalScale = Vector3.Zero;
        for (var i = 0; i < 5; i++)
        {
            var a = i / 5f * MathF.Tau;
            // The first flame stands in the middle and ignores its angle. The other four keep
            // theirs, at 72, 144, 216 and 288 degrees, which leaves the place at 0 degrees empty.
            var p = i == 0 ? Vector3.Zero : new Vector3(MathF.Cos(a) * 0.3f, 0, MathF.Sin(a) * 0.3f);
            var size = i == 0 ? 0.9f : 0.55f;
            models.Part(flames, "Flame", Shape.Cone, i == 0 ? Flame : FlameCore, p + new Vector3(0, size * 0.5f, 0), new Vector3(size * 0.7f, size * 1.4f, size * 0.7f));
        }
        for (var i = 0; i < 6; i++)
        {
            var a = i / 6f * MathF.Tau;
            models.Part(flames, "Ember", Shape.Box, FlameCore, new Vector3(MathF.Cos(a) * 0.2f, 0.5f, MathF.Sin(a) * 0.2f), new Vector3(0.05f));
        }
        var bar = o.CreateChild("LifeBar");
        bar.Transform.LocalPosition = new Vector3(0, 4.2f, 0.5f);
        // Sets both the back plate and the full width given to the progress bar, so the two can't
        // drift apart. The plate is 0.12 wider, a rim of 0.06 on each side.
        const float width = 3f;
        models.Part(bar, "Back", Shape.Box, new Rgba(55, 71, 79), Vector3.Zero, new Vector3(width + 0.12f, 0.4f, 0.1f));
        // Starts with no width, so the bar looks empty. It sits 0.06 toward negative z, which
        // brings its front past the plate's and keeps it from being hidden inside.
        var fill = models.Part(bar, "Fill", Shape.Box, Flame, new Vector3(0, 0, -0.06f), new Vector3(0, 0.28f, 0.06f));
        // This image is not drawn itself. The progress bar and Fire must get the same one, as it
        // is what joins the fire's life to the fill.
        var image = bar.AddComponent<Image>(i => i.Visible = false);
        bar.AddComponent<Talvorin.Farms.WorldProgressBar>(w =>
        {
            w._image = image;
            w._fill = fill.Transform;
            w._width = width;
        });
        // Half the side of the box, chosen by hand: 2.2 reaches past the stones, whose outer edge
        // lies at about 1.6 + 0.35 = 1.95.
        Trigger(o, 2.2f);
        return o.AddComponent<Fire>(f =>
        {
            f._lifeBar = image;
            f._model = logs.Transform;
            f._fireFX = flames.Transform;
            f._fullTimberCount = t.FireFullTimbers;
            f._fireStep = t.FireBurnPerSecond;
            f._startLife = t.FireStartLife;
        });
    }

    private static PartymansSpawner BuildSpawner(GameObject root, Models models, TimberConsumersTuning t, Fire fire, EconomyContext context)
    {
        var o = root.CreateChild("PartyGuestsHome");
        o.Transform.Position = new Vector3(t.GuestsHome.X, 0, t.GuestsHome.Y);
        // One template serves all the guests; their number is passed separately as
        // _partymansCount.
        var template = PartyGuest.Template(models, GuestLooks, t.GuestSpeed);
        return o.AddComponent<PartymansSpawner>(s =>
        {
            s._partymanTemplate = template;
            s._partymansCount = t.Guests;
            s._fire = fire;
            s._wallet = context.Wallet;
        });
    }

    private static WoodBuilding BuildWoodBuilding(GameObject root, Models models, Vector3 at, TimberConsumersTuning t, PartymansSpawner spawner)
    {
        var o = root.CreateChild("WoodBuilding");
        o.Transform.Position = at;
        models.Part(o, "Plot", Shape.Box, new Rgba(188, 170, 164), new Vector3(0, 0.02f, 0), new Vector3(6.4f, 0.04f, 5.4f));
        // Each stage holds just the parts it adds: floor and low logs, then walls, then roof and
        // door. A later stage therefore looks whole only while the earlier ones stay shown.
        var stage0 = o.CreateChild("Stage0");
        models.Part(stage0, "Floor", Shape.Box, DarkWood, new Vector3(0, 0.15f, 0), new Vector3(6f, 0.3f, 5f));
        for (var i = 0; i < 2; i++)
        {
            models.Part(stage0, "LogX", Shape.Box, Wood, new Vector3(0, 0.55f, i == 0 ? -2.3f : 2.3f), new Vector3(6f, 0.5f, 0.4f));
            models.Part(stage0, "LogZ", Shape.Box, Wood, new Vector3(i == 0 ? -2.8f : 2.8f, 0.55f, 0), new Vector3(0.4f, 0.5f, 5f));
        }
        var stage1 = o.CreateChild("Stage1");
        models.Part(stage1, "WallBack", Shape.Box, Wood, new Vector3(0, 1.8f, 2.3f), new Vector3(6f, 2.6f, 0.4f));
        models.Part(stage1, "WallLeft", Shape.Box, Wood.Scale(0.92f), new Vector3(-2.8f, 1.8f, 0), new Vector3(0.4f, 2.6f, 5f));
        models.Part(stage1, "WallRight", Shape.Box, Wood.Scale(0.92f), new Vector3(2.8f, 1.8f, 0), new Vector3(0.4f, 2.6f, 5f));
        // The front wall is two pieces covering x from -3 to -0.8 and from 0.8 to 3. The gap of
        // 1.6 between them is where the 1.5 wide door of the last stage goes.
        models.Part(stage1, "WallFrontL", Shape.Box, Wood, new Vector3(-1.9f, 1.8f, -2.3f), new Vector3(2.2f, 2.6f, 0.4f));
        models.Part(stage1, "WallFrontR", Shape.Box, Wood, new Vector3(1.9f, 1.8f, -2.3f), new Vector3(2.2f, 2.6f, 0.4f));
        var stage2 = o.CreateChild("Stage2");
        // The roof halves lean 35 degrees in opposite ways. Half a slab spans 1.9 * cos 35, about
        // 1.56, so with centres at 1.6 either side they meet near x = 0. Changing the angle or
        // width means moving the centres too.
        models.Part(stage2, "RoofL", Shape.Box, Roof, new Vector3(-1.6f, 3.9f, 0), new Vector3(3.8f, 0.3f, 5.8f), new Vector3(0, 0, 35f));
        models.Part(stage2, "RoofR", Shape.Box, Roof.Scale(0.85f), new Vector3(1.6f, 3.9f, 0), new Vector3(3.8f, 0.3f, 5.8f), new Vector3(0, 0, -35f));
        models.Part(stage2, "Gable", Shape.Box, Wood, new Vector3(0, 3.6f, -2.3f), new Vector3(3.4f, 1.2f, 0.35f));
        models.Part(stage2, "Door", Shape.Box, DarkWood, new Vector3(0, 1.3f, -2.45f), new Vector3(1.5f, 2.3f, 0.1f));
        // All three stages start hidden, so a new building shows its bare plot and the count.
        stage0.SetActive(false);
        stage1.SetActive(false);
        stage2.SetActive(false);
        var unload = o.CreateChild("UnloadPoint");
        unload.Transform.LocalPosition = new Vector3(0, 0.5f, 0);
        var countObject = o.CreateChild("Count");
        countObject.Transform.LocalPosition = new Vector3(0, 5.6f, 0);
        var count = countObject.AddComponent<WorldText>(x =>
        {
            x.Size = TextSize;
            x.Color = Rgba.White;
        });
        var icon = o.CreateChild("DoneIcon");
        icon.Transform.LocalPosition = new Vector3(0, 6f, 0);
        models.Part(icon, "Badge", Shape.Sphere, new Rgba(102, 187, 106), Vector3.Zero, new Vector3(1.1f, 1.1f, 0.3f));
        models.Part(icon, "Heart", Shape.Sphere, new Rgba(255, 255, 255), new Vector3(0, 0, -0.16f), new Vector3(0.45f, 0.45f, 0.1f));
        icon.SetActive(false);
        // Gives a square of 7.2, which reaches 0.4 past the plot in x and 0.9 in z, so a farmer at
        // the plot's edge is already inside.
        Trigger(o, 3.6f);
        return o.AddComponent<WoodBuilding>(w =>
        {
            w._unloadPoint = unload.Transform;
            // The order in this array is the order of building, lowest stage first.
            w._stageModels = [stage0, stage1, stage2];
            w._totalCost = t.WoodBuildingCost;
            w._countText = count;
            w._iconImage = icon;
            w._partymansSpawner = spawner;
        });
    }

    /// <summary>
    /// Makes at most one pad for the piers and one for each stall, inactive ones included, and
    /// returns them with the pier's first. The pier's pad is never linked, which is what makes it a
    /// chain of its own.
    /// </summary>
    private static List<FarmerMarketUpgrader> BuildPads(GameObject farmRoot, GameObject root, Models models, TimberConsumersTuning t, EconomyContext context)
    {
        var pads = new List<FarmerMarketUpgrader>();
        if (farmRoot.GetComponentInChildren<Piers>(true) is { } piers)
            pads.Add(Pad(root, models, t, context, 0, new Vector3(t.PierPad.X, 0, t.PierPad.Y), piers.GameObject, "PIERS"));
        var found = new List<VegetablesFarmerMarket>();
        farmRoot.GetComponentsInChildren(found, true);
        // Sorting by Id fixes the opening order, whatever order the search finds the stalls in.
        var stalls = found.OrderBy(s => s.Id).ToList();
        FarmerMarketUpgrader? previous = null;
        foreach (var stall in stalls)
        {
            var p = stall.Transform.Position;
            // Id 0 belongs to the pier, so stalls are shifted by one: stalls 0, 1 and 2 get pads
            // 1, 2 and 3. Stall ids must differ and not be negative, or pad ids would clash. The
            // offset is not turned with the stall.
            var pad = Pad(root, models, t, context, 1 + stall.Id, p + new Vector3(t.StallPadOffset.X, 0, t.StallPadOffset.Y), stall.GameObject, "STALL");
            // Links the pad before to this one, giving 1 to 2 to 3. The last pad's _nextUpgrader
            // is not set here.
            if (previous != null) previous._nextUpgrader = pad;
            previous = pad;
            pads.Add(pad);
        }
        return pads;
    }

    private static FarmerMarketUpgrader Pad(GameObject root, Models models, TimberConsumersTuning t, EconomyContext context, int id, Vector3 at, GameObject upgradable, string title)
    {
        var o = root.CreateChild("Upgrader" + id.ToString(CultureInfo.InvariantCulture));
        o.Transform.Position = at;
        var canvas = o.CreateChild("Canvas");
        var padBuilder = new PadBuilder(models, PadRadius);
        var ring = padBuilder.PadLook(canvas, PadRadius);
        PadBuilder.Sign(canvas, new Vector3(0, PadBuilder.CostRowHeight + 1.8f, padBuilder.LabelsBehind), title, PadBuilder.SignTextSize);
        var log = canvas.CreateChild("TimberIcon");
        log.Transform.LocalPosition = new Vector3(-1.3f, PadBuilder.CostRowHeight - 1.3f, padBuilder.LabelsBehind);
        models.Part(log, "Log", Shape.Cylinder, Wood, Vector3.Zero, new Vector3(0.5f, 1.2f, 0.5f), new Vector3(0, 0, 90f));
        models.Part(log, "Cut", Shape.Cylinder, new Rgba(215, 180, 130), new Vector3(0, 0, -0.26f), new Vector3(0.42f, 0.05f, 0.42f), new Vector3(90f, 0, 0));
        var countObject = canvas.CreateChild("Count");
        countObject.Transform.LocalPosition = new Vector3(0.6f, PadBuilder.CostRowHeight - 0.9f, padBuilder.LabelsBehind);
        var count = countObject.AddComponent<WorldText>(x =>
        {
            x.Size = TextSize;
            x.Color = Rgba.White;
        });
        var unload = o.CreateChild("UnloadPoint");
        // Has to run before the next line, which takes the box collider from this object and
        // assumes it is there.
        padBuilder.PadTrigger(o);
        var collider = o.GetComponent<BoxCollider>()!;
        return o.AddComponent<FarmerMarketUpgrader>(u =>
        {
            u._id = id;
            u._unloadPoint = unload.Transform;
            u._upgradableObject = upgradable;
            // Both costs come from the tuning, so the pier's pad and every stall's pad cost the
            // same: 10 and then 20 timbers by default.
            u._totalCostStage1 = t.Stage1Cost;
            u._totalCostStage2 = t.Stage2Cost;
            u._countText = count;
            u._circleImage = ring;
            u._sounds = context.Sounds;
            u._canvas = canvas;
            u._collider = collider;
        });
    }

    /// <summary>
    /// The area is a square box, not a circle: radius is half its side, so its corners reach about
    /// 1.4 times as far. It is 3 high and centred at 1.5, so it starts at the object's own height.
    /// </summary>
    private static void Trigger(GameObject o, float radius) => o.AddComponent<BoxCollider>(c =>
    {
        c.IsTrigger = true;
        c.Center = new Vector3(0, 1.5f, 0);
        c.Size = new Vector3(radius * 2, 3f, radius * 2);
    });
}
