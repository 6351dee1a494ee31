using System.Globalization;
using System.Numerics;
using Talvorin.Arenas;
using Talvorin.Carrying;
using Talvorin.Farmer;
using Talvorin.Guidance;
using Talvorin.Lumber;
using Talvorin.Monetisation;
using Talvorin.Platform;
using Talvorin.Unlocking;
using Talvorin.World.Arenas;

namespace Talvorin.World.Guidance;

/// <summary>What the tutorial builder made.</summary>
public sealed record TutorialBuilt(
    Tutorial Tutorial,
    TutorialArrow Arrow,
    ArrowCanGoToTarget CanGo,
    ArrowMustGoToTarget MustGo,
    InstructionPanel Panel,
    LastTutorPopup LastPopup,
    IReadOnlyList<GameObject> Beacons,
    IReadOnlyList<GameObject> Flags);

/// <summary>
/// The farm's tutorial chain and its guide arrows. Twelve steps lead a new player from the Caveman arena through
/// the first catch, sale, farm, chest and level to the garden, the wood area and the first pier. While a step
/// runs a column of light stands on its goal and the tutorial arrow points there; once it is done a pennant
/// stays planted beside the place, so the farm keeps the marks of the player's first day. The goal arrow, the
/// must-go arrow and the tutorial arrow ride with the avatar in play.
/// </summary>
public static class TutorialBuilder
{
    public const int StepCount = 12;

    public static readonly Rgba TutorialYellow = new(255, 235, 59);
    public static readonly Rgba GoalGreen = new(118, 255, 3);
    public static readonly Rgba MustGoRed = new(255, 82, 82);
    private static readonly Rgba Beam = new(255, 241, 118, 90);
    private static readonly Rgba Pole = new(250, 245, 230);
    private static readonly Rgba Pennant = new(255, 112, 67);
    private static readonly Rgba PanelBack = new(20, 28, 40, 200);

    /// <summary>How high the arrows ride, world units: above the snake's body.</summary>
    public const float ArrowHeight = 2.1f;

    /// <summary>How near, in world units, the avatar must come for the must-go arrow to count its place reached.</summary>
    public const float ReachRadius = 6f;

    /// <summary>The step's instruction lines, in the order of the steps.</summary>
    public static readonly string[] Instructions =
    [
        "crush 10 cavemen",
        "Catch 3 chickens",
        "Sell them at the market",
        "Open the duck farm",
        "Open the chest",
        "Level up your snake",
        "Catch 3 more",
        "Open the garden as the farmer",
        "Grow your snake to level 4",
        "Open the wood area",
        "Chop a tree and pick up the logs",
        "Bring logs to the pier builder",
    ];

