/*
 * Assembles the playable garden as scene objects: crop templates, a two-section bed, the seed
 * seller's stand, the farmer's tools with the seed panel, and the paid portals. Build runs the
 * steps in dependency order and wires each result into the next, by writing references and tuning
 * numbers straight into component fields. The seed list of the garden tuning ties the parts
 * together: seed i becomes currency kind Flower1 + i, crop i, seller card i and panel button i.
 * The bed, its second section, the portals, the tools and both panels are left inactive, and the
 * components wired here hold the references to them.
 */
using System.Globalization;
using System.Numerics;
using Talvorin.Carrying;
using Talvorin.Farmer;
using Talvorin.Farms;
using Talvorin.Persistence;
using Talvorin.Platform;
using Talvorin.Settings;
using Talvorin.Unlocking;
using Talvorin.World.Economy;
using Talvorin.World.Farmer;
using Talvorin.World.Settings;

namespace Talvorin.World.Homestead;

/// <summary>What the garden builder made, for the scene's users and tests.</summary>
public sealed record GardenBuilt(
    GardenBeds Stages,
    GardenBedPool Bed,
    IReadOnlyList<GardenBedSpawner> Sections,
    IReadOnlyList<CirclePortal> Portals,
    WateringPlayer Watering,
    SeedsChooser Chooser,
    SeedSeller Seller,
    IReadOnlyList<GardenBedFruit> Crops,
    SeederTrigger Seeder,
    GameObject WaterCan,
    GameObject Scissors);

/// <summary>
/// Builds the garden of the homestead: a bed of two sections opened by two paid portals (the staged garden
/// area), its crops (pineapple, carrot, strawberry), the seed seller's stand, and on the farmer the sensor that
/// finds the beds he stands in, his three tools and the seed panel.
/// </summary>
public sealed class GardenBuilder
{
    /// <summary>
    /// Smaller than ToolReach, so the bed is found by where the farmer stands, while a tool touches
    /// spots further out.
    /// </summary>
    public const float SensorRadius = 0.3f;
    public const float ToolReach = 1f;
    /// <summary>
    /// With a ToolReach of 1 the reach sphere runs from 0.1 behind the farmer's origin to 1.9 ahead
    /// of it.
    /// </summary>
    public const float ToolReachAhead = 0.9f;
    /// <summary>
    /// Set on the crop's root, which keeps its own scale, so changing CropModelScale does not
    /// change this radius.
    /// </summary>
    public const float CropRadius = 0.6f;
    /// <summary>
    /// Height of the phase sign above the bed's origin; the phase icons hang 0.4 below it.
    /// </summary>
    public const float SignHeight = 3.2f;

    /// <summary>How much bigger than the produce's own model a crop stands in the bed, to read from the camera.</summary>
    public const float CropModelScale = 1.6f;

    /// <summary>How much bigger than life a tool is held, to read from the camera.</summary>
    public const float ToolModelScale = 1.8f;

    /// <summary>
    /// Shared by the seller's popup and the seed panel; the last component keeps both see-through.
    /// </summary>
    private static readonly Rgba PanelColor = new(20, 30, 40, 190);
    /// <summary>
    /// In seed order. Crop picks a colour by currency number less one and BuildPanel by button
    /// position, so reordering this array recolours both the leaf bursts and the buttons.
    /// </summary>
    private static readonly Rgba[] SeedColors = [new(230, 170, 30), new(239, 108, 0), new(211, 47, 47)];
    private static readonly Rgba Open = new(129, 199, 132);
    private static readonly Rgba Sealed = new(239, 83, 80);

    private readonly Models _models;
    /// <summary>
    /// Wraps the same Models as _models, so shapes made here and shapes made by GardenModels come
    /// from one source.
    /// </summary>
    private readonly GardenModels _garden;
    private readonly Tuning _tuning;

    public GardenBuilder(Models models, Tuning tuning)
    {
        _models = models;
        _garden = new GardenModels(models);
        _tuning = tuning;
    }

