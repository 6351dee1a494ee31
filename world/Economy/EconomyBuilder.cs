using System.Globalization;
using System.Numerics;
using Talvorin.Arenas;
using Talvorin.Carrying;
using Talvorin.Farmer;
using Talvorin.Farms;
using Talvorin.Guidance;
using Talvorin.Markets;
using Talvorin.Monetisation;
using Talvorin.Persistence;
using Talvorin.Platform;
using Talvorin.Settings;
using Talvorin.Snake;
using Talvorin.Unlocking;
using Talvorin.World.Arenas;
using Talvorin.World.Farms;
using Talvorin.World.Settings;
using StagedFarms = Talvorin.Unlocking.Farms;

namespace Talvorin.World.Economy;

/// <summary>What the economy hangs on: the wallet, the towers, the farms, the camera, feedback and the snake.</summary>
public sealed record EconomyContext(
    Wallet Wallet,
    SnakeSlotsPool Tower,
    FarmerMover? FarmerMover,
    CameraTarget CameraTarget,
    IReadOnlyList<AnimalFarm> Farms,
    Sounds? Sounds,
    Vibration? Vibration,
    SnakeHead Head,
    Transform SnakeBody,
    IReadOnlyList<Sprite?> Icons)
{
    /// <summary>The farmer's tower, whose catches answer like the snake's.</summary>
    public SnakeSlotsPool? FarmerTower { get; init; }

    /// <summary>
    /// The farm's arena row, built before the economy: its travel gates by arena, each standing in its
    /// arena's entry of the row, and the pool that shows the entries as the snake's level rises. Without a
    /// row (the snake is away in an arena) the economy builds no arena pads.
    /// </summary>
    public ArenaRowBuilt? ArenaRow { get; init; }

    /// <summary>The farm's weapon stall, which gets its portal from the economy.</summary>
    public WeaponStallBuilt? WeaponStall { get; init; }
}

/// <summary>What the economy builder made, for the scene's users and tests.</summary>
public sealed record EconomyBuilt(
    Market Market,
    CirclePortal MarketPortal,
    StagedFarms FarmStages,
    IReadOnlyList<CirclePortal> FarmPortals,
    SkinMarket SkinMarket,
    IReadOnlyList<CirclePortal> LevelPortals,
    SnakeProgressBar LevelBar,
    ChangeSnakeMesh SnakeMesh,
    IReadOnlyList<BuyArenaButton> ArenaPads,
    TargetList Targets,
    ArrowMustGoToTarget MustGoArrow)
{
    /// <summary>The weapon stall's portal, where the farm has the stall.</summary>
    public CirclePortal? WeaponPortal { get; init; }
}

/// <summary>
/// Builds the home farm's economy: the animal market behind its portal, the farms opening one by one
/// through paid portals, the level-up portal chain with the snake's looks per level and the HUD level
/// bar, the arena buy pads and the guidance targets, plus the paths and the barn between the zones.
/// </summary>
public sealed class EconomyBuilder
{
    private static readonly Rgba LevelUpLight = new(255, 249, 196);
    private static readonly Rgba PathColor = new(196, 164, 112);
    private static readonly Rgba HornBone = new(250, 245, 230);
    private static readonly Rgba HornGold = new(255, 193, 7);

    private static readonly string[] FarmNames = ["CHICKEN FARM", "DUCK FARM", "SHEEP FARM", "PIG FARM", "COW FARM"];
    private static readonly string[] ArenaNames = ["CAVEMEN", "ROMANS", "ARCHERS", "CLERKS", "SPACEMEN"];

    private readonly Models _models;
    private readonly Tuning _tuning;
    private readonly PadBuilder _pads;
    private readonly ConfettiBuilder _confetti;

    public EconomyBuilder(Models models, Tuning tuning)
    {
        _models = models;
        _tuning = tuning;
        _pads = new PadBuilder(models, tuning.Economy.PortalRadius);
        _confetti = new ConfettiBuilder(models);
    }

