/*
 * Assembles the fenced lumber yard and the farmer's log-carrying gear from tuning numbers, then
 * wires the components together through their fields. Build works in the order those references
 * need: the log template before the trees that hold it, the gates before the portal that names
 * them, and the area trigger only once the gates, trees, portal, axe and lumberjack exist. One
 * Stack is shared by the pickuper, the unloader and the keeper, and one log template by the trees
 * and the keeper. The road, the trees' root and the portal are left inactive, and the area trigger
 * holds the references to them.
 */
using System.Numerics;
using Talvorin.Farmer;
using Talvorin.Guidance;
using Talvorin.Lumber;
using Talvorin.Platform;
using Talvorin.Settings;
using Talvorin.Snake;
using Talvorin.World.Economy;
using Talvorin.World.Farmer;
using Talvorin.World.Settings;

namespace Talvorin.World.Homestead;

/// <summary>What the wood area builder made.</summary>
public sealed record WoodAreaBuilt(
    WoodAreaTrigger Area,
    TimberTreesSpawner Spawner,
    Stack Stack,
    TimberPickuper Pickuper,
    TimberUnloader Unloader,
    PlayerLumberjack Lumberjack,
    GameObject TimberTemplate);

/// <summary>
/// Builds the wood area in the homestead's north-east corner: a fenced yard north of its wooden gates, with
/// pines to chop on fixed points, the portal in front of the gates (shown from snake level 4) and the axe
/// resting on a stump beside them; and the farmer's side of the work: the axe hand, the stack on his back,
/// his reach for logs on the ground and for the consumers he unloads into.
/// </summary>
public sealed class WoodAreaBuilder(Models models, Tuning tuning)
{
    public const float FenceHeight = 2.2f;
    public const float FenceThickness = 0.6f;
    /// <summary>
    /// The fence gap, the wall across it, the posts, both doors, the road's width and the axe
    /// stump's place are worked out from this, so changing it moves them together.
    /// </summary>
    public const float GateWidth = 6f;
    /// <summary>
    /// Used both as the radius of a tree's trigger and, doubled, as the size of the ring drawn
    /// round it, so the ring shows the real reach.
    /// </summary>
    public const float TreeReach = 1.6f;
    public const float TimberReach = 1.5f;
    public const float TimberMass = 1f;
    /// <summary>
    /// Measured south from the gates, toward smaller z. The cleared ground and the road's length
    /// follow from it as well as the portal's place.
    /// </summary>
    public const float PortalDistance = 6f;
    /// <summary>
    /// TreeTemplate is called once for each number from 0 to 2, and that number goes on to
    /// WoodModels.Pine, so Pine has to accept the whole range.
    /// </summary>
    public const int TreeVariants = 3;

    /// <summary>Where the stack's origin sits on the farmer: at his shoulder blades, the columns running back from it.</summary>
    public static readonly Vector3 StackOrigin = new(0f, 1.05f, 0.05f);

    /// <summary>Builds the area and the farmer's lumberjack work, and hooks both into the farm.</summary>
    public static WoodAreaBuilt Build(GameObject farmRoot, Models models, Tuning tuning, EconomyContext context, FarmScene.Built farm) =>
        new WoodAreaBuilder(models, tuning).Build(farmRoot, context, farm.Farmer);