    /// <summary>Builds the garden under <paramref name="farmRoot"/> on the farm and economy <paramref name="farm"/> built.</summary>
    public GardenBuilt Build(GameObject farmRoot, FarmScene.Built farm, EconomyContext context)
    {
        // The order below matters: the bed and the farmer need the crop templates, the seed panel
        // needs the seller, and the stages list the bed and its second section, so BuildStages
        // comes last.
        var g = _tuning.Garden;
        var root = farmRoot.CreateChild("Garden");
        var sounds = farm.Feedback.Sounds;
        var vibration = farm.Feedback.Vibration;
        var crops = new List<GardenBedFruit>();
        // The position in the seed list decides the kind: seed 0 is Flower1, seed 1 is Flower2,
        // seed 2 is Flower3. Reordering the tuning's seeds therefore changes which model each cost
        // and name belongs to.
        for (var i = 0; i < g.Seeds.Count; i++) crops.Add(Crop(WalletCurrencyType.Flower1 + i, g.Seeds[i], sounds, vibration));

        var seller = BuildSeller(root, context.Icons);
        var (bed, sections, sectionB) = BuildBed(root, crops, sounds, vibration);
        var watering = BuildFarmerSide(root, farm, crops, seller, context.Icons);
        var (stages, portals) = BuildStages(root, bed.GameObject, sectionB, context);

        // The farmer's catcher waits while he works; what he carried into a reload comes back as produce too.
        if (farm.Farmer.Root.GetComponentInChildren<KillHead>(includeInactive: true) is { } catcher) catcher._wateringPlayer = watering.Watering;
        // The restorer's list is indexed by currency number. It is first padded with nulls up to
        // RestoredKinds, because assigning past the end of a list throws; a list that is already
        // long enough is left as it is.
        if (farmRoot.GetComponentInChildren<ItemsSpawner>(includeInactive: true) is { } restorer)
        {
            while (restorer._items.Count < ItemsSpawner.RestoredKinds) restorer._items.Add(null);
            // Replaces whatever stood at that kind's index; entries of other kinds stay untouched.
            for (var i = 0; i < crops.Count; i++) restorer._items[(int)crops[i].WalletCurrencyType] = crops[i].GameObject;
        }
        return new GardenBuilt(stages, bed, sections, portals, watering.Watering, watering.Chooser, seller, crops, watering.Seeder, watering.WaterCan, watering.Scissors);
    }

    // ---- crops ----

    /// <summary>A crop template: the produce's model, a sparkle shown while it waits ripe, its collider and its die action.</summary>
    private GardenBedFruit Crop(WalletCurrencyType kind, SeedTuning seed, Sounds? sounds, Vibration? vibration)
    {
        var crop = GameObject.CreateTemplate(kind switch
        {
            WalletCurrencyType.Flower2 => "Carrot",
            WalletCurrencyType.Flower3 => "Strawberry",
            _ => "Pineapple",
        });
        // Produce returns the model child, so the enlargement stays on the model and leaves the
        // collider, the shadow and the sparkles, which hang on the crop itself, at their own
        // sizes.
        _garden.Produce(crop, kind).Transform.LocalScale = new Vector3(CropModelScale);
        Models.Shadow(crop, 0.5f, 0.25f);
        var ready = crop.CreateChild("ReadyFX");
        var ring = _models.Part(ready, "Ring", Shape.Torus, new Rgba(255, 241, 118), new Vector3(0f, 0.05f, 0f), new Vector3(1.2f, 1f, 1.2f));
        ring.GetComponent<ShapeRenderer>()!.Thickness = 0.08f;
        // Three sparkles stand 120 degrees apart on a circle of radius 0.5 and climb by 0.1 each:
        // heights 1.1, 1.2 and 1.3.
        for (var i = 0; i < 3; i++)
        {
            var a = i * MathF.Tau / 3f;
            _models.Part(ready, "Sparkle", Shape.Sphere, new Rgba(255, 253, 231), new Vector3(MathF.Sin(a) * 0.5f, 1.1f + i * 0.1f, MathF.Cos(a) * 0.5f), new Vector3(0.12f));
        }
        // A new crop starts unripe, so the effect is hidden until the component holding it as
        // _readyFX shows it.
        ready.SetActive(false);
        crop.AddComponent<SphereCollider>(c =>
        {
            c.IsTrigger = true;
            c.Radius = CropRadius;
            c.Center = new Vector3(0f, 0.45f, 0f);
        });
        // The third colour is the crop's own. The index needs a kind whose number is 1 to 3, one
        // for each entry of SeedColors; another number would throw here. Ten bits over three
        // colours come out as four, three and three.
        var leaves = Burst("LeafBurst", [GardenModels.Leaf, GardenModels.DarkLeaf, SeedColors[(int)kind - 1]], 10, 1.6f, 1.6f);
        // Added before GardenBedFruit, which takes this action as its _dieAction.
        var die = crop.AddComponent<AnimalFarmDieAction>(d =>
        {
            d._skeleton = leaves;
            d._sounds = sounds;
            d._vibration = vibration;
        });
        var puff = Burst("SeedPuff", [new(121, 85, 72), new(161, 136, 127), new(104, 159, 56)], 6, 0.8f, 0.9f);
        // The cost comes from the seed's own tuning, while the growing time is one garden-wide
        // value shared by the crops.
        return crop.AddComponent<GardenBedFruit>(f =>
        {
            f._walletCurrencyType = kind;
            f._cost = seed.Cost;
            f._dieAction = die;
            f._growTime = _tuning.Garden.GrowSeconds;
            f._readyFX = ready;
            f._seedFX = puff;
        });
    }