    /// <summary>Builds the economy under <paramref name="parent"/>, the farm's root.</summary>
    public EconomyBuilt Build(GameObject parent, EconomyContext context)
    {
        var e = _tuning.Economy;
        var root = parent.CreateChild("Economy");
        var confetti = _confetti.Template();

        var tutorial = root.CreateChild("Tutorial").AddComponent<Tutorial>();
        var mustGo = root.CreateChild("ArrowMustGoToTarget").AddComponent<ArrowMustGoToTarget>();
        var canGo = root.CreateChild("ArrowCanGoToTarget").AddComponent<ArrowCanGoToTarget>();
        var interstitials = root.CreateChild("InterstitialLauncher").AddComponent<InterstitialLauncher>();
        var pet = root.CreateChild("PetActivator").AddComponent<PetActivator>();

        BuildPaths(root);
        _models.Barn(root, "Barn", new Vector3(e.Barn.X, 0, e.Barn.Y));

        var (market, marketPortal) = BuildMarket(root, context, confetti);
        var (stages, farmPortals) = BuildFarmStages(root, context, confetti);
        // The level is the snake's: its panel rides with the snake into every location and goes away with it.
        var bar = BuildLevelBar(context.Head.Transform.Parent!.GameObject);
        var mesh = BuildSnakeLooks(context);
        var (skinMarket, levelPortals) = BuildLevelUp(root, context, confetti, bar, context.ArenaRow?.Pool, tutorial, interstitials, pet);
        skinMarket.LevelBought += _ => mesh.ActivateMesh();
        BuildTowerFeel(root, context.Tower);
        if (context.FarmerTower != null) BuildTowerFeel(root, context.FarmerTower);
        var targets = BuildTargets(root);
        var pads = context.ArenaRow is { } row ? BuildArenaPads(row.Gates, context, confetti, targets, mustGo, canGo) : [];
        var weaponPortal = BuildWeaponPortal(context);

        return new EconomyBuilt(market, marketPortal, stages, farmPortals, skinMarket, levelPortals, bar, mesh, pads, targets, mustGo)
        {
            WeaponPortal = weaponPortal,
        };
    }

    /// <summary>The weapon stall's portal, before the stall, where the farm has one.</summary>
    private CirclePortal? BuildWeaponPortal(EconomyContext context)
    {
        if (context.WeaponStall is not { } stall) return null;
        var at = stall.PortalAt;
        return _pads.Portal(at.GameObject, "WeaponPortal", at.Position, _tuning.Economy.WeaponPortalId, [], stall.Market.GameObject, context, "SELL WEAPONS", p =>
        {
            p._tutorialEventType = TutorialEventType.WeaponMarket;
            p._tutorialID = _tuning.Economy.WeaponPortalId;
        });
    }

    // ---- the market ----

    private (Market, CirclePortal) BuildMarket(GameObject root, EconomyContext context, GameObject confetti)
    {
        var e = _tuning.Economy;
        var building = _models.MarketBuilding(root, "MarketBuilding", new Vector3(e.MarketBuilding.X, 0, e.MarketBuilding.Y));
        PadBuilder.Sign(building, new Vector3(0, 6.3f, -4.45f), "MARKET", 1.6f);
        var unload = building.CreateChild("UnloadPoint");
        unload.Transform.LocalPosition = new Vector3(0, 2.4f, -2.6f);
        var labels = building.CreateChild("CoinLabels");
        labels.Transform.LocalPosition = new Vector3(0, 3.2f, -6f);
        var texts = new List<WorldText>();
        for (var i = 0; i < e.CoinLabels; i++)
        {
            var label = labels.CreateChild("CoinLabel");
            // Side by side, so labels of quick landings rise apart.
            label.Transform.LocalPosition = new Vector3((i - (e.CoinLabels - 1) * 0.5f) * 3.6f, 0, 0);
            label.Transform.LocalScale = Vector3.Zero;
            texts.Add(label.AddComponent<WorldText>(t =>
            {
                t.Size = 2.4f;
                t.Color = PadBuilder.CoinGold.WithAlpha(0f);
                t.Outline = new Rgba(90, 50, 0, 200);
                t.Floating = true;
            }));
        }
        var marketObject = building.CreateChild("Market");
        var market = marketObject.AddComponent<Market>(m =>
        {
            m._unloadPoint = unload.Transform;
            m._model = building.Transform;
            m._wallet = context.Wallet;
            m._currencyTypes = [WalletCurrencyType.Chicken, WalletCurrencyType.Duck, WalletCurrencyType.Sheep, WalletCurrencyType.Pig, WalletCurrencyType.Cow];
            m._coinsTexts = texts;
        });
        var portal = _pads.Portal(root, "MarketPortal", new Vector3(e.MarketPortal.X, 0, e.MarketPortal.Y), e.MarketPortalId, [], marketObject, context, "SELL", p =>
        {
            p._forHelper = true;
            p._tutorialEventType = TutorialEventType.AnimalsMarket;
            p._tutorialID = e.MarketPortalId;
        });
        return (market, portal);
    }

