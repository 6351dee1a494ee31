using System.Numerics;
using Talvorin.Arenas;
using Talvorin.Carrying;
using Talvorin.Farmer;
using Talvorin.Farms;
using Talvorin.Persistence;
using Talvorin.Guidance;
using Talvorin.Markets;
using Talvorin.Platform;
using Talvorin.Settings;
using Talvorin.Snake;
using Talvorin.World.Arenas;
using Talvorin.World.Carrying;
using Talvorin.World.Economy;
using Talvorin.World.Farmer;
using Talvorin.World.Farms;
using Talvorin.World.Homestead;
using Talvorin.World.Navigation;
using Talvorin.World.Settings;

namespace Talvorin.World;

/// <summary>The objects of the home farm that every later system hangs on: rig, ground, walls, snake, props.</summary>
public sealed class FarmScene
{
    /// <summary>How far to the side of the snake's start the kept items are laid out.</summary>
    public const float ArrivalOffset = 4f;

    private readonly Tuning _tuning;
    private readonly Models _models;

    // Made once for the whole session: the host draws each sprite's picture once and keeps it.
    private Sprite?[]? _icons;

    public FarmScene(Tuning tuning)
    {
        _tuning = tuning;
        _models = new Models(new Palette());
    }

    /// <summary>What the builder made, for the host and tests to find quickly.</summary>
    public sealed record Built(
        Camera Camera,
        VirtualCamera Rig,
        CameraTarget CameraTarget,
        ScaleCamera ScaleCamera,
        SnakeHead Head,
        SnakeMover Mover,
        Grow Grow,
        TailPosition TailPosition,
        GameObject SegmentTemplate,
        FarmerRig Farmer,
        AvatarSwitch AvatarSwitch,
        IReadOnlyList<AnimalFarm> AnimalFarms,
        SnakeSlotsPool Tower,
        SnakeSlotsPool FarmerTower,
        SlotsPoolUI TowerHud,
        SettingsRig Feedback)
    {
        /// <summary>The market, portals, stages, levels and pads.</summary>
        public EconomyBuilt Economy { get; init; } = null!;

        /// <summary>The helper nest, its portals and the helper snakes' template.</summary>
        public HelpersBuilt? Helpers { get; init; }

        /// <summary>The garden beds of the homestead, their stages, the seed seller and the farmer's tools.</summary>
        public GardenBuilt Garden { get; init; } = null!;
    }