    /// <summary>Builds the chain into the farm's tutorial and hooks the steps' events; the arrows come with it.</summary>
    public static TutorialBuilt Build(GameObject farmRoot, Models models, Tuning tuning, FarmScene.Built farm)
    {
        var tutorial = farmRoot.GetComponentInChildren<Tutorial>(true)!;
        var root = tutorial.GameObject;
        var economy = farm.Economy;
        var gates = new List<ArenaButton>();
        farmRoot.GetComponentsInChildren(gates, includeInactive: true);
        gates.RemoveAll(g => g._isExit);
        var portals = new List<CirclePortal>();
        farmRoot.GetComponentsInChildren(portals, includeInactive: true);
        var chest = farmRoot.GetComponentInChildren<ChestButton>(true);
        var woodPortal = portals.FirstOrDefault(p => p.GameObject.Name == "WoodAreaPortal");
        var woodYard = farmRoot.GetComponentInChildren<WoodAreaTrigger>(true);
        var pierPad = PointAt(root, "PierBuilder", new Vector3(tuning.TimberConsumers.PierPad.X, 0, tuning.TimberConsumers.PierPad.Y));

        // The goal of each step, the portal whose opening completes it (none where another part reports it)
        // and whether the camera shows the goal.
        (Transform? Goal, CirclePortal? Portal, bool Fly)[] plan =
        [
            (gates.Count > 0 ? gates[0].Transform : null, null, true),
            (economy.Targets.Target[1].Transform, null, true),
            (economy.MarketPortal.Transform, economy.MarketPortal, true),
            (At(economy.FarmPortals, 0)?.Transform, At(economy.FarmPortals, 0), true),
            (chest?.Transform, null, true),
            (At(economy.LevelPortals, 0)?.Transform, At(economy.LevelPortals, 0), true),
            (economy.Targets.Target[3].Transform, null, false),
            (At(farm.Garden.Portals, 0)?.Transform, At(farm.Garden.Portals, 0), true),
            (null, null, false),
            (woodPortal?.Transform, woodPortal, true),
            (woodYard?.Transform, null, true),
            (pierPad, null, true),
        ];

        var beacons = new List<GameObject>();
        var flags = new List<GameObject>();
        var steps = new List<TutorialStep>();
        for (var n = 0; n < plan.Length; n++)
        {
            var (goal, portal, fly) = plan[n];
            var number = n.ToString(CultureInfo.InvariantCulture);
            var beacon = Beacon(models, root, "Beacon" + number, goal?.Position);
            var flag = Flag(models, root, "Flag" + number, goal?.Position);
            beacons.Add(beacon);
            flags.Add(flag);
            var step = new TutorialStep
            {
                _targetTransform = goal,
                _nextCirclePortal = portal,
                _canMoveToTarget = fly && goal != null,
                _instruction = Instructions[n],
            };
            step._objectsForEnable.Add(beacon);
            if (n > 0) step._objectsForDisable.Add(beacons[n - 1]);
            step._objectsForEnableAfterTutor.Add(flag);
            steps.Add(step);
        }
        // The last step's light goes out with it.
        steps[^1]._objectsForEnableAfterTutor.Add(beacons[^1]);

        var arrow = TutorialArrow(models, farmRoot, farm);
        var panel = Panel(root);
        var canGo = GoalArrow(models, farmRoot.GetComponentInChildren<ArrowCanGoToTarget>(true)!, economy, farm);
        var mustGo = MustGoArrow(models, economy, farm);
        var popup = LastPopup(root, canGo);

        tutorial._cameraTarget = farm.CameraTarget;
        tutorial._targets = steps;
        tutorial._instructionPanel = panel;
        tutorial._chestButton = chest;
        tutorial._tutorialArrow = arrow;
        tutorial._wallet = farm.Feedback.Wallet;
        tutorial._lastPopup = popup.GameObject;

        // The banner waits until the chain is done.
        var banner = farmRoot.Scene!.CreateObject("BannerLauncher").AddComponent<BannerLauncher>(b =>
        {
            b._adsShower = farmRoot.Scene!.Find("ADSShower")?.GetComponent<ADSShower>();
            b._lastTutorialStep = StepCount - 1;
        });
        tutorial.StepShown += n =>
        {
            if (n >= StepCount) banner.Check();
        };

        // Without the chain, a new game plays on with the arrows alone.
        if (!tuning.Tutorial.Enabled)
        {
            tutorial.Enabled = false;
            return new TutorialBuilt(tutorial, arrow, canGo, mustGo, panel, popup, beacons, flags);
        }
        // The rows of the HUD that count the tutorial's catches report to it.
        if (farm.TowerHud._tutorSlotChicken is { } chickenRow) chickenRow._tutorial = tutorial;
        if (farm.TowerHud._tutorSlotFlower is { } flowerRow) flowerRow._tutorial = tutorial;
        return new TutorialBuilt(tutorial, arrow, canGo, mustGo, panel, popup, beacons, flags);
    }

    /// <summary>In an arena: the arrow to its exit, riding with the snake.</summary>
    public static ArrowExitFromArena BuildExitArrow(Models models, GameObject arenaRoot, ArenaBuilt arena, Talvorin.Snake.SnakeHead head)
    {
        var obj = arenaRoot.CreateChild("ArrowExitFromArena");
        var model = ArrowModel(models, obj, TutorialYellow.Scale(0.9f), 2.4f);
        var exit = arena.Exit.GameObject;
        return obj.AddComponent<ArrowExitFromArena>(a =>
        {
            a._snakeHead = head;
            a._model = model.Transform;
            a._modelRest = model.Transform.LocalPosition.Y;
            switch (arena.Era + 1)
            {
                case 1: a._portal_1 = exit; break;
                case 2: a._portal_2 = exit; break;
                case 3: a._portal_3 = exit; break;
                case 4: a._portal_4 = exit; break;
                default: a._portal_5 = exit; break;
            }
        });
    }