    /// <summary>A small burst of coloured bits that flies out and clears itself: sprouting soil, a crop's last leaves.</summary>
    private GameObject Burst(string name, Rgba[] colors, int pieces, float spread, float height)
    {
        var burst = GameObject.CreateTemplate(name);
        // Colours repeat in turn through the remainder, so an empty colour array would throw as
        // soon as a piece is made. The pieces start at the same point, and ConfettiBurst takes the
        // spread and height of their flight.
        for (var i = 0; i < pieces; i++) _models.Part(burst, "Bit", Shape.Box, colors[i % colors.Length], new Vector3(0f, 0.3f, 0f), new Vector3(0.18f, 0.08f, 0.14f));
        burst.AddComponent<ConfettiBurst>(b =>
        {
            b._spread = spread;
            b._height = height;
        });
        return burst;
    }

    // ---- the bed ----

    private Vector3 SectionStart(int section) => new(_tuning.Garden.Sections[section].X, 0f, _tuning.Garden.Sections[section].Y);

    /// <summary>
    /// Section positions in the tuning name the first spot, not the middle. The centre lies half
    /// the distance between first and last spot further on: 4 columns with a step of 1.5 span 3
    /// gaps, so x moves by 3 * 1.5 / 2 = 2.25.
    /// </summary>
    private Vector3 SectionCentre(int section)
    {
        var g = _tuning.Garden;
        return SectionStart(section) + new Vector3((g.Columns - 1) * g.Step / 2f, 0f, (g.Rows - 1) * g.Step / 2f);
    }

    /// <summary>
    /// Counts whole steps rather than gaps, which leaves half a step of soil around the outer
    /// spots: 4 columns at 1.5 give 6 across, while the spots themselves span 4.5.
    /// </summary>
    private Vector2 SectionSize => new(_tuning.Garden.Columns * _tuning.Garden.Step, _tuning.Garden.Rows * _tuning.Garden.Step);

