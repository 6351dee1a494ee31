using System.Globalization;
using System.Numerics;
using Talvorin.Farms;
using Talvorin.Persistence;
using Talvorin.Platform;
using Talvorin.Settings;
using Talvorin.Snake;

namespace Talvorin.World.Farms;

/// <summary>
/// Builds the five animal farms of the home farm: per farm a fenced 20 × 20 pen with an opening on its east
/// side, where the lanes run, the spawner with its animal template, a sign by the gap carrying the refill bar and the coin
/// panel, and the pen-wide volume that plays the farm's sound.
/// </summary>
public sealed class FarmsBuilder
{
    /// <summary>Half the side of a pen; spawn offsets of −9 … 8 keep every animal inside.</summary>
    public const float PenHalfSize = 10f;

    public const float FenceHeight = 1f;
    public const float FenceThickness = 0.3f;

    /// <summary>Width of the opening in each pen's east fence, the side that faces the lane.</summary>
    public const float GapWidth = 10f;

    /// <summary>
    /// How far each side of a fence its wall reaches: the snake's head is held this much (plus its own
    /// radius) off the fence, which leaves room for the body's width and the little it cuts in on a turn.
    /// </summary>
    public const float FenceMargin = 0.6f;

    /// <summary>Side of the square ground collider laid when the scene has none.</summary>
    public const float GroundSize = 480f;

    private const float BarWidth = 3f;

    private static readonly Rgba FenceWood = Rgba.Hex("#a1887f");
    private static readonly Rgba PostWood = Rgba.Hex("#8d6e63");
    private static readonly Rgba Dirt = new(196, 164, 112);

    /// <summary>How far the trodden patch at a pen's opening runs out toward the lane.</summary>
    private const float ThresholdReach = 4f;
    private static readonly Rgba Bone = Rgba.Hex("#eeeeee");
    private static readonly Rgba BarBack = Rgba.Hex("#37474f");
    private static readonly Rgba BarFill = Rgba.Hex("#66bb6a");
    private static readonly Rgba Gold = Rgba.Hex("#ffca28");

    /// <summary>Per farm number: name, resource kind, pen centre, collider size, mass, how small it rides in a slot, skeleton size, look.</summary>
    private static readonly AnimalKind[] Kinds =
    [
        new("Chicken", WalletCurrencyType.Chicken, new Vector3(-45, 0, -40), new Vector3(0.6f, 1f, 0.8f), 1f, 0.8f, 0.5f, (m, p) => m.Chicken(p)),
        new("Duck", WalletCurrencyType.Duck, new Vector3(-45, 0, 10), new Vector3(0.65f, 0.95f, 0.95f), 1f, 0.85f, 0.5f, (m, p) => m.Duck(p)),
        new("Sheep", WalletCurrencyType.Sheep, new Vector3(-90, 0, -40), new Vector3(1.1f, 1.5f, 1.6f), 2f, 0.55f, 0.8f, (m, p) => m.Sheep(p)),
        new("Pig", WalletCurrencyType.Pig, new Vector3(-90, 0, 10), new Vector3(1f, 1.3f, 1.6f), 2f, 0.6f, 0.8f, (m, p) => m.Pig(p)),
        new("Cow", WalletCurrencyType.Cow, new Vector3(-90, 0, 60), new Vector3(1.3f, 2.4f, 2.6f), 4f, 0.4f, 1.2f, (m, p) => m.Cow(p)),
    ];

    private readonly Models _models;
    private readonly AnimalModels _animalModels;

    public FarmsBuilder(Models models)
    {
        _models = models;
        _animalModels = new AnimalModels(models);
    }

    private sealed record AnimalKind(string Name, WalletCurrencyType Currency, Vector3 PenCentre, Vector3 Size, float Mass, float ScaleCoeff, float SkeletonSize, Func<AnimalModels, GameObject, AnimalLook> Look);

    /// <summary>Where the pen of farm <paramref name="id"/> stands.</summary>
    public static Vector3 PenCentre(int id) => Kinds[id].PenCentre;

    /// <summary>
    /// Builds the five farms, 0 chicken … 4 cow, with their tuning in that order, and returns their
    /// spawners in the same order, under <paramref name="parent"/>. Lays a ground collider first if the
    /// scene has none.
    /// </summary>
    public IReadOnlyList<AnimalFarm> Build(GameObject parent, SnakeHead snakeHead, Sounds? sounds, Vibration? vibration, IReadOnlyList<AnimalFarmTuning> farms)
    {
        if (farms.Count != StoredRanges.FarmCount) throw new ArgumentException($"Expected tuning for {StoredRanges.FarmCount} farms, got {farms.Count}.", nameof(farms));
        var scene = parent.Scene!;
        AddGroundCollider(scene);
        var built = new List<AnimalFarm>(StoredRanges.FarmCount);
        for (var id = 0; id < StoredRanges.FarmCount; id++) built.Add(BuildFarm(scene, parent.Transform, id, snakeHead, sounds, vibration, farms[id]));
        return built;
    }