    /// <summary>
    /// Builds the shared rig at the scene's root and what belongs to the farm alone (ground, walls, props,
    /// farms, the farmer, the restored items, the economy) under <paramref name="farmRoot"/>.
    /// </summary>
    public Built Build(Scene scene, GameObject farmRoot)
    {
        Layers.Configure(scene.Physics);
        LocationObstacles.Attach(scene);
        var camera = scene.CreateObject("Main Camera").AddComponent<Camera>(c => c.FieldOfView = _tuning.Camera.FieldOfView);
        var joystick = scene.CreateObject("Joystick").AddComponent<Joystick>();

        BuildGround(farmRoot);
        BuildWalls(farmRoot);
        BuildProps(farmRoot);

        var snake = BuildSnake(scene, joystick, out var head, out var mover, out var grow, out var tailPosition, out var template, out var headTarget);

        // Camera rig: the target follows the point above the head; the rig follows the target.
        var floatCarrier = scene.CreateObject("FieldOfViewCarrier");
        var rigObject = scene.CreateObject("CameraRig");
        var rig = rigObject.AddComponent<VirtualCamera>(v =>
        {
            v.Camera = camera;
            v.Offset = _tuning.Camera.Offset;
            v.Damping = _tuning.Camera.Damping;
            v.FieldOfView = _tuning.Camera.FieldOfView;
        });
        var targetObject = scene.CreateObject("CameraTarget");
        targetObject.Transform.Position = headTarget.Position;
        targetObject.Transform.Interpolate = true;
        var scaleCamera = targetObject.AddComponent<ScaleCamera>(s =>
        {
            s._virtualCamera = rig;
            s._fieldOfViewOffset = _tuning.Camera.FieldOfView;
            s._normalFieldOfView = _tuning.Camera.FieldOfView;
        });
        var cameraTarget = targetObject.AddComponent<CameraTarget>(t =>
        {
            t._snakeHead = head;
            t._snakeMover = mover;
            t._virtualCamera = rig;
            t._cameraHeadTarget = headTarget;
            t._transformForFloat = floatCarrier.Transform;
            t._normalFieldOfView = _tuning.Camera.FieldOfView;
        });
        rig.Follow = targetObject.Transform;
        snake.GetComponentInChildren<SnakeStopper>()!._scaleCamera = scaleCamera;

        // Sounds, music and the pulse on every catch; the wallet and the settings menu on the HUD.
        var icons = _icons ??= Icons.Build(_models);
        var feedback = SettingsBuilder.Build(scene, icons, _tuning.Settings);
        DevelopOptionsBuilder.Build(scene, feedback.Wallet);

        // The registry of things helpers can go for comes before the farms, whose animals sign up in it.
        scene.CreateObject("HelperTargetsPool").AddComponent<HelperTargetsPool>();
        var farms = new FarmsBuilder(_models).Build(farmRoot, head, feedback.Sounds, feedback.Vibration, _tuning.AnimalFarms);
        var templatesByKind = TemplatesByKind(farms);

        // What the snake catches rides in a tower on its back, listed on the HUD while the snake is out.
        var hud = CarryingBuilder.BuildHud(scene, icons, null);
        hud.Transform.SetParent(snake.Transform, false);
        var tower = CarryingBuilder.BuildTower(head.Transform, _tuning.Carrying.Slots, _tuning.Carrying.SwayDelay, hud);
        CarryingBuilder.AddKillHead(head.GameObject, tower, null, _tuning.Carrying.CatchRadius);

        // Items carried into a trip, or held when the farm was last left, come back on the ground beside
        // the snake, just out of its reach.
        var arrival = head.GameObject.CreateChild("ArrivalPoint");
        arrival.Transform.LocalPosition = new Vector3(ArrivalOffset, 0, 0);
        var restorer = CarryingBuilder.BuildItemsSpawner(farmRoot, arrival.Transform, templatesByKind);
        restorer._sounds = feedback.Sounds;
        restorer._vibration = feedback.Vibration;

        // The farmer waits, put away, until the player switches avatars; he carries in his hands.
        var farmer = FarmerBuilder.Build(farmRoot, _models, _tuning.Farmer, joystick, scaleCamera);
        var farmerHud = CarryingBuilder.BuildHud(scene, icons, null);
        farmerHud.Transform.SetParent(farmer.Root.Transform, false);
        var farmerTower = CarryingBuilder.BuildTower(farmer.HandsAnchor, _tuning.Carrying.Slots, _tuning.Carrying.SwayDelay, farmerHud,
            firstSlotHeight: FarmerBuilder.HandsSlotHeight);
        FarmerBuilder.AttachTower(farmer, farmerTower);
        CarryingBuilder.AddKillHead(farmer.Root, farmerTower, null, _tuning.Carrying.CatchRadius);
        var avatarSwitch = FarmerBuilder.BuildSwitch(farmRoot, snake, headTarget, farmer, cameraTarget);
        CarryingBuilder.BuildKeeper(farmRoot, [tower, farmerTower], feedback.SettingsButton._retryButton);

        return new Built(camera, rig, cameraTarget, scaleCamera, head, mover, grow, tailPosition, template, farmer, avatarSwitch, farms, tower, farmerTower, hud, feedback);
    }

    /// <summary>
    /// Builds the farm's economy under <paramref name="farmRoot"/> on what <paramref name="farm"/> built, with
    /// the arena row and the weapon stall where the farm has them, and returns the farm with its economy.
    /// </summary>
    public Built BuildEconomy(GameObject farmRoot, Built farm, ArenaRowBuilt? arenaRow, WeaponStallBuilt? weaponStall)
    {
        var context = new EconomyContext(farm.Feedback.Wallet, farm.Tower, farm.Farmer.Mover, farm.CameraTarget, farm.AnimalFarms, farm.Feedback.Sounds,
            farm.Feedback.Vibration, farm.Head, farm.Grow._parent!.Transform, _icons ??= Icons.Build(_models))
        {
            FarmerTower = farm.FarmerTower,
            ArenaRow = arenaRow,
            WeaponStall = weaponStall,
        };
        new Homestead.StallBuilder(_models, _tuning).Build(farmRoot, context);
        var economy = new EconomyBuilder(_models, _tuning).Build(farmRoot, context);
        var market = new Vector3(_tuning.Economy.MarketPortal.X, 0, _tuning.Economy.MarketPortal.Y);
        var helpers = HelpersBuilder.Build(farmRoot, _models, new PadBuilder(_models, _tuning.Economy.PortalRadius), context, _tuning.Helpers, market);
        var built = farm with { Economy = economy, Helpers = helpers };
        PondAndGrove.Build(farmRoot, _models, _tuning, context, built);
        PetBuilder.Build(farmRoot, _models, built.Economy.SkinMarket._petActivator, built.Head.Transform, built.Farmer.Root.Transform);
        WoodAreaBuilder.Build(farmRoot, _models, _tuning, context, built);
        BonfireBuilder.Build(farmRoot, _models, _tuning.TimberConsumers, context);
        built = built with { Garden = new GardenBuilder(_models, _tuning).Build(farmRoot, built, context) };
        Monetisation.RewardsBuilder.Build(farmRoot, _models, _tuning, context, built.Economy);
        Guidance.TutorialBuilder.Build(farmRoot, _models, _tuning, built);
        return built;
    }