    /// <summary>
    /// Places everything in world coordinates, taking the tuning's Y as world z. The farmer must
    /// already have his tool point, animation and model changer, since the lumberjack is tied to
    /// them here.
    /// </summary>
    public WoodAreaBuilt Build(GameObject farmRoot, EconomyContext context, FarmerRig farmer)
    {
        var l = tuning.Lumber;
        var gates = new Vector3(l.Gates.X, 0f, l.Gates.Y);
        // The gates mark the middle of the yard's south side, not its centre. With gates at (30,
        // 20) and a size of (16, 12), west is 22, east 38, north 32 and the middle (30, 26).
        var west = l.Gates.X - l.Size.X / 2f;
        var east = l.Gates.X + l.Size.X / 2f;
        var north = l.Gates.Y + l.Size.Y;
        var middle = new Vector3(l.Gates.X, 0f, l.Gates.Y + l.Size.Y / 2f);
        // The cleared rectangle runs 1 past the west, east and north sides but 9 south of the
        // gates (6 + 3), so the portal, 6 out, stands on cleared ground with 3 to spare.
        PondAndGrove.ClearProps(farmRoot, (new Vector2(west - 1f, l.Gates.Y - PortalDistance - 3f), new Vector2(east + 1f, north + 1f)));

        var root = farmRoot.CreateChild("WoodArea");
        // Lifted slightly off zero, as the road is below, so that neither shares a plane with a
        // surface drawn at height zero, which would flicker.
        models.Part(root, "Yard", Shape.Plane, WoodModels.Earth, middle with { Y = 0.012f }, new Vector3(l.Size.X, 1f, l.Size.Y));
        BuildFence(root, l, west, east, north);
        var (gatesWall, gatesBehaviour) = BuildGates(root, gates);
        // Centred 8 south of the gates and 16 long, so it starts at the gate line and ends 16
        // south of it, running under the portal on the way. It is 5 wide, half a unit in from each
        // hinge.
        var road = models.Part(root, "Road", Shape.Plane, WoodModels.Road, new Vector3(gates.X, 0.015f, gates.Z - PortalDistance - 2f), new Vector3(GateWidth - 1f, 1f, PortalDistance * 2f + 4f));
        road.SetActive(false);

        var timber = TimberTemplate(context);
        var chips = PondAndGrove.Burst(models, "WoodChips", WoodModels.Chips, 10, 1.8f, 2.6f);
        var spawner = BuildTrees(root, l, timber, chips);

        // The axe rests on a stump outside the gates until the farmer steps into the yard.
        var stump = root.CreateChild("AxeStump");
        // 5.5 east and 1.5 south of the gates' middle, which keeps the stump clear of the east
        // post at 3.3.
        stump.Transform.Position = gates + new Vector3(GateWidth / 2f + 2.5f, 0f, -1.5f);
        models.Part(stump, "Stump", Shape.Cylinder, WoodModels.Bark, new Vector3(0f, 0.35f, 0f), new Vector3(0.9f, 0.7f, 0.9f));
        models.Part(stump, "Top", Shape.Cylinder, WoodModels.Heartwood, new Vector3(0f, 0.71f, 0f), new Vector3(0.75f, 0.03f, 0.75f));
        var rest = stump.CreateChild("AxeRest");
        rest.Transform.LocalPosition = new Vector3(0f, 1.55f, 0f);
        rest.Transform.LocalRotation = MathUtil.Euler(0f, 90f, 10f);
        var axe = WoodModels.Axe(models, rest);

        var lumberjack = Lumberjack(farmer, context);
        // The search includes inactive objects but happens only now: a Tutorial put under the farm
        // root after this call is not found, and the stack then keeps null.
        var (stack, pickuper, unloader) = FarmerStack(farmer, context, farmRoot.GetComponentInChildren<Tutorial>(true));

        // The portal needs this object and the area trigger needs the finished portal, so the
        // object is made first and its WoodAreaTrigger is added last.
        var areaObject = root.CreateChild("WoodAreaTrigger");
        areaObject.Transform.Position = middle;
        areaObject.AddComponent<BoxCollider>(c =>
        {
            c.IsTrigger = true;
            c.Center = new Vector3(0f, 1.5f, 0f);
            // Drawn in by 0.6 on every side. The fence is 0.3 thick to either side of its line, so
            // the trigger begins 0.3 inside its inner face, and someone standing at the closed
            // gates is not yet in the area. With its centre at 1.5, the box spans heights 0 to 3.
            c.Size = new Vector3(l.Size.X - FenceThickness * 2f, 3f, l.Size.Y - FenceThickness * 2f);
        });
        var creak = areaObject.AddComponent<AudioSource>(s =>
        {
            s.Clip = EffectSounds.Clip(SoundEffect.Whooe);
            s.Volume = tuning.Settings.EffectsVolume * 0.7f;
        });
        var portal = new PadBuilder(models, tuning.Economy.PortalRadius).Portal(root, "WoodAreaPortal", gates - new Vector3(0f, 0f, PortalDistance), l.PortalId, [l.Price],
            areaObject, context, "WOOD AREA", p =>
            {
                p._cameraTarget = context.CameraTarget;
                p._nextShowTarget = gatesBehaviour.Transform;
            });
        portal.GameObject.SetActive(false);
        var area = areaObject.AddComponent<WoodAreaTrigger>(a =>
        {
            a._gatesWall = gatesWall;
            a._road = road;
            a._treesSpawner = spawner;
            a._circlePortal = portal;
            a._gates = gatesBehaviour;
            a._audio = creak;
            a._farmerLumberjack = lumberjack;
            a._axe = axe.Transform;
            a._axePoint = rest.Transform;
        });

        var dropPoint = root.CreateChild("TimberDropPoint");
        dropPoint.Transform.Position = middle;
        // The keeper gets the very stack and log template used elsewhere, not its own, with the
        // middle of the yard as its ground point.
        root.AddComponent<TimberKeeper>(k =>
        {
            k._stack = stack;
            k._timberTemplate = timber;
            k._groundPoint = dropPoint.Transform;
        });
        return new WoodAreaBuilt(area, spawner, stack, pickuper, unloader, lumberjack, timber);
    }