    private static T? At<T>(IReadOnlyList<T> list, int index) where T : class => index < list.Count ? list[index] : null;

    private static Transform PointAt(GameObject parent, string name, Vector3 at)
    {
        var point = parent.CreateChild(name);
        point.Transform.Position = at;
        return point.Transform;
    }

    /// <summary>A soft column of light over a step's goal, shown while the step runs.</summary>
    private static GameObject Beacon(Models models, GameObject parent, string name, Vector3? at)
    {
        var beacon = parent.CreateChild(name);
        beacon.Transform.Position = at ?? Vector3.Zero;
        if (at != null)
        {
            models.Part(beacon, "Beam", Shape.Cylinder, Beam, new Vector3(0, 9f, 0), new Vector3(2.2f, 18f, 2.2f));
            models.Part(beacon, "Glow", Shape.Cylinder, Beam, new Vector3(0, 0.05f, 0), new Vector3(4.5f, 0.05f, 4.5f));
        }
        beacon.SetActive(false);
        return beacon;
    }

    /// <summary>A pennant planted beside a goal once its step is done.</summary>
    private static GameObject Flag(Models models, GameObject parent, string name, Vector3? at)
    {
        var flag = parent.CreateChild(name);
        flag.Transform.Position = (at ?? Vector3.Zero) + new Vector3(-4.5f, 0, 2.5f);
        if (at != null)
        {
            models.Part(flag, "Pole", Shape.Cylinder, Pole, new Vector3(0, 1.6f, 0), new Vector3(0.15f, 3.2f, 0.15f));
            models.Part(flag, "Pennant", Shape.Box, Pennant, new Vector3(0.55f, 2.8f, 0), new Vector3(1f, 0.6f, 0.06f));
        }
        flag.SetActive(false);
        return flag;
    }

    /// <summary>A flat arrow lying on the ground ahead of its rider, pointing along its own forward.</summary>
    private static GameObject ArrowModel(Models models, GameObject root, Rgba color, float ahead, float lift = 0f)
    {
        var model = root.CreateChild("Model");
        // Just over the snake's back, so an arrow pointing back along the body still shows.
        model.Transform.LocalPosition = new Vector3(0, ArrowHeight + lift, 0);
        models.Part(model, "Shaft", Shape.Box, color, new Vector3(0, 0, ahead + 1.6f), new Vector3(1.0f, 0.22f, 3.2f));
        models.Part(model, "Tip", Shape.Cone, color, new Vector3(0, 0, ahead + 4.1f), new Vector3(2.8f, 2.0f, 0.4f), new Vector3(90, 0, 0));
        models.Part(model, "Rim", Shape.Cone, color.Scale(0.6f), new Vector3(0, -0.08f, ahead + 4.05f), new Vector3(3.2f, 2.4f, 0.3f), new Vector3(90, 0, 0));
        return model;
    }

    private static TutorialArrow TutorialArrow(Models models, GameObject farmRoot, FarmScene.Built farm)
    {
        var obj = farmRoot.CreateChild("TutorialArrow");
        var model = ArrowModel(models, obj, TutorialYellow, 2.4f);
        obj.SetActive(false);
        return obj.AddComponent<TutorialArrow>(a =>
        {
            a._snakeHead = farm.Head;
            a._avatarSwitch = farm.AvatarSwitch;
            a._model = model.Transform;
            a._modelRest = model.Transform.LocalPosition.Y;
        });
    }

    private static ArrowCanGoToTarget GoalArrow(Models models, ArrowCanGoToTarget canGo, Economy.EconomyBuilt economy, FarmScene.Built farm)
    {
        var model = ArrowModel(models, canGo.GameObject, GoalGreen, 1.2f, 0.05f);
        model.SetActive(false);
        canGo._targetList = economy.Targets;
        canGo._snakeHead = farm.Head;
        canGo._avatarSwitch = farm.AvatarSwitch;
        canGo._arrow = model;
        canGo._model = model.Transform;
        canGo._modelRest = model.Transform.LocalPosition.Y;
        return canGo;
    }