    // ---- farms opening one by one ----

    private (StagedFarms, List<CirclePortal>) BuildFarmStages(GameObject root, EconomyContext context, GameObject confetti)
    {
        var e = _tuning.Economy;
        var area = root.CreateChild("FarmStages");
        var farmRoots = context.Farms.Select(f => f.Transform.Parent!.GameObject).ToList();
        // Closed farms wait switched off; the stage lists switch on what is open.
        foreach (var farm in farmRoots) farm.SetActive(false);
        var portals = new List<CirclePortal>();
        for (var k = 1; k < farmRoots.Count; k++)
        {
            var place = e.FarmPortals[k - 1];
            var price = PadPrice.Of(_tuning.Prices.Farms[k]);
            var id = k;
            var portal = _pads.Portal(root, FarmNames[k].Replace(' ', '_') + "_Portal", new Vector3(place.X, 0, place.Y), e.FarmPortalIds[k - 1], price, area, context, FarmNames[k], p =>
            {
                p._tutorialEventType = TutorialEventType.Animal;
                p._tutorialID = id;
                p._cameraTarget = context.CameraTarget;
                p._nextShowTarget = farmRoots[id].Transform;
            });
            portal.GameObject.SetActive(false);
            portal._objectsForDisable = [portal.GameObject];
            ConfettiBuilder.Attach(portal, confetti, farmRoots[k].Transform, context, upgrade: false);
            portals.Add(portal);
        }
        var stages = new List<StageObjects>();
        for (var k = 0; k < farmRoots.Count; k++)
        {
            var objects = farmRoots.Take(k + 1).ToList();
            if (k < portals.Count) objects.Add(portals[k].GameObject);
            stages.Add(new StageObjects(objects));
        }
        var farms = area.AddComponent<StagedFarms>(f =>
        {
            f._locationId = 0;
            f._stageObjects = stages;
        });
        return (farms, portals);
    }

    // ---- snake levels ----

    private (SkinMarket, List<CirclePortal>) BuildLevelUp(GameObject root, EconomyContext context, GameObject confetti, SnakeProgressBar bar,
        ArenasPool? arenasPool, Tutorial tutorial, InterstitialLauncher interstitials, PetActivator pet)
    {
        var e = _tuning.Economy;
        var place = new Vector3(e.LevelUp.X, 0, e.LevelUp.Y);
        var marketObject = root.CreateChild("SkinMarket");
        marketObject.Transform.Position = place;
        var portals = new List<CirclePortal>();
        var count = Math.Min(e.LevelPortalIds.Count, _tuning.Prices.SnakeLevels.Count);
        for (var level = 0; level < count; level++)
        {
            var price = PadPrice.Of(_tuning.Prices.SnakeLevels[level]);
            var shown = level + 2;
            var portal = _pads.Portal(root, "LevelUpPortal" + level.ToString(CultureInfo.InvariantCulture), place, e.LevelPortalIds[level], price, marketObject, context,
                "LEVEL " + shown.ToString(CultureInfo.InvariantCulture), p =>
                {
                    p._tutorialEventType = TutorialEventType.LevelUP;
                    p._tutorialID = shown - 1;
                });
            portal.GameObject.SetActive(false);
            portal._objectsForDisable = [portal.GameObject];
            // The level-up place plays its own sound; the portal's confetti only adds to the show.
            ConfettiBuilder.Attach(portal, confetti, context.Head.Transform, context, upgrade: true, withSound: false);
            portals.Add(portal);
        }
        var burst = BuildLevelUpBurst(context.Head.GameObject);
        var audio = marketObject.CreateChild("LevelUpSound").AddComponent<AudioSource>(s =>
        {
            s.Clip = EffectSounds.LevelUp;
            s.Volume = _tuning.Settings.EffectsVolume;
        });
        var market = marketObject.AddComponent<SkinMarket>(m =>
        {
            m._petActivator = pet;
            m._snakeSlotsPool = context.Tower;
            m._snakeProgressBar = bar;
            m._arenasPool = arenasPool;
            m._stageObjects = portals.Select(p => new StageObjects([p.GameObject])).ToList();
            m._tutorial = tutorial;
            m._interLauncher = interstitials;
            m._upgradeFX = burst.Transform;
            m._audio = audio;
        });
        return (market, portals);
    }