    /// <summary>
    /// The bed with its first section (shown from the first stage) and its second section (from the second),
    /// the spot template they lay out, and the look that shows the bed's phase.
    /// </summary>
    private (GardenBedPool, List<GardenBedSpawner>, GameObject) BuildBed(GameObject root, List<GardenBedFruit> crops, Sounds? sounds, Vibration? vibration)
    {
        var g = _tuning.Garden;
        var size = SectionSize;
        var a = SectionCentre(0);
        var b = SectionCentre(1);
        var bedObject = root.CreateChild("GardenBed" + g.BedId.ToString(CultureInfo.InvariantCulture));
        // The bed's origin is the centre of section A, so the soil, the collider and the sign
        // below are placed relative to that point.
        bedObject.Transform.Position = a;
        // The starting volume covers section A alone, 0.2 beyond the soil on each side. The pool
        // also receives the wider centre and size for both sections.
        var volume = bedObject.AddComponent<BoxCollider>(c =>
        {
            c.IsTrigger = true;
            c.Center = new Vector3(0f, 1f, 0f);
            c.Size = new Vector3(size.X + 0.4f, 2f, size.Y + 0.4f);
        });
        // Offset from section A to section B. Since the bed stands at A, half of it is the middle
        // of both sections in the bed's own space.
        var across = b - a;
        var bed = bedObject.AddComponent<GardenBedPool>(p =>
        {
            p._id = g.BedId;
            p._sounds = sounds;
            p._vibration = vibration;
            p._collider = volume;
            // The centre keeps the sign of the offset while the size uses its absolute value, so B
            // may lie on either side of A. With B 8 away in x and sections 6 wide, the centre is 4
            // and the width 14.4, reaching from -3.2 to 11.2; the soil ends at -3 and 11.
            p._colliderCenter = new Vector3(across.X / 2f, 1f, across.Z / 2f);
            p._colliderSize = new Vector3(Math.Abs(across.X) + size.X + 0.4f, 2f, Math.Abs(across.Z) + size.Y + 0.4f);
            // The spread makes a new collection, so adding to the crops list later would not reach
            // the pool.
            p._fruitTemplates = [.. crops];
        });
        // One template serves both sections; its size depends on the step alone.
        var spot = SpotTemplate();
        var soilA = _garden.Soil(bedObject, Vector3.Zero, size);
        var sectionA = Section(bedObject, "SectionA", 0, spot, bed);
        // Section B hangs under the garden root and not under the bed, so it can stay hidden while
        // the bed with section A is already shown. Its spawner still belongs to the same pool.
        var sectionBObject = root.CreateChild("GardenBedSectionB");
        sectionBObject.Transform.Position = b;
        var soilB = _garden.Soil(sectionBObject, Vector3.Zero, size);
        var sectionB = Section(sectionBObject, "SectionB", 1, spot, bed);

        var sign = bedObject.CreateChild("PhaseSign");
        sign.Transform.LocalPosition = new Vector3(0f, SignHeight, size.Y / 2f + 0.6f);
        var text = sign.AddComponent<WorldText>(t =>
        {
            t.Size = 1.3f;
            t.Color = new Rgba(255, 248, 225);
            t.Outline = new Rgba(40, 30, 20, 220);
        });
        // One material for each entry of SoilByPhase, in that order. The icons from PhaseIcons
        // follow the same phase order, so a phase added or moved in one list has to change in the
        // other too.
        var materials = GardenModels.SoilByPhase.Select(c => _models.Palette.Get(c)).ToList();
        var icons = PhaseIcons(bedObject, new Vector3(-3.2f, SignHeight - 0.4f, size.Y / 2f + 0.6f));
        bedObject.AddComponent<GardenBedLook>(l =>
        {
            l._bed = bed;
            // Both soils go to the one look, so section B's soil is known to it even before that
            // section is opened.
            l._soil = [soilA, soilB];
            l._phaseMaterials = materials;
            l._sign = text;
            l._phaseIcons = icons;
        });
        // Hidden only after the wiring is complete; BuildStages then lists both objects under the
        // stages that show them.
        bedObject.SetActive(false);
        sectionBObject.SetActive(false);
        return (bed, [sectionA, sectionB], sectionBObject);
    }

    /// <summary>The tool of each phase as a small turning model over the bed: the seed bag to plant and to sow, the can, the scissors, a basket to pick.</summary>
    private List<GameObject> PhaseIcons(GameObject bed, Vector3 at)
    {
        var icons = new List<GameObject>();
        // The position in this array is the phase number, five entries as in SoilByPhase. The seed
        // bag appears twice because two phases use it.
        Func<GameObject, GameObject>[] models =
        [
            p => _garden.SeedBag(p),
            p => _garden.SeedBag(p),
            p => _garden.WaterCan(p),
            p => _garden.Scissors(p),
            p => _garden.Basket(p),
        ];
        foreach (var model in models)
        {
            var icon = bed.CreateChild("PhaseIcon");
            icon.Transform.LocalPosition = at;
            // The scale sits on the holder, so the model keeps the offsets GardenModels gave its
            // parts. The icons share one position and start hidden.
            icon.Transform.LocalScale = new Vector3(2.2f);
            model(icon);
            icon.SetActive(false);
            icons.Add(icon);
        }
        return icons;
    }

    /// <summary>
    /// Both sections use the same grid and differ in start point and holder. The spawner takes the
    /// counts per axis as gaps and the total as spots: 4 columns by 3 rows give 3, 2 and 12.
    /// </summary>
    private GardenBedSpawner Section(GameObject holder, string name, int section, GameObject spot, GardenBedPool bed)
    {
        var g = _tuning.Garden;
        var obj = holder.CreateChild(name);
        var start = obj.CreateChild("StartPoint");
        // Set as a world position, so the start point lands on the tuned spot whether the holder
        // is the bed or section B's own object.
        start.Transform.Position = SectionStart(section);
        return obj.AddComponent<GardenBedSpawner>(s =>
        {
            s._countByX = g.Columns - 1;
            s._countByY = g.Rows - 1;
            s._count = g.Columns * g.Rows;
            s._stepX = g.Step;
            s._stepZ = g.Step;
            s._startPoint = start.Transform;
            s._gardenbedSlotTemplate = spot;
            s._gardenBedPool = bed;
        });
    }