    /// <summary>A large static slab whose top is y = 0, on the ground layer, unless the scene already has a ground collider.</summary>
    public static void AddGroundCollider(Scene scene)
    {
        var colliders = new List<Collider>();
        scene.FindAll(colliders, includeInactive: true);
        if (colliders.Exists(c => c.GameObject.Layer == Layers.Ground)) return;
        var slab = scene.CreateObject("GroundCollider");
        slab.Layer = Layers.Ground;
        slab.Transform.Position = new Vector3(0, -1f, 0);
        slab.AddComponent<BoxCollider>(c => c.Size = new Vector3(GroundSize, 2f, GroundSize));
    }

    /// <summary>One farm: pen, herd parent, spawner, sign with refill bar and coin panel, and the farm's sound volume.</summary>
    public AnimalFarm BuildFarm(Scene scene, int id, SnakeHead? snakeHead, Sounds? sounds, Vibration? vibration, AnimalFarmTuning tuning) =>
        BuildFarm(scene, null, id, snakeHead, sounds, vibration, tuning);

    private AnimalFarm BuildFarm(Scene scene, Transform? parent, int id, SnakeHead? snakeHead, Sounds? sounds, Vibration? vibration, AnimalFarmTuning tuning)
    {
        var kind = Kinds[id];
        var root = scene.CreateObject(kind.Name + "Farm", parent);
        root.Transform.Position = kind.PenCentre;
        BuildFences(root);
        var herd = root.CreateChild("Herd");
        var template = AnimalTemplate(id, tuning.ItemCost);
        // The spawner comes before the sign, so that the bar's deactivator reads the state it stores.
        var farm = root.CreateChild("AnimalFarm").AddComponent<AnimalFarm>(f =>
        {
            f._id = id;
            f._sounds = sounds;
            f._vibration = vibration;
            f._snakeHead = snakeHead;
            f._animal = template;
            f._parent = herd.Transform;
            f._animalInstantiateData = tuning.Herd;
        });
        BuildSign(root, farm, tuning);
        var volume = root.CreateChild("FarmSound");
        volume.Layer = Layers.PenVolume;
        volume.AddComponent<BoxCollider>(c =>
        {
            c.IsTrigger = true;
            c.Center = new Vector3(0, 2f, 0);
            c.Size = new Vector3(PenHalfSize * 2 + 2, 4f, PenHalfSize * 2 + 2);
        });
        volume.AddComponent<FarmSound>(s =>
        {
            s._farmType = (FarmSound._farmTypeEnum)id;
            s._sounds = sounds;
        });
        return farm;
    }

    /// <summary>
    /// The template of farm <paramref name="id"/>'s animal: an upright rigid body held on the ground, with a box collider, its
    /// state machine, mover, die action and catchable item, and a model with its pop-in and gait.
    /// </summary>
    public Animal AnimalTemplate(int id, int cost)
    {
        var kind = Kinds[id];
        var root = GameObject.CreateTemplate(kind.Name);
        root.Layer = Layers.Animal;
        root.Transform.Interpolate = true; // moved by physics in fixed steps
        // A herd walks on flat ground: its height and tilt are held and it feels no gravity, so the solver
        // meets it only against fences, sills and the snake, never the ground under every animal.
        var body = root.AddComponent<Rigidbody>(r =>
        {
            r.Mass = kind.Mass;
            r.UseGravity = false;
            r.Constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotation;
            r.ExcludeLayers = LayerMask.Of(Layers.Ground);
        });
        root.AddComponent<BoxCollider>(c =>
        {
            c.Size = kind.Size;
            c.Center = new Vector3(0, kind.Size.Y * 0.5f, 0);
        });
        var animator = root.AddComponent<Animator>();
        var stateMachine = root.AddComponent<AnimalStateMachine>(s => s._animator = animator);
        var mover = root.AddComponent<AnimalMover>(m =>
        {
            m._animalStateMachine = stateMachine;
            m._rigidbody = body;
        });
        var skeleton = SkeletonTemplate(kind.Name + "Skeleton", kind.SkeletonSize);
        var dieAction = root.AddComponent<AnimalFarmDieAction>(d =>
        {
            d._id = id;
            d._skeleton = skeleton;
        });
        var look = kind.Look(_animalModels, root);
        look.Model.AddComponent<AnimalAppearance>();
        look.Model.AddComponent<AnimalGait>(g =>
        {
            g._animator = animator;
            g._rigidbody = body;
            g._body = look.Body;
            g._legs = look.Legs.ToList();
            g._bobHeight = kind.Size.Y * 0.06f;
        });
        return root.AddComponent<Animal>(a =>
        {
            a._walletCurrencyType = kind.Currency;
            a._cost = cost;
            a._dieAction = dieAction;
            a._scaleCoeff = kind.ScaleCoeff;
            a._model = look.Model.Transform;
            a._mover = mover;
        });
    }