    /// <summary>
    /// The level-up's burst, riding on the snake's head: two golden rings sweeping out over the ground and
    /// a fountain of gold and white sparks. It waits switched off until a level is bought.
    /// </summary>
    private LevelUpBurst BuildLevelUpBurst(GameObject head)
    {
        var fx = head.CreateChild("LevelUpBurst");
        var rings = new List<Transform>();
        for (var i = 0; i < 2; i++)
        {
            var ring = fx.CreateChild("Ring");
            ring.Transform.LocalScale = Vector3.Zero;
            var material = _models.Palette.Get(i == 0 ? PadBuilder.CoinGold : LevelUpLight);
            ring.AddComponent<ShapeRenderer>(r =>
            {
                r.Shape = Shape.Torus;
                r.Thickness = 0.05f;
                r.Material = material;
            });
            rings.Add(ring.Transform);
        }
        var sparks = new List<Transform>();
        for (var i = 0; i < 24; i++)
        {
            var spark = fx.CreateChild("Spark");
            spark.Transform.LocalScale = Vector3.Zero;
            _models.Part(spark, "Star", i % 3 == 0 ? Shape.Sphere : Shape.Box, i % 2 == 0 ? PadBuilder.CoinGold : LevelUpLight, Vector3.Zero, new Vector3(0.6f));
            sparks.Add(spark.Transform);
        }
        fx.SetActive(false);
        return fx.AddComponent<LevelUpBurst>(b =>
        {
            b._rings = rings;
            b._sparks = sparks;
        });
    }

    /// <summary>The HUD's level label and bar at the top left.</summary>
    private static SnakeProgressBar BuildLevelBar(GameObject snake)
    {
        var panel = snake.CreateChild("LevelPanel");
        panel.AddComponent<Image>(i =>
        {
            i.Anchor = Vector2.Zero;
            i.Pivot = Vector2.Zero;
            i.Offset = new Vector2(16f, 14f);
            i.Size = new Vector2(190f, 60f);
            i.Color = new Rgba(0, 0, 0, 110);
            i.RoundedCorners = true;
        });
        var label = panel.CreateChild("LevelText").AddComponent<Label>(l =>
        {
            l.Anchor = new Vector2(0.5f, 0f);
            l.Pivot = new Vector2(0.5f, 0f);
            l.Offset = new Vector2(0f, 4f);
            l.Size = new Vector2(180f, 32f);
            l.FontSize = 28f;
        });
        panel.CreateChild("BarBack").AddComponent<Image>(i =>
        {
            i.Anchor = new Vector2(0.5f, 1f);
            i.Pivot = new Vector2(0.5f, 1f);
            i.Offset = new Vector2(0f, -8f);
            i.Size = new Vector2(170f, 14f);
            i.Color = new Rgba(40, 40, 40, 200);
            i.RoundedCorners = true;
            i.CornerRadius = 7f;
        });
        var fill = panel.CreateChild("BarFill").AddComponent<Image>(i =>
        {
            i.Anchor = new Vector2(0.5f, 1f);
            i.Pivot = new Vector2(0.5f, 1f);
            i.Offset = new Vector2(0f, -8f);
            i.Size = new Vector2(170f, 14f);
            i.Color = new Rgba(102, 187, 106);
            i.FillMode = FillMode.Horizontal;
            i.FillAmount = 0f;
        });
        return panel.AddComponent<SnakeProgressBar>(b =>
        {
            b._progressImage = fill;
            b._text = label;
        });
    }