    /// <summary>The fence round the yard, open at the gates: nothing walks through it, the snake included.</summary>
    private void BuildFence(GameObject root, LumberTuning l, float west, float east, float north)
    {
        var fence = root.CreateChild("Fence");
        var south = l.Gates.Y;
        var width = east - west;
        // What is left of the south side once the gap is taken out, halved: a width of 16 gives
        // (16 − 6) / 2 = 5 for each run. The yard must be wider than GateWidth, or this turns
        // negative.
        var sideSouth = (width - GateWidth) / 2f;
        // The extra FenceThickness adds 0.3 at each end, closing the corners where runs meet. On
        // the two south runs it also reaches 0.3 past each hinge, so the opening between them is
        // 5.4.
        FenceRun(fence, "FenceNorth", new Vector3(l.Gates.X, 0f, north), new Vector3(width + FenceThickness, FenceHeight, FenceThickness));
        FenceRun(fence, "FenceWest", new Vector3(west, 0f, south + l.Size.Y / 2f), new Vector3(FenceThickness, FenceHeight, l.Size.Y));
        FenceRun(fence, "FenceEast", new Vector3(east, 0f, south + l.Size.Y / 2f), new Vector3(FenceThickness, FenceHeight, l.Size.Y));
        FenceRun(fence, "FenceSouthWest", new Vector3(west + sideSouth / 2f, 0f, south), new Vector3(sideSouth + FenceThickness, FenceHeight, FenceThickness));
        FenceRun(fence, "FenceSouthEast", new Vector3(east - sideSouth / 2f, 0f, south), new Vector3(sideSouth + FenceThickness, FenceHeight, FenceThickness));
    }

    /// <summary>A straight run of palisade: a wall to everything that walks or glides, drawn as upright stakes.</summary>
    private GameObject FenceRun(GameObject parent, string name, Vector3 at, Vector3 size)
    {
        var run = parent.CreateChild(name);
        run.Layer = Layers.Wall;
        run.Transform.Position = at;
        run.AddComponent<Wall>();
        run.AddComponent<BoxCollider>(c =>
        {
            c.Size = size;
            c.Center = new Vector3(0f, size.Y / 2f, 0f);
        });
        // The longer horizontal side decides which way the stakes are lined up; a square footprint
        // counts as running along x.
        var along = size.X >= size.Z;
        var length = along ? size.X : size.Z;
        // The count is rounded and the spacing then stretched to fill the run exactly, so stakes
        // never overhang its ends. A length of 5.6 gives 8 stakes 0.7 apart, at offsets −2.45 to
        // 2.45. The minimum of 1 avoids an empty run when the length is very short.
        var stakes = Math.Max(1, (int)MathF.Round(length / 0.7f));
        for (var i = 0; i < stakes; i++)
        {
            var offset = (i + 0.5f) / stakes * length - length / 2f;
            var p = along ? new Vector3(offset, 0f, 0f) : new Vector3(0f, 0f, offset);
            // Heights alternate between 2.2 and 2.05 for a ragged top; placing the centre at half
            // the height keeps every foot on the ground.
            var h = FenceHeight - 0.15f * (i % 2);
            models.Part(run, "Stake", Shape.Cylinder, i % 2 == 0 ? WoodModels.Fence : WoodModels.FenceDark, p with { Y = h / 2f }, new Vector3(0.55f, h, 0.55f));
        }
        var rail = along ? new Vector3(length, 0.16f, 0.7f) : new Vector3(0.7f, 0.16f, length);
        models.Part(run, "Rail", Shape.Box, WoodModels.FenceDark, new Vector3(0f, FenceHeight * 0.7f, 0f), rail);
        return run;
    }