    /// <summary>A planting spot: a mound of soil and the volume the tools touch.</summary>
    private GameObject SpotTemplate()
    {
        var step = _tuning.Garden.Step;
        var spot = GameObject.CreateTemplate("GardenSpot");
        _garden.Mound(spot);
        // The trigger covers 0.7 of a step, which keeps neighbouring spots apart: at a step of 1.5
        // it is 1.05 wide with 0.45 free between two spots.
        spot.AddComponent<BoxCollider>(c =>
        {
            c.IsTrigger = true;
            c.Center = new Vector3(0f, 0.6f, 0f);
            c.Size = new Vector3(step * 0.7f, 1.2f, step * 0.7f);
        });
        spot.AddComponent<GardenBedSlot>();
        return spot;
    }

    // ---- the stages ----

    /// <summary>
    /// The staged garden: stage 0 shows the first portal on the bed's place, stage 1 the bed with its first
    /// section and the portal of the second, stage 2 the bed with both sections.
    /// </summary>
    private (GardenBeds, List<CirclePortal>) BuildStages(GameObject root, GameObject bed, GameObject sectionB, EconomyContext context)
    {
        // Portals, PortalIds, StageCoins and StageProduce are each read at 0 and 1, so each needs
        // at least two entries.
        var g = _tuning.Garden;
        var pads = new PadBuilder(_models, _tuning.Economy.PortalRadius);
        var confetti = new ConfettiBuilder(_models).Template();
        var area = root.CreateChild("GardenStages");
        string[] titles = ["GARDEN", "BIGGER GARDEN"];
        var portals = new List<CirclePortal>();
        for (var k = 0; k < 2; k++)
        {
            var at = new Vector3(g.Portals[k].X, 0f, g.Portals[k].Y);
            // A copy for the callback below: portal 0 carries tutorial number 1 and portal 1
            // number 2.
            var stage = k + 1;
            var portal = pads.Portal(root, "GardenPortal" + k.ToString(CultureInfo.InvariantCulture), at, g.PortalIds[k], [g.StageCoins[k]], area, context, titles[k], p =>
            {
                p._tutorialEventType = TutorialEventType.GardenBed;
                p._tutorialID = stage;
            });
            // A produce count of zero leaves the portal with its coin price alone. The price is
            // asked in the first crop's kind for both portals.
            if (g.StageProduce[k] > 0) AddProduceLine(portal, WalletCurrencyType.Flower1, g.StageProduce[k], context.Icons);
            portal.GameObject.SetActive(false);
            portal._objectsForDisable = [portal.GameObject];
            // The confetti is tied to what the portal opens: the bed for the first, section B for
            // the second.
            ConfettiBuilder.Attach(portal, confetti, k == 0 ? bed.Transform : sectionB.Transform, context, upgrade: false);
            portals.Add(portal);
        }
        // Each entry names the full set of objects for its stage, not what is added, which is why
        // the bed appears under stages 1 and 2. Built after the loop, because both portals must
        // exist.
        var stages = area.AddComponent<GardenBeds>(s =>
        {
            s._id = g.StageId;
            s._stageObjects =
            [
                new StageObjects([portals[0].GameObject]),
                new StageObjects([bed, portals[1].GameObject]),
                new StageObjects([bed, sectionB]),
            ];
        });
        return (stages, portals);
    }

    /// <summary>A cost line of produce beside the portal's coins: the produce's model and the number still owed.</summary>
    private void AddProduceLine(CirclePortal portal, WalletCurrencyType kind, int count, IReadOnlyList<Sprite?> icons)
    {
        // The row must already exist under this name, made by PadBuilder; the lookup's result is
        // used without a check.
        var row = portal.Transform.Find("CostRow")!;
        const float half = 2.1f;
        // Moves the existing cost cells left before the new line is created, so the line itself is
        // not shifted. A single cell at 0 ends at -2.1 and the produce stands at 2.1.
        foreach (var cell in row.Children) cell.LocalPosition -= new Vector3(half, 0f, 0f);
        var line = row.GameObject.CreateChild("LineProduce");
        line.Transform.LocalPosition = new Vector3(half, 0f, 0f);
        var icon = line.CreateChild("Icon");
        icon.Transform.LocalPosition = new Vector3(-1.1f, -0.6f, 0f);
        icon.Transform.LocalScale = new Vector3(1.3f);
        _garden.Produce(icon, kind);
        var label = line.CreateChild("Number").AddComponent<WorldText>(t =>
        {
            t.Text = count.ToString(CultureInfo.InvariantCulture);
            t.Size = PadBuilder.CostTextSize;
            t.Color = Currency.Met;
        });
        label.Transform.LocalPosition = new Vector3(0.7f, 0f, 0f);
        // Registers the line as a real cost beside the coins, with its label and icon object. When
        // the icon list is too short for the kind, the sprite stays null; the model made above
        // shows the produce anyway.
        portal._currencyes.Add(new Currency
        {
            _currencyType = kind,
            _cost = count,
            _canvasText = label,
            _canvasImage = icon,
            _iconSprite = (int)kind < icons.Count ? icons[(int)kind] : null,
        });
    }