    /// <summary>A head model per level in its colours beside the one the snake has, horns on top, and the body colouring.</summary>
    private ChangeSnakeMesh BuildSnakeLooks(EconomyContext context)
    {
        var looks = _tuning.Economy.LevelLooks;
        var head = context.Head.GameObject;
        var size = _tuning.Snake.SegmentSize * 1.1f;
        var first = head.Transform.Find("HeadModel")?.GameObject;
        var wiggle = first?.GetComponent<Wiggle>();
        var meshes = new List<GameObject>();
        for (var level = 0; level < looks.Count; level++)
        {
            if (level == 0 && first != null)
            {
                meshes.Add(first);
                continue;
            }
            var model = _models.SnakeHead(head, size, looks[level].Head, looks[level].Belly);
            model.Name = "HeadModel" + level.ToString(CultureInfo.InvariantCulture);
            model.SetActive(false);
            if (wiggle != null)
            {
                model.AddComponent<Wiggle>(w =>
                {
                    w._snakeMover = wiggle._snakeMover;
                    w._angleStep = wiggle._angleStep;
                    w._maxAngle = wiggle._maxAngle;
                });
            }
            meshes.Add(model);
        }
        var horns = head.CreateChild("Horns");
        var h = size * 0.5f;
        var list = new List<GameObject>();
        // Six small bone horns in pairs down the skull, then four big golden ones for the top levels.
        (Vector3 At, float Size, float Lean, Rgba Color)[] spots =
        [
            (new Vector3(-0.4f, 0, 0.2f), 0.7f, 22f, HornBone),
            (new Vector3(0.4f, 0, 0.2f), 0.7f, -22f, HornBone),
            (new Vector3(-0.45f, 0, -0.25f), 0.75f, 30f, HornBone),
            (new Vector3(0.45f, 0, -0.25f), 0.75f, -30f, HornBone),
            (new Vector3(-0.38f, -0.1f, -0.7f), 0.7f, 38f, HornBone),
            (new Vector3(0.38f, -0.1f, -0.7f), 0.7f, -38f, HornBone),
            (new Vector3(-0.55f, 0, 0f), 1.3f, 30f, HornGold),
            (new Vector3(0.55f, 0, 0f), 1.3f, -30f, HornGold),
            (new Vector3(0f, 0.05f, 0.15f), 1.1f, 0f, HornGold),
            (new Vector3(0f, -0.05f, -0.55f), 1.1f, 0f, HornGold),
        ];
        // Horns stand on the top of the skull, their base just under its surface.
        var skullTop = h * 1.75f;
        for (var i = 0; i < spots.Length; i++)
        {
            var (at, s, lean, color) = spots[i];
            var horn = _models.Horn(horns, "Horn" + i.ToString(CultureInfo.InvariantCulture), color, at + new Vector3(0, skullTop + s * 0.4f, 0), s, lean);
            horn.SetActive(false);
            list.Add(horn);
        }
        // Level 0 keeps the body's own start look; each bought level colours it in that level's colours.
        var bodyColors = looks.Select((l, level) => level == 0 ? [] : l.Body.Select(c => _models.Palette.Get(c)).ToArray()).ToArray();
        head.AddComponent<SnakeLevelBody>(b =>
        {
            b._body = context.SnakeBody;
            b._colors = bodyColors;
        });
        return head.AddComponent<ChangeSnakeMesh>(m =>
        {
            m._mesh = meshes.ToArray();
            m._horn = list.ToArray();
        });
    }

    /// <summary>A catch pops the item with a puff of feathers, bumps its HUD row and flashes "FULL" when the tower fills.</summary>
    private void BuildTowerFeel(GameObject root, SnakeSlotsPool tower)
    {
        var puff = GameObject.CreateTemplate("CatchPuff");
        Rgba[] colors = [new(255, 255, 255), new(255, 241, 118), new(255, 224, 178)];
        for (var i = 0; i < 8; i++) _models.Part(puff, "Feather", Shape.Box, colors[i % colors.Length], Vector3.Zero, new Vector3(0.22f, 0.05f, 0.14f));
        puff.AddComponent<ConfettiBurst>(b =>
        {
            b._spread = 1.6f;
            b._height = 1.4f;
        });
        root.CreateChild("TowerFeel").AddComponent<TowerFeel>(f =>
        {
            f._tower = tower;
            f._hud = tower._slotsPoolUI;
            f._burst = puff;
        });
    }

    // ---- arena pads and guidance targets ----

    /// <summary>Guidance targets 0 … 13: arena gates at 0, 4, 6, 9, 12; farms at 1, 3, 7, 10, 13; arena pads 1 … 4 at 2, 5, 8, 11.</summary>
    private TargetList BuildTargets(GameObject root)
    {
        var e = _tuning.Economy;
        var places = new Vector3[14];
        int[] gates = [0, 4, 6, 9, 12];
        int[] farms = [1, 3, 7, 10, 13];
        int[] pads = [2, 5, 8, 11];
        for (var i = 0; i < 5; i++)
        {
            places[gates[i]] = new Vector3(e.ArenaX[i], 0, e.ArenaGateZ);
            places[farms[i]] = FarmsBuilder.PenCentre(i);
        }
        for (var i = 0; i < 4; i++) places[pads[i]] = new Vector3(e.ArenaX[i + 1], 0, e.ArenaPadZ);
        var list = root.CreateChild("TargetList");
        var targets = new List<Target>();
        for (var i = 0; i < places.Length; i++)
        {
            var target = list.CreateChild("Target" + i.ToString(CultureInfo.InvariantCulture));
            target.Transform.Position = places[i];
            targets.Add(target.AddComponent<Target>());
        }
        return list.AddComponent<TargetList>(t => t._target = targets);
    }