    /// <summary>
    /// A skeleton of white bone boxes about <paramref name="size"/> × 1.2 units long: each bone a small rigid
    /// body blown outwards on its first frame, a short-lived burst volume, and the whole cleared after 200 steps.
    /// </summary>
    public GameObject SkeletonTemplate(string name, float size)
    {
        var root = GameObject.CreateTemplate(name);
        root.AddComponent<SkeletonDestroyer>();
        BoneAt(root, "Skull", new Vector3(0, 1f, 0.9f) * size, new Vector3(0.45f, 0.4f, 0.5f) * size);
        BoneAt(root, "Spine", new Vector3(0, 0.9f, 0) * size, new Vector3(0.15f, 0.15f, 1.2f) * size);
        foreach (var z in new[] { -0.3f, 0f, 0.3f }) BoneAt(root, "Rib", new Vector3(0, 0.7f, z) * size, new Vector3(0.7f, 0.08f, 0.1f) * size);
        foreach (var x in new[] { -0.3f, 0.3f })
        {
            foreach (var z in new[] { -0.45f, 0.45f }) BoneAt(root, "LegBone", new Vector3(x, 0.25f, z) * size, new Vector3(0.1f, 0.45f, 0.1f) * size);
        }
        var blast = root.CreateChild("Blast");
        blast.AddComponent<SphereCollider>(c =>
        {
            c.IsTrigger = true;
            c.Radius = 1.5f * size;
            c.Center = new Vector3(0, 0.6f * size, 0);
        });
        blast.AddComponent<SkeletonExplosion>();
        return root;
    }

    private void BoneAt(GameObject root, string name, Vector3 position, Vector3 size)
    {
        var bone = _models.Part(root, name, Shape.Box, Bone, position, size);
        bone.Layer = Layers.Debris;
        bone.AddComponent<BoxCollider>();
        var body = bone.AddComponent<Rigidbody>(r => r.Mass = 0.2f);
        bone.AddComponent<SkeletonBone>(b =>
        {
            b._rigidbody = body;
            b._parent = root.Transform;
        });
    }

    /// <summary>
    /// Four low fences around the pen; the east one, facing the lane, is split around the opening, and a sill
    /// across the opening keeps the animals in while the snake and the farmer come and go.
    /// </summary>
    private void BuildFences(GameObject root)
    {
        var fences = root.CreateChild("Fences");
        var edge = PenHalfSize + FenceThickness * 0.5f;
        var full = PenHalfSize * 2 + FenceThickness * 2;
        var part = (full - GapWidth) * 0.5f;
        Fence(fences, new Vector3(0, 0, edge), full, Vector3.UnitZ);
        Fence(fences, new Vector3(0, 0, -edge), full, -Vector3.UnitZ);
        Fence(fences, new Vector3(-edge, 0, 0), full, -Vector3.UnitX);
        Fence(fences, new Vector3(edge, 0, (GapWidth + part) * 0.5f), part, Vector3.UnitX);
        Fence(fences, new Vector3(edge, 0, -(GapWidth + part) * 0.5f), part, Vector3.UnitX);
        Sill(fences, new Vector3(edge, 0, 0), GapWidth, Vector3.UnitX);
    }

    /// <summary>
    /// A fence of <paramref name="length"/> whose far side faces <paramref name="outward"/>: one solid box to keep
    /// animals in, two rails and a post every two units, and a wall a little wider than the fence that holds the
    /// avatars off it, so that neither the head nor the body that follows its path ever cuts through the rails.
    /// </summary>
    private void Fence(GameObject parent, Vector3 centre, float length, Vector3 outward)
    {
        var fence = Barrier(parent, "Fence", Layers.Prop, centre, length, outward);
        var wall = fence.CreateChild("AvatarWall");
        wall.Transform.LocalPosition = new Vector3(0, FenceHeight * 0.5f, 0);
        wall.Transform.LocalScale = new Vector3(length + FenceMargin * 2, FenceHeight, FenceThickness + FenceMargin * 2);
        wall.AddComponent<Wall>();
        _models.Part(fence, "Rail", Shape.Box, FenceWood, new Vector3(0, FenceHeight * 0.75f, 0), new Vector3(length, 0.12f, 0.08f));
        _models.Part(fence, "Rail", Shape.Box, FenceWood, new Vector3(0, FenceHeight * 0.35f, 0), new Vector3(length, 0.12f, 0.08f));
        var posts = Math.Max(2, (int)MathF.Round(length / 2f) + 1);
        for (var i = 0; i < posts; i++)
        {
            var x = -length * 0.5f + length * i / (posts - 1);
            _models.Part(fence, "Post", Shape.Box, PostWood, new Vector3(x, FenceHeight * 0.5f, 0), new Vector3(FenceThickness, FenceHeight, FenceThickness));
        }
    }