    /// <summary>The two doors, hinged at the posts, and the wall across the gap that holds until the area opens.</summary>
    private (GameObject Wall, WoodGates Gates) BuildGates(GameObject root, Vector3 gates)
    {
        var gatesObject = root.CreateChild("WoodGates");
        gatesObject.Transform.Position = gates;
        var half = GateWidth / 2f;
        foreach (var side in new[] { -1f, 1f })
        {
            models.Part(gatesObject, "Post", Shape.Cylinder, WoodModels.DarkBark, new Vector3(side * (half + 0.3f), 1.4f, 0f), new Vector3(0.7f, 2.8f, 0.7f));
        }
        models.Part(gatesObject, "Lintel", Shape.Box, WoodModels.DarkBark, new Vector3(0f, 2.9f, 0f), new Vector3(GateWidth + 1.4f, 0.35f, 0.5f));
        PadBuilder.Sign(gatesObject, new Vector3(0f, 3.8f, 0f), "WOOD", PadBuilder.SignTextSize);
        var left = Door(gatesObject, "LeftDoor", new Vector3(-half, 0f, 0f), 1f);
        var right = Door(gatesObject, "RightDoor", new Vector3(half, 0f, 0f), -1f);
        // Spans exactly from hinge to hinge and has no model, so the doors are what is seen in its
        // place. It is returned apart from the gates because the area trigger, not WoodGates,
        // holds it.
        var wall = gatesObject.CreateChild("GatesWall");
        wall.Layer = Layers.Wall;
        wall.AddComponent<Wall>();
        wall.AddComponent<BoxCollider>(c =>
        {
            c.Size = new Vector3(GateWidth, FenceHeight, FenceThickness);
            c.Center = new Vector3(0f, FenceHeight / 2f, 0f);
        });
        var behaviour = gatesObject.AddComponent<WoodGates>(g =>
        {
            g._leftDoor = left;
            g._rightDoor = right;
        });
        return (wall, behaviour);
    }

    /// <summary>A door leaf hinged at <paramref name="hinge"/>, reaching toward the middle (<paramref name="toward"/> +1 east, −1 west).</summary>
    private Transform Door(GameObject parent, string name, Vector3 hinge, float toward)
    {
        // The door's origin is its hinge and the planks are offset from there, so turning this
        // transform swings the leaf about the post.
        var door = parent.CreateChild(name);
        door.Transform.LocalPosition = hinge;
        var leaf = GateWidth / 2f;
        for (var i = 0; i < 4; i++)
        {
            // With a leaf of 3, the four planks centre at 0.375, 1.125, 1.875 and 2.625 from the
            // hinge, mirrored for the east door by the sign of toward.
            var x = toward * (i + 0.5f) * leaf / 4f;
            models.Part(door, "Plank", Shape.Box, i % 2 == 0 ? WoodModels.Fence : WoodModels.Fence.Scale(1.1f), new Vector3(x, 1.05f, 0f), new Vector3(leaf / 4f - 0.05f, 2.1f, 0.18f));
        }
        foreach (var y in new[] { 0.5f, 1.6f })
        {
            models.Part(door, "Brace", Shape.Box, WoodModels.DarkBark, new Vector3(toward * leaf / 2f, y, -0.12f), new Vector3(leaf, 0.18f, 0.08f));
        }
        return door.Transform;
    }

    /// <summary>A log: a brown body of its own that tumbles where it falls, and a puff of chips when delivered.</summary>
    private GameObject TimberTemplate(EconomyContext context)
    {
        var template = GameObject.CreateTemplate("Timber");
        template.Layer = Layers.Prop;
        template.Transform.Interpolate = true;
        WoodModels.Log(models, template);
        template.AddComponent<Rigidbody>(r =>
        {
            r.Mass = TimberMass;
            r.AngularDrag = 0.4f;
        });
        // The long side lies along local Y, so this size has to change too if WoodModels.Log ever
        // lays the log along another axis.
        template.AddComponent<BoxCollider>(c => c.Size = new Vector3(WoodModels.LogThickness, WoodModels.LogLength, WoodModels.LogThickness));
        var puff = PondAndGrove.Burst(models, "TimberPuff", WoodModels.Chips, 6, 1.2f, 1.5f);
        template.AddComponent<Timber>(t => t._dieFX = puff);
        return template;
    }

    /// <summary>
    /// Turns the tuning's tree positions into spawn points and builds one template per variant. The
    /// same root carries the points, the spawner and the pool, so switching it off at the end hides
    /// them all together until it is activated.
    /// </summary>
    private TimberTreesSpawner BuildTrees(GameObject root, LumberTuning l, GameObject timber, GameObject chips)
    {
        var trees = root.CreateChild("Trees");
        var points = new List<Transform>();
        foreach (var at in l.Trees)
        {
            var point = trees.CreateChild("SpawnPoint");
            point.Transform.Position = new Vector3(at.X, 0f, at.Y);
            points.Add(point.Transform);
        }
        var templates = new List<GameObject>();
        for (var v = 0; v < TreeVariants; v++) templates.Add(TreeTemplate(v, l, timber, chips));
        var spawner = trees.AddComponent<TimberTreesSpawner>(s =>
        {
            s._treesPool = trees.Transform;
            s._spawnPoints = points;
            s._timberTreeTemplates = templates;
            s._respawnTime = l.RespawnSeconds;
        });
        trees.SetActive(false);
        return spawner;
    }