    /// <summary>The item template of each resource kind the farm has so far (icons, restored items).</summary>
    private static GameObject?[] TemplatesByKind(IReadOnlyList<AnimalFarm> farms)
    {
        var templates = new GameObject?[Enum.GetValues<WalletCurrencyType>().Length];
        foreach (var farm in farms)
        {
            if (farm._animal is { } animal) templates[(int)animal.WalletCurrencyType] = animal.GameObject;
        }
        return templates;
    }

    private void BuildGround(GameObject parent)
    {
        var farm = _tuning.Farm;
        var ground = parent.CreateChild("Ground");
        ground.Layer = Layers.Ground;
        var tiles = Math.Max(1, (int)MathF.Round(farm.Size / farm.Tile));
        NaturalGround.Tiles(ground, _models, farm.Size, tiles, farm.GrassDark, farm.GrassLight, new GameRandom(farm.PropSeed + 1));
        // The solid ground animals and the farmer stand on.
        NaturalGround.Slab(ground, farm.Size);

        // A wide apron of plain grass beyond the walls, so the edge of the world is never seen.
        _models.Part(ground, "Apron", Shape.Plane, farm.GrassDark.Scale(0.92f), new Vector3(0, -0.02f, 0), new Vector3(farm.Size * 4, 1, farm.Size * 4));
    }

    /// <summary>
    /// The four walls. Each wall faces into the farm and runs the length of its side: nothing that walks or
    /// glides gets through one, and a head that runs into it is turned along it to slide.
    /// </summary>
    private void BuildWalls(GameObject parent)
    {
        var farm = _tuning.Farm;
        var walls = parent.CreateChild("Walls");
        var half = farm.Size / 2 + farm.WallThickness / 2;
        var length = farm.Size + farm.WallThickness * 2;
        (Vector3 Centre, Vector3 Inward, string Name)[] sides =
        [
            (new Vector3(0, 0, half), -Vector3.UnitZ, "WallNorth"),
            (new Vector3(half, 0, 0), -Vector3.UnitX, "WallEast"),
            (new Vector3(0, 0, -half), Vector3.UnitZ, "WallSouth"),
            (new Vector3(-half, 0, 0), Vector3.UnitX, "WallWest"),
        ];
        var material = _models.Palette.Get(farm.WallColor);
        var cap = _models.Palette.Get(farm.WallColor.Scale(1.15f));
        foreach (var (centre, inward, name) in sides)
        {
            var wall = walls.CreateChild(name);
            wall.Layer = Layers.Wall;
            wall.Transform.LocalPosition = centre + Vector3.UnitY * farm.WallHeight / 2;
            wall.Transform.LocalRotation = MathUtil.LookRotation(inward);
            wall.Transform.LocalScale = new Vector3(length, farm.WallHeight, farm.WallThickness);
            wall.AddComponent<Wall>();
            wall.AddComponent<BoxCollider>();
            wall.AddComponent<ShapeRenderer>(r =>
            {
                r.Shape = Shape.Box;
                r.Material = material;
            });
            var top = wall.CreateChild("Cap");
            top.Transform.LocalPosition = new Vector3(0, 0.5f, 0);
            top.Transform.LocalScale = new Vector3(1f, 0.12f, 1.3f);
            top.AddComponent<ShapeRenderer>(r =>
            {
                r.Shape = Shape.Box;
                r.Material = cap;
            });
        }
    }

    private void BuildProps(GameObject parent)
    {
        var farm = _tuning.Farm;
        var props = parent.CreateChild("Props");
        var random = new GameRandom(farm.PropSeed);
        var half = farm.Size / 2;
        Rgba[] leaves = [new(56, 142, 60), new(67, 160, 71), new(46, 125, 50), new(104, 159, 56)];
        for (var i = 0; i < farm.TreeCount; i++)
        {
            // Trees stand in a belt just inside the walls, leaving the middle free to play in.
            var along = random.Range(-half + 6, half - 6);
            var inset = random.Range(4f, 14f);
            var p = random.Range(0, 4) switch
            {
                0 => new Vector3(along, 0, half - inset),
                1 => new Vector3(half - inset, 0, along),
                2 => new Vector3(along, 0, -half + inset),
                _ => new Vector3(-half + inset, 0, along),
            };
            _models.Tree(props, "Tree", p, random.Range(5f, 9f), random.Range(0f, 360f), leaves[random.Range(0, leaves.Length)]);
        }
        for (var i = 0; i < farm.RockCount; i++)
        {
            var p = new Vector3(random.Range(-half + 8, half - 8), 0, random.Range(-half + 8, half - 8));
            _models.Rock(props, "Rock", p, random.Range(0.8f, 2.2f), random.Range(0f, 360f));
        }
        for (var i = 0; i < farm.FlowerCount; i++)
        {
            var p = new Vector3(random.Range(-half + 3, half - 3), 0, random.Range(-half + 3, half - 3));
            _models.GrassTuft(props, "Grass", p, farm.GrassDark.Scale(random.Range(0.75f, 0.95f)), random.Range(0f, 360f));
        }
    }