    // ---- the seed seller ----

    private SeedSeller BuildSeller(GameObject root, IReadOnlyList<Sprite?> icons)
    {
        var g = _tuning.Garden;
        var at = new Vector3(g.SeedSeller.X, 0f, g.SeedSeller.Y);
        var stand = _garden.Stand(root, at);
        PadBuilder.Sign(stand, new Vector3(0f, 4.6f, 0f), "SEEDS", PadBuilder.SignTextSize);
        // The trigger lies on the customer's side: z runs from -3.25 to 0.25 in front of a stand
        // that faces -z.
        stand.AddComponent<BoxCollider>(c =>
        {
            c.IsTrigger = true;
            c.Center = new Vector3(0f, 1f, -1.5f);
            c.Size = new Vector3(5f, 2f, 3.5f);
        });
        var popup = stand.CreateChild("SeedSellerPopup");
        popup.AddComponent<Image>(i =>
        {
            i.Anchor = new Vector2(0.5f, 0f);
            i.Pivot = new Vector2(0.5f, 0f);
            i.Offset = new Vector2(0f, 96f);
            // Height follows the number of seeds. Three give 232; the last card begins at 166 and
            // ends at 220, leaving 12 below it.
            i.Size = new Vector2(360f, 52f + g.Seeds.Count * 60f);
            i.Color = PanelColor;
            i.RoundedCorners = true;
        });
        Title(popup, "SEED SELLER");
        var cards = new List<SealedSeedUI>();
        for (var i = 0; i < g.Seeds.Count; i++)
        {
            var card = popup.CreateChild("SeedCard" + i.ToString(CultureInfo.InvariantCulture));
            card.AddComponent<Image>(im =>
            {
                im.Anchor = new Vector2(0.5f, 0f);
                im.Pivot = new Vector2(0.5f, 0f);
                // Cards start at 46, 106 and 166, under the title. The callback reads i itself, so
                // it has to run before the loop moves on.
                im.Offset = new Vector2(0f, 46f + i * 60f);
                im.Size = new Vector2(340f, 54f);
                im.Color = new Rgba(255, 255, 255, 30);
                im.RoundedCorners = true;
            });
            Icon(card, icons, WalletCurrencyType.Flower1 + i, new Vector2(8f, 0f));
            var name = g.Seeds[i].Name;
            CardText(card, "Name", name, Rgba.White, left: true);
            // The two state labels share one place at the card's right edge, so one of them has to
            // be hidden at a time. A card begins as open, and the empty sealed label also serves
            // as the text for the needed level.
            var ready = StateLabel(card, "ReadyText", "OPEN", Open);
            var notReady = StateLabel(card, "NotReadyText", "", Sealed);
            notReady.SetActive(false);
            var needLevel = notReady.GetComponent<Label>()!;
            cards.Add(card.AddComponent<SealedSeedUI>(s =>
            {
                s._readyText = ready;
                s._notReadyText = notReady;
                s._needLvlText = needLevel;
            }));
        }
        // The popup is hidden while SeedSeller sits on the stand, so the seller and its trigger
        // stay active when the popup is not shown.
        popup.SetActive(false);
        return stand.AddComponent<SeedSeller>(s =>
        {
            s._sellerPopup = popup;
            s._sealedSeedsUI = cards;
            // Opening levels in seed order, so level i belongs to card i.
            s._seedsOpenLevels = g.Seeds.Select(seed => seed.OpenLevel).ToList();
        });
    }

    private static GameObject StateLabel(GameObject card, string name, string text, Rgba color) => CardText(card, name, text, color, left: false);