    private static ArrowMustGoToTarget MustGoArrow(Models models, Economy.EconomyBuilt economy, FarmScene.Built farm)
    {
        var mustGo = economy.MustGoArrow;
        var model = ArrowModel(models, mustGo.GameObject, MustGoRed, 3.6f, 0.1f);
        model.SetActive(false);
        mustGo._snakeHead = farm.Head;
        mustGo._avatarSwitch = farm.AvatarSwitch;
        mustGo._arrow = model;
        mustGo._model = model.Transform;
        mustGo._modelRest = model.Transform.LocalPosition.Y;
        // The arrow's reach, and each place it can lead to, meet only one another.
        mustGo.GameObject.Layer = Layers.Guide;
        mustGo.GameObject.AddComponent<SphereCollider>(c =>
        {
            c.IsTrigger = true;
            c.Radius = 1f;
        });
        foreach (var target in economy.Targets.Target)
        {
            target.GameObject.Layer = Layers.Guide;
            target.GameObject.AddComponent<SphereCollider>(c =>
            {
                c.IsTrigger = true;
                c.Radius = ReachRadius;
            });
        }
        return mustGo;
    }

    /// <summary>The instruction line at the foot of the screen and the steering hint above it.</summary>
    private static InstructionPanel Panel(GameObject root)
    {
        // The panel goes with the farm: in an arena the caveman panel speaks instead.
        var holder = root.CreateChild("InstructionPanel");
        var line = holder.CreateChild("Line");
        line.AddComponent<Image>(i =>
        {
            i.Anchor = new Vector2(0.5f, 1f);
            i.Pivot = new Vector2(0.5f, 1f);
            i.Offset = new Vector2(0, -28f);
            // Narrow enough to stand clear of the avatar button in the corner, in a portrait window too.
            i.Size = new Vector2(440f, 52f);
            i.Color = PanelBack;
            i.RoundedCorners = true;
        });
        var text = line.CreateChild("Text").AddComponent<Label>(l =>
        {
            l.Size = new Vector2(430f, 48f);
            l.FontSize = 26;
            l.Color = TutorialYellow;
        });
        var sign = holder.CreateChild("Sign8");
        sign.AddComponent<Label>(l =>
        {
            l.Anchor = new Vector2(0.5f, 1f);
            l.Pivot = new Vector2(0.5f, 1f);
            // Above the avatar button's top (132 up), which a portrait window's narrow screen brings under it.
            l.Offset = new Vector2(0, -140f);
            l.Size = new Vector2(560f, 40f);
            l.FontSize = 26;
            l.Text = "Drag anywhere, or use WASD or a stick, to steer";
        });
        sign.SetActive(false);
        line.SetActive(false);
        return holder.AddComponent<InstructionPanel>(p =>
        {
            p._sign8 = sign;
            p._text = text;
            p._line = line;
        });
    }

    /// <summary>The farewell shown when the last step is done: its button lets the goal arrow lead on.</summary>
    private static LastTutorPopup LastPopup(GameObject root, ArrowCanGoToTarget canGo)
    {
        var popup = root.CreateChild("LastTutorPopup");
        popup.AddComponent<Image>(i =>
        {
            i.Size = new Vector2(560f, 220f);
            i.Color = PanelBack.WithAlpha(0.92f);
            i.RoundedCorners = true;
        });
        popup.CreateChild("Title").AddComponent<Label>(l =>
        {
            l.Offset = new Vector2(0, -60f);
            l.Size = new Vector2(540f, 50f);
            l.FontSize = 36;
            l.Color = TutorialYellow;
            l.Text = "The farm is yours!";
        });
        popup.CreateChild("Body").AddComponent<Label>(l =>
        {
            l.Offset = new Vector2(0, -10f);
            l.Size = new Vector2(540f, 40f);
            l.FontSize = 24;
            l.Text = "The green arrow shows your next goal";
        });
        var ok = popup.CreateChild("OkButton").AddComponent<Button>(b =>
        {
            b.Offset = new Vector2(0, 60f);
            b.Size = new Vector2(220f, 64f);
            b.Text = "OK";
            b.Color = new Rgba(67, 160, 71);
        });
        var last = popup.AddComponent<LastTutorPopup>(p => p._arrowCanGoToTarget = canGo);
        void Close()
        {
            last.UpdateTutorLevel();
            popup.SetActive(false);
        }
        ok.Clicked += Close;
        // Keys and pads reach its button; Escape (a pad's B) closes it as OK does.
        popup.AddComponent<FocusPanel>().Back += Close;
        popup.SetActive(false);
        return last;
    }
}