    /// <summary>
    /// Builds one pine to copy from. All variants refer to the same log template and chip burst, so
    /// a change to either shows on every kind of tree.
    /// </summary>
    private GameObject TreeTemplate(int variant, LumberTuning l, GameObject timber, GameObject chips)
    {
        var tree = GameObject.CreateTemplate("TimberTree");
        var parts = WoodModels.Pine(models, tree, variant, l.TreeParts);
        Models.Shadow(tree, 1.3f);
        var trigger = tree.AddComponent<SphereCollider>(c =>
        {
            c.IsTrigger = true;
            c.Radius = TreeReach;
            c.Center = new Vector3(0f, 1f, 0f);
        });
        // Starts disabled, and TimbersTree receives it as its trigger, so a tree has no reach
        // until the collider is enabled.
        trigger.Enabled = false;
        var marker = tree.CreateChild("CircleCanvas");
        // Zero scale keeps the ring out of sight although its object is active; TimbersTree holds
        // this transform to show it by.
        marker.Transform.LocalScale = Vector3.Zero;
        var ring = models.Part(marker, "Ring", Shape.Torus, new Rgba(255, 255, 255, 200), new Vector3(0f, 0.04f, 0f), new Vector3(TreeReach * 2f, 1f, TreeReach * 2f));
        ring.GetComponent<ShapeRenderer>()!.Thickness = 0.08f;
        tree.AddComponent<TimbersTree>(t =>
        {
            t._timberTemplate = timber;
            t._parts = parts;
            t._count = l.TimbersPerBlow;
            t._triggerCollider = trigger;
            t._treeOnChopFX = chips;
            t._circleCanvas = marker.Transform;
        });
        return tree;
    }

    /// <summary>The farmer's axe hand: his blows, their thud and buzz, and the model switch re-pointing them.</summary>
    private PlayerLumberjack Lumberjack(FarmerRig farmer, EconomyContext context)
    {
        var thud = farmer.Root.CreateChild("ChopSound").AddComponent<AudioSource>(s =>
        {
            s.Clip = EffectSounds.Clip(SoundEffect.Destruction);
            s.Volume = tuning.Settings.EffectsVolume * 0.6f;
        });
        var lumberjack = farmer.Root.AddComponent<PlayerLumberjack>(j =>
        {
            j._axePoint = farmer.ToolPoint;
            j._playerAnimation = farmer.Animation;
            j._audio = thud;
            j._vibration = context.Vibration;
        });
        // The link runs both ways, so it can only be set once the lumberjack exists. Without it
        // the model changer would have no lumberjack to re-point when the farmer's model is
        // switched.
        farmer.ModelChanger._playerLumberjack = lumberjack;
        return lumberjack;
    }

    /// <summary>The stack on the farmer's back, his reach for logs on the ground and for the consumers he feeds.</summary>
    private (Stack, TimberPickuper, TimberUnloader) FarmerStack(FarmerRig farmer, EconomyContext context, Tutorial? tutorial)
    {
        var l = tuning.Lumber;
        var stackObject = farmer.Root.CreateChild("TimberStack");
        stackObject.Transform.LocalPosition = StackOrigin;
        var stack = stackObject.AddComponent<Stack>(s =>
        {
            // The stack is given only its height count and step; the limit on how many logs he
            // carries goes to the pickuper below, so the two settings are tuned separately.
            s._heightCount = l.StackHeight;
            s._step = l.StackStep;
            s._vibration = context.Vibration;
            s._sounds = context.Sounds;
            s._tutorial = tutorial;
        });
        var reach = farmer.Root.CreateChild("TimberReach");
        // Pickuper and unloader share this one sphere, so changing TimberReach alters both. Its
        // centre is 0.6 up, so at ground level it reaches about 1.37 out rather than the full 1.5.
        reach.AddComponent<SphereCollider>(c =>
        {
            c.IsTrigger = true;
            c.Radius = TimberReach;
            c.Center = new Vector3(0f, 0.6f, 0f);
        });
        var pickuper = reach.AddComponent<TimberPickuper>(p =>
        {
            p._stack = stack;
            p._maxCount = l.Capacity;
        });
        var unloader = reach.AddComponent<TimberUnloader>(u =>
        {
            u._stack = stack;
            u._unloadTime = l.UnloadSeconds;
        });
        return (stack, pickuper, unloader);
    }
}