    /// <summary>A line of a seed card: the seed's name at its left (after the icon), or its state at its right.</summary>
    private static GameObject CardText(GameObject card, string name, string text, Rgba color, bool left)
    {
        var obj = card.CreateChild(name);
        obj.AddComponent<Label>(l =>
        {
            l.Anchor = new Vector2(left ? 0f : 1f, 0.5f);
            // Using the anchor as pivot makes the label grow inward from its edge. On the 340 wide
            // card the name covers 60 to 210 and the state 210 to 330, so they meet without
            // overlapping.
            l.Pivot = l.Anchor;
            l.Offset = new Vector2(left ? 60f : -10f, 0f);
            l.Size = new Vector2(left ? 150f : 120f, 40f);
            l.FontSize = left ? 20f : 18f;
            l.Alignment = left ? TextAlignment.Left : TextAlignment.Right;
            l.Color = color;
            l.Text = text;
        });
        return obj;
    }

    /// <summary>
    /// Used by both panels. It covers 6 to 42 from the top, and the first card or button has to
    /// start below that.
    /// </summary>
    private static void Title(GameObject panel, string text) =>
        panel.CreateChild("Title").AddComponent<Label>(l =>
        {
            l.Anchor = new Vector2(0.5f, 0f);
            l.Pivot = new Vector2(0.5f, 0f);
            l.Offset = new Vector2(0f, 6f);
            l.Size = new Vector2(300f, 36f);
            l.FontSize = 26f;
            l.Text = text;
        });

    private static void Icon(GameObject parent, IReadOnlyList<Sprite?> icons, WalletCurrencyType kind, Vector2 offset)
    {
        // A kind beyond the end of the list, or one with a null entry, gives an image that is kept
        // but made invisible, so no blank square is drawn.
        var sprite = (int)kind < icons.Count ? icons[(int)kind] : null;
        parent.CreateChild("Icon").AddComponent<Image>(i =>
        {
            i.Anchor = new Vector2(0f, 0.5f);
            i.Pivot = new Vector2(0f, 0.5f);
            i.Offset = offset;
            i.Size = new Vector2(44f, 44f);
            i.Sprite = sprite;
            i.Visible = sprite != null;
        });
    }

    // ---- the farmer's side ----

    private sealed record FarmerSide(WateringPlayer Watering, SeedsChooser Chooser, SeederTrigger Seeder, GameObject WaterCan, GameObject Scissors);

    /// <summary>
    /// On the farmer: the sensor that finds the beds under his feet (with the pouring sound), the three tools,
    /// each reaching the spots just ahead of him and held in his hand, and the seed panel.
    /// </summary>
    private FarmerSide BuildFarmerSide(GameObject root, FarmScene.Built farm, List<GardenBedFruit> crops, SeedSeller seller, IReadOnlyList<Sprite?> icons)
    {
        var g = _tuning.Garden;
        var farmer = farm.Farmer;
        // The tools come back inactive, and their trigger components are added afterwards. The
        // seeder alone also needs the held model's transform, as its hand point.
        var seedBag = Tool(farmer, "SeedBag", _garden.SeedBag, out var bagModel);
        var seeder = seedBag.AddComponent<SeederTrigger>(s => s._handPoint = bagModel);
        var waterCan = Tool(farmer, "WaterCan", _garden.WaterCan, out _);
        waterCan.AddComponent<WaterCanTrigger>();
        var scissors = Tool(farmer, "Scissors", _garden.Scissors, out _);
        scissors.AddComponent<ScissorsTrigger>();

        // Placed under the garden and not under the farmer, so the drop point stays put when he
        // walks.
        var drop = root.CreateChild("GardenDropPoint");
        drop.Transform.Position = new Vector3(g.DropPoint.X, 0f, g.DropPoint.Y);

        var sensor = farmer.Root.CreateChild("GardenSensor");
        sensor.AddComponent<SphereCollider>(c =>
        {
            c.IsTrigger = true;
            c.Radius = SensorRadius;
            c.Center = new Vector3(0f, 0.5f, 0f);
        });
        var water = sensor.AddComponent<AudioSource>(s =>
        {
            s.Clip = EffectSounds.Clip(SoundEffect.Water);
            s.Loop = true;
            s.Volume = _tuning.Settings.EffectsVolume * 0.6f;
        });
        // The panel and WateringPlayer need each other. The empty panel object is made first, then
        // the player, then the panel's content, and the player's _startSeedingPanel is filled
        // last; until then that field is unset.
        var panel = farmer.Root.CreateChild("SeedsPanel");
        var watering = sensor.AddComponent<WateringPlayer>(w =>
        {
            w._farmerAnimator = farmer.Animation;
            w._farmerMover = farmer.Mover;
            w._seeder = seeder;
            w._waterCan = waterCan;
            w._scissors = scissors;
            w._slotsPool = farm.FarmerTower;
            w._dropPoint = drop.Transform;
            w._waterAudio = water;
            // The same crop templates that the bed pool received, in the same order.
            w._gardenFruitsTemplates = [.. crops];
            w._workSpeed = g.WorkSpeed;
            w._walkSpeed = _tuning.Farmer.Speed;
        });
        var chooser = BuildPanel(panel, watering, seller, farm.Economy.LevelBar, icons);
        watering._startSeedingPanel = chooser;
        return new FarmerSide(watering, chooser, seeder, waterCan, scissors);
    }