    /// <summary>A fence-high box of <paramref name="length"/> along the pen's side, its far face toward <paramref name="outward"/>, on <paramref name="layer"/>.</summary>
    private static GameObject Barrier(GameObject parent, string name, int layer, Vector3 centre, float length, Vector3 outward)
    {
        var barrier = parent.CreateChild(name);
        barrier.Layer = layer;
        barrier.Transform.LocalPosition = centre;
        barrier.Transform.LocalRotation = MathUtil.LookRotation(outward);
        barrier.AddComponent<BoxCollider>(c =>
        {
            c.Center = new Vector3(0, FenceHeight * 0.5f, 0);
            c.Size = new Vector3(length, FenceHeight, FenceThickness);
        });
        return barrier;
    }

    /// <summary>The pen's threshold: a trodden dirt patch through the opening and, across it, a box that only animals meet.</summary>
    private void Sill(GameObject parent, Vector3 centre, float width, Vector3 outward)
    {
        var sill = Barrier(parent, "Sill", Layers.PenSill, centre, width, outward);
        _models.Part(sill, "Threshold", Shape.Plane, Dirt, new Vector3(0, 0.014f, ThresholdReach * 0.5f - 1f), new Vector3(width - 1f, 1f, ThresholdReach + 2f));
    }

    /// <summary>The sign beside the gap: a post and board with the coin panel, and the refill bar on top.</summary>
    private void BuildSign(GameObject root, AnimalFarm farm, AnimalFarmTuning tuning)
    {
        var sign = root.CreateChild("Sign");
        sign.Transform.LocalPosition = new Vector3(PenHalfSize + 1.5f, 0, GapWidth * 0.5f + 1.5f);
        _models.Part(sign, "Post", Shape.Cylinder, PostWood, new Vector3(0, 1.2f, 0), new Vector3(0.2f, 2.4f, 0.2f));
        _models.Part(sign, "Board", Shape.Box, FenceWood, new Vector3(0, 2.3f, -0.15f), new Vector3(2.2f, 0.9f, 0.1f));
        Models.Shadow(sign, 0.6f, 0.25f);

        var panel = sign.CreateChild("CoinPanel");
        panel.Transform.LocalPosition = new Vector3(0, 2.3f, -0.3f);
        panel.AddComponent<AnimalCoinPanel>(p => p._id = farm.Id);
        _models.Part(panel, "Coin", Shape.Cylinder, Gold, new Vector3(-0.55f, 0, 0), new Vector3(0.5f, 0.08f, 0.5f), new Vector3(90, 0, 0));
        var price = panel.CreateChild("Price");
        price.Transform.LocalPosition = new Vector3(0.3f, 0, -0.05f);
        price.AddComponent<WorldText>(t =>
        {
            t.Text = tuning.ItemCost.ToString(CultureInfo.InvariantCulture);
            t.Size = 0.6f;
            t.Color = Gold;
        });

        var bar = sign.CreateChild("RefillBar");
        bar.Transform.LocalPosition = new Vector3(0, 3.2f, -0.15f);
        _models.Part(bar, "Back", Shape.Box, BarBack, Vector3.Zero, new Vector3(BarWidth + 0.1f, 0.4f, 0.1f));
        var fill = _models.Part(bar, "Fill", Shape.Box, BarFill, new Vector3(0, 0, -0.06f), new Vector3(0, 0.28f, 0.06f));
        // The bar's image only carries the fill amount; the boxes above draw it in the world.
        var image = bar.AddComponent<Image>(i => i.Visible = false);
        bar.AddComponent<AnimalProgressBar>(p =>
        {
            p._progressImage = image;
            p._animalFarm = farm;
            p._animalInstantiateData = tuning.Herd;
        });
        bar.AddComponent<WorldProgressBar>(w =>
        {
            w._image = image;
            w._fill = fill.Transform;
            w._width = BarWidth;
        });
        bar.AddComponent<FarmProgressBarDeactivator>(d => d._id = farm.Id);
        farm._displays = [panel, bar];
    }
}