    private GameObject BuildSnake(Scene scene, Joystick joystick, out SnakeHead head, out SnakeMover mover, out Grow grow,
        out TailPosition tailPosition, out GameObject template, out Transform headTarget)
    {
        var t = _tuning.Snake;
        var root = scene.CreateObject("PlayerSnake");
        var headObject = root.CreateChild("SnakeHead");
        headObject.Layer = Layers.SnakeHead;
        headObject.Transform.LocalPosition = new Vector3(t.Start.X, 0, t.Start.Y);
        headObject.Transform.LocalRotation = MathUtil.Euler(0, t.StartHeading, 0);
        headObject.Transform.Interpolate = true;
        head = headObject.AddComponent<SnakeHead>(h => h._isHelper = false);
        var m = headObject.AddComponent<SnakeMover>(x =>
        {
            x._joystick = joystick;
            x.MoveSpeed = t.MoveSpeed;
            x.TurnSpeed = t.TurnSpeed;
            // Held a little inside the stopper's reach, so a head pressed against a wall still feels it and turns along it.
            x._wallRadius = t.HeadTriggerRadius * 0.8f;
        });
        mover = m;
        headObject.AddComponent<SnakeStopper>(s => s._snakeMover = m);
        headObject.AddComponent<SphereCollider>(c =>
        {
            c.IsTrigger = true;
            c.Radius = t.HeadTriggerRadius;
            c.Center = new Vector3(0, t.SegmentSize * 0.5f, 0);
        });
        var headModel = _models.SnakeHead(headObject, t.SegmentSize * 1.1f, t.HeadColor, t.BellyColor);
        headModel.AddComponent<Wiggle>(w =>
        {
            w._snakeMover = m;
            w._angleStep = t.WiggleAngleStep;
            w._maxAngle = t.WiggleMaxAngle;
        });
        var targetObject = headObject.CreateChild("CameraHeadTarget");
        targetObject.Transform.LocalPosition = new Vector3(0, _tuning.Camera.HeadTargetHeight, 0);
        headTarget = targetObject.Transform;

        template = SegmentTemplate(t);
        var body = root.CreateChild("Body");
        var segmentTemplate = template;
        var headBehaviour = head;
        grow = root.AddComponent<Grow>(g =>
        {
            g._tail = segmentTemplate;
            g._parent = body;
            g._snakeHead = headBehaviour;
        });
        var growBehaviour = grow;
        tailPosition = root.AddComponent<TailPosition>(p =>
        {
            p._snakeHead = headBehaviour;
            p._snakeMover = m;
            p._grow = growBehaviour;
            p.Gap = t.Gap;
            p._tailSpeed = t.TailSpeed;
        });
        root.AddComponent<ReduceTail>(r => r._grow = growBehaviour);
        return root;
    }

    private GameObject SegmentTemplate(SnakeTuning t)
    {
        var materials = new Material[t.SegmentColors.Count];
        for (var i = 0; i < materials.Length; i++) materials[i] = _models.Palette.Get(t.SegmentColors[i]);
        var segment = GameObject.CreateTemplate("Tail");
        segment.Transform.Interpolate = true;
        segment.Layer = Layers.SnakeBody;
        segment.AddComponent<Tail>();
        var model = _models.SnakeSegment(segment, t.SegmentSize, materials[0]);
        var bead = model.Transform.Find("Bead")!.GameObject.GetComponent<ShapeRenderer>()!;
        segment.AddComponent<ChangeTailColor>(c =>
        {
            c._tailMesh = bead;
            c._material = materials;
        });
        var collider = segment.CreateChild("BodyCollider");
        collider.Layer = Layers.SnakeBody;
        collider.AddComponent<DragonBody>();
        collider.AddComponent<SphereCollider>(c =>
        {
            c.Radius = t.SegmentSize * 0.45f;
            c.Center = new Vector3(0, t.SegmentSize * 0.45f, 0);
        });
        CrushCollider.Add(segment, t.SegmentSize);
        return segment;
    }
}