    /// <summary>
    /// A tool on the farmer, put away: its reach (a trigger just ahead of his feet), the grip that follows his
    /// hand and the model in it.
    /// </summary>
    private static GameObject Tool(FarmerRig farmer, string name, Func<GameObject, GameObject> model, out Transform modelTransform)
    {
        // The reach sits on the tool itself and the model under the grip, so moving the grip to a
        // hand does not move the reach. The model's enlargement is on Held, between the grip and
        // the model.
        var tool = farmer.Root.CreateChild(name);
        tool.AddComponent<SphereCollider>(c =>
        {
            c.IsTrigger = true;
            c.Radius = ToolReach;
            c.Center = new Vector3(0f, 0.6f, ToolReachAhead);
        });
        var grip = tool.CreateChild("Grip");
        var held = grip.CreateChild("Held");
        held.Transform.LocalScale = new Vector3(ToolModelScale);
        modelTransform = model(held).Transform;
        tool.AddComponent<GardenToolHold>(h =>
        {
            h._grip = grip.Transform;
            h._hands = [.. farmer.ToolPoints];
            h._farmer = farmer.Root.Transform;
        });
        tool.SetActive(false);
        return tool;
    }

    /// <summary>The seed panel at the bottom right: a title, one button per seed with its icon and number key, and a close button.</summary>
    private SeedsChooser BuildPanel(GameObject panel, WateringPlayer watering, SeedSeller seller, Talvorin.Snake.SnakeProgressBar bar, IReadOnlyList<Sprite?> icons)
    {
        var seeds = _tuning.Garden.Seeds;
        panel.AddComponent<Image>(i =>
        {
            i.Anchor = new Vector2(1f, 1f);
            i.Pivot = new Vector2(1f, 1f);
            i.Offset = new Vector2(-16f, -140f);
            // Three seeds give a height of 242; the last button starts at 174 and ends at 230,
            // leaving 12 below it.
            i.Size = new Vector2(370f, 56f + seeds.Count * 62f);
            i.Color = PanelColor;
            i.RoundedCorners = true;
        });
        Title(panel, "CHOOSE A SEED");
        var close = panel.CreateChild("CloseButton").AddComponent<Button>(b =>
        {
            b.Anchor = new Vector2(1f, 0f);
            b.Pivot = new Vector2(1f, 0f);
            b.Offset = new Vector2(-6f, 6f);
            b.Size = new Vector2(40f, 40f);
            b.Text = "X";
            b.FontSize = 24f;
            b.Color = new Rgba(120, 120, 120);
        });
        var buttons = new List<Button>();
        for (var i = 0; i < seeds.Count; i++)
        {
            // The remainder starts the colours again from the first when there are more seeds than
            // colours.
            var color = SeedColors[i % SeedColors.Length];
            // Computed outside the callback, so each button holds its own value: 50, 112, 174.
            var offset = 50f + i * 62f;
            var button = panel.CreateChild("SeedButton" + i.ToString(CultureInfo.InvariantCulture)).AddComponent<Button>(b =>
            {
                b.Anchor = new Vector2(0.5f, 0f);
                b.Pivot = new Vector2(0.5f, 0f);
                b.Offset = new Vector2(0f, offset);
                b.Size = new Vector2(346f, 56f);
                b.FontSize = 22f;
                b.Color = color;
            });
            Icon(button.GameObject, icons, WalletCurrencyType.Flower1 + i, new Vector2(6f, 0f));
            buttons.Add(button);
        }
        panel.SetActive(false);
        // Buttons and seed names are parallel lists in seed order. The buttons get no text here;
        // the names are handed to the chooser instead.
        return panel.AddComponent<SeedsChooser>(c =>
        {
            c._seedSeller = seller;
            c._seedsButtons = buttons;
            c._snakeProgressBar = bar;
            c._wateringPlayer = watering;
            c._closeButton = close;
            c._seedNames = seeds.Select(s => s.Name).ToList();
        });
    }
}