    /// <summary>
    /// The buy pad of each arena after the first, in the entry of the row that holds its gate: the level that
    /// shows the entry shows the pad, and buying the arena shows the gate.
    /// </summary>
    private List<BuyArenaButton> BuildArenaPads(IReadOnlyList<ArenaButton> gates, EconomyContext context, GameObject confetti, TargetList targets,
        ArrowMustGoToTarget mustGo, ArrowCanGoToTarget canGo)
    {
        var e = _tuning.Economy;
        int[] padTargets = [2, 5, 8, 11];
        var pads = new List<BuyArenaButton>();
        var padObjects = new GameObject[StoredRanges.ArenaCount];
        for (var arena = 1; arena < Math.Min(StoredRanges.ArenaCount, gates.Count); arena++)
        {
            var tuning = _tuning.Arenas[arena];
            var price = PadPrice.Of(tuning.Price);
            var gate = gates[arena];
            var pad = gate.Transform.Parent!.GameObject.CreateChild("BuyArenaPad" + arena.ToString(CultureInfo.InvariantCulture));
            pad.Transform.Position = new Vector3(e.ArenaX[arena], 0, e.ArenaPadZ);
            padObjects[arena] = pad;
            var image = _pads.PadLook(pad, e.PortalRadius);
            PadBuilder.Sign(pad, new Vector3(0, PadBuilder.CostRowHeight + 1.8f, _pads.LabelsBehind), "ARENA: " + ArenaNames[arena], PadBuilder.SignTextSize);
            var labels = _pads.CostRow(pad, price, out _);
            _pads.PadTrigger(pad);
            var id = arena;
            var button = pad.AddComponent<BuyArenaButton>(b =>
            {
                b._arrowGoToTarget = mustGo;
                b._arrowCanGoToTarget = canGo;
                b._targetList = targets;
                b._target_id = padTargets[id - 1];
                b._id = id;
                b._circleImage = image;
                b._wallet = context.Wallet;
                b._currentButton = pad;
                b._confetti = confetti;
                b._sounds = context.Sounds;
                b._vibration = context.Vibration;
                b._text_1 = labels[0];
                b._text_2 = labels[1];
                b._text_3 = labels[2];
                b._text_4 = labels[3];
                b._text_5 = labels[4];
                b._text_6 = labels[5];
                b._arenaPriceData = tuning.Price;
                b._portalButton = gate.GameObject;
                b._humanInstantiateData = tuning.Crowd;
            });
            pad.AddComponent<BuyArenaButtonDeactivator>(d => d._id = id);
            pads.Add(button);
        }
        for (var i = 0; i < pads.Count - 1; i++) pads[i]._nextButton = padObjects[i + 2];
        return pads;
    }

    // ---- paths ----

    /// <summary>Dirt paths between the zones: start, market, farms, level-up, the arena row.</summary>
    private void BuildPaths(GameObject root)
    {
        var e = _tuning.Economy;
        var paths = root.CreateChild("Paths");
        var market = new Vector2(e.MarketPortal.X, e.MarketPortal.Y);
        var start = _tuning.Snake.Start;
        Path(paths, start, market);
        Path(paths, market, new Vector2(market.X, e.ArenaPadZ - 4));
        Path(paths, new Vector2(e.ArenaX[0], e.ArenaPadZ - 4), new Vector2(e.ArenaX[4], e.ArenaPadZ - 4));
        // Two lanes run north–south beside the pens, joined between the rows of pens.
        Path(paths, market, new Vector2(-30, market.Y));
        Path(paths, new Vector2(-30, -40), new Vector2(-30, 60));
        Path(paths, new Vector2(-67.5f, -40), new Vector2(-67.5f, 60));
        Path(paths, new Vector2(-30, -15), new Vector2(-67.5f, -15));
        Path(paths, new Vector2(-30, 35), new Vector2(-67.5f, 35));
        Path(paths, start, new Vector2(e.LevelUp.X, e.LevelUp.Y));
    }

    private void Path(GameObject parent, Vector2 from, Vector2 to)
    {
        var d = to - from;
        var length = d.Length();
        if (length < 0.01f) return;
        var mid = (from + to) * 0.5f;
        var yaw = MathF.Atan2(d.X, d.Y) * 180f / MathF.PI;
        _models.Part(parent, "Path", Shape.Plane, PathColor, new Vector3(mid.X, 0.012f, mid.Y), new Vector3(3.2f, 1f, length + 3.2f), new Vector3(0, yaw, 0));
    }
}
